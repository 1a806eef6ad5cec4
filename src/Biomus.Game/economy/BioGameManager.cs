/*
 * Holds the cell and crystal balances of Bio mode and turns time and taps into cells. Awake
 * restores the balances, boost times and prestige from Prefs, Start pushes them to the screen, and
 * Update then runs the combo, boost and virus timers before the once-a-second income tick. The
 * balance methods change the amount in memory, store it through Save and redraw the screen. Income
 * comes from the cached globalBoost, so UpdateGlobalBoost has to run after a change of the upgrade
 * rate or of prestigeBonus. Tapping has its own multipliers and counts toward a gift whose amount
 * waits in extraClicksReward until GetExtra or GetExtraX10 pays it.
 */
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>A stored on/off switch of the settings screen (vibration, sound ...).</summary>
public interface IOnOffSetting
{
    bool isOn { get; }
}

/// <summary>
/// The economy of Bio mode: the cell and crystal balances, the income per second and its tick, the
/// per-frame timers (combo, double income, double taps), tapping and the tap gift, and saving.
/// Boosts, viruses and prestige add their operations in their own files.
/// </summary>
public sealed partial class BioGameManager : Component
{
    /// <summary>
    /// Set by Awake, so the newest component replaces an earlier one; the Instance property also
    /// checks destroyed and ownerWorld before handing it out.
    /// </summary>
    private static BioGameManager? instance;
    private World? ownerWorld;

    /// <summary>The live instance of the current world, or null.</summary>
    public static BioGameManager? Instance =>
        instance != null && !instance.destroyed && instance.ownerWorld == World.Current ? instance : null;

    public const string MoneyKey = "Money";
    public const string CrystalsKey = "Crystals";
    public const string X2LeftKey = "X2Left";
    public const string X2ClicksLeftKey = "X2ClicksLeft";
    public const string PrestigeUsedKey = "PrestigeUsed";
    public const string PrestigeBonusKey = "PrestigeBonus";
    public const string GameNumberKey = "GameNumber";
    public const string WasRatedKey = "WasRated";
    /// <summary>
    /// The time that fills the double-taps gauge completely: 150 seconds left show as a fill of
    /// 0.5.
    /// </summary>
    public const float X2ClicksGaugeSeconds = 300f;

    private BioUIController? bioUIController;
    private BioUpgradeManager? bioUpgradeManager;

    private double money;
    private int crystalls;
    /// <summary>
    /// Cells per second before the x2 factor. It is a cached result, so readers see a new rate only
    /// after UpdateGlobalBoost.
    /// </summary>
    public double globalBoost;
    private float x2 = 1f;
    public float x2clicks = 1f;
    /// <summary>
    /// Seconds left. It goes on counting below zero once spent, so Save may store a negative time,
    /// which Awake lifts to 0.
    /// </summary>
    private float x2Timer;
    private float x2ClicksTimer;
    public double basicCellForClick = 50d;
    public double cellForClickBoost = 1.9d;
    private double cellsForClick;
    public float manyClicks = 1f;
    /// <summary>
    /// True while the tap combo runs; ClickCell tests it so that the combo effect plays once per
    /// combo.
    /// </summary>
    private bool letsManyClicks;
    /// <summary>
    /// Tap credit: each tap adds half a second, each frame takes its own length away, and 3.5
    /// starts the combo.
    /// </summary>
    private float clicksOkTimer;
    /// <summary>
    /// Time left for the next tap before the combo and its credit are dropped.
    /// </summary>
    private float clicksNotOkTimer;
    public int anyClicks;
    /// <summary>
    /// Shared by the tap gift and the virus burst: the later calculation replaces the earlier one,
    /// and the GetExtra methods pay whatever stands here.
    /// </summary>
    private double extraClicksReward;
    private int _tmpCrystals = 5;
    /// <summary>
    /// Needs at least one entry, because Awake indexes it even when no prestige was taken.
    /// </summary>
    public float[] prestigeTable = { 1f };
    private int prestigeUsed;
    private float prestigeBonus = 1f;
    public float virusTime = 120f;
    /// <summary>
    /// The first flight waits for this starting value; only the later ones take their interval from
    /// virusTime.
    /// </summary>
    private float virusTimer = 120f;
    private int currentVirusColor = 0;
    private float cellTimer = 1f;
    /// <summary>
    /// Starts at zero, so the first frame already asks for a fact.
    /// </summary>
    private float infoTimer;
    private bool isPause;

