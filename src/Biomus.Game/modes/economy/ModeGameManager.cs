using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy.Virus;
using Biomus.Game.Model.Economy;
using Biomus.Game.Services;

namespace Biomus.Game.Modes.Economy;

/// <summary>A stored on/off switch of the settings screen (vibration, sound ...).</summary>
public interface IOnOffSetting
{
    bool isOn { get; }
}

/// <summary>Whatever holds the player's lucky spins (the prize wheel's manager).</summary>
public interface ILuckySpinCoins
{
    void AddCoins(int val);
}

/// <summary>
/// The game manager of a mode: a component over the mode's <see cref="EconomyCore"/>. It runs the core
/// every frame, answers the currency operations every part of the mode calls, plays the sounds and
/// vibrations of the economy, flies the virus and holds
/// the rewarded-video requests and their grants. Each mode adds its wallet, its upgrades and its start.
/// </summary>
public abstract partial class ModeGameManager : Component, IEconomyMode, IModeEconomy, IPrestigeEconomy, IVirusEconomy
{
    public const float VideoX2Seconds = 300f;
    public const float VideoX2ClicksSeconds = 300f;
    public const float VideoTimeTravelSeconds = 600f;
    public const float VirusX2Seconds = 600f;
    public const float VirusTimeTravelSeconds = 1200f;
    public const int CrystalsWithGift = 7;
    public const float X2ClicksGaugeSeconds = 300f;
    public const string PrestigeLogPrefix = "Prestige Yes!!! ";
    public const int PrestigeCrystalPrice = 20;

    private EconomyCore? core;

    /// <summary>The mode's economy; it exists from the manager's creation on.</summary>
    public EconomyCore Core => core ?? throw new InvalidOperationException("the game manager has not been created yet");

    // ---- scene settings (handed to the core when it is created) ----
    private double basic = 50d, boost = 1.9d;
    private float[] table = { 1f };
    private float[]? earlierTable;
    private float virusEvery = 120f;

    public double basicCellForClick { get => basic; set { basic = value; if (core != null) core.basicCellForClick = value; } }
    public double cellForClickBoost { get => boost; set { boost = value; if (core != null) core.cellForClickBoost = value; } }
    public float[] prestigeTable { get => table; set { table = value; if (core != null) core.prestigeTable = value; } }
    /// <summary>Bio's table from before the current one was tuned, kept by the saves that took their prestiges under it.</summary>
    public float[]? earlierPrestigeTable { get => earlierTable; set { earlierTable = value; if (core != null) core.earlierPrestigeTable = value; } }
    public float virusTime { get => virusEvery; set { virusEvery = value; if (core != null) core.virusTime = value; } }

    // ---- scene references ----
    public IOnOffSetting? vibrationController;
    public Component? offlineController;
    public Component? rouletteManager;
    /// <summary>Colour of the income label without and with double income; the second also colours the boost timers and combo taps.</summary>
    public Color colorX1 = Color.white;
    public Color colorX2 = Color.yellow;
    public VirusFly? virusFly;
    public GameObject[] virusModels = Array.Empty<GameObject>();
    public GameObject[] virusPopups = Array.Empty<GameObject>();

    private int _tmpCrystals = 5;
    private bool isPause;
    private ModeUIController? screen;
    private string eventX2 = "", eventX2Clicks = "", eventTimeTravel = "", eventExtraClicks = "", eventCrystalsGift = "", eventCrystals = "", eventPrestige = "";

    // ---------------- what each mode gives ----------------

