/*
 * Runs an organ's purchase button, from binding and drawing through single taps to accelerating
 * purchases during a hold. SetInfo attaches an item, UpdateCost caches its price and levels left,
 * and UpdateUI draws them and detects the moment the item unlocks. OnPress records when the press
 * began, and Update turns a long press into repeated ClickEvent calls. ClickEvent is the shared
 * purchase path: it checks, adds levels, pays, refreshes and rewards completion. Since it trusts
 * the cached cost and levelsLeft, UpdateCost must run after the level or the purchase multiplier
 * changes.
 */
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// The purchase button of one organ on the upgrade screen: shows the item's name, icon, level, level bar,
/// the income one purchase adds, the price and the levels one purchase adds, covers a locked item with its
/// requirements, and buys with cells once per tap and repeatedly, faster and faster, while held.
/// Buttons belong to the screen: choosing a creature binds button j of screen group i to item j of group i.
/// </summary>
public sealed class BioUpgrade : Component, IUpgradeButton, IPressHandler, IClickHandler
{
    /// <summary>The analytics event of a completed creature, by creature number.</summary>
    public static readonly string[] CreatureCompleteEvents =
    {
        "Dog_Complete", "Cat_Complete", "Panda_Complete", "Bear_Complete",
        "Fish_Complete", "Gorilla_Complete", "Human_Complete", "Unicorn_Complete",
    };

    /// <summary>Raised when completing creature 0 before any prestige offers the rate prompt.</summary>
    public static event Action<BioUpgrade>? RatePromptOffered;

    // ---- display (set by the layout) ----
    public Label? myName;
    public SpriteWidget? icon;
    public Label? levelTxt;
    public Label? rateTxt;
    public SpriteWidget? levelFill;
    public Label? costText;
    public Label? levelsToAddText;
    public GameObject? locker;
    public GameObject? unlocked;
    public GameObject? add;
    /// <summary>
    /// Text lines for unmet requirements, matched by position; requirements beyond the last line
    /// are not listed.
    /// </summary>
    public Label?[] need = Array.Empty<Label?>();
    public TweenScale? ts;
    /// <summary>Colours of the level bar with levels left and when full (the bar sprites may be the same shape).</summary>
    public Color? fillColorLeft, fillColorFull;

    // ---- state ----
    public double cost = 1d;
    /// <summary>
    /// The bound item, which owns the level and saves it; this button keeps only derived values.
    /// </summary>
    public BioUpgradeInfo? myUpgradeInfo;
    public int levelsLeft;
    /// <summary>
    /// Remembers the locked state from the previous check, so that UpdateUI can react once when it
    /// turns into unlocked.
    /// </summary>
    public bool wasLocked = true;
    /// <summary>
    /// Result of the latest availability check made by UpdateUI.
    /// </summary>
    public bool a;
    private BioGameManager? gameManager;
    private BioUpgradeManager? upgradeManager;
    private BioUIController? uiController;

    /// <summary>
    /// Seconds a press must last before it counts as a hold.
    /// </summary>
    public float _longClickBegin = 0.5f;
    public float _lastPress = -1f;
    /// <summary>
    /// Repeated purchase attempts in the current hold; a higher count shortens the interval between
    /// them.
    /// </summary>
    public int _presses;
    /// <summary>
    /// True from press to release, whereas isPressed becomes true only once the press has lasted
    /// long enough to be a hold.
    /// </summary>
    public bool isRealPressed;
    public bool isPressed;
    public float pressTimer;
    /// <summary>
    /// This timer and the next limit feedback during a hold; purchases themselves are paced by
    /// pressTimer.
    /// </summary>
    public float timerSoundError;
    public float timerSoundClick;

    private readonly StringBuilder buffer = new(24);

    private BioGameManager? GM => gameManager is { destroyed: false } ? gameManager : gameManager = BioGameManager.Instance;
    private BioUpgradeManager? UM => upgradeManager is { destroyed: false } ? upgradeManager : upgradeManager = BioUpgradeManager.Instance;
    private BioUIController? UI => uiController is { destroyed: false } ? uiController : uiController = BioUIController.Instance;
    private static BioSoundManager? Sounds => BioSoundManager.Instance;
    private int Multiplier => UM?.upgradeMultiplier ?? 1;
    private bool Tutorial => UM?.IsTutorial ?? false;