    public IOnOffSetting? vibrationController;
    public Component? offlineController;
    public Component? rouletteManager;
    public VirusAds? virusAds;

    public Label? cellsPerSecText;
    public Color colorX1 = Color.white;
    public Color colorX2 = Color.yellow;
    public Label? x2Left;
    public Label? x2ClicksLeft;
    public GameObject? x2ClicksFillBG;
    public SpriteWidget? x2ClicksFill;
    public GameObject? x2popupOn, x2popupOff, x2ClicksPopupOn, x2ClicksPopupOff;
    public TweenAlpha? btnExtraSkip;
    public VirusFly? virusFly;
    public SpriteWidget? btnVirus;
    /// <summary>
    /// The looks of the virus in tap order. Their number sets the taps it takes: with three models
    /// the third tap bursts it.
    /// </summary>
    public GameObject[] virusModels = Array.Empty<GameObject>();
    public GameObject[] virusPopups = Array.Empty<GameObject>();
    public SpriteWidget? prestigeBtn;
    public SpriteAnimation? prestigeAnimation;
    public string? prestigeInactiveSprite;

    // one buffer for the labels this class writes; a label is rewritten only when its text changes
    private readonly StringBuilder labelBuffer = new(32);

    // ---- read access for the screen, the tests and the other parts of the mode ----
    public double Money => money;
    public int Crystalls => crystalls;
    public float X2 => x2;
    public float X2TimeLeft => x2Timer;
    public float X2ClicksTimeLeft => x2ClicksTimer;
    public double CellsForClickLast => cellsForClick;
    public bool LetsManyClicks => letsManyClicks;
    public float ClicksOkTimer => clicksOkTimer;
    public double ExtraClicksReward => extraClicksReward;
    public float PrestigeBonus => prestigeBonus;
    public int PrestigeUsed => prestigeUsed;
    public bool IsPause => isPause;
    public float CellTimer => cellTimer;
    public int TmpCrystals => _tmpCrystals;
    public float VirusTimeLeft => virusTimer;
    public int CurrentVirusColor => currentVirusColor;

    /// <summary>
    /// Looked up on each use and possibly null. With ?. the sound argument is not evaluated either,
    /// so a missing manager just means silence.
    /// </summary>
    private BioSoundManager? Sounds => BioSoundManager.Instance;

    // ---------------- creation and start ----------------

    protected override void Awake()
    {
        instance = this;
        ownerWorld = World.Current;
        money = Prefs.GetDouble(MoneyKey, 5000d);
        crystalls = Prefs.GetInt(CrystalsKey, 10);
        prestigeBonus = Prefs.GetFloat(PrestigeBonusKey, 1f);
        prestigeUsed = Prefs.GetInt(PrestigeUsedKey, 0);
        // A stored count beyond the table falls back to the last entry: with five entries, a
        // stored 9 becomes 4.
        if (prestigeUsed >= prestigeTable.Length) prestigeUsed = prestigeTable.Length - 1;
        // The table overrides the multiplier read from Prefs above, so a value set by
        // CheatPrestige lasts only until the next Awake.
        prestigeBonus = prestigeTable[prestigeUsed];
        x2Timer = Prefs.GetFloat(X2LeftKey, -1f);
        x2ClicksTimer = Prefs.GetFloat(X2ClicksLeftKey, -1f);
        // boosts resume from the stored time; the first frame returns a spent one to 1
        x2 = 2f;
        x2clicks = 2f;
        // Covers both the default of -1 and a time stored after the boost ran out.
        if (x2Timer <= 0) x2Timer = 0;
        if (x2ClicksTimer <= 0) x2ClicksTimer = 0;
    }

    protected override void OnDestroy()
    {
        // A component already replaced by a newer one must not clear the newer one's reference.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        bioUIController = BioUIController.Instance;
        bioUpgradeManager = BioUpgradeManager.Instance;
        bioUIController?.UpdateCrystals(crystalls);
        bioUIController?.UpdateMoney(money);
        // Comes before the offline start because OfflineMoney multiplies by globalBoost, which is
        // still 0 until this call.
        UpdateGlobalBoost();
        Device.Current.KeepScreenOn = true;
        InitOfflineEarnings();
        Prefs.SetInt(GameNumberKey, 0);
        PreloadMuseumModels();
    }