    /// <summary>The mode's wallet (its keys and starting balance).</summary>
    protected abstract IWallet CreateWallet();
    /// <summary>The array the income of each currency is kept in, or null for a single currency.</summary>
    protected virtual double[]? IncomeStorage => null;
    /// <summary>The mode continues from the stored prestige count.</summary>
    protected abstract bool KeepsPrestige { get; }
    /// <summary>Inserted in the analytics event names of the mode ("" or "mus_").</summary>
    public abstract string EventInfix { get; }
    /// <summary>Names the chosen currency in the shop's event names ("" with a single currency, else its index and "_").</summary>
    public virtual string CurrencyTag => "";
    /// <summary>The ads lock's free-ads switch grants the mode's videos at once.</summary>
    protected abstract bool HonoursFreeAds { get; }
    /// <summary>The mode's screen controller, looked up when the scene starts.</summary>
    protected abstract ModeUIController? FindScreen();
    /// <summary>The mode's own steps of the scene start (last mode played, preloads, offline earnings).</summary>
    protected abstract void StartMode();
    /// <summary>The fact clock is due: show a fact about what is chosen now.</summary>
    protected abstract void ShowFact();
    /// <summary>Progress toward the next prestige, in percent of whole creatures or exhibits.</summary>
    public abstract float PrestigeComplete();
    /// <summary>Every upgrade of the mode and the click bonus back to level 0.</summary>
    protected abstract void ResetUpgrades();
    /// <summary>After a reset: show the first creature or exhibit and recompute every price.</summary>
    protected abstract void ShowFirstAfterReset();
    public abstract int ClickBonusLevel { get; }
    public abstract double RateOf(int currency);
    /// <summary>Levels of the two offline extras (share and length), when the upgrades exist.</summary>
    public abstract int? OfflineShareLevel { get; }
    public abstract int? OfflineLengthLevel { get; }
    /// <summary>The mode's guide is running.</summary>
    public abstract bool GuideRunning { get; }
    /// <summary>A tap was counted (the guide's first screen moves on at the fifth); the manager is the argument.</summary>
    public static event Action<ModeGameManager>? TapCounted { add => tapCounted.Add(value); remove => tapCounted.Remove(value); }
    private static readonly WorldEvent<Action<ModeGameManager>> tapCounted = new();

    /// <summary>A mode has started on its screen: the other mode's models may load in the background now.</summary>
    public static event Action<ModeGameManager>? ModeStarted { add => modeStarted.Add(value); remove => modeStarted.Remove(value); }
    private static readonly WorldEvent<Action<ModeGameManager>> modeStarted = new();

    private void OnTapCounted() => tapCounted.Handlers?.Invoke(this);

    /// <summary>Tells the mode's listeners (the model cache) that the mode has started.</summary>
    protected void RaiseModeStarted() => modeStarted.Handlers?.Invoke(this);

    // ---------------- read access ----------------

    /// <summary>The chosen balance.</summary>
    public double Money => Core.Balance;
    public int Crystalls => Core.Crystals;
    public float X2 => Core.X2;
    public float X2TimeLeft => Core.X2TimeLeft;
    public float X2ClicksTimeLeft => Core.X2ClicksTimeLeft;
    public double CellsForClickLast => Core.CellsForClick;
    public bool LetsManyClicks => Core.Combo;
    public float ClicksOkTimer => Core.ClicksOkTimer;
    public double ExtraClicksReward => Core.ExtraClicksReward;
    public float PrestigeBonus => Core.PrestigeBonus;
    public int PrestigeUsed => Core.PrestigeUsed;
    /// <summary>The prestige table this save climbs.</summary>
    public float[] PrestigeTableInEffect => Core.PrestigeTableInEffect;
    public bool IsPause => isPause;
    public float CellTimer => Core.CellTimer;
    public int TmpCrystals => _tmpCrystals;
    public float VirusTimeLeft => Core.VirusTimeLeft;
    public int CurrentVirusColor => Core.VirusLook;
    public int anyClicks => Core.AnyClicks;
    /// <summary>Income per second of the chosen currency, before doubling.</summary>
    public double IncomePerSecond => Core.Income;
    public float x2clicks { get => Core.X2Clicks; set => Core.SetMultipliers(taps: value); }
    float IModeEconomy.X2Clicks => Core.X2Clicks;
    public float manyClicks { get => Core.ManyClicks; set => Core.SetMultipliers(comboMultiplier: value); }

    protected BioSoundManager? Sounds => this.Context.Sounds;
    public ModeUIController? Screen => screen is { destroyed: false } ? screen : screen = FindScreen();