    // ---------------- binding and drawing ----------------

    public void SetInfo(BioUpgradeInfo info)
    {
        gameManager = BioGameManager.Instance;
        upgradeManager = BioUpgradeManager.Instance;
        uiController = BioUIController.Instance;
        myUpgradeInfo = info;
        if (icon != null) icon.spriteName = ScreenHooks.OrganIcon(upgradeManager, info);
        if (myName != null) BioGameManager.SetLabel(myName, Device.IsRussian ? info.ruName : info.myName);
        // Set before UpdateCost draws, so binding an item that is already available does not play
        // the unlock as if it had just happened.
        wasLocked = !CheckIsAvailable();
        UpdateCost();
        if (info.myBonusUpgradeBtn != null) info.myBonusUpgradeBtn.gameObject.SetActive(!wasLocked);
    }

    public void UpdateCost()
    {
        var info = myUpgradeInfo;
        if (info != null)
        {
            levelsLeft = info.maxLevel - info.level;
            // Prices the whole purchase at the current level, for no more levels than remain. With
            // basicCost 10, costCoeff 1, level 0 and multiplier 10 this gives 10 * 10 = 100; at
            // the maximum level it gives 0.
            cost = info.BaseCost(Multiplier);
        }
        UpdateUI();
    }

    public void UpdateUI()
    {
        var info = myUpgradeInfo;
        if (info == null)
        {
            Debug.Log("No Info For " + name);
            return;
        }
        int mult = Multiplier;

        if (levelTxt != null) BioGameManager.SetLabel(levelTxt, buffer.Clear().Append(info.level));
        if (levelFill != null) levelFill.fillAmount = (float)info.level / info.maxLevel;

        if (rateTxt != null)
        {
            NumberFormat.MoneyInto(buffer, info.boostPerLevel * mult, "{0:F1}").Append("/sec");
            BioGameManager.SetLabel(rateTxt, buffer);
        }

        if (costText != null)
        {
            BioGameManager.SetLabel(costText, NumberFormat.MoneyInto(buffer, cost, "{0:F1}"));
            SetShown(costText.transform.Parent?.gameObject, levelsLeft > 0);
        }

        // Capped at what remains: with multiplier 10 and 3 levels left it reads "+3".
        if (levelsToAddText != null)
            BioGameManager.SetLabel(levelsToAddText, buffer.Clear().Append('+').Append(Math.Min(levelsLeft, mult)));

        // This call also rewrites the requirement lines while the item is locked.
        a = CheckIsAvailable();
        SetShown(locker, !a);

        // Runs on the change from locked to available. Holds are stopped first, and wasLocked is
        // cleared before UnlockItem so that a redraw started from there cannot announce the unlock
        // again.
        if (a && wasLocked)
        {
            UM?.StopAllPresses();
            wasLocked = false;
            Debug.Log("UNLOCK " + info.ruName);
            ScreenHooks.UnlockItem(UI, this);
            if (info.myBonusUpgradeBtn != null) info.myBonusUpgradeBtn.gameObject.SetActive(true);
        }

        SetShown(unlocked, a);
        SetShown(add, levelsLeft > 0 && a);

        if (levelFill != null)
        {
            var um = UM;
            if (um != null) levelFill.spriteName = levelsLeft > 0 ? um.levelFillYellow : um.levelFillGreen;
            var tint = levelsLeft > 0 ? fillColorLeft : fillColorFull;
            if (tint is { } c) levelFill.color = c;
        }
    }