    // Filled in by offline earnings, the model cache, viruses, prestige, the ads and the rate prompt.
    partial void InitOfflineEarnings();
    partial void PreloadMuseumModels();
    partial void VirusTimer();
    partial void RefreshPrestigeButton();
    /// <summary>
    /// A partial void method cannot return a value, hence the ref argument; without a body the call
    /// disappears and the caller's initial value stands.
    /// </summary>
    partial void RewardedVideoAvailable(ref bool available);
    partial void OpenRateWindow();
    partial void TutorialTap();

    // ---------------- the frame ----------------

    protected override void Update()
    {
        float dt = Time.deltaTime;
        ManyClicksTimer();
        // Both boosts are counted down before UpdateCells, so a boost that ends in this frame no
        // longer doubles this frame's tick.
        x2Timer -= dt;
        if (x2Timer <= 0) x2 = 1f;
        x2ClicksTimer -= dt;
        if (x2ClicksTimer <= 0) x2clicks = 1f;
        VirusTimer();
        UpdateCells(dt);
        UpdateInfo(dt);
    }

    private void UpdateCells(float dt)
    {
        cellTimer -= dt;
        if (cellTimer > 0) return;
        // Restarts at a full second without carrying the overshoot, so a frame pays one tick at
        // most: a frame of 2.5 seconds still pays one second of income.
        cellTimer = 1f;
        // Through Save inside AddCells, this tick also stores the remaining boost times about once
        // a second.
        AddCells(globalBoost * x2);
        // Needed on each tick because x2 can change without a call of UpdateGlobalBoost.
        WriteIncomeLabel();

        // x2 is either 1 or 2; a threshold between them avoids comparing floats for equality.
        if (x2 > 1.5f)
        {
            if (cellsPerSecText != null) cellsPerSecText.color = colorX2;
            if (x2Left != null)
            {
                SetLabel(x2Left, NumberFormat.BoostTimeInto(labelBuffer, x2Timer));
                x2Left.color = colorX2;
            }
        }
        else
        {
            if (cellsPerSecText != null) cellsPerSecText.color = colorX1;
            if (x2Left != null)
            {
                SetLabel(x2Left, "00:00");
                x2Left.color = Color.white;
            }
        }

        if (x2clicks > 1f)
        {
            if (x2ClicksFillBG != null && !x2ClicksFillBG.ActiveSelf) x2ClicksFillBG.SetActive(true);
            if (x2ClicksLeft != null)
            {
                SetLabel(x2ClicksLeft, NumberFormat.BoostTimeInto(labelBuffer, x2ClicksTimer));
                x2ClicksLeft.color = colorX2;
            }
            // 75 seconds left give 0.25; more than 300 seconds give a value above 1, which is
            // passed on as it is.
            if (x2ClicksFill != null) x2ClicksFill.fillAmount = x2ClicksTimer / X2ClicksGaugeSeconds;
        }
        else
        {
            if (x2ClicksFillBG != null && x2ClicksFillBG.ActiveSelf) x2ClicksFillBG.SetActive(false);
            if (x2ClicksLeft != null)
            {
                SetLabel(x2ClicksLeft, "00:00");
                x2ClicksLeft.color = Color.white;
            }
        }
    }

    private void UpdateInfo(float dt)
    {
        infoTimer -= dt;
        if (infoTimer > 0) return;
        // Restarted before the manager check, so without an upgrade manager the next try still
        // comes ten seconds later.
        infoTimer = 10f;
        if (bioUpgradeManager != null) bioUIController?.RandomFact(bioUpgradeManager.currentCreature);
    }

    /// <summary>The double-income step of the frame on its own.</summary>
    public void X2Timer()
    {
        // Update contains the same step, so calling this in the same frame takes the frame time
        // off twice.
        x2Timer -= Time.deltaTime;
        if (x2Timer <= 0) x2 = 1f;
    }

    /// <summary>The double-taps step of the frame on its own.</summary>
    public void X2ClicksTimer()
    {
        x2ClicksTimer -= Time.deltaTime;
        if (x2ClicksTimer <= 0) x2clicks = 1f;
    }

    // ---------------- balances and income ----------------

