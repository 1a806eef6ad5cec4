using Biomus.Engine;

namespace Biomus.Game.Model.Economy;

/// <summary>What the economy asks of the mode it runs in: the click bonus and the rates bought.</summary>
public interface IEconomyMode
{
    /// <summary>Level of the click-bonus extra.</summary>
    int ClickBonusLevel { get; }
    /// <summary>Sum of the rates of every item bought that pays in <paramref name="currency"/>.</summary>
    double RateOf(int currency);
}

/// <summary>
/// The economy of a mode, whatever its currency: the wallet and the shared crystals, the income per second
/// and its tick, tapping with its combo and the gift every 200 taps, double income and double taps with
/// their stored countdowns, time travel, the virus clock, prestige and the fact clock. It knows no screen:
/// every change is raised as an event and the mode's components show it.
/// </summary>
public sealed class EconomyCore
{
    public const string CrystalsKey = "Crystals";
    public const string X2LeftKey = "X2Left";
    public const string X2ClicksLeftKey = "X2ClicksLeft";
    public const string PrestigeUsedKey = "PrestigeUsed";
    public const string PrestigeBonusKey = "PrestigeBonus";
    /// <summary>The museum's prestige keys: a museum prestige never touches Bio's.</summary>
    public const string MusPrestigeUsedKey = "Mus_PrestigeUsed";
    public const string MusPrestigeBonusKey = "Mus_PrestigeBonus";
    /// <summary>Which of Bio's prestige tables the save plays (see <see cref="PrestigeEra"/>).</summary>
    public const string PrestigeTableEraKey = PrestigeEra.Key;
    public const int StartCrystals = 10;
    public const double BaseIncome = 10d;
    public const int GiftTaps = 200;
    public const float FirstVirusSeconds = 120f;
    public const float FactSeconds = 10f;

    private readonly IPrefsStore store;
    private readonly IWallet wallet;
    private readonly double[] incomes;
    private readonly bool keepsPrestige;
    private readonly string prestigeUsedKey, prestigeBonusKey;
    private readonly bool museumPrestige;
    private bool playsEarlierTable;
    private IEconomyMode? mode;
    /// <summary>The player's statistics this economy counts into as it plays (none in a bare economy).</summary>
    public PlayStats? Stats;

    // ---- settings, given by the scene ----
    public double basicCellForClick = 50d;
    public double cellForClickBoost = 1.9d;
    public float[] prestigeTable = { 1f };
    /// <summary>Bio's table from before the current one was tuned: a save that took its prestiges under it keeps it.</summary>
    public float[]? earlierPrestigeTable;
    public float virusTime = 120f;
    /// <summary>Looks a virus goes through before it bursts.</summary>
    public int virusLooks = 1;

    // ---- state ----
    private int crystals;
    // the timed boosts, one per kind of the game (double income, double taps)
    private readonly TimedBoost[] boosts = BoostKind.All.Select(k => new TimedBoost(k)).ToArray();
    private readonly TimedBoost incomeBoost, tapBoost;
    private bool crystalsDirty, fullSaveDue;
    private float manyClicks = 1f;
    private bool combo;
    private float clicksOkTimer, clicksNotOkTimer;
    private int anyClicks;
    private double cellsForClick, extraClicksReward;
    private int prestigeUsed;
    private float prestigeBonus = 1f;
    private float virusTimer = FirstVirusSeconds;
    private int virusLook;
    private float cellTimer = 1f, infoTimer;

    /// <param name="keepsPrestige">The mode continues from its stored prestige; otherwise it starts each load at the first step.</param>
    /// <param name="museumPrestige">The prestige lives under the museum's keys rather than Bio's.</param>
    public EconomyCore(IPrefsStore store, IWallet wallet, double[]? incomes = null, bool keepsPrestige = true, bool museumPrestige = false)
    {
        prestigeUsedKey = museumPrestige ? MusPrestigeUsedKey : PrestigeUsedKey;
        prestigeBonusKey = museumPrestige ? MusPrestigeBonusKey : PrestigeBonusKey;
        this.museumPrestige = museumPrestige;
        this.store = store;
        this.wallet = wallet;
        this.incomes = incomes != null && incomes.Length >= wallet.Count ? incomes : new double[Math.Max(1, wallet.Count)];
        this.keepsPrestige = keepsPrestige;
        incomeBoost = Of(BoostKind.DoubleIncome);
        tapBoost = Of(BoostKind.DoubleTaps);
    }

