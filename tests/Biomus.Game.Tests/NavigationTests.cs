using Biomus.Engine;
using Biomus.Game;
using Xunit;

namespace Biomus.Game.Tests;

/// <summary>Tabs with their new-item badges, Esc on stacked popups, chained openers and the self-hiding objects.</summary>
public class NavigationTests
{
    [Fact]
    public void ATabShowsOnlyItsPanelInTheActiveLookAndClearsItsBadge()
    {
        using var g = new TestGame(SkipGuide());
        g.host.Step();
        var ts = g.refs.tabs;
        ts.SetNew(2);
        ts.SetNew(0); // the open tab takes no badge
        Assert.False(ts.tabClicks[0].iconNew!.ActiveSelf);
        Assert.True(ts.tabClicks[2].iconNew!.ActiveSelf);

        ts.SwitchTab(2, true);
        for (int i = 0; i < ts.tabClicks.Length; i++)
        {
            bool open = i == 2;
            Assert.Equal(open, ts.panels[i].ActiveSelf);
            Assert.Equal(open ? ts.tabClicks[i].tabActive.color : ts.tabClicks[i].tabPassive.color, ts.tabs[i].color);
            Assert.Equal(open ? ts.txtColorActive : ts.txtColorPassive, ts.tabClicks[i].myName!.color);
        }
        Assert.False(ts.tabClicks[2].iconNew!.ActiveSelf);
        var wide = ts.tabClicks[BioScene.BonusTab];
        Assert.True(wide.iconPassive!.ActiveSelf && !wide.iconActive!.ActiveSelf);

        // a tap on a tab switches too; HideNews clears every badge
        ts.SetNew(4);
        ts.SetNew(5);
        g.host.Click(ts.tabClicks[BioScene.BonusTab]);
        Assert.Equal(BioScene.BonusTab, ts.ActiveTab);
        Assert.True(wide.iconActive.ActiveSelf && !wide.iconPassive.ActiveSelf);
        ts.HideNews();
        foreach (var tc in ts.tabClicks) Assert.False(tc.iconNew!.ActiveSelf);
    }

    [Fact]
    public void EscClosesOnlyTheTopPopupEachTime()
    {
        using var g = new TestGame(SkipGuide());
        var below = g.refs.popupNoCrystals;
        var top = g.refs.popupUnlocked;
        below.SetActive(true);
        top.SetActive(true);
        g.host.Step();

        ViewInput.Current.RaiseBack();
        Assert.False(top.ActiveSelf);
        Assert.True(below.ActiveSelf);
        ViewInput.Current.RaiseBack();
        Assert.False(below.ActiveSelf);

        // with nothing open the press goes on to whoever listens
        int passed = 0;
        ViewInput.Current.back += () => passed++;
        ViewInput.Current.RaiseBack();
        Assert.Equal(1, passed);
    }

    [Fact]
    public void ChainedOpenersClickOneFrameApartAndAMutedModePopupStillVibratesAndPops()
    {
        using var host = new HeadlessHost();
        var audio = new RecordingAudio();
        host.World.Services.Set<IAudio>(audio);
        var frames = new List<int>();
        OpenPopup[] chain = new OpenPopup[3];
        BioOpenPopup mode = null!;
        GameObject shown = null!;
        host.Build(() =>
        {
            new GameObject("Sounds").AddComponent<SoundManager>();
            new GameObject("Bio").AddComponent<BioGameManager>();
            for (int i = 0; i < 3; i++)
            {
                chain[i] = new GameObject("Open" + i).AddComponent<OpenPopup>();
                chain[i].myEvent = () => frames.Add(Time.frameCount);
            }
            chain[0].nextPopup = chain[1];
            chain[1].nextPopup = chain[2];
            shown = new GameObject("Shown");
            shown.SetActive(false);
            var go = new GameObject("Mode");
            mode = go.AddComponent<BioOpenPopup>();
            mode.isMute = true;
            mode.toOpen = shown;
            var pop = go.AddComponent<TweenScale>();
            pop.from = new System.Numerics.Vector3(0.5f, 0.5f, 1);
            pop.enabled = false;
        });
        host.Step();
        host.Click(chain[0]);
        host.Step(4);
        Assert.Equal(3, frames.Count);
        Assert.Equal(new[] { frames[0], frames[0] + 1, frames[0] + 2 }, frames);
        Assert.Equal(3, audio.Played.Count(s => s == "click"));

        audio.Played.Clear();
        host.Click(mode);
        Assert.Empty(audio.Played);
        Assert.Contains(20, host.Device.Vibrations);
        Assert.True(mode.GetComponent<TweenScale>()!.enabled);
        Assert.True(shown.ActiveSelf);
    }

    [Fact]
    public void HideOnEnableHidesAfterASecondOfGameTimeEveryTimeButNotWhilePaused()
    {
        using var host = new HeadlessHost();
        GameObject go = null!;
        host.Build(() =>
        {
            go = new GameObject("Banner");
            go.AddComponent<HideOnEnable>().maxTimer = 1f;
        });
        host.Run(0.9f);
        Assert.True(go.ActiveSelf);
        host.Run(0.15f);
        Assert.False(go.ActiveSelf);

        go.SetActive(true);
        Time.timeScale = 0f;
        host.Run(2f);
        Assert.True(go.ActiveSelf);
        Time.timeScale = 1f;
        host.Run(1.05f);
        Assert.False(go.ActiveSelf);
    }

    private static MemoryPrefs SkipGuide()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("PrestigeUsed", 1);
        return prefs;
    }
}