    public void AddCells(double val)
    {
        // The value may be 0: code that sets money directly calls AddCells(0) to store and redraw
        // the balance.
        money += val;
        Save();
        bioUIController?.UpdateMoney(money);
    }

    public void SpendMoney(double val)
    {
        // Does not check the balance; callers ask CheckMoney first, or it can go negative.
        money -= val;
        Save();
        bioUIController?.UpdateMoney(money);
    }

    /// <summary>
    /// A price equal to the balance is affordable. Unlike CheckCrystals, this gives no feedback on
    /// refusal.
    /// </summary>
    public bool CheckMoney(double c) => c <= money;

    public void AddCrystals(int val)
    {
        crystalls += val;
        Save();
        bioUIController?.UpdateCrystals(crystalls);
        Prefs.Save();
        Sounds?.PlaySound(Sounds.soundCrystalsOn);
        Vibrate(20);
    }

    public bool CheckCrystals(int c)
    {
        // A refusal plays the error sound and shows the notice, so call this when the player tries
        // to buy, not to poll. Holding 10 crystals against a price of 20 gives the feedback and
        // returns false.
        if (crystalls < c)
        {
            SoundError();
            bioUIController?.NextNotEnoughCrystals();
        }
        return crystalls >= c;
    }

    public void SpendCrystals(int val)
    {
        // Takes the amount unchecked, so CheckCrystals has to come first, as in
        // PrestigeForCrystals.
        crystalls -= val;
        Save();
        Prefs.CommitSoon();
        bioUIController?.UpdateCrystals(crystalls);
        Sounds?.PlaySound(Sounds.soundCrystalsOff);
    }

    public void UpdateGlobalBoost()
    {
        // The field is still null before Start has run; the static instance is tried then, and a
        // missing manager counts as rate 0.
        double rate = bioUpgradeManager != null ? bioUpgradeManager.CountRate() : BioUpgradeManager.Instance?.CountRate() ?? 0d;
        // The fixed 10 keeps income above zero without upgrades: rate 0 at multiplier 1 gives 10
        // per second, rate 90 at 1.5 gives 150.
        globalBoost = (rate + 10d) * prestigeBonus;
        WriteIncomeLabel();
    }

    private void WriteIncomeLabel()
    {
        if (cellsPerSecText == null) return;
        // labelBuffer is shared with the boost time labels, so its text has to reach the label
        // before anything else is formatted into it.
        NumberFormat.MoneyInto(labelBuffer, globalBoost * x2, "{0:F1}").Append("/sec");
        SetLabel(cellsPerSecText, labelBuffer);
    }

    public void TimeTravel(float x)
    {
        // Pays x seconds of income at once, leaving the x2 boost out: 3600 at 10 per second adds
        // 36000 cells.
        AddCells(globalBoost * x);
        bioUIController?.TweenCells(bioUIController.tweenDefault);
        Sounds?.PlaySound(Sounds.soundUseBoost);
        bioUIController?.StartFireWorks();
        Vibrate(30);
    }

    public void OfflineMoney(float x) => AddCells(globalBoost * x);

    public void Save()
    {
        // Covers balances and boost times only; the prestige values are stored where they change.
        // Callers that also want Prefs.Save or CommitSoon call it themselves.
        Prefs.SetDouble(MoneyKey, money);
        Prefs.SetInt(CrystalsKey, crystalls);
        Prefs.SetFloat(X2LeftKey, x2Timer);
        Prefs.SetFloat(X2ClicksLeftKey, x2ClicksTimer);
    }

    // ---------------- feedback ----------------

    public void SoundError()
    {
        Sounds?.PlaySound(Sounds.soundNot);
        Vibrate(30);
    }

    public bool SoundAds()
    {
        // Stays false unless the ads part sets it. A false result has already given the player the
        // error sound and the notice, so callers just return.
        bool available = false;
        RewardedVideoAvailable(ref available);
        if (available) return true;
        SoundError();
        bioUIController?.NextNotAds();
        return false;
    }

    /// <summary>Vibrates while the vibration setting is on (a scene without the switch counts as on, its default).</summary>
    public void Vibrate(long ms)
    {
        if (vibrationController != null && !vibrationController.isOn) return;
        Device.Current.Vibrate((int)ms);
    }