    /// <summary>The running state of a kind of boost.</summary>
    public TimedBoost Of(BoostKind kind)
    {
        foreach (var b in boosts) if (b.kind == kind) return b;
        throw new ArgumentException("not a boost of the game: " + kind.key, nameof(kind));
    }

    /// <summary>Every boost, in the order of <see cref="BoostKind.All"/>.</summary>
    public IReadOnlyList<TimedBoost> Boosts => boosts;

    // ---- events ----
    /// <summary>The chosen balance (or any balance) changed.</summary>
    public event Action? BalanceChanged;
    public event Action? CrystalsChanged;
    /// <summary>The income per second or its doubling changed.</summary>
    public event Action? IncomeChanged;
    /// <summary>Once a second, after the income is paid: the boost countdowns are due on screen.</summary>
    public event Action? BoostsTicked;
    /// <summary>A boost got time; true when it is worth a celebration (more than a second).</summary>
    public event Action<bool>? BoostAdded;
    /// <summary>A tap paid its amount.</summary>
    public event Action<double>? Tapped;
    public event Action? ComboStarted;
    /// <summary>A tap counted toward the gift (after the count moved).</summary>
    public event Action? TapCounted;
    /// <summary>The gift is ready with its amount.</summary>
    public event Action<double>? GiftOpened;
    public event Action? FactDue;
    public event Action? VirusLaunched;
    /// <summary>The virus shows look n.</summary>
    public event Action<int>? VirusLookChanged;
    /// <summary>The virus burst; the amount is the gift it offers (its cells offer is ten times that).</summary>
    public event Action<double>? VirusBurst;

    // ---- read access ----
    public IWallet Wallet => wallet;
    public double Balance => wallet.Balance;
    public int Crystals => crystals;
    /// <summary>Income per second of the chosen currency before doubling.</summary>
    public double Income => incomes[Math.Min(wallet.Chosen, incomes.Length - 1)];
    public double IncomeOf(int currency) => currency >= 0 && currency < incomes.Length ? incomes[currency] : 0d;
    public double[] Incomes => incomes;
    /// <summary>The factor of the income now: the product of the running income boosts.</summary>
    public float X2 => FactorOf(BoostTarget.Income);
    public float X2Clicks => FactorOf(BoostTarget.Taps);
    public float X2TimeLeft => incomeBoost.TimeLeft;
    public float X2ClicksTimeLeft => tapBoost.TimeLeft;

    private float FactorOf(BoostTarget target)
    {
        float f = 1f;
        foreach (var b in boosts) if (b.kind.target == target) f *= b.Factor;
        return f;
    }
    public float ManyClicks => manyClicks;
    public bool Combo => combo;
    public float ClicksOkTimer => clicksOkTimer;
    public int AnyClicks => anyClicks;
    public double CellsForClick => cellsForClick;
    public double ExtraClicksReward => extraClicksReward;
    public int PrestigeUsed => prestigeUsed;
    public float PrestigeBonus => prestigeBonus;
    /// <summary>The prestige table this save climbs: Bio's earlier one for a save marked so at its version step, else the scene's.</summary>
    public float[] PrestigeTableInEffect => playsEarlierTable && earlierPrestigeTable is { Length: > 0 } e ? e : prestigeTable;
    public float CellTimer => cellTimer;
    public float VirusTimeLeft => virusTimer;
    public int VirusLook => virusLook;

    /// <summary>Hands in the mode's upgrades (they exist only once the scene has started).</summary>
    public void Attach(IEconomyMode? m) => mode = m;

    // ---------------- loading and saving ----------------

