/*
 * Sells levels of one exhibit part, by single taps or by repeated purchases while the button is
 * held. SetInfo binds the part and records whether it is locked; UpdateCost then caches price and
 * levels left and redraws through UpdateUI, which also notices when the requirements become met.
 * OnPress only records the finger's state, Update turns a long press into timed ClickEvent calls,
 * and OnClick handles the short tap. ClickEvent does the purchase in a fixed order: check, add
 * levels, charge, refresh, then react to what is left. The press fields are shared by these
 * methods and cleared together by ForceDisablePress.
 */
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// The purchase button of one restorable part of an exhibit: the Bio purchase button's card and
/// hold-to-buy, paid with the coins of the chosen category; its coin icon follows the category.
/// </summary>
public sealed class MusUpgrade : Component, IPressHandler, IClickHandler
{
    public Label? myName;
    public SpriteWidget? icon;
    public SpriteWidget? iconCoin;
    public Label? levelTxt;
    public Label? rateTxt;
    public SpriteWidget? levelFill;
    public Label? costText;
    public Label? levelsToAddText;
    public GameObject? locker;
    public GameObject? unlocked;
    public GameObject? add;
    public Label?[] need = Array.Empty<Label?>();
    public TweenScale? ts;
    public Color? fillColorLeft, fillColorFull;

    public double cost = 1d;
    /// <summary>
    /// Keep this type: LevelKey, Save and AddLevels hide the base members, so through a
    /// BioUpgradeInfo reference the base versions would run, without the museum's category in the
    /// key.
    /// </summary>
    public MusUpgradeInfo? myUpgradeInfo;
    public int levelsLeft;
    /// <summary>
    /// The lock state as last handled. Comparing it with the present state lets UpdateUI react once
    /// to an unlock.
    /// </summary>
    public bool wasLocked = true;
    public bool a;

    public float _longClickBegin = 0.5f;
    public float _lastPress = -1f;
    public int _presses;
    /// <summary>
    /// isRealPressed means the finger is down; isPressed means it has been down long enough to
    /// count as a hold.
    /// </summary>
    public bool isRealPressed;
    public bool isPressed;
    public float pressTimer;
    public float timerSoundError;
    public float timerSoundClick;

    private readonly StringBuilder buffer = new(24);

    private static MusGameManager? GM => MusGameManager.Instance;
    private static MusUpgradeManager? UM => MusUpgradeManager.Instance;
    private static MusUIController? UI => MusUIController.Instance;
    private static BioSoundManager? Sounds => BioSoundManager.Instance;
    /// <summary>
    /// Levels bought per purchase, 1 when there is no manager.
    /// </summary>
    private static int Multiplier => UM?.upgradeMultiplier ?? 1;

