/*
 * Runs the museum's money loop: every balance change goes through a small set of add and spend
 * methods that update memory, write the preferences and refresh the screen. Awake loads the saved
 * state, Start computes the income rates and prepares offline earnings, and Update then counts
 * down the combo and boost timers before paying the second's income. Taps feed the same balances
 * through ClickCell, with multipliers for level, prestige, boost and combo. Rates in globalBoosts
 * are cached, so anything that changes levels or the prestige bonus has to call UpdateGlobalBoost
 * afterwards.
 */
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// The economy of Museum mode: one coin balance per museum category (only the chosen category earns,
/// shows and spends), the crystals and boost timers shared with Bio mode, the income tick, tapping with
/// its combo and gift, the boosts' videos (granted at once with the free-ads switch), prestige and the
/// restart of one exhibit.
/// </summary>
public sealed partial class MusGameManager : Component
{
    /// <summary>
    /// Paired with ownerWorld, so an instance left over from another world is reported as null by
    /// Instance instead of being used.
    /// </summary>
    private static MusGameManager? instance;
    private World? ownerWorld;

    public static MusGameManager? Instance =>
        instance != null && !instance.destroyed && instance.ownerWorld == World.Current ? instance : null;

    public const string MoneyKeyPrefix = "Mus_Money";
    /// <summary>
    /// Default for a category whose key has no stored value. A balance that was saved as 0, as
    /// after ResetAll, is stored and does not fall back to this.
    /// </summary>
    public const double StartCoins = 10000d;

    /// <summary>
    /// The index is appended to the prefix, so category 2 is stored under "Mus_Money2". Reordering
    /// categories would therefore swap players' saved balances.
    /// </summary>
    public static string MoneyKey(int category) => MoneyKeyPrefix + category;

    /// <summary>
    /// Despite its name this holds the museum's screen controller. Read it through UI, which looks
    /// it up again once it is missing or destroyed; the field below works the same way with UM.
    /// </summary>
    private MusUIController? bioUIController;
    private MusUpgradeManager? bioUpgradeManager;

    /// <summary>Coin balance of each category; the length is the number of currencies.</summary>
    public double[] moneys = new double[3];
    /// <summary>Income per second of each category before doubling.</summary>
    public double[] globalBoosts = new double[3];

    private int crystalls;
    /// <summary>
    /// Income multiplier, 2 while x2Timer runs and 1 otherwise. It is applied when income is paid
    /// or shown and is not part of globalBoosts.
    /// </summary>
    private float x2 = 1f;
    public float x2clicks = 1f;
    /// <summary>
    /// Seconds of doubled income left. Update keeps subtracting after expiry, so zero and negative
    /// values both mean that the boost is off.
    /// </summary>
    private float x2Timer;
    private float x2ClicksTimer;
    public double basicCellForClick = 50d;
    public double cellForClickBoost = 1.9d;
    /// <summary>
    /// Payout of the latest tap with all multipliers applied, kept for CellsForClickLast.
    /// </summary>
    private double cellsForClick;
    /// <summary>
    /// Combo multiplier: ClickCell raises it to 2 and ManyClicksTimer puts it back to 1.
    /// </summary>
    public float manyClicks = 1f;
    private bool letsManyClicks;
    /// <summary>
    /// Combo charge: each tap adds 0.5 and each second takes 1 away, so only tapping faster than
    /// twice a second builds it up.
    /// </summary>
    private float clicksOkTimer;
    /// <summary>
    /// Time left before a pause in tapping breaks the combo; each tap sets it to half a second.
    /// </summary>
    private float clicksNotOkTimer;
    public int anyClicks;
    /// <summary>
    /// Gift amount fixed when the popup opens, so the sum shown is the sum paid even if income
    /// changes before the player collects.
    /// </summary>
    private double extraClicksReward;
    /// <summary>
    /// Carries the crystal amount from AdsCrystals to AfterAdsCrystals, because the grant callback
    /// takes no arguments.
    /// </summary>
    private int _tmpCrystals = 5;
    /// <summary>
    /// Income and tap multiplier for each prestige step, indexed by prestigeUsed. The length limits
    /// how many prestiges are possible: a single entry allows none.
    /// </summary>
    public float[] prestigeTable = { 1f };
    private int prestigeUsed;
    private float prestigeBonus = 1f;
    private float cellTimer = 1f;
    private float infoTimer;
    private bool isPause;