    /// <summary>Reads the balances, crystals, prestige and boost time; running boosts resume.</summary>
    public void Load()
    {
        wallet.Load(store);
        crystals = store.GetInt(CrystalsKey, StartCrystals);
        float storedBonus = store.GetFloat(prestigeBonusKey, 1f);
        int storedUsed = store.GetInt(prestigeUsedKey, 0);
        if (prestigeTable.Length == 0) prestigeTable = new[] { storedBonus };
        playsEarlierTable = !museumPrestige && PrestigeEra.PlaysEarlier(store);
        var table = PrestigeTableInEffect;
        prestigeUsed = keepsPrestige ? Math.Min(storedUsed, table.Length - 1) : 0;
        if (prestigeUsed < 0) prestigeUsed = 0;
        prestigeBonus = table[prestigeUsed];
        // every boost resumes at its multiplier; the first frame returns a spent one to 1
        foreach (var b in boosts) b.Load(store);
        // the first save of a load writes every key, so the store holds the whole economy from then on
        fullSaveDue = true;
    }

    /// <summary>Writes what changed: balances, crystals, and the boost time while it moves.</summary>
    public void Save()
    {
        if (fullSaveDue)
        {
            fullSaveDue = false;
            SaveAll();
            return;
        }
        wallet.Save(store);
        if (crystalsDirty)
        {
            store.SetInt(CrystalsKey, crystals);
            crystalsDirty = false;
        }
        // the boost time moves every frame: it goes with every save that finds it changed
        foreach (var b in boosts) b.Save(store);
    }

    /// <summary>Writes every key of the economy, changed or not.</summary>
    public void SaveAll()
    {
        fullSaveDue = false;
        if (wallet is KeyedWallet k) k.MarkAll();
        crystalsDirty = true;
        foreach (var b in boosts) b.MarkDirty();
        Save();
    }

    // ---------------- the frame ----------------

    /// <summary>One frame of scaled time: combo, both boosts, the virus, the income and the fact clock, in that order.</summary>
    public void Tick(float dt)
    {
        Stats?.Played(dt, Income * X2);
        ComboStep(dt);
        BoostsStep(dt);
        VirusStep(dt);
        IncomeStep(dt);
        FactStep(dt);
    }

    // a countdown stops at zero: an ended boost is stored as 0 once, not rewritten at every save
    public void BoostsStep(float dt)
    {
        foreach (var b in boosts) Step(b, dt);
    }

    public void X2Step(float dt) => Step(incomeBoost, dt);

    public void X2ClicksStep(float dt) => Step(tapBoost, dt);

    private void Step(TimedBoost b, float dt)
    {
        if (b.Step(dt) && b.kind.target == BoostTarget.Income) IncomeChanged?.Invoke();
    }

    /// <summary>
    /// Once a second the doubled income is paid. The part of the frame past the tick counts toward the next
    /// one, so ticks come once per second of game time on average whatever the frame length; a frame longer
    /// than a second still pays one tick and starts the next second afresh (no catch-up).
    /// </summary>
    public void IncomeStep(float dt)
    {
        cellTimer -= dt;
        if (cellTimer > 0) return;
        cellTimer += 1f;
        if (cellTimer <= 0) cellTimer = 1f;
        Add(Income * X2);
        BoostsTicked?.Invoke();
    }

    public void FactStep(float dt)
    {
        infoTimer -= dt;
        if (infoTimer > 0) return;
        infoTimer = FactSeconds;
        FactDue?.Invoke();
    }

    // ---------------- balances ----------------

    public void Add(double amount)
    {
        Stats?.Earned(amount);
        wallet.Add(amount);
        Save();
        BalanceChanged?.Invoke();
    }

    public void AddTo(int currency, double amount)
    {
        Stats?.Earned(amount);
        wallet.AddTo(currency, amount);
        Save();
        BalanceChanged?.Invoke();
    }

    public void Spend(double amount) => Add(-amount);

    public bool Has(double amount) => amount <= wallet.Balance;

    /// <summary>Every balance to 0, saved and shown.</summary>
    public void ClearBalances()
    {
        wallet.Clear();
        Save();
        BalanceChanged?.Invoke();
    }

