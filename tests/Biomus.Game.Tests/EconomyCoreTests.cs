/*
 * Tests the economy's arithmetic, timing and saving without a scene. Cells and Halls build a core
 * over an in-memory store, attach a stub that supplies upgrade rates, load, compute the income and
 * run one empty frame. Tests then tap, advance time by hand and compare balances, events and
 * stored keys. Handing the same store to a second core plays the part of a reload. In these setups
 * a tap pays 50 and the income is 10 per second plus the upgrade rate.
 */
using Biomus.Engine;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Tests;

/// <summary>The economy on its own, without a scene: a store, a wallet and a stand-in for the upgrades.</summary>
public class EconomyCoreTests
{
    /// <summary>
    /// Supplies the two inputs the core takes from upgrades. Tests write rates directly and then
    /// call RecomputeIncome, so that the new rate enters the income.
    /// </summary>
    private sealed class Upgrades : IEconomyMode
    {
        public int ClickBonusLevel { get; set; }
        public double[] rates = new double[3];
        public double RateOf(int currency) => rates[currency];
    }

    /// <summary>
    /// Attaches the mode before loading and computing, since the income needs its rates. Passing a
    /// used store resumes from what an earlier core saved.
    /// </summary>
    private static (EconomyCore core, MemoryPrefs store, Upgrades mode) Cells(MemoryPrefs? store = null)
    {
        store ??= new MemoryPrefs();
        var mode = new Upgrades();
        var core = new EconomyCore(store, Wallets.Cells());
        core.Attach(mode);
        core.Load();
        core.RecomputeIncome();
        core.Tick(0f);                                  // the first frame returns the resumed multipliers to 1
        return (core, store, mode);
    }

    /// <summary>
    /// The chosen hall is a captured local shared by the wallet and the two returned delegates, so
    /// choose(2) redirects the core's earnings without a call on the core.
    /// </summary>
    private static (EconomyCore core, MemoryPrefs store, Upgrades mode, Func<int> hall, Action<int> choose) Halls(MemoryPrefs? store = null, bool keepsPrestige = false)
    {
        store ??= new MemoryPrefs();
        var mode = new Upgrades();
        int chosen = 0;
        var balances = new double[3];
        var core = new EconomyCore(store, Wallets.Halls(balances, () => chosen), new double[3], keepsPrestige);
        core.Attach(mode);
        core.Load();
        core.RecomputeIncome();
        core.Tick(0f);
        return (core, store, mode, () => chosen, c => chosen = c);
    }

    [Fact]
    public void OnlyTheChosenHallEarnsAndASaveWritesOnlyWhatChanged()
    {
        var (core, store, mode, _, choose) = Halls();
        mode.rates[2] = 90;
        core.RecomputeIncome();
        Assert.Equal(new[] { 10d, 10d, 100d }, core.Incomes);
        core.Add(0);                                   // the first save of a load writes every key
        Assert.True(store.HasKey("Mus_Money0") && store.HasKey("Mus_Money1") && store.HasKey("Crystals"));

        // Deleting the keys makes later writes visible: only a balance that is saved again can
        // reappear in the store.
        store.DeleteKey("Mus_Money0");
        store.DeleteKey("Mus_Money1");
        store.DeleteKey("Crystals");
        choose(2);
        core.Tap();
        core.IncomeStep(1f);
        core.TimeTravel(60);
        // One tap of 50, one second at 100 and 60 seconds of time travel at 100 make 16150 in hall
        // 2.
        Assert.Equal(10000d + 50 + 100 + 100 * 60, core.Wallet[2]);
        Assert.Equal(10000d, core.Wallet[0]);
        Assert.Equal(core.Wallet[2], store.GetDouble("Mus_Money2"));
        Assert.False(store.HasKey("Mus_Money0") || store.HasKey("Mus_Money1") || store.HasKey("Crystals"));

        // Pays a hall that is not chosen. It is stored at once, while Balance goes on reading the
        // chosen hall 2.
        core.AddTo(0, 5);
        Assert.Equal(10005d, store.GetDouble("Mus_Money0"));
        Assert.Equal(core.Wallet[2], core.Balance);
    }