    public void TryOpenRate()
    {
        // The key is only read here, so each call opens the window until a nonzero value is
        // stored.
        if (Prefs.GetInt(WasRatedKey, 0) == 0) OpenRateWindow();
    }

    public void CustomAnalytics(string _event) => AnalyticsEventer.AddLog(_event);

    public void SetPause(bool f)
    {
        isPause = f;
        // The timers of this class do not look at isPause; resuming sets the scale to 1, whatever
        // it was before.
        Time.timeScale = f ? 0f : 1f;
    }

    public void LoadCurrentCreature() { }

    /// <summary>Refreshes the prestige button from the creatures' completion.</summary>
    public void UpdatePrestigeBtn() => RefreshPrestigeButton();

    // ---------------- tapping and the combo ----------------

    /// <summary>The level of the click-bonus extra, 0 when there is no upgrade manager.</summary>
    private int ClickBonusLevel
    {
        get
        {
            var um = bioUpgradeManager ?? BioUpgradeManager.Instance;
            return um != null ? um.upgradeClickBonus.level : 0;
        }
    }

    public double GetCellsForClick()
    {
        int l = ClickBonusLevel;
        // Growth is steep up to level 79 and then 1.15 per level, continuing from the level 79
        // value. With the default 1.9 and multiplier 1, level 2 gives 1.9 * 1.9 = 3.61, and level
        // 80 gives 1.15 times level 79.
        if (l <= 79) return prestigeBonus * Math.Pow(cellForClickBoost, l);
        return prestigeBonus * (Math.Pow(cellForClickBoost, 79) * Math.Pow(1.15, l - 79));
    }

    public void ClickCell(float val)
    {
        AddAnyClick();
        clicksNotOkTimer = 0.5f;
        // Credit grows only above two taps per second. At ten taps per second the ninth tap
        // reaches 4.5 - 0.8 = 3.7 and starts the combo, which then holds until half a second
        // passes without a tap, even if the credit sinks below 3.5.
        clicksOkTimer += 0.5f;
        if (clicksOkTimer >= 3.5f)
        {
            if (!letsManyClicks) bioUIController?.effectX2?.Tween(0);
            letsManyClicks = true;
            manyClicks = 2f;
        }
        // At level 0 without prestige a tap is worth 50; double taps and the combo multiply
        // together, making it 200.
        cellsForClick = basicCellForClick * GetCellsForClick() * x2clicks * manyClicks;
        AddCells(cellsForClick);
        bioUIController?.NextEffectClick(cellsForClick);
        bioUIController?.NextEffectCell();
        Sounds?.PlaySound(Sounds.soundAddCells);
    }

    public void ManyClicksTimer()
    {
        float dt = Time.deltaTime;
        if (clicksOkTimer >= 0) clicksOkTimer -= dt;
        clicksNotOkTimer -= dt;
        if (clicksNotOkTimer <= 0)
        {
            manyClicks = 1f;
            letsManyClicks = false;
            clicksOkTimer = 0f;
            // Parks the timer far ahead so the reset does not repeat every frame; the next tap
            // puts it back to half a second.
            clicksNotOkTimer = 100f;
        }
    }

    public void AddAnyClick()
    {
        anyClicks += 1;
        if (anyClicks >= 200)
        {
            // Restarts the count for the next gift; Save does not store it.
            anyClicks = 0;
            bioUIController?.popupExtraClicks?.SetActive(true);
            if (btnExtraSkip != null)
            {
                btnExtraSkip.ResetToBeginning();
                btnExtraSkip.PlayForward();
            }
            // Eighty plain taps plus ten seconds of income, without x2, x2clicks or the combo. At
            // level 0, multiplier 1 and globalBoost 10 this is 50 * 4 * 20 + 100 = 4100.
            extraClicksReward = basicCellForClick * 4f * GetCellsForClick() * 20f + globalBoost * 10f;
            var ui = bioUIController;
            if (ui != null)
            {
                if (ui.extraCellsForClicks != null) ui.extraCellsForClicks.text = "+" + ui.MoneyParser(extraClicksReward, "{0:F1}");
                if (ui.extraCellsForClicksX10 != null) ui.extraCellsForClicksX10.text = "+" + ui.MoneyParser(extraClicksReward * 10d, "{0:F1}");
            }
            Sounds?.PlaySound(Sounds.soundGiftPopup);
            Prefs.Save();
        }
        // Runs on each tap, not just on the one that opens the gift.
        TutorialTap();
    }