    /// <summary>The game manager of the mode being played, or null outside a mode scene.</summary>
    public static ModeGameManager? Active => (ModeGameManager?)BioGameManager.Instance ?? MusGameManager.Instance;

    /// <summary>The lucky spins of this scene, or null when it has no prize wheel.</summary>
    public ILuckySpinCoins? LuckySpins => rouletteManager is { destroyed: false } and ILuckySpinCoins s ? s : null;

    // ---------------- creation and start ----------------

    protected override void Awake()
    {
        Register();
        var c = new EconomyCore(Prefs.Store, CreateWallet(), IncomeStorage, KeepsPrestige, museumPrestige: this is MusGameManager)
        {
            basicCellForClick = basic,
            cellForClickBoost = boost,
            prestigeTable = table,
            earlierPrestigeTable = earlierTable,
            virusTime = virusEvery,
            virusLooks = virusModels.Length,
            Stats = new PlayStats(Prefs.Store, museum: this is MusGameManager),
        };
        c.Attach(this);
        c.Load();
        table = c.prestigeTable;
        core = c;

        string m = EventInfix;
        eventX2 = "ADS_" + m + "X2";
        eventX2Clicks = "ADS_" + m + "X2Clicks";
        eventTimeTravel = "ADS_" + m + "TimeTravel";
        eventExtraClicks = "ADS_" + m + "ExtraClicks";
        eventCrystalsGift = "ADS_" + m + "CrystalsAndExtraClicks";
        eventCrystals = "ADS_" + m + "Crystals";
        eventPrestige = m + "Prestige";

        c.BoostAdded += OnBoostAdded;
        c.Tapped += OnTapped;
        c.GiftOpened += OnGiftOpened;
        c.TapCounted += OnTapCounted;
        c.FactDue += ShowFact;
        c.VirusLaunched += OnVirusLaunched;
        c.VirusLookChanged += ShowVirusLook;
        c.VirusBurst += OnVirusBurst;
    }

    /// <summary>Registers the mode's static instance.</summary>
    protected abstract void Register();

    protected override void Start()
    {
        var ui = Screen;
        ui?.Bind(this);
        UpdateGlobalBoost();
        Device.Current.KeepScreenOn = true;
        StartMode();
    }

    protected override void OnDestroy()
    {
        screen?.Unbind(this);
    }

    // ---------------- the frame ----------------

    protected override void Update()
    {
        Core.virusLooks = virusModels.Length;
        Core.Tick(Time.deltaTime);
    }

    /// <summary>The double-income step of the frame on its own.</summary>
    public void X2Timer() => Core.X2Step(Time.deltaTime);

    /// <summary>The double-taps step of the frame on its own.</summary>
    public void X2ClicksTimer() => Core.X2ClicksStep(Time.deltaTime);

    public void ManyClicksTimer() => Core.ComboStep(Time.deltaTime);

    // ---------------- balances and income ----------------

    public void AddCells(double val) => Core.Add(val);
    public void SpendMoney(double val) => Core.Spend(val);
    public bool CheckMoney(double c) => Core.Has(c);

    public void AddCrystals(int val)
    {
        Core.AddCrystals(val);
        Prefs.Save();
        Sounds?.PlaySound(Sounds.soundCrystalsOn);
        Vibrate(20);
    }

    public bool CheckCrystals(int c)
    {
        if (Core.HasCrystals(c)) return true;
        SoundError();
        Screen?.NextNotEnoughCrystals();
        return false;
    }

    public void SpendCrystals(int val)
    {
        Core.SpendCrystals(val);
        Prefs.CommitSoon();
        Sounds?.PlaySound(Sounds.soundCrystalsOff);
    }

    public void UpdateGlobalBoost() => Core.RecomputeIncome();

    public void TimeTravel(float x)
    {
        Core.TimeTravel(x);
        var ui = Screen;
        ui?.TweenCells(ui.tweenDefault);
        Sounds?.PlaySound(Sounds.soundUseBoost);
        ui?.StartFireWorks();
        Vibrate(30);
    }