    [Fact]
    public void TheSeventhQuickTapStartsTheComboOnceAndAPauseEndsIt()
    {
        var (core, _, _) = Cells();
        int started = 0;
        var paid = new List<double>();
        core.ComboStarted += () => started++;
        core.Tapped += paid.Add;
        // No time passes between these taps, so they count as quick: six pay 50, and from the
        // seventh on the combo pays 100.
        for (int i = 0; i < 8; i++) core.Tap();
        Assert.Equal(new[] { 50d, 50, 50, 50, 50, 50, 100, 100 }, paid);
        Assert.Equal(1, started);
        core.ComboStep(0.6f);
        Assert.False(core.Combo);
        Assert.Equal(50d, core.Tap());
        // Seven single taps, counting the one after the pause, and two doubled ones: 5000 + 350 +
        // 200 = 5550.
        Assert.Equal(5000d + 50 * 7 + 100 * 2, core.Balance);
    }

    [Theory]
    [InlineData(0, 50d)]
    [InlineData(10, 30655.331289004989)]
    [InlineData(80, 6.0423004978530894E+23)]
    public void TapsFollowTheClickBonusAndBothDoublingsMultiply(int level, double single)
    {
        var (core, _, mode) = Cells();
        mode.ClickBonusLevel = level;
        // The tolerance scales with the amount, because near 6E+23 neighbouring doubles lie
        // millions apart and a fixed one would be useless.
        Assert.Equal(single, core.Tap(), single * 1e-12);
        core.AddX2Clicks(300);
        core.SetMultipliers(comboMultiplier: 2f);
        // The click boost and the combo multiplier are each 2 and multiply, which gives 4 and not
        // 3.
        Assert.Equal(4 * single, core.Tap(), single * 1e-12);
    }

    [Fact]
    public void EveryTwoHundredthTapOpensTheGiftWithEightyTapsAndTenSecondsOfIncome()
    {
        var (core, _, mode) = Cells();
        mode.rates[0] = 90;
        core.RecomputeIncome();
        var gifts = new List<double>();
        core.GiftOpened += gifts.Add;
        core.AddX2Clicks(300);                          // boosts do not enter the gift
        // The gift opens at tap 200, worth 80 × 50 + 10 × 100 = 5000, and 199 further taps stay
        // one short of the second. The 400th opens it and brings the counter back to 0.
        for (int i = 0; i < 399; i++) core.CountTap();
        Assert.Equal(new[] { 5000d }, gifts);
        core.CountTap();
        Assert.Equal(2, gifts.Count);
        Assert.Equal(0, core.AnyClicks);
    }

    [Fact]
    public void IncomeIsPaidOnceASecondDoubledByTheBoostButTimeTravelIsNot()
    {
        var (core, _, mode) = Cells();
        mode.rates[0] = 40;
        core.RecomputeIncome();
        int ticks = 0;
        core.BoostsTicked += () => ticks++;
        core.Tick(5f);                                  // a stalled frame pays one tick
        Assert.Equal(5050d, core.Balance);
        core.AddX2(300);
        core.Tick(1f);
        Assert.Equal(5150d, core.Balance);
        // The boost still runs, yet 600 seconds pay the plain 50 each. No boost tick is raised
        // either, so the count below stays at 2.
        core.TimeTravel(600);
        Assert.Equal(5150d + 50 * 600, core.Balance);
        Assert.Equal(2, ticks);
    }