    public void CountExtraClicksReward()
    {
        // The same formula stands in AddAnyClick and TapVirus, so a change belongs in all three.
        // The popup labels are not rewritten here.
        extraClicksReward = basicCellForClick * 4f * GetCellsForClick() * 20f + globalBoost * 10f;
    }

    public void GetExtra()
    {
        AddCells(extraClicksReward);
        bioUIController?.TweenCells(bioUIController.tweenDefault);
        Sounds?.PlaySound(Sounds.soundUseBoost);
        Vibrate(30);
    }

    public void GetExtraX10()
    {
        // Multiplies the stored amount as it stands, so it matches the x10 label only if nothing
        // has recalculated the reward since.
        AddCells(extraClicksReward * 10d);
        bioUIController?.TweenCells(bioUIController.tweenDefault);
        Sounds?.PlaySound(Sounds.soundUseBoost);
        Vibrate(30);
    }

    // ---------------- debug ----------------

    private void MaxOutCreature(int c)
    {
        var um = bioUpgradeManager ?? BioUpgradeManager.Instance;
        if (um == null || c < 0 || c >= um.creatures.Length) return;
        foreach (var g in um.creatures[c].groupInfos)
            foreach (var u in g.upgradeInfos)
            {
                // Setting the level directly bypasses AddLevels; the call with 0 runs it on the
                // new level without adding one.
                u.level = u.maxLevel;
                u.AddLevels(0);
            }
    }

    private void CheatClickBonus(int level)
    {
        var um = bioUpgradeManager ?? BioUpgradeManager.Instance;
        if (um == null) return;
        um.upgradeClickBonus.level = level;
        um.upgradeClickBonus.AddLevels(0);
    }

    private void CostAll() => (bioUpgradeManager ?? BioUpgradeManager.Instance)?.UpdateCostAll();

    public void CheatDog2000() { MaxOutCreature(0); Prefs.SetInt("CreatureCompeted0", 1); CheatClickBonus(50); CostAll(); }
    public void CheatCat2000() { MaxOutCreature(1); Prefs.SetInt("CreatureCompeted1", 1); CheatClickBonus(75); CostAll(); }
    public void CheatPanda() { MaxOutCreature(2); Prefs.SetInt("CreatureCompeted2", 1); CheatClickBonus(75); CostAll(); }
    /// <summary>
    /// An index outside the creature list changes no organ, yet its completion key is still
    /// written.
    /// </summary>
    public void CheatCreature(int c) { MaxOutCreature(c); Prefs.SetInt("CreatureCompeted" + c, 1); CostAll(); }
    public void CheatClicks(int c) { CheatClickBonus(c); CostAll(); }

    public void CheatUpgrade0403()
    {
        MaxOutCreature(0);
        MaxOutCreature(1);
        var um = bioUpgradeManager ?? BioUpgradeManager.Instance;
        if (um != null)
        {
            // Sets the third creature back to level 0, and is skipped in a scene with fewer
            // creatures.
            if (um.creatures.Length > 2)
                foreach (var g in um.creatures[2].groupInfos)
                    foreach (var u in g.upgradeInfos) { u.level = 0; u.AddLevels(0); }
            um.upgradeClickBonus.level = 71; um.upgradeClickBonus.AddLevels(0);
            um.upgradeOfflineMax.level = 40; um.upgradeOfflineMax.AddLevels(0);
            um.upgradeOfflineLength.level = 7; um.upgradeOfflineLength.AddLevels(0);
        }
        money = 0;
        AddCells(0);
        CostAll();
    }

    public void CheatMoney() { AddCells(1e15); CostAll(); }
    public void CheatMoneyVal(double val) { AddCells(val); CostAll(); }
    public void CheatDeleteMoney() { money = 0; AddCells(0); CostAll(); }

    // ---------------- labels ----------------

    internal static void SetLabel(Label label, StringBuilder text)
    {
        var current = label.text;
        // Compares the characters in place, so an unchanged label costs no new string. A null text
        // counts as different.
        if (current != null && text.Equals(current.AsSpan())) return;
        label.text = text.ToString();
    }

    internal static void SetLabel(Label label, string text)
    {
        if (!string.Equals(label.text, text, StringComparison.Ordinal)) label.text = text;
    }
}