    public void SetInfo(MusUpgradeInfo info)
    {
        myUpgradeInfo = info;
        if (icon != null) icon.spriteName = MusResources.PartIcon(UM, info);
        if (myName != null) BioGameManager.SetLabel(myName, info.DisplayName);
        // Set before UpdateCost, so that a part already open when bound does not look newly
        // unlocked and trigger UnlockItem.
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
        // Shows what a purchase really adds: with a multiplier of 10 and 3 levels left, the text
        // is +3.
        if (levelsToAddText != null)
            BioGameManager.SetLabel(levelsToAddText, buffer.Clear().Append('+').Append(Math.Min(levelsLeft, mult)));

        a = CheckIsAvailable();
        SetShown(locker, !a);
        // Runs on the change from locked to open. Running holds are stopped first, and wasLocked
        // is cleared before UnlockItem, so a redraw started from there does not repeat the unlock.
        if (a && wasLocked)
        {
            UM?.StopAllPresses();
            wasLocked = false;
            UI?.UnlockItem(this);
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

    /// <summary>True when every requirement is met; otherwise fills the requirement lines (one summary line from four on).</summary>
    public bool CheckIsAvailable()
    {
        var info = myUpgradeInfo;
        if (info == null) return false;
        var reqs = info.requires;
        int n = reqs.Length;
        // A part without requirements was never locked, so UpdateUI must not announce it as
        // unlocked.
        if (n == 0) wasLocked = false;
        bool met = true;
        for (int k = 0; k < n; k++)
            if (!IsMet(reqs[k])) { met = false; break; }
        if (met) return true;

        var um = UM;
        Color locked = um?.colorLocked ?? Color.red;
        Color unlockedColor = um?.colorUnlocked ?? Color.green;
        bool ru = Device.IsRussian;
        for (int k = 0; k < need.Length; k++)
        {
            var line = need[k];
            if (line == null) continue;
            if (n <= 3 && k < n)
            {
                SetShown(line.gameObject, true);
                var other = reqs[k].upgradeInfo;
                buffer.Clear().Append(other == null ? "" : ru ? other.ruName : other.myName).Append(" : ").Append(reqs[k].level);
                BioGameManager.SetLabel(line, buffer);
                line.color = IsMet(reqs[k]) ? unlockedColor : locked;
            }
            else if (n >= 4 && k == 0)
            {
                SetShown(line.gameObject, true);
                BioGameManager.SetLabel(line, ru ? "ВСЁ МАКС. УРОВНЯ" : "All MAX LEVEL");
                line.color = locked;
            }
            else SetShown(line.gameObject, false);
        }
        return false;
    }

    /// <summary>
    /// A requirement without a target part counts as met, and reaching exactly the required level
    /// is enough.
    /// </summary>
    private static bool IsMet(Require r) => r.upgradeInfo == null || r.upgradeInfo.level >= r.level;

    public bool CheckIsEnoughMoney() => GM is { } gm && gm.CheckMoney(cost);

    /// <summary>
    /// AddLevels saves the level and recalculates the rates, but does not cap the level, so l must
    /// not exceed levelsLeft.
    /// </summary>
    public void BuyBoost(int l)
    {
        var info = myUpgradeInfo;
        if (info == null)
        {
            Debug.Log("No Info For " + name);
            return;
        }
        info.AddLevels(l);
        UpdateUI();
        UI?.NextPlusLevel(l, gameObject);
    }

    public void ClickEvent()
    {
        var gm = GM;
        var info = myUpgradeInfo;
        if (info == null)
        {
            Debug.Log("No Info For " + name);
            return;
        }
        bool tutorial = UM?.IsTutorial ?? false;
        if (tutorial) gm?.AddAnyClick();
        if (levelsLeft <= 0)
        {
            _presses = 0;
            // A hold that runs into the last level ends silently; only a separate tap on a full
            // part gives the error sound.
            if (!isPressed) gm?.SoundError();
            return;
        }
        if (gm == null || !gm.CheckMoney(cost))
        {
            // During a hold the shortage is reported at most about every 0.15 seconds, while a
            // single tap reports it at once.
            if (isPressed && timerSoundError > 0) return;
            UI?.NextNotEnough();
            gm?.SoundError();
            timerSoundError = 0.15f;
            return;
        }

        // The checked price is kept, because cost may be recalculated before the money is spent.
        double price = cost;
        // Caps the purchase at the levels left: 3 left with a multiplier of 10 buys 3.
        BuyBoost(Math.Min(levelsLeft, Multiplier));
        if (ts != null) { ts.ResetToBeginning(); ts.PlayForward(); }
        gm.SpendMoney(price);
        UM?.UpdateUIAll();
        UpdateCost();
        if (tutorial) MusTutorial.Instance?.AddFill(5);

        if (levelsLeft > 0)
        {
            // The purchase is already complete here; a fast hold only skips the sound and
            // vibration.
            if (isPressed && timerSoundClick > 0) return;
            Sounds?.PlaySound(Sounds.soundClick);
            gm.Vibrate(20);
            timerSoundClick = 0.15f;
            return;
        }

        Sounds?.PlaySound(Sounds.soundFullUpgrade);
        EventComplete();
        UI?.StartFireWorks();
        int reward = 1;
        // Finishing the part marked isLast completes the exhibit. The completion is stored under
        // the key that InitMe also writes, and the reward becomes 15 crystals in place of 1, not
        // on top of it.
        if (info.isLast)
        {
            Sounds?.PlaySound(Sounds.soundWin);
            UM?.CloseSharing();
            Prefs.SetInt(MusUpgradeInfo.CompletedKey(info.category, info.creature), 1);
            var um = UM;
            // Nothing follows the final exhibit of a category, so its icon is not raised: of 4
            // exhibits, indices 0 to 2 show it.
            if (um != null && um.ValidCategory(info.category) && info.creature < um.museumCategories[info.category].creatures.Length - 1)
                UI?.newCreatureIcon?.SetActive(true);
            AnalyticsEventer.AddLog("mus_CreatureCompeted" + info.category + "_" + info.creature);
            reward = 15;
        }
        gm.AddCrystals(reward);
        UI?.TweenCrystals(UI.tweenDefault, reward);
        gm.Vibrate(30);
        UI?.ResetUpgradeTables();
    }

    public void EventComplete()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        AnalyticsEventer.AddLog("mus_Final_Object",
            new AnalyticsEventer_Parameter("Upgrade_Index", info.category + "_" + info.creature + "_" + info.group + "_" + info.index));
    }

    // ---------------- input and hold to buy ----------------

    public void OnPress(bool pressed)
    {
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
        // While a hold is active Update already calls ClickEvent, so a click then would buy an
        // extra time.
        if (!isPressed) ClickEvent();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        timerSoundClick -= dt;
        timerSoundError -= dt;
        // A press at 10.0 s becomes a hold just after 10.5 s. Until then, and after release, the
        // repeat count stays at zero.
        if (Time.realtimeSinceStartup - _lastPress > _longClickBegin && isRealPressed) isPressed = true;
        else
        {
            _presses = 0;
            isPressed = false;
        }
        pressTimer -= dt;
        // The timer also runs down between holds, so the first purchase usually comes in the frame
        // the hold begins. Later gaps come from PressSpeed, given the number of repeats so far.
        if (pressTimer <= 0 && isPressed)
        {
            pressTimer = BioUpgrade.PressSpeed(_presses);
            ClickEvent();
            _presses++;
        }
    }

    public void ForceDisablePress()
    {
        _presses = 0;
        isRealPressed = false;
        isPressed = false;
    }

    /// <summary>
    /// A button switched off under the finger may miss its release; clearing the state both ways
    /// stops it from buying by itself when it is shown again.
    /// </summary>
    protected override void OnEnable() => ForceDisablePress();
    protected override void OnDisable() => ForceDisablePress();

    /// <summary>Builds the button on the shared purchase card with the given coin icon.</summary>
    public static MusUpgrade Build(GameObject parent, string name, string coinIcon)
    {
        var c = PurchaseButtonLayout.BuildCard(parent, name, coinIcon);
        var b = c.root.AddComponent<MusUpgrade>();
        b.myName = c.name;
        b.icon = c.icon;
        b.iconCoin = c.currencyIcon;
        b.levelTxt = c.level;
        b.rateTxt = c.rate;
        b.levelFill = c.fill;
        b.costText = c.cost;
        b.levelsToAddText = c.levelsToAdd;
        b.locker = c.locker;
        b.unlocked = c.unlocked;
        b.add = c.add;
        b.need = c.need;
        b.ts = c.bump;
        b.fillColorLeft = UpgradeLook.Filling;
        b.fillColorFull = UpgradeLook.Full;
        return b;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