    // 600 s of game time in frames of one length: the ticks come once a game second whatever the frame
    // (a frame that spans a tick boundary carries the rest over), and never more than one a frame
    [Theory]
    [InlineData(1f / 60f, 600)]
    [InlineData(1f / 30f, 600)]
    [InlineData(0.2f, 600)]
    [InlineData(0.3f, 600)]
    [InlineData(0.7f, 600)]
    [InlineData(1f, 600)]
    [InlineData(1.5f, 400)]
    [InlineData(5f, 120)]
    public void IncomeTicksOnceAGameSecondWhateverTheFrameLength(float frame, int expected)
    {
        var (core, _, _) = Cells();
        int ticks = 0, most = 0, before = 0;
        core.BoostsTicked += () => ticks++;
        int frames = (int)Math.Round(600.0 / frame);
        for (int i = 0; i < frames; i++)
        {
            core.Tick(frame);
            // Keeps the largest number of ticks seen in one frame, which would show a long frame
            // being paid twice.
            most = Math.Max(most, ticks - before);
            before = ticks;
        }
        // One tick fewer is accepted, because summed float frames may end just short of the last
        // second. Frames of 1.5 seconds give 400 ticks and not 600, as each frame pays once at
        // most.
        Assert.InRange(ticks, expected - 1, expected);
        Assert.Equal(1, most);
        Assert.Equal(5000d + 10d * ticks, core.Balance);
    }

    [Fact]
    public void BoostsStackInTimeAndResumeAfterAReload()
    {
        var store = new MemoryPrefs();
        var (core, _, _) = Cells(store);
        Assert.Equal(1f, core.X2);                      // nothing stored: the first frame ended the resumed boost
        core.AddX2(300);
        core.Tick(100f);
        core.AddX2(300);
        // Time is added to what is left: 300 - 100 + 300 = 500, while the factor stays 2.
        Assert.Equal(500f, core.X2TimeLeft);
        Assert.Equal(2f, core.X2);
        // Adds nothing, but saves, so the remaining time is in the store for the second core.
        core.Add(0);

        var (again, _, _) = Cells(store);
        Assert.Equal(500f, again.X2TimeLeft);
        again.Tick(499f);
        Assert.Equal(2f, again.X2);
        again.Tick(1f);
        Assert.Equal(1f, again.X2);
    }

    [Fact]
    public void AVirusWithThreeLooksBurstsOnTheThirdTapWithTheGiftsAmount()
    {
        var (core, _, mode) = Cells();
        mode.rates[0] = 90;
        core.RecomputeIncome();
        core.virusLooks = 3;
        var looks = new List<int>();
        double burst = 0;
        core.VirusLookChanged += looks.Add;
        core.VirusBurst += g => burst = g;
        // The virus appears after 120 seconds in all: nothing is seen at 119, and the next second
        // brings it.
        core.VirusStep(119f);
        Assert.Empty(looks);
        core.VirusStep(1f);
        Assert.False(core.TapVirus());
        Assert.False(core.TapVirus());
        Assert.True(core.TapVirus());
        // Look 0 comes with the appearance, 1 and 2 with the first two taps, and 0 again when the
        // third tap bursts it.
        Assert.Equal(new[] { 0, 1, 2, 0 }, looks);
        Assert.Equal(5000d, burst);
        Assert.Equal(120f, core.VirusTimeLeft);
    }