    public void AddCrystals(int n)
    {
        Stats?.CrystalsChanged(n);
        crystals += n;
        crystalsDirty = true;
        Save();
        CrystalsChanged?.Invoke();
    }

    public bool HasCrystals(int n) => crystals >= n;

    public void SpendCrystals(int n) => AddCrystals(-n);

    // ---------------- income ----------------

    /// <summary>Income of every currency: the rates bought plus the base income, times the prestige multiplier.</summary>
    public void RecomputeIncome()
    {
        int n = Math.Min(Math.Max(1, wallet.Count), incomes.Length);
        for (int c = 0; c < n; c++) incomes[c] = ((mode?.RateOf(c) ?? 0d) + BaseIncome) * prestigeBonus;
        IncomeChanged?.Invoke();
    }

    /// <summary>Pays <paramref name="seconds"/> of income at once; the doubling does not apply.</summary>
    public void TimeTravel(float seconds) => Add(Income * seconds);

    // ---------------- tapping ----------------

    /// <summary>The tap factor: the prestige multiplier and the click bonus (x1.15 per level past 79).</summary>
    public double TapFactor()
    {
        int l = mode?.ClickBonusLevel ?? 0;
        if (l <= 79) return prestigeBonus * Math.Pow(cellForClickBoost, l);
        return prestigeBonus * (Math.Pow(cellForClickBoost, 79) * Math.Pow(1.15, l - 79));
    }

    /// <summary>The gift of the tap counter and of a burst virus: 80 taps' worth plus ten seconds of income.</summary>
    public double GiftReward() => basicCellForClick * 4d * TapFactor() * 20d + Income * 10d;

    public void CountExtraClicksReward() => extraClicksReward = GiftReward();

    /// <summary>A tap: it counts toward the gift, builds the combo and pays at once.</summary>
    public double Tap()
    {
        Stats?.Tapped();
        CountTap();
        clicksNotOkTimer = 0.5f;
        clicksOkTimer += 0.5f;
        if (clicksOkTimer >= 3.5f)
        {
            bool started = !combo;
            combo = true;
            manyClicks = 2f;
            if (started)
            {
                Stats?.ComboReached();
                ComboStarted?.Invoke();
            }
        }
        cellsForClick = basicCellForClick * TapFactor() * X2Clicks * manyClicks;
        Add(cellsForClick);
        Tapped?.Invoke(cellsForClick);
        return cellsForClick;
    }

    /// <summary>Counts one tap toward the gift; every 200th opens it.</summary>
    public void CountTap()
    {
        anyClicks += 1;
        if (anyClicks >= GiftTaps)
        {
            anyClicks = 0;
            CountExtraClicksReward();
            Stats?.GiftOpened();
            GiftOpened?.Invoke(extraClicksReward);
        }
        TapCounted?.Invoke();
    }

    /// <summary>The combo's frame: the build-up drains, and half a second without a tap ends it.</summary>
    public void ComboStep(float dt)
    {
        if (clicksOkTimer >= 0) clicksOkTimer -= dt;
        clicksNotOkTimer -= dt;
        if (clicksNotOkTimer <= 0)
        {
            manyClicks = 1f;
            combo = false;
            clicksOkTimer = 0f;
            clicksNotOkTimer = 100f;
            Stats?.StreakEnded();
        }
    }

    /// <summary>Test and debug hook: the multipliers as the scene wants them.</summary>
    public void SetMultipliers(float? taps = null, float? comboMultiplier = null)
    {
        if (taps is float t) tapBoost.Force(t);
        if (comboMultiplier is float m) manyClicks = m;
    }

    // ---------------- boosts ----------------

    /// <summary>Adds time to a boost; a running boost gets longer, never stronger.</summary>
    public void AddBoost(BoostKind kind, float seconds)
    {
        if (seconds > 1f) Stats?.BoostUsed();
        BoostAdded?.Invoke(seconds > 1f);
        // stored at once: the boost may have been paid for, and a quit before the next tick must keep it
        bool started = Of(kind).Add(seconds, store);
        if (started && kind.target == BoostTarget.Income) IncomeChanged?.Invoke();
    }