    public IOnOffSetting? vibrationController;
    public Label? cellsPerSecText;
    public Color colorX1 = Color.white;
    public Color colorX2 = Color.yellow;
    public Label? x2Left;
    public Label? x2ClicksLeft;
    public GameObject? x2ClicksFillBG;
    public SpriteWidget? x2ClicksFill;
    public TweenAlpha? btnExtraSkip;
    public GameObject? prestigeBtn;

    /// <summary>
    /// Shared by all labels written here, so each text must be handed over or turned into a string
    /// before the next one is built.
    /// </summary>
    private readonly StringBuilder labelBuffer = new(32);

    public int CurrentCategory => (bioUpgradeManager ?? MusUpgradeManager.Instance)?.currentCategory ?? 0;
    /// <summary>
    /// The chosen category forced into the range of moneys. With an empty array it is still 0,
    /// which is why the methods that index moneys check its length first.
    /// </summary>
    private int Current => Math.Clamp(CurrentCategory, 0, Math.Max(0, moneys.Length - 1));
    public double CurrentMoney => moneys.Length > 0 ? moneys[Current] : 0d;
    public double CurrentBoost => globalBoosts.Length > Current ? globalBoosts[Current] : 0d;
    public int Crystalls => crystalls;
    public float X2 => x2;
    public float X2TimeLeft => x2Timer;
    public float X2ClicksTimeLeft => x2ClicksTimer;
    public double CellsForClickLast => cellsForClick;
    public bool LetsManyClicks => letsManyClicks;
    public double ExtraClicksReward => extraClicksReward;
    public float PrestigeBonus => prestigeBonus;
    public int PrestigeUsed => prestigeUsed;
    public bool IsPause => isPause;

    private static BioSoundManager? Sounds => BioSoundManager.Instance;
    /// <summary>
    /// The pattern fails for null as well as for a destroyed controller, so both cases trigger a
    /// fresh lookup that is then cached. The result can still be null.
    /// </summary>
    private MusUIController? UI => bioUIController is { destroyed: false } ? bioUIController : bioUIController = MusUIController.Instance;
    private MusUpgradeManager? UM => bioUpgradeManager is { destroyed: false } ? bioUpgradeManager : bioUpgradeManager = MusUpgradeManager.Instance;

    // ---------------- creation and start ----------------

    protected override void Awake()
    {
        instance = this;
        ownerWorld = World.Current;
        // Makes room for a rate per category when more currencies are configured than rates;
        // UpdateGlobalBoost fills in the values.
        if (globalBoosts.Length < moneys.Length) globalBoosts = new double[moneys.Length];
        for (int i = 0; i < moneys.Length; i++) moneys[i] = Prefs.GetDouble(MoneyKey(i), StartCoins);
        crystalls = Prefs.GetInt(BioGameManager.CrystalsKey, 10);
        // the stored prestige belongs to Bio mode: the museum always starts from the first step
        Prefs.GetFloat(BioGameManager.PrestigeBonusKey, 1f);
        Prefs.GetInt(BioGameManager.PrestigeUsedKey, 0);
        prestigeUsed = 0;
        prestigeBonus = prestigeTable.Length > 0 ? prestigeTable[0] : 1f;
        x2Timer = Prefs.GetFloat(BioGameManager.X2LeftKey, -1f);
        x2ClicksTimer = Prefs.GetFloat(BioGameManager.X2ClicksLeftKey, -1f);
        // Both multipliers start doubled whatever the timers say. The first Update sets each back
        // to 1 if its timer has run out, so a boost saved with time left carries on.
        x2 = 2f;
        x2clicks = 2f;
        if (x2Timer <= 0) x2Timer = 0;
        if (x2ClicksTimer <= 0) x2ClicksTimer = 0;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a late destroy cannot wipe out
        // a newer instance.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        bioUIController = MusUIController.Instance;
        bioUpgradeManager = MusUpgradeManager.Instance;
        UI?.UpdateCrystals(crystalls);
        UI?.UpdateMoney(CurrentMoney);
        // Comes before the offline earnings because OfflineMoney multiplies by CurrentBoost, which
        // is meaningful only once the rates have been computed.
        UpdateGlobalBoost();
        Device.Current.KeepScreenOn = true;
        Prefs.SetInt(BioGameManager.GameNumberKey, 1);
        Prefs.SetInt(BioUpgradeManager.MusModeTutKey, 0);
        AllCache.Instance?.LoadBioThings();
        InitOfflineEarnings();
    }