    [Fact]
    public void PrestigeStepsUpTheTableResetsBalancesAndBoostsButKeepsCrystals()
    {
        var store = new MemoryPrefs();
        var (core, _, _) = Cells(store);
        core.prestigeTable = new[] { 1f, 1.5f, 2.25f };
        Assert.False(core.CanPrestige(99f));
        Assert.True(core.CanPrestige(100f));
        Assert.Equal((100, 150, 100), core.PrestigeInfo(100f));
        core.AddX2(300);
        core.AddCrystals(5);
        // Stepping raises the bonus, the reset clears the balances, and only the recomputation
        // brings the bonus into the income: 10 × 1.5 = 15.
        Assert.True(core.StepPrestige());
        core.ResetForPrestige();
        core.RecomputeIncome();
        Assert.Equal(0d, core.Balance);
        Assert.Equal(15, core.Crystals);
        Assert.Equal(15d, core.Income);
        Assert.Equal(2f, core.X2);                      // no time left: the next frame ends the boosts
        core.Tick(0.01f);
        Assert.Equal(1f, core.X2);
        Assert.Equal(75d, core.Tap());
        Assert.True(core.StepPrestige());
        // The table has three entries, so two steps reach its end. The third is refused and the
        // stored count remains 2.
        Assert.True(core.PrestigeAtMax);
        Assert.False(core.StepPrestige());
        Assert.Equal(2, store.GetInt("PrestigeUsed"));

        // Bio continues from the stored count; the museum always starts at the first step
        var bio = new EconomyCore(store, Wallets.Cells()) { prestigeTable = new[] { 1f, 1.5f, 2.25f } };
        bio.Load();
        Assert.Equal((2, 2.25f), (bio.PrestigeUsed, bio.PrestigeBonus));
        // Halls leaves keepsPrestige at false, so the count of 2 in the shared store is not taken
        // over.
        var (mus, _, _, _, _) = Halls(store);
        Assert.Equal((0, 1f), (mus.PrestigeUsed, mus.PrestigeBonus));
    }

    [Fact]
    public void AnEndedBoostStoresItsZeroAndStaysThere()
    {
        var (core, store, _) = Cells();
        core.AddX2(1.5f);
        core.AddX2Clicks(0.5f);
        var seen = new HashSet<(float, float)>();
        for (int i = 0; i < 50; i++)
        {
            core.Tick(0.1f);
            core.Save();
            // Sampling starts after 21 frames of 0.1 seconds, when even the 1.5 second boost is
            // over. The set folds equal samples together, so one pair remains only if every save
            // wrote the same.
            if (i >= 20) seen.Add((store.GetFloat("X2Left"), store.GetFloat("X2ClicksLeft")));
        }
        // once the boosts are spent their countdowns read 0 at every later save, not a falling negative
        Assert.Equal(new[] { (0f, 0f) }, seen);
        Assert.Equal((1f, 1f), (core.X2, core.X2Clicks));
    }

    [Fact]
    public void EveryKindOfBoostMultipliesWhatItTargetsIsStoredUnderItsKeyAndRunsLongerNotStronger()
    {
        foreach (var kind in BoostKind.All)
        {
            // A fresh core and store for each kind, so no boost or stored time carries over from
            // the one before.
            var (core, store, mode) = Cells();
            core.RecomputeIncome();
            double tapBefore = core.Tap(), incomeBefore = core.Income;
            float factorOf() => kind.target == BoostTarget.Income ? core.X2 : core.X2Clicks;

            core.AddBoost(kind, 10f);
            core.AddBoost(kind, 5f);
            Assert.Equal(kind.multiplier, factorOf());                 // added to, it runs longer, never stronger
            Assert.Equal(15f, store.GetFloat(kind.key, -1f));           // stored at once under its key
            Assert.Equal(15f, core.Of(kind).TimeLeft);
            foreach (var other in BoostKind.All.Where(k => k != kind)) Assert.Equal(1f, core.Of(other).Factor);

            double tap = core.Tap();
            if (kind.target == BoostTarget.Taps) Assert.Equal(tapBefore * kind.multiplier, tap, 6);
            else Assert.Equal(tapBefore, tap, 6);
            // Taken after the tap, so the difference below holds the income of one second and
            // nothing else.
            double before = core.Balance;
            core.IncomeStep(1f);
            Assert.Equal(incomeBefore * (kind.target == BoostTarget.Income ? kind.multiplier : 1f), core.Balance - before, 6);

            // Runs past the 15 seconds in a single frame. The fallback -1 below tells a stored 0
            // from a missing key.
            core.Tick(20f);
            core.Save();
            Assert.Equal((1f, 0f, 0f), (factorOf(), core.Of(kind).TimeLeft, store.GetFloat(kind.key, -1f)));
        }
    }
}