    /// <summary>True when every requirement of the item is met; otherwise fills the requirement lines.</summary>
    public bool CheckIsAvailable()
    {
        // Without a bound item the answer is false and the lines stay untouched.
        var info = myUpgradeInfo;
        if (info == null) return false;
        var reqs = info.requires;
        int n = reqs.Length;
        // An item without requirements cannot become newly unlocked, so the flag is cleared to
        // keep UpdateUI from announcing it.
        if (n == 0) wasLocked = false;

        bool met = true;
        // A first pass only decides the answer, so an available item returns without touching any
        // labels.
        for (int k = 0; k < n; k++)
            if (!IsMet(reqs[k])) { met = false; break; }
        if (met) return true;

        var um = UM;
        Color locked = um?.colorLocked ?? Color.red;
        Color unlockedColor = um?.colorUnlocked ?? Color.green;
        bool ru = Device.IsRussian;
        for (int k = 0; k < n; k++)
        {
            var line = k < need.Length ? need[k] : null;
            if (line == null) continue;
            // With five or more requirements the separate lines are hidden here, and the first is
            // shown again below with one summary text.
            if (n < 5)
            {
                line.gameObject.SetActive(true);
                var other = reqs[k].upgradeInfo;
                buffer.Clear().Append(other == null ? "" : ru ? other.ruName : other.myName).Append(" : ").Append(reqs[k].level);
                BioGameManager.SetLabel(line, buffer);
                // Requirements already met are listed too, in the unlocked colour, so the player
                // sees which ones remain.
                line.color = IsMet(reqs[k]) ? unlockedColor : locked;
            }
            else if (line.gameObject.ActiveSelf)
            {
                line.gameObject.SetActive(false);
            }
        }
        if (n >= 4 && need.Length > 0 && need[0] is { } first)
        {
            first.gameObject.SetActive(true);
            BioGameManager.SetLabel(first, ru ? "ВСЁ МАКС. УРОВНЯ" : "All MAX LEVEL");
            first.color = locked;
        }
        // Hides lines beyond this item's requirements, which may still show those of an item bound
        // earlier.
        for (int k = n; k < need.Length; k++)
            if (need[k] is { } rest && rest.gameObject.ActiveSelf) rest.gameObject.SetActive(false);
        return false;
    }

    /// <summary>
    /// A requirement without an item counts as met and so cannot block a purchase.
    /// </summary>
    private static bool IsMet(Require r) => r.upgradeInfo == null || r.upgradeInfo.level >= r.level;

    /// <summary>
    /// False when there is no game manager.
    /// </summary>
    public bool CheckIsEnoughMoney() => GM is { } gm && cost <= gm.Money;

    // ---------------- buying ----------------

    /// <summary>Adds levels without looking at the price or the levels left, redraws and shows "+l" at the button.</summary>
    public void BuyBoost(int l)
    {
        var info = myUpgradeInfo;
        if (info == null)
        {
            Debug.Log("No Info For " + name);
            return;
        }
        // AddLevels saves the level and updates the rate and the global boost; the redraw that
        // follows still uses the cached cost and levelsLeft until UpdateCost runs.
        info.AddLevels(l);
        UpdateUI();
        ScreenHooks.NextPlusLevel(UI, l, this);
    }

    /// <summary>One purchase attempt.</summary>
    public void ClickEvent()
    {
        var gm = GM;
        var info = myUpgradeInfo;
        if (info == null)
        {
            Debug.Log("No Info For " + name);
            return;
        }
        if (Tutorial) gm?.AddAnyClick();

        // Has to come before the money check: a full item costs 0, which would pass it. During a
        // hold this ends silently, while a tap gives the error sound.
        if (levelsLeft <= 0)
        {
            _presses = 0;
            if (!isPressed) gm?.SoundError();
            return;
        }

        if (gm == null || cost > gm.Money)
        {
            // A hold repeats the notice and sound at most every 0.15 seconds; a single tap gets
            // them regardless of the timer.
            if (isPressed && timerSoundError > 0) return;
            UI?.NextNotEnough();
            gm?.SoundError();
            timerSoundError = 0.15f;
            return;
        }

        // Taken before UpdateCost replaces it. The level count below uses the same minimum as
        // BaseCost, so price and levels agree as long as the cache is current.
        double price = cost;
        BuyBoost(Math.Min(levelsLeft, Multiplier));
        if (ts != null) { ts.ResetToBeginning(); ts.PlayForward(); }
        gm.SpendMoney(price);
        UM?.UpdateUIAll();
        // Brings levelsLeft up to date for the test below, which tells an ordinary purchase from
        // the one that completes the item.
        UpdateCost();
        if (Tutorial) ScreenHooks.TutorialAddFill(5);

        if (levelsLeft > 0)
        {
            // The purchase is already done and paid here; only its sound and vibration are
            // skipped.
            if (isPressed && timerSoundClick > 0) return;
            Sounds?.PlaySound(Sounds.soundClick);
            gm.Vibrate(20);
            timerSoundClick = 0.15f;
            return;
        }

        // Reached only by the purchase that takes the last level, since a full item returns at the
        // top; the reward is therefore not repeated by further taps.
        Sounds?.PlaySound(Sounds.soundFullUpgrade);
        EventComplete();
        UI?.StartFireWorks();
        int reward = 1;

        if (info.isLast)
        {
            Debug.Log("End Creature");
            Sounds?.PlaySound(Sounds.soundWin);
            // The same key is written by InitMe when a last item loads at its maximum level, so
            // both must keep the same name.
            Prefs.SetInt("CreatureCompeted" + info.creature, 1);
            if (info.creature >= 0 && info.creature < CreatureCompleteEvents.Length)
                AnalyticsEventer.AddLog(CreatureCompleteEvents[info.creature]);
            // Offered only for creature 0 and only while the prestige key is unset or 0.
            if (info.creature == 0 && Prefs.GetInt(BioGameManager.PrestigeUsedKey, 0) == 0)
            {
                RatePromptOffered?.Invoke(this);
                gm.TryOpenRate();
            }
            // Replaces the single crystal of an ordinary item rather than adding to it.
            reward = 15;
        }

        gm.AddCrystals(reward);
        ScreenHooks.TweenCrystals(UI, reward);
        gm.Vibrate(30);
        ScreenHooks.ResetUpgradeTables(UI);
    }