    public void OfflineMoney(float x) => Core.TimeTravel(x);

    /// <summary>Writes every key of the economy.</summary>
    public void Save() => Core.SaveAll();

    // ---------------- offline earnings ----------------

    /// <summary>The offline earnings controller of this scene, or null.</summary>
    public OfflineCashController? OfflineCash => offlineController as OfflineCashController;

    // the scene start measures the time away; a scene that built the controller without handing it
    // over is looked up here, once everything exists
    protected void InitOfflineEarnings()
    {
        if (offlineController == null || offlineController.destroyed)
            offlineController = FindObjectOfType<OfflineCashController>(includeInactive: true);
        var c = OfflineCash;
        if (c == null) return;
        c.gameManager ??= this;
        c.PublicInit();
    }

    /// <summary>
    /// A rewarded video is about to play: the offline controller holds its foreground/background
    /// handling (the video sends the application to the background and back).
    /// </summary>
    public void PauseOfflineForVideo()
    {
        var c = OfflineCash;
        if (c != null && !c.destroyed) c.PublicSetAdsPause();
    }

    // ---------------- feedback ----------------

    public void SoundError()
    {
        Sounds?.PlaySound(Sounds.soundNot);
        Vibrate(30);
    }

    public bool SoundAds()
    {
        if (AdsManager.IsRewardedAvailable()) return true;
        SoundError();
        Screen?.NextNotAds();
        return false;
    }

    /// <summary>Vibrates while the vibration setting is on (a scene without the switch counts as on, its default).</summary>
    public void Vibrate(long ms)
    {
        if (vibrationController != null && !vibrationController.isOn) return;
        Device.Current.Vibrate((int)ms);
    }

    public void CustomAnalytics(string _event) => AnalyticsEventer.AddLog(EventInfix.Length == 0 ? _event : EventInfix + _event);

    public void SetPause(bool f)
    {
        isPause = f;
        Time.timeScale = f ? 0f : 1f;
    }

    public void LoadCurrentCreature() { }

    // ---------------- tapping and the gift ----------------

    public double GetCellsForClick() => Core.TapFactor();

    public void ClickCell(float val) => Core.Tap();

    public void AddAnyClick() => Core.CountTap();

    public void CountExtraClicksReward() => Core.CountExtraClicksReward();

    private void OnTapped(double amount) => Sounds?.PlaySound(Sounds.soundAddCells);

    private void OnGiftOpened(double reward)
    {
        Sounds?.PlaySound(Sounds.soundGiftPopup);
        Prefs.Save();
    }

    public void GetExtra() => PayGift(Core.ExtraClicksReward);

    public void GetExtraX10() => PayGift(Core.ExtraClicksReward * 10d);

    private void PayGift(double amount)
    {
        Core.Add(amount);
        var ui = Screen;
        ui?.TweenCells(ui.tweenDefault);
        Sounds?.PlaySound(Sounds.soundUseBoost);
        Vibrate(30);
    }

    // ---------------- boosts ----------------

    /// <summary>Adds <paramref name="sec"/> seconds of double income; a running boost gets longer, never stronger.</summary>
    public void AddX2(float sec) => Core.AddX2(sec);

    /// <summary>Adds <paramref name="sec"/> seconds of double taps.</summary>
    public void AddX2Clicks(float sec) => Core.AddX2Clicks(sec);

    private void OnBoostAdded(bool loud)
    {
        if (!loud) return;
        Sounds?.PlaySound(Sounds.soundUseBoost);
        Screen?.StartFireWorks();
        Vibrate(30);
    }

    // ---------------- debug ----------------

    public void CheatMoney() { AddCells(1e15); RecomputeCosts(); }
    public void CheatMoneyVal(double val) { AddCells(val); RecomputeCosts(); }

    public void CheatDeleteMoney()
    {
        Core.ClearBalances();
        RecomputeCosts();
    }

    /// <summary>Every price of the mode's upgrades recomputed.</summary>
    protected abstract void RecomputeCosts();
}
