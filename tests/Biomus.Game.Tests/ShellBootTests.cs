/*
 * Covers the way from the boot scene into a mode: which scene is loaded, what the loading screen
 * shows meanwhile, and how the mode-switch buttons leave or refuse to leave. Most tests share a
 * headless host whose scenes are registered as small builder callbacks; the choice of mode comes
 * from the stored GameNumber, which therefore has to be set before the boot scene loads. Progress
 * is watched through a draw-phase handler, since the loading screen disappears with the boot
 * scene. MakeScreen builds a lone loading screen for the tests that drive it by hand.
 */
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Shell;

namespace Biomus.Game.Tests;

/// <summary>The boot scene, the loading screen and the mode-switch buttons.</summary>
public sealed class ShellBootTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingAudio audio = new();

    /// <summary>
    /// The audio service has to be in place before a test builds a scene that may ask for it.
    /// </summary>
    public ShellBootTests() { host.World.Services.Set<IAudio>(audio); }

    public void Dispose() => host.Dispose();

    /// <summary>The real boot scene first, then small stand-ins for the mode scenes that mark where they were built.</summary>
    private void RegisterBoot(bool withMuseum)
    {
        // Registration order gives the build index. The boot scene comes first and gets index 0,
        // which the tests load by number.
        BootScene.Register(host.World);
        host.Register("Bio", _ => new GameObject("BioMarker"));
        // Leaving this scene out makes the stored Museum mode point to a scene that cannot be
        // loaded.
        if (withMuseum) host.Register("Mus", _ => new GameObject("MusMarker"));
    }

    [Theory]
    [InlineData(null, true, "Bio", false)]
    [InlineData(0, true, "Bio", false)]
    [InlineData(1, true, "Mus", false)]
    [InlineData(1, false, "Bio", true)]   // Museum mode not built yet: Bio, with one warning
    [InlineData(7, true, "Bio", false)]   // any other value keeps the configured scene
    public void BootLoadsTheModePlayedLast(int? gameNumber, bool withMuseum, string expected, bool warned)
    {
        // A null leaves the key unset, as on a first start, which differs from storing 0 even
        // though both lead to Bio.
        if (gameNumber is { } n) host.Prefs.SetInt("GameNumber", n);
        RegisterBoot(withMuseum);
        Assert.Equal(0, host.World.Scenes.BuildIndexOf(BootScene.Name));
        host.World.Scenes.LoadScene(0);
        // Twenty frames leave room for the asynchronous load to finish and the scene to change.
        host.Step(20);

        Assert.Equal(expected, host.World.Scenes.ActiveScene.name);
        Assert.NotNull(GameObject.Find(expected + "Marker"));
        // Filtered by level and text so that other log entries cannot change the count.
        var warnings = host.Log.Entries.Where(e => e.level == LogLevel.Warning && e.text.Contains("not in the build")).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        if (warned) Assert.Equal("Scene 'Mus' is not in the build yet: loading 'Bio' instead", warnings[0].text);
    }

    [Fact]
    public void TheLoadingScreenShowsTheLoadsProgressOnceEveryFrame()
    {
        RegisterBoot(withMuseum: false);
        host.World.Scenes.LoadScene(0);
        var r = BootScene.Last!;
        var seen = new List<(float op, float bar, string percent, bool shown)>();
        void Record()
        {
            // The destroyed check comes first because the handler keeps running after the boot
            // scene is gone. Operation is null until the load has started.
            if (r.selector.destroyed || r.selector.Operation == null) return;
            seen.Add((r.selector.Operation.progress, r.progressBar.fillAmount, r.percent.text, r.loading.isShown));
        }
        host.World.DrawPhase += Record;
        host.Step(20);
        host.World.DrawPhase -= Record;

        // every frame of the load shows that frame's progress: the bar follows it step by step up to 0.9
        var loadingFrames = seen.Where(s => s.op > 0).ToList();
        // Counting distinct values shows that the load was seen at every step: a skipped or
        // repeated progress value would make the count fall short of AsyncLoadFrames.
        Assert.Equal(host.World.Scenes.AsyncLoadFrames, loadingFrames.Select(s => s.op).Distinct().Count());
        foreach (var s in loadingFrames)
        {
            Assert.Equal(s.op, s.bar);
            Assert.Equal(LoadingScreen.PercentText(s.op), s.percent);
            Assert.True(s.shown);
        }
        // The last value seen before the scene changes is 0.9, not 1, so a bar that waits for a
        // full 1 here would never be seen full.
        Assert.Equal(0.9f, loadingFrames[^1].op, 4);
        Assert.Equal("Bio", host.World.Scenes.ActiveScene.name);
        Assert.True(host.Device.KeepScreenOn);
    }

    [Fact]
    public void ProgressNeverMovesBackAndShowsTruncatedPercent()
    {
        var (screen, bar, percent, _) = MakeScreen();
        host.Step();
        // Each row is the value sent, the bar expected and the text expected. 0.456 gives 45%,
        // where rounding would give 46%; 0.3 is lower than the bar, so bar and text stay; 0.999
        // gives 99%, and only 1 gives 100%.
        foreach (var (value, bar1, text) in new[] { (0.456f, 0.456f, "45%"), (0.3f, 0.456f, "45%"), (0.456f, 0.456f, "45%"), (0.999f, 0.999f, "99%"), (1f, 1f, "100%") })
        {
            screen.UpdateProgress(value);
            Assert.Equal(bar1, bar.fillAmount);
            Assert.Equal(text, percent.text);
        }
        // a second load on the same screen does not start the bar again
        screen.Hide();
        // The bar stands at 1 from the last row, so after hiding and showing, 0.5 still counts as
        // a step back and is ignored.
        screen.Show();
        screen.UpdateProgress(0.5f);
        Assert.Equal(1f, bar.fillAmount);
    }

    [Theory]
    [InlineData("English", "en")]
    [InlineData("German", "de")]
    [InlineData("Russian", "ru")]
    public void DotsRunThroughFourStatesInRealTimeAndHideStartsThemAgain(string language, string code)
    {
        string prefix = Texts.In(code, "boot.loading");
        host.Device.Language = language;
        var (screen, _, _, label) = MakeScreen();
        host.Step();
        Assert.Equal(prefix, label.text);
        host.World.Time.timeScale = 0; // paused: the dots keep their pace
        // Starts the dots; the label has shown the bare prefix until now.
        screen.LabelUpdate();
        var texts = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // One second in quarter-second steps moves the label on by one state. After one, two
            // and three dots comes the bare prefix, so the fifth reading is one dot again.
            host.Run(1f, 0.25f);
            texts.Add(label.text);
        }
        Assert.Equal(new[] { prefix + ".", prefix + "..", prefix + "...", prefix, prefix + "." }, texts);

        screen.Hide();
        // Hide resets both the counter and the text, so the restarted animation below begins with
        // one dot and not where it stopped.
        Assert.Equal(0, screen.CurrentPoints);
        Assert.Equal(prefix, label.text);
        host.Run(3f, 0.25f);
        Assert.Equal(prefix, label.text); // Hide stopped the animation
        screen.LabelUpdate();
        host.Run(1f, 0.25f);
        Assert.Equal(prefix + ".", label.text);
    }

    [Theory]
    [InlineData(null, BootScene.BioScreen, "Tip: every 200 taps on the cell bring a gift")]
    [InlineData(1, BootScene.MuseumScreen, "Tip: a restored exhibit goes on show in the gallery")]
    [InlineData(7, BootScene.BioScreen, "Tip: every 200 taps on the cell bring a gift")] // loads Bio, so shows Bio
    public void TheLoadingScreenShowsTheArtAndTipOfTheModePlayedLast(int? gameNumber, int shown, string tip)
    {
        if (gameNumber is { } n) host.Prefs.SetInt("GameNumber", n);
        RegisterBoot(withMuseum: true);
        host.World.Scenes.LoadScene(0);
        var r = BootScene.Last!;
        float seenFill = 0;
        // Keeps the highest fill seen, because the bar is destroyed with the boot scene and cannot
        // be read after the load. The destroyed check must come before the bar is used.
        void Record() { if (!r.progressBar.destroyed && r.screens[shown].activeInHierarchy) seenFill = Math.Max(seenFill, r.progressBar.fillAmount); }
        host.World.DrawPhase += Record;
        // Three frames in, the boot scene is still up, so its panels can be checked before the
        // load ends.
        host.Step(3);
        Assert.True(r.screens[shown].activeInHierarchy);
        // There are two panels, with indexes 0 and 1, so 1 - shown is the other one.
        Assert.False(r.screens[1 - shown].activeInHierarchy);
        Assert.Equal(tip, r.tip.text);
        Assert.True(r.tip.gameObject.activeInHierarchy);
        host.Step(20);
        host.World.DrawPhase -= Record;
        // the shown screen's own bar carried the load
        Assert.True(seenFill > 0.3f, "the shown screen's bar did not fill: " + seenFill);
    }

    [Fact]
    public void AfterMuseumModeTheMultiScreenVariantShowsTheMuseumPanel()
    {
        // Stored before the build, because the screen picks its panel while it is being set up.
        host.Prefs.SetInt("GameNumber", 1);
        LoadingScreen screen = null!;
        var panels = new GameObject[2];
        var labels = new Label[2];
        var bars = new SpriteWidget[2];
        var percents = new Label[2];
        host.Build(() =>
        {
            var go = new GameObject("Loading");
            for (int i = 0; i < 2; i++)
            {
                panels[i] = new GameObject("Screen" + i, go);
                labels[i] = new GameObject("Label", panels[i]).AddComponent<Label>();
                bars[i] = new GameObject("Bar", panels[i]).AddComponent<SpriteWidget>();
                percents[i] = new GameObject("Percent", panels[i]).AddComponent<Label>();
            }
            screen = go.AddComponent<LoadingScreen>();
            screen.loadingLabel = new GameObject("MainLabel", go).AddComponent<Label>();
            screen.progressPercentLabelUI = new GameObject("MainPercent", go).AddComponent<Label>();
            // With isMulti set, the arrays below are used by index, so they must hold screensNum
            // entries in the same order.
            screen.isMulti = true;
            screen.screensNum = 2;
            screen.loadingScreens = panels;
            screen.loadingLabels = labels;
            screen.progressBarUIs = bars;
            screen.progressPercentLabelUIs = percents;
        });
        Assert.Equal(1, screen.CurrentScreen);
        Assert.False(panels[0].ActiveSelf);
        Assert.True(panels[1].ActiveSelf);
        // The hidden panel's label is filled as well, and the same goes for its bar and percent
        // text below.
        Assert.All(labels, l => Assert.Equal("Loading", l.text));
        screen.UpdateProgress(0.5f);
        Assert.All(bars, b => Assert.Equal(0.5f, b.fillAmount));
        Assert.All(percents, p => Assert.Equal("50%", p.text));
    }

    [Fact]
    public void AKeptLoadingScreenStaysSingleAcrossLoads()
    {
        LoadingScreen MakeKept() => new GameObject("Loading").AddComponent<LoadingScreen>();
        // Both scenes make their own kept screen, so loading B briefly brings a second one beside
        // the survivor of A.
        host.Register("A", _ => { var s = MakeKept(); s.dontDestroy = true; });
        host.Register("B", _ => { var s = MakeKept(); s.dontDestroy = true; });
        host.Load("A");
        var first = LoadingScreen.Instance;
        host.Load("B");
        host.Step();
        Assert.Same(first, LoadingScreen.Instance);
        // Inactive objects are counted too, so a duplicate that was merely switched off would fail
        // here.
        Assert.Single(host.World.FindObjectsOfType<LoadingScreen>(includeInactive: true));
    }

    /// <summary>
    /// Notes the active scene's name when called, which makes the order visible: Bio means the call
    /// came before the switch, Other would mean it came after. The class is private and has no
    /// interface, so the game code can reach the method only by its name; renaming it would break
    /// the test.
    /// </summary>
    private sealed class FakeOffline : Component
    {
        public readonly List<string> recordedIn = new();
        public void PublicSetOfflineTime() => recordedIn.Add(SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void SwitchingModesRecordsTheLeavingBeforeTheSceneChanges()
    {
        // TestGame brings its own host, so everything here goes through game.host. The finally
        // block disposes it even when an assertion fails.
        var game = new TestGame();
        try
        {
            var offline = game.refs.managers.AddComponent<FakeOffline>();
            game.gm.offlineController = offline;
            game.host.Register("Other", _ => new GameObject("OtherMarker"));
            var button = new GameObject("Switch").AddComponent<LoadLevelOnClick>();
            button.levelName = "Other";
            game.host.Step();
            game.host.Click(button.gameObject);
            Assert.Equal(new[] { "Bio" }, offline.recordedIn);
            // Checked right after the click with no frame in between, so this switch must complete
            // within the click itself.
            Assert.Equal("Other", game.host.World.Scenes.ActiveScene.name);
        }
        finally { game.Dispose(); }
    }

    [Theory]
    [InlineData("English", "en")]
    [InlineData("Russian", "ru")]
    [InlineData("German", "de")]
    public void SwitchingToMuseumBeforeItExistsShowsANoticeAndStays(string language, string code)
    {
        string notice = Texts.In(code, "mode.coming_soon");
        host.Device.Language = language;
        // Only Bio is registered, so the button's target, Mus, does not exist in this world.
        host.Register("Bio", _ => { });
        host.Load("Bio");
        var button = new GameObject("Switch").AddComponent<LoadLevelOnClick>();
        button.levelName = "Mus";
        host.Step();
        host.Click(button.gameObject);
        Assert.Equal("Bio", host.World.Scenes.ActiveScene.name);
        // Staying on Bio is not enough: a load that had begun but not finished would also still
        // report Bio as active.
        Assert.False(host.World.Scenes.isLoading);
        var shown = host.World.FindObjectOfType<ShellNotice>();
        Assert.NotNull(shown);
        Assert.Equal(notice, shown.Text);
        Assert.DoesNotContain(host.Log.Entries, e => e.level == LogLevel.Error);
        // The extra 0.2 s carries the clock past the end of the display time, after which the
        // notice must be hidden.
        host.Run(ShellNotice.ShowSeconds + 0.2f);
        Assert.False(shown.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Builds a single-panel loading screen and returns it with its widgets. The panel is a child
    /// of the object holding the component, so hiding the panel need not switch the component off.
    /// </summary>
    private (LoadingScreen screen, SpriteWidget bar, Label percent, Label label) MakeScreen()
    {
        LoadingScreen screen = null!;
        host.Build(() =>
        {
            var go = new GameObject("Loading");
            screen = go.AddComponent<LoadingScreen>();
            screen.loadingScreen = new GameObject("Panel", go);
            screen.loadingLabel = new GameObject("Label", screen.loadingScreen).AddComponent<Label>();
            screen.progressBarUI = new GameObject("Bar", screen.loadingScreen).AddComponent<SpriteWidget>();
            screen.progressPercentLabelUI = new GameObject("Percent", screen.loadingScreen).AddComponent<Label>();
        });
        return (screen, screen.progressBarUI!, screen.progressPercentLabelUI!, screen.loadingLabel!);
    }
}