    /// <summary>Reports a fully levelled item.</summary>
    public void EventComplete()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        // Joins creature, group and index, so creature 0, group 2, index 1 is reported as "0_2_1".
        AnalyticsEventer.AddLog("Final_Object",
            new AnalyticsEventer_Parameter("Upgrade_Index", info.creature + "_" + info.group + "_" + info.index));
    }

    // ---------------- input and hold to buy ----------------

    public void OnPress(bool pressed)
    {
        // A press only notes its start time and buys nothing; Update decides whether it becomes a
        // hold, and OnClick handles a tap.
        if (pressed)
        {
            isRealPressed = true;
            _lastPress = Time.realtimeSinceStartup;
        }
        else
        {
            isRealPressed = false;
            _presses = 0;
            isPressed = false;
        }
    }

    public void OnClick()
    {
        // A click that arrives while the hold is still active is ignored, because Update has
        // already been buying.
        if (!isPressed) ClickEvent();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        timerSoundClick -= dt;
        timerSoundError -= dt;

        // Uses real time, so the wait for a hold does not depend on the time scale, unlike the
        // timers above.
        if (Time.realtimeSinceStartup - _lastPress > _longClickBegin && isRealPressed) isPressed = true;
        else
        {
            _presses = 0;
            isPressed = false;
        }

        pressTimer -= dt;
        if (pressTimer <= 0 && isPressed)
        {
            // The interval is set before the count rises, so the first repeat waits according to 0
            // presses, which is 0.5 seconds.
            pressTimer = GetPressSpeed();
            ClickEvent();
            _presses++;
        }
    }

    /// <summary>Seconds to the next repeated purchase: 1 / (presses / 3 + 2), kept within 0.035 .. 1.</summary>
    public float GetPressSpeed() => PressSpeed(_presses);

    /// <summary>
    /// presses / 3 is an integer division, so the speed rises in steps of three: counts 0 to 2 give
    /// 1/2 second, 3 to 5 give 1/3, 6 to 8 give 1/4. From 81 on, 1/29 falls below the limit and
    /// 0.035 applies.
    /// </summary>
    public static float PressSpeed(int presses) => Math.Clamp(1f / (float)(presses / 3 + 2), 0.035f, 1f);

    /// <summary>Ends any hold: no repeated presses, not pressed.</summary>
    public void ForceDisablePress()
    {
        _presses = 0;
        isRealPressed = false;
        isPressed = false;
    }

    /// <summary>
    /// Lets code that holds the button as an IUpgradeButton end its hold.
    /// </summary>
    void IUpgradeButton.ClearPresses() => ForceDisablePress();

    /// <summary>
    /// Clearing on both enable and disable keeps a hold from resuming when the button is hidden
    /// before the release reaches it.
    /// </summary>
    protected override void OnEnable() => ForceDisablePress();
    protected override void OnDisable() => ForceDisablePress();

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