    public void AddX2(float seconds) => AddBoost(BoostKind.DoubleIncome, seconds);

    public void AddX2Clicks(float seconds) => AddBoost(BoostKind.DoubleTaps, seconds);

    /// <summary>No time left on any boost; the multipliers fall back to 1 in the next frame.</summary>
    public void EndBoosts()
    {
        foreach (var b in boosts) b.End();
    }

    // ---------------- viruses ----------------

    /// <summary>The virus clock: the first virus of a load after 120 s, then every <see cref="virusTime"/>.</summary>
    public void VirusStep(float dt)
    {
        virusTimer -= dt;
        if (virusTimer > 0) return;
        virusTimer = virusTime;
        virusLook = 0;
        VirusLaunched?.Invoke();
        VirusLookChanged?.Invoke(0);
    }

    /// <summary>A tap on the virus: the next look; on the last it bursts with the gift's amount.</summary>
    public bool TapVirus()
    {
        virusLook += 1;
        bool burst = virusLook >= virusLooks;
        if (burst)
        {
            virusLook = 0;
            CountExtraClicksReward();
            Stats?.VirusCaught();
            VirusBurst?.Invoke(extraClicksReward);
        }
        VirusLookChanged?.Invoke(virusLook);
        return burst;
    }

    // ---------------- prestige ----------------

    /// <summary>The table has no entry after the current one.</summary>
    public bool PrestigeAtMax => prestigeUsed + 1 >= PrestigeTableInEffect.Length;

    /// <summary>A prestige can be taken with this progress (in percent of whole creatures or exhibits).</summary>
    public bool CanPrestige(float complete) => !PrestigeAtMax && complete >= (prestigeUsed + 1) * 100f;

    /// <summary>The multiplier now and next as whole percents, and the average completion of what counts.</summary>
    public (int current, int next, int percentAvailable) PrestigeInfo(float complete)
    {
        var table = PrestigeTableInEffect;
        int k = Math.Clamp(prestigeUsed, 0, table.Length - 1);
        int current = (int)(table[k] * 100f);
        // past the end of the table there is no next step: the current one shows again
        int next = k + 1 < table.Length ? (int)(table[k + 1] * 100f) : current;
        return (current, next, (int)(complete / (k + 1)));
    }

    /// <summary>One step up the table, stored. Returns false (and changes nothing) at the end of the table.</summary>
    public bool StepPrestige()
    {
        if (PrestigeAtMax) return false;
        Stats?.Prestiged();
        prestigeUsed += 1;
        store.SetInt(prestigeUsedKey, prestigeUsed);
        prestigeBonus = PrestigeTableInEffect[prestigeUsed];
        store.SetFloat(prestigeBonusKey, prestigeBonus);
        return true;
    }

    /// <summary>Debug: sets the prestige count and multiplier and stores both.</summary>
    public void SetPrestige(int used, float bonus)
    {
        prestigeUsed = Math.Max(0, used);
        prestigeBonus = bonus;
        store.SetInt(prestigeUsedKey, prestigeUsed);
        store.SetFloat(prestigeBonusKey, prestigeBonus);
    }

    /// <summary>The economy's part of a prestige reset: boosts end and every balance goes to 0.</summary>
    public void ResetForPrestige()
    {
        EndBoosts();
        ClearBalances();
    }
}

/// <summary>
/// Which of Bio's prestige tables a save plays. A save that took its prestiges before the table was last
/// tuned is marked at its version step with <see cref="Earlier"/> under <see cref="Key"/> and climbs the
/// earlier table for good, so no prestige it earned is worth less; every other save (no key) plays the
/// current table. The museum's prestige never reads the mark.
/// </summary>
public static class PrestigeEra
{
    public const string Key = "PrestigeTableEra";
    public const int Earlier = 0;
    public const int Current = 1;

    /// <summary>The save is marked for the earlier table; a mark that is no whole number still counts as one (only the version step writes it).</summary>
    public static bool PlaysEarlier(IPrefsStore store) => store.HasKey(Key) && store.GetInt(Key, Earlier) != Current;
}
