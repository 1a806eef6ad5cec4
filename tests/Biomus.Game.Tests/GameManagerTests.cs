/*
 * Runs the game without a screen and checks its economy: income, taps and combos, timed boosts,
 * gifts, crystals, prestige and what gets stored. Most tests load Fixtures.Small() into a
 * TestGame, advance time with host.Step or host.Run, and compare the manager's values with labels,
 * prefs and the recorded sounds and vibrations. Saved state has to be put into MemoryPrefs before
 * the game is created, because it is read during loading. With the small content, income starts at
 * 10 a second and a tap pays 50, and the expected amounts build on these.
 */
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Tests;

public class GameManagerTests
{
    [Fact]
    public void FirstRunStartsFromTheDefaultsAndPaysOnceASecond()
    {
        using var game = new TestGame(content: Fixtures.Small());
        var gm = game.gm;
        Assert.Equal(5000f, gm.Money);
        Assert.Equal(10, gm.Crystalls);
        game.host.Step(0.25f);
        Assert.Contains(game.refs.infoText.text, Texts.List(Texts.English, "bio.dog.fact"));
        Assert.Equal("5.00K", game.refs.moneyText.text);
        Assert.Equal("10", game.refs.premiumText.text);
        Assert.Equal(10f, gm.globalBoost);
        Assert.Equal(1f, gm.X2);
        // Three more quarters complete the first second, so the first payment arrives: 5000 + 10 =
        // 5010.
        game.host.Step(3, 0.25f);
        Assert.Equal(5010f, gm.Money);
        Assert.Equal("5.01K", game.refs.moneyText.text);
        Assert.Equal("10/sec", game.refs.cellsPerSecText.text);
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, game.prefs.GetInt("GameNumber", -1));
        Assert.True(game.device.KeepScreenOn);
    }

    [Fact]
    public void ALongFramePaysOneTickOnly()
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step(0.5f);
        // The countdown has half a second left when a 5 s frame arrives. It pays once and restarts
        // at a full second, dropping the 4.5 s overrun, so the next payment needs two more
        // half-second steps.
        game.host.Step(5f);
        Assert.Equal(5010f, game.gm.Money);
        Assert.Equal(1f, game.gm.CellTimer);
        game.host.Step(0.5f);
        Assert.Equal(5010f, game.gm.Money);
        game.host.Step(0.5f);
        Assert.Equal(5020f, game.gm.Money);
    }

    [Fact]
    public void PauseFreezesIncomeAndEveryCountdown()
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat("X2Left", 100);
        using var game = new TestGame(prefs, Fixtures.Small());
        game.host.Step(0.5f);
        game.gm.SetPause(true);
        double money = game.gm.Money, left = game.gm.X2TimeLeft;
        // Thirty seconds of frames pass while paused, yet neither the balance nor the boost time
        // may move.
        game.host.Run(30f, 0.5f);
        Assert.Equal(money, game.gm.Money);
        Assert.Equal(left, game.gm.X2TimeLeft);
        Assert.Equal(0f, Time.timeScale);
        game.gm.SetPause(false);
        // The half second counted before the pause is kept, so this one completes the second and
        // pays 10 doubled, 20. A timer restarted by the pause would pay nothing here.
        game.host.Step(0.5f);
        Assert.Equal(money + 20f, game.gm.Money);
        Assert.Equal(left - 0.5f, game.gm.X2TimeLeft);
    }

    /// <summary>
    /// Follows two stored boosts to their end: 250 s of double income and 150 s of double taps.
    /// After one second they show 249 s as 04:09 and 149 s as 02:29, and the tap bar is filled
    /// against a full length of 300 s.
    /// </summary>
    [Fact]
    public void BoostsResumeFromStoredTime()
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat("X2Left", 250);
        prefs.SetFloat("X2ClicksLeft", 150);
        using var game = new TestGame(prefs, Fixtures.Small());
        var gm = game.gm;
        Assert.Equal(2f, gm.X2);
        Assert.Equal(2f, gm.x2clicks);
        game.host.Step(1f);
        Assert.Equal(5020f, gm.Money);
        Assert.Equal("20/sec", game.refs.cellsPerSecText.text);
        Assert.Equal("04:09", game.refs.x2Left.text);
        Assert.Equal(gm.colorX2, game.refs.x2Left.color);
        Assert.Equal("02:29", game.refs.x2ClicksLeft.text);
        Assert.True(game.refs.x2ClicksFillBG.ActiveSelf);
        Assert.Equal(149f / 300f, game.refs.ui.x2ClicksFill!.fillAmount, 4);
        Assert.Equal(249f, prefs.GetFloat("X2Left"));

        // Travelled time is paid at the plain rate, 600 × 10 = 6000, although double income is
        // running. It uses up none of the boost time either, as the steps below show.
        game.gm.TimeTravel(600);
        Assert.Equal(5020f + 6000f, gm.Money);

        // The tap boost had 149 s left and ends here; the income boost had 249 s and still has 100
        // to run.
        game.host.Run(149f, 1f);
        Assert.Equal(1f, gm.x2clicks);
        Assert.Equal("00:00", game.refs.x2ClicksLeft.text);
        Assert.False(game.refs.x2ClicksFillBG.ActiveSelf);
        Assert.Equal(2f, gm.X2);
        game.host.Run(100f, 1f);
        Assert.Equal(1f, gm.X2);
        Assert.Equal("10/sec", game.refs.cellsPerSecText.text);
        Assert.Equal("00:00", game.refs.x2Left.text);
        Assert.Equal(Color.white, game.refs.x2Left.color);
    }

    /// <summary>
    /// Right after loading, the income factor is 2 even with no boost time stored, and the first
    /// frame brings it down to 1. Tests that expect plain amounts therefore step once before they
    /// measure.
    /// </summary>
    [Fact]
    public void ASpentBoostEndsOnTheFirstFrame()
    {
        using var game = new TestGame(content: Fixtures.Small());
        Assert.Equal(2f, game.gm.X2);
        Assert.Equal(0f, game.gm.X2TimeLeft);
        game.host.Step();
        Assert.Equal(1f, game.gm.X2);
        Assert.Equal(1f, game.gm.x2clicks);
    }

    /// <summary>
    /// Each click level multiplies the tap by 1.9 up to level 79 and by 1.15 after that. Level 10
    /// gives 50 × 1.9^10, about 30,655, and level 80 is 1.15 times level 79.
    /// </summary>
    [Theory]
    [InlineData(0, 50.0)]
    [InlineData(10, 30655.33128900499)]
    [InlineData(79, 5.2541743459592086e+23)]
    [InlineData(80, 6.0423004978530894e+23)]
    public void TapFactorBelowAndAboveLevel79(int clickLevel, double paid)
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step();
        game.um.upgradeClickBonus.SetLevel(clickLevel);
        double before = game.gm.Money;
        game.host.Click(game.refs.cellButton.gameObject);
        double got = game.gm.CellsForClickLast;
        // The tolerance is relative because the amounts run from 50 to about 6e23, where a fixed
        // number of decimals would mean nothing.
        Assert.True(Math.Abs(got - paid) <= paid * 1e-5, $"expected {paid}, got {got}");
        Assert.Equal(before + got, game.gm.Money);
    }

    [Fact]
    public void TapsArriveThroughHitTesting()
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step();
        var input = UIInput.Current;
        var centre = game.refs.cellButton.GetComponent<SpriteWidget>()!.GetCanvasRect();
        var p = new System.Numerics.Vector2(centre.x + centre.width / 2, centre.y + centre.height / 2);
        // Checks that no other widget covers the button's centre, so the pointer events below
        // really reach it.
        Assert.Same(game.refs.cellButton.gameObject, input.HitTest(p)!.gameObject);
        input.PointerDown(p);
        input.PointerUp(p);
        Assert.Equal(5050f, game.gm.Money);
        Assert.Equal(1, game.gm.anyClicks);
        Assert.Contains("coin", game.audio.Played);
    }

    [Fact]
    public void ComboDoublesTheSeventhQuickTapAndLapsesAfterAPause()
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step();
        var gm = game.gm;
        var combo = game.refs.ui.effectX2!.gameObject;
        // Six taps within one frame still pay the plain 50; the seventh turns the combo on and is
        // itself doubled to 100.
        for (int i = 0; i < 6; i++) gm.ClickCell(0);
        Assert.Equal(50f, gm.CellsForClickLast);
        Assert.False(combo.ActiveSelf);
        gm.ClickCell(0);
        Assert.Equal(100f, gm.CellsForClickLast);
        Assert.True(combo.ActiveSelf);
        // Tap effects are used in order from zero, so index 6 belongs to the seventh tap.
        Assert.Equal(gm.colorX2, game.refs.ui.effectsClick[6].howMuch!.color);
        Assert.Equal("+100", game.refs.ui.effectsClick[6].howMuch!.text);

        // A gap of 0.6 s is enough to end the combo, and the following tap is back to 50 with a
        // white label.
        game.host.Step(0.6f);
        Assert.Equal(1f, gm.manyClicks);
        gm.ClickCell(0);
        Assert.Equal(50f, gm.CellsForClickLast);
        Assert.Equal(Color.white, game.refs.ui.effectsClick[7].howMuch!.color);

        // taps 0.6 s apart never build it
        for (int i = 0; i < 20; i++) { game.host.Step(0.6f); gm.ClickCell(0); }
        Assert.Equal(1f, gm.manyClicks);

        // double taps and combo together: four times
        gm.x2clicks = 2f;
        // The seventh tap pays 50 × 2 for double taps × 2 for the combo, 200.
        for (int i = 0; i < 7; i++) gm.ClickCell(0);
        Assert.Equal(200f, gm.CellsForClickLast);
    }

    [Fact]
    public void EveryTwoHundredthTapOpensTheGift()
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step();
        game.um.creatures[0].groupInfos[0].upgradeInfos[0].AddLevels(10); // income 100/s
        var gm = game.gm;
        // Stops one tap short of the gift to show that it does not open early.
        for (int i = 0; i < 199; i++) gm.AddAnyClick();
        Assert.False(game.refs.popupExtraClicks.ActiveSelf);
        // Both tap factors are raised just before the last tap to show that the reward ignores
        // them: it stays 5000, where multiplying them in would give 20,000.
        gm.x2clicks = 2f;
        gm.manyClicks = 2f;
        gm.AddAnyClick();
        Assert.True(game.refs.popupExtraClicks.ActiveSelf);
        Assert.Equal(0, gm.anyClicks);
        Assert.Equal(5000f, gm.ExtraClicksReward);
        Assert.Equal("+5.0K", game.refs.ui.extraCellsForClicks!.text);
        Assert.Equal("+50.0K", game.refs.ui.extraCellsForClicksX10!.text);
        Assert.Contains("fanfare", game.audio.Played);
        Assert.False(((MemoryPrefs)game.prefs).HasUnsavedChanges);

        double before = gm.Money;
        game.host.Click(game.refs.giftTake.gameObject);
        // Compared to whole units; taking the gift adds the plain reward and not the tenfold one.
        Assert.Equal(before + 5000f + 10f * 0, gm.Money, 0);
        Assert.False(game.refs.popupExtraClicks.ActiveSelf);
        Assert.Equal(30, game.device.Vibrations[^1]);

        // The counter went back to zero when the gift opened, so the next one takes a full 200
        // taps.
        for (int i = 0; i < 200; i++) gm.AddAnyClick();
        Assert.True(game.refs.popupExtraClicks.ActiveSelf);
    }

    [Theory]
    [InlineData("Bio")]
    [InlineData("Mus")]
    public void EscAnswersTheGiftLaterWithoutTakingIt(string scene)
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(2, 0.016f);
        // Both scenes' managers share the ModeGameManager base, so the rest of the test is the
        // same for either.
        var gm = scene == "Bio" ? (ModeGameManager)BioScene.Last!.gameManager : MusScene.Last!.gameManager;
        var popup = scene == "Bio" ? BioScene.Last!.popupExtraClicks : MusScene.Last!.popupExtraClicks;
        for (int i = 0; i < 200; i++) gm.AddAnyClick();
        host.Step();
        Assert.True(popup.activeInHierarchy);
        // Taking the gift would raise this balance, so an unchanged value after Esc shows that it
        // was declined.
        double money = gm.Money;

        // at once, before "Later" has faded in
        ViewInput.Current.RaiseBack();
        host.Step();
        Assert.False(popup.activeInHierarchy, "Esc left the gift open");
        Assert.Equal(money, gm.Money);

        // the next gift opens and closes the same way
        for (int i = 0; i < 200; i++) gm.AddAnyClick();
        host.Step();
        Assert.True(popup.activeInHierarchy);
        ViewInput.Current.RaiseBack();
        host.Step();
        Assert.False(popup.activeInHierarchy);
    }

    [Fact]
    public void CrystalsCheckRefusesAudiblyAndAddingFlushes()
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step();
        var gm = game.gm;
        Assert.False(game.host.World.CommitRequested);
        gm.SpendCrystals(1);
        Assert.True(game.host.World.CommitRequested, "spent crystals are committed at once, not at the next timed commit");
        Assert.Equal(9, game.prefs.GetInt("Crystals"));
        Assert.Equal("9", game.refs.premiumText.text);
        gm.AddCrystals(10);
        Assert.Equal(19, gm.Crystalls);
        Assert.False(((MemoryPrefs)game.prefs).HasUnsavedChanges);
        Assert.Equal(20, game.device.Vibrations[^1]);
        int vibrations = game.device.Vibrations.Count;
        // With 19 crystals a price of 20 is refused, with the error sound and a vibration of 30.
        Assert.False(gm.CheckCrystals(20));
        Assert.Equal("error", game.audio.Played[^1]);
        Assert.Equal(30, game.device.Vibrations[^1]);
        gm.AddCrystals(1);
        // Both counts are taken after AddCrystals, because it vibrates by itself. With exactly 20
        // crystals the check passes and must add neither a sound nor a vibration.
        int plays = game.audio.Played.Count;
        vibrations = game.device.Vibrations.Count;
        Assert.True(gm.CheckCrystals(20));
        Assert.Equal(plays, game.audio.Played.Count);
        Assert.Equal(vibrations, game.device.Vibrations.Count);
    }

    [Fact]
    public void EveryBalanceChangeIsStoredAndANewLoadRestoresIt()
    {
        var prefs = new MemoryPrefs();
        using var game = new TestGame(prefs);
        game.host.Step(0.5f);
        var gm = game.gm;
        // Called after each kind of balance change, so a change that reaches memory but not the
        // prefs fails right where it happens.
        void Stored()
        {
            Assert.Equal(gm.Money, prefs.GetFloat("Money"));
            Assert.Equal(gm.Crystalls, prefs.GetInt("Crystals"));
        }
        game.host.Click(game.refs.cellButton.gameObject); Stored();
        game.host.Step(1f); Stored();
        gm.SpendMoney(1234); Stored();
        gm.AddCells(99); Stored();
        gm.SpendCrystals(3); Stored();
        gm.OfflineMoney(60); Stored();
        // the boost timers go with every balance change
        Assert.Equal(gm.X2TimeLeft, prefs.GetFloat("X2Left"));
        Assert.Equal(gm.X2ClicksTimeLeft, prefs.GetFloat("X2ClicksLeft"));
        double money = gm.Money;
        // 10 to start, 3 spent, and the first tap's achievement
        Assert.Equal(8, gm.Crystalls);

        // Loading again builds a new manager on the same prefs, so the balances below can only
        // come from what was stored.
        game.Load();
        Assert.NotSame(gm, game.gm);
        Assert.Equal(money, game.gm.Money);
        Assert.Equal(8, game.gm.Crystalls);
        // A frame this short refreshes the label without completing a second, so no income is
        // added to the compared balance.
        game.host.Step(0.01f);
        Assert.Equal(game.refs.ui.MoneyParser(money, "{0:F2}"), game.refs.moneyText.text);
    }

    [Fact]
    public void PrestigeBonusComesFromTheTableAndMultipliesIncomeAndTaps()
    {
        var prefs = new MemoryPrefs();
        // Nine is beyond the table [1, 3] and is brought down to its last index, 1. The bonus is
        // then read from the table as 3, and the stored 7 is ignored.
        prefs.SetInt("PrestigeUsed", 9);
        prefs.SetFloat("PrestigeBonus", 7);
        using var game = new TestGame(prefs, Fixtures.Small());
        Assert.Equal(1, game.gm.PrestigeUsed);
        Assert.Equal(3f, game.gm.PrestigeBonus);
        game.host.Step();
        // Income is 10 × 3 = 30, and the tap below pays 50 × 3 = 150.
        Assert.Equal(30f, game.gm.globalBoost);
        game.gm.ClickCell(0);
        Assert.Equal(150f, game.gm.CellsForClickLast);
    }

    [Theory]
    [InlineData("Russian", "ru")]
    [InlineData("German", "de")]
    public void FactsRotateEveryTenSecondsInTheDeviceLanguage(string device, string language)
    {
        using var game = new TestGame(content: Fixtures.Small());
        // Set after loading but before the first frame, which is when the first fact is written.
        game.device.Language = device;
        var facts = Texts.List(language, "bio.dog.fact");
        Assert.NotEmpty(facts);
        game.host.Step(0.5f);
        Assert.Contains(game.refs.infoText.text, facts);
        // Emptying the label makes the next fact visible even if the same one is drawn again. It
        // must stay empty for 9.5 s and be filled by the step that completes ten.
        game.refs.infoText.text = "";
        game.host.Run(9.5f, 0.5f);
        Assert.Equal("", game.refs.infoText.text);
        game.host.Step(0.5f);
        Assert.Contains(game.refs.infoText.text, facts);
        // The small content has only one creature; with 3 the call logs an error instead of
        // throwing.
        game.refs.ui.RandomFact(3);
        Assert.True(game.host.Log.Contains("Error!"));
    }

    [Fact]
    public void VibrationFollowsTheSetting()
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step();
        var off = new Switch { isOn = false };
        // The manager asks this setting at each vibration, so flipping the same object takes
        // effect on the next call.
        game.gm.vibrationController = off;
        game.gm.SoundError();
        Assert.Empty(game.device.Vibrations);
        off.isOn = true;
        game.gm.SoundError();
        Assert.Equal(new[] { 30 }, game.device.Vibrations);
    }

    /// <summary>
    /// Stands in for the settings switch, so the test can flip it without opening a popup.
    /// </summary>
    private sealed class Switch : IOnOffSetting { public bool isOn { get; set; } }
}