    /// <summary>Measures the time away through the offline controller (Museum services).</summary>
    partial void InitOfflineEarnings();
    /// <summary>The guide's first screen counts clicks (Museum tutorial).</summary>
    partial void TutorialTap();
    /// <summary>The flying virus's countdown (Museum viruses).</summary>
    partial void VirusTimer();

    // ---------------- the frame ----------------

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // The combo and boost timers are advanced before UpdateCells, so a boost that ends in this
        // frame no longer doubles the income paid in it.
        ManyClicksTimer();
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
        // Pays once per elapsed second. The timer restarts at a full second, so one frame makes at
        // most one payment however long it was.
        cellTimer -= dt;
        if (cellTimer > 0) return;
        cellTimer = 1f;
        AddCells(CurrentBoost * x2);
        WriteIncomeLabel();
        // Compares against a midpoint because x2 is a float that only takes the values 1 and 2
        // here.
        bool doubled = x2 > 1.5f;
        if (cellsPerSecText != null) cellsPerSecText.color = doubled ? colorX2 : colorX1;
        if (x2Left != null)
        {
            BioGameManager.SetLabel(x2Left, doubled ? NumberFormat.BoostTimeInto(labelBuffer, x2Timer).ToString() : "00:00");
            x2Left.color = doubled ? colorX2 : Color.white;
        }
        bool taps = x2clicks > 1f;
        if (x2ClicksFillBG != null && x2ClicksFillBG.ActiveSelf != taps) x2ClicksFillBG.SetActive(taps);
        if (x2ClicksLeft != null)
        {
            BioGameManager.SetLabel(x2ClicksLeft, taps ? NumberFormat.BoostTimeInto(labelBuffer, x2ClicksTimer).ToString() : "00:00");
            x2ClicksLeft.color = taps ? colorX2 : Color.white;
        }
        // The gauge shows the remaining time as a share of X2ClicksGaugeSeconds, so stacked boosts
        // can give a value above 1.
        if (taps && x2ClicksFill != null) x2ClicksFill.fillAmount = x2ClicksTimer / BioGameManager.X2ClicksGaugeSeconds;
    }

    private void UpdateInfo(float dt)
    {
        // The timer starts at 0, so the first fact appears in the first frame and later ones about
        // every ten seconds.
        infoTimer -= dt;
        if (infoTimer > 0) return;
        infoTimer = 10f;
        var um = UM;
        if (um != null) UI?.RandomFact(um.currentCategory, um.currentCreature);
    }

    // ---------------- balances and income ----------------

    public void AddCells(double val)
    {
        // Base route for income, taps, gifts and time travel. The whole state is saved on each
        // call, and since the income tick comes through here, the stored boost timers are
        // refreshed about once a second too.
        if (moneys.Length == 0) return;
        moneys[Current] += val;
        Save();
        UI?.UpdateMoney(CurrentMoney);
    }

    /// <summary>Pays <paramref name="val"/> into category <paramref name="c"/> whatever is chosen.</summary>
    public void AddCellsByID(int c, double val)
    {
        // An index outside the balances is ignored. The label is still refreshed with the chosen
        // category's money, which changes only if that is the one paid.
        if (c < 0 || c >= moneys.Length) return;
        moneys[c] += val;
        Save();
        UI?.UpdateMoney(CurrentMoney);
    }

    /// <summary>
    /// Subtracts without testing the balance, so callers must ask CheckMoney first or it can go
    /// negative.
    /// </summary>
    public void SpendMoney(double val)
    {
        if (moneys.Length == 0) return;
        moneys[Current] -= val;
        Save();
        UI?.UpdateMoney(CurrentMoney);
    }

    public bool CheckMoney(double c) => c <= CurrentMoney;

    public void AddCrystals(int val)
    {
        crystalls += val;
        Save();
        UI?.UpdateCrystals(crystalls);
        Prefs.Save();
        Sounds?.PlaySound(Sounds.soundCrystalsOn);
        Vibrate(20);
    }

    /// <summary>
    /// Not a silent test: a shortage also plays the error sound, vibrates and shows the message.
    /// Call it when the player tries to buy, not to decide how a button looks.
    /// </summary>
    public bool CheckCrystals(int c)
    {
        if (crystalls < c)
        {
            SoundError();
            UI?.NextNotEnoughCrystals();
        }
        return crystalls >= c;
    }

    public void SpendCrystals(int val)
    {
        crystalls -= val;
        Save();
        Prefs.CommitSoon();
        UI?.UpdateCrystals(crystalls);
        Sounds?.PlaySound(Sounds.soundCrystalsOff);
    }

    /// <summary>
    /// Caches (upgrade rate + 10) × prestige bonus for each category. A rate of 40 with a bonus of
    /// 2 gives 100 per second; with no upgrades the base 10 still earns. Call it after any change
    /// of levels or prestige.
    /// </summary>
    public void UpdateGlobalBoost()
    {
        var um = UM;
        for (int cat = 0; cat < moneys.Length && cat < globalBoosts.Length; cat++)
            globalBoosts[cat] = ((um?.CountRate(cat) ?? 0d) + 10d) * prestigeBonus;
        WriteIncomeLabel();
    }

    /// <summary>The balance and income labels show the chosen category's values.</summary>
    public void UpdateCurrencyTypeTexts()
    {
        UI?.UpdateMoney(CurrentMoney);
        WriteIncomeLabel();
    }

    private void WriteIncomeLabel()
    {
        if (cellsPerSecText == null) return;
        // Uses the same product as the income tick, so the label matches what is actually paid,
        // doubling included.
        NumberFormat.MoneyInto(labelBuffer, CurrentBoost * x2, "{0:F1}").Append("/sec");
        BioGameManager.SetLabel(cellsPerSecText, labelBuffer);
    }

    /// <summary>
    /// Pays x seconds of income at once, leaving out the x2 boost: at 10 per second, 3600 gives
    /// 36000 even while doubling is active.
    /// </summary>
    public void TimeTravel(float x)
    {
        AddCells(CurrentBoost * x);
        UI?.TweenCells(UI.tweenDefault);
        Sounds?.PlaySound(Sounds.soundUseBoost);
        UI?.StartFireWorks();
        Vibrate(30);
    }

    public void OfflineMoney(float x) => AddCells(CurrentBoost * x);

    /// <summary>
    /// Writes crystals, both boost timers and every balance. Prestige is not included; the methods
    /// that change it store it themselves.
    /// </summary>
    public void Save()
    {
        Prefs.SetInt(BioGameManager.CrystalsKey, crystalls);
        Prefs.SetFloat(BioGameManager.X2LeftKey, x2Timer);
        Prefs.SetFloat(BioGameManager.X2ClicksLeftKey, x2ClicksTimer);
        for (int i = 0; i < moneys.Length; i++) Prefs.SetDouble(MoneyKey(i), moneys[i]);
    }

    // ---------------- feedback ----------------

    public void SoundError()
    {
        Sounds?.PlaySound(Sounds.soundNot);
        Vibrate(30);
    }

    /// <summary>
    /// Returns whether a rewarded video is ready and, if not, tells the player with sound,
    /// vibration and a message.
    /// </summary>
    public bool SoundAds()
    {
        if (AdsManager.IsRewardedAvailable()) return true;
        SoundError();
        UI?.NextNotAds();
        return false;
    }

    public void Vibrate(long ms)
    {
        // With no setting assigned, vibration counts as switched on.
        if (vibrationController != null && !vibrationController.isOn) return;
        Device.Current.Vibrate((int)ms);
    }

    public void CustomAnalytics(string _event) => AnalyticsEventer.AddLog("mus_" + _event);

    public void SetPause(bool f)
    {
        isPause = f;
        Time.timeScale = f ? 0f : 1f;
    }

    // ---------------- tapping and the combo ----------------

    private int ClickBonusLevel => UM?.upgradeClickBonus.level ?? 0;

    /// <summary>
    /// Tap multiplier by click bonus level: 1.9 to the power of the level up to 79, then only 1.15
    /// per further level. Level 0 gives 1, level 2 gives 3.61, and level 80 is level 79 times 1.15,
    /// so the curve has no jump. Prestige multiplies the result.
    /// </summary>
    public double GetCellsForClick()
    {
        int l = ClickBonusLevel;
        if (l <= 79) return prestigeBonus * Math.Pow(cellForClickBoost, l);
        return prestigeBonus * (Math.Pow(cellForClickBoost, 79) * Math.Pow(1.15, l - 79));
    }

    public void ClickCell(float val)
    {
        AddAnyClick();
        clicksNotOkTimer = 0.5f;
        // At four taps a second the charge gains 0.5 per tap and loses 0.25 between taps, so the
        // combo starts after about 13 taps.
        clicksOkTimer += 0.5f;
        if (clicksOkTimer >= 3.5f)
        {
            // Tested before the flag is set, so the effect plays once when the combo begins and
            // not on each further tap.
            if (!letsManyClicks) UI?.effectX2?.Tween(0);
            letsManyClicks = true;
            manyClicks = 2f;
        }
        // With the default 50, level 0 and prestige 1, a tap pays 50; the tap boost or the combo
        // makes it 100, and both together 200.
        cellsForClick = basicCellForClick * GetCellsForClick() * x2clicks * manyClicks;
        AddCells(cellsForClick);
        UI?.NextEffectClick(cellsForClick);
        UI?.NextEffectCell();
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
            // Parks the timer far ahead so this reset does not run again every frame while nobody
            // taps; the next tap sets it back to 0.5.
            clicksNotOkTimer = 100f;
        }
    }

    public void AddAnyClick()
    {
        anyClicks += 1;
        TutorialTap();
        // The 200th tap opens the gift popup and the count starts again from 0. It lives only in
        // memory, so it does not continue after a restart.
        if (anyClicks < 200) return;
        anyClicks = 0;
        var ui = UI;
        ui?.popupExtraClicks?.SetActive(true);
        if (btnExtraSkip != null)
        {
            btnExtraSkip.ResetToBeginning();
            btnExtraSkip.PlayForward();
        }
        // Must run before the texts below, which show extraClicksReward and ten times that amount.
        CountExtraClicksReward();
        if (ui != null)
        {
            if (ui.extraCellsForClicks != null) ui.extraCellsForClicks.text = "+" + ui.MoneyParser(extraClicksReward, "{0:F1}");
            if (ui.extraCellsForClicksX10 != null) ui.extraCellsForClicksX10.text = "+" + ui.MoneyParser(extraClicksReward * 10d, "{0:F1}");
        }
        Sounds?.PlaySound(Sounds.soundGiftPopup);
        Prefs.Save();
    }

    public void CountExtraClicksReward()
    {
        // Worth 80 plain taps plus ten seconds of undoubled income. With 50 per tap, level 0,
        // prestige 1 and 10 per second that is 4000 + 100 = 4100. Tap boost and combo are left
        // out.
        extraClicksReward = basicCellForClick * 4f * GetCellsForClick() * 20f + CurrentBoost * 10f;
    }

    /// <summary>
    /// Pays the stored amount without clearing it, so each call pays again; the caller decides when
    /// the gift is used up.
    /// </summary>
    public void GetExtra()
    {
        AddCells(extraClicksReward);
        UI?.TweenCells(UI.tweenDefault);
        Sounds?.PlaySound(Sounds.soundUseBoost);
        Vibrate(30);
    }

    public void GetExtraX10()
    {
        AddCells(extraClicksReward * 10d);
        UI?.TweenCells(UI.tweenDefault);
        Sounds?.PlaySound(Sounds.soundUseBoost);
        Vibrate(30);
    }

    // ---------------- boosts and their videos ----------------

    public void AddX2(float sec)
    {
        // Grants of a second or less skip the sound, fireworks and vibration.
        if (sec > 1f) BoostEffects();
        x2 = 2f;
        // An expired timer may be well below zero, so it is replaced, not added to: at -30, adding
        // 60 would leave only 30 seconds. A running boost is extended.
        if (x2Timer <= 0) x2Timer = sec;
        else x2Timer += sec;
    }

    public void AddX2Clicks(float sec)
    {
        if (sec > 1f) BoostEffects();
        x2clicks = 2f;
        if (x2ClicksTimer <= 0) x2ClicksTimer = sec;
        else x2ClicksTimer += sec;
    }

    private void BoostEffects()
    {
        Sounds?.PlaySound(Sounds.soundUseBoost);
        UI?.StartFireWorks();
        Vibrate(30);
    }

    /// <summary>
    /// Common start of every video reward: SoundAds serves as the availability test and the grant
    /// method gives the reward.
    /// </summary>
    private void RequestVideo(Action grant) => RewardedVideoController.Request(grant, SoundAds, museumMode: true);

    public void AdsX2() => RequestVideo(AfterAdsX2);

    public void AfterAdsX2()
    {
        // Each grant method first removes itself from the event, so a later video for another
        // reward does not pay this one again. Removing a handler that is not subscribed does
        // nothing.
        AdsManager.OnRewardedVideoShown -= AfterAdsX2;
        AddX2(BioGameManager.VideoX2Seconds);
        AnalyticsEventer.AddLog("ADS_mus_X2");
    }

    public void AdsX2Clicks() => RequestVideo(AfterAdsX2Clicks);

    public void AfterAdsX2Clicks()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsX2Clicks;
        AddX2Clicks(BioGameManager.VideoX2ClicksSeconds);
        AnalyticsEventer.AddLog("ADS_mus_X2Clicks");
    }

    public void AdsTimeTravel() => RequestVideo(AfterAdsTimeTravel);

    public void AfterAdsTimeTravel()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsTimeTravel;
        UI?.popupTimeTravel?.SetActive(false);
        TimeTravel(BioGameManager.VideoTimeTravelSeconds);
        AnalyticsEventer.AddLog("ADS_mus_TimeTravel");
    }

    public void AdsExtraClicks() => RequestVideo(AfterAdsExtraClicks);

    public void AfterAdsExtraClicks()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsExtraClicks;
        UI?.popupExtraClicks?.SetActive(false);
        GetExtraX10();
        AnalyticsEventer.AddLog("ADS_mus_ExtraClicks");
    }

    public void AdsCrystals(int val)
    {
        _tmpCrystals = val;
        RequestVideo(AfterAdsCrystals);
    }

    public void AfterAdsCrystals()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsCrystals;
        var ui = UI;
        ui?.popupExtraClicks?.SetActive(false);
        AddCrystals(_tmpCrystals);
        ui?.TweenCrystals(ui.tweenDefault, _tmpCrystals);
        // This particular amount marks the offer that combines crystals with the tap gift, so the
        // single gift is paid too and logged under its own name.
        if (_tmpCrystals == BioGameManager.CrystalsWithGift)
        {
            GetExtra();
            AnalyticsEventer.AddLog("ADS_mus_CrystalsAndExtraClicks");
        }
        else AnalyticsEventer.AddLog("ADS_mus_Crystals");
    }

    // ---------------- prestige and restarts ----------------

    /// <summary>The sum over every exhibit of its completion times its weight.</summary>
    public float PrestigeProgress()
    {
        // Exhibits at 50 and 80 with weight 1 give 130; without an upgrade manager the progress is
        // 0.
        var um = UM;
        if (um == null) return 0f;
        float sum = 0f;
        foreach (var cat in um.museumCategories)
            foreach (var c in cat.creatures) sum += c.percentComplete * c.prestigeWeight;
        return sum;
    }

    /// <summary>
    /// Progress needed grows by 100 per step: 100 for the first prestige, 200 for the second. The
    /// table must also hold an entry for the next step.
    /// </summary>
    public bool PrestigeAvailable => PrestigeProgress() >= (prestigeUsed + 1) * 100f && prestigeUsed + 1 < prestigeTable.Length;

    public void UpdatePrestigeBtn()
    {
        if (prestigeBtn != null && prestigeBtn.ActiveSelf != PrestigeAvailable) prestigeBtn.SetActive(PrestigeAvailable);
        RefreshPrestigeButton();
    }

    /// <summary>The prestige button's look follows availability (Museum prestige screen).</summary>
    partial void RefreshPrestigeButton();

    /// <summary>Resets every exhibit, the click bonus, the boosts and every balance, then chooses the first exhibit.</summary>
    public void ResetAll()
    {
        var um = UM;
        if (um != null)
        {
            // Levels are reset before costs and rates are recomputed below, since both are derived
            // from them.
            foreach (var cat in um.museumCategories)
                foreach (var c in cat.creatures)
                    foreach (var u in c.AllItems()) u.ResetMe();
            um.upgradeClickBonus.ResetMe();
        }
        x2Timer = 0; x2 = 1f;
        x2ClicksTimer = 0; x2clicks = 1f;
        // Balances drop to 0, not to StartCoins. Crystals and the prestige step are left alone.
        for (int i = 0; i < moneys.Length; i++) moneys[i] = 0d;
        Save();
        um?.ChooseCreature(0, 0);
        um?.UpdateCostAll();
        UpdateGlobalBoost();
        UI?.UpdateMoney(CurrentMoney);
    }

    public void PrestigeYes()
    {
        // Checks only that a next step exists, not the progress; PrestigeAvailable is what tests
        // that.
        if (prestigeUsed + 1 >= prestigeTable.Length) return;
        ResetAll();
        prestigeUsed++;
        prestigeBonus = prestigeTable[prestigeUsed];
        Prefs.SetInt(BioGameManager.PrestigeUsedKey, prestigeUsed);
        Prefs.SetFloat(BioGameManager.PrestigeBonusKey, prestigeBonus);
        // ResetAll already computed the rates, but with the old bonus, so they are computed again
        // now that the new one is set.
        UpdateGlobalBoost();
        UpdatePrestigeBtn();
        Debug.Log(BioGameManager.PrestigeLogPrefix + prestigeBonus.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Sounds?.PlaySound(Sounds.soundUseBoost);
        Prefs.Save();
        UI?.StartFireWorks();
        AnalyticsEventer.AddLog("mus_Prestige");
    }

    /// <summary>Restarts one exhibit: its parts return to level 0; balances, boosts and prestige stay.</summary>
    public void ResetSpecific(int cat, int obj)
    {
        var um = UM;
        var c = um?.Exhibit(cat, obj);
        // An unknown exhibit or a missing manager leaves everything unchanged.
        if (um == null || c == null) return;
        foreach (var u in c.AllItems()) u.ResetMe();
        // The restarted exhibit also becomes the chosen one, which switches the active currency to
        // its category.
        um.ChooseCreature(cat, obj);
        um.UpdateCostAll();
        UpdateGlobalBoost();
    }

    // ---------------- debug ----------------

    public void CheatDog2000() { }
    public void CheatCat2000() { }
    public void CheatPanda() { }
    public void CheatUpgrade0403() { }
    public void CheatMoney() { AddCells(1e15); UM?.UpdateCostAll(); }

    public void CheatPrestige(float val)
    {
        ResetAll();
        // Turns a step counted from 1 into a table index: 1 gives 0 and 2 gives 1, as the fraction
        // is cut off. Values outside the table are clamped to its ends.
        prestigeUsed = Math.Clamp((int)(val - 0.9f), 0, Math.Max(0, prestigeTable.Length - 1));
        prestigeBonus = prestigeTable.Length > 0 ? prestigeTable[prestigeUsed] : 1f;
        UpdateGlobalBoost();
        Prefs.SetInt(BioGameManager.PrestigeUsedKey, prestigeUsed);
        Prefs.SetFloat(BioGameManager.PrestigeBonusKey, prestigeBonus);
    }
}
