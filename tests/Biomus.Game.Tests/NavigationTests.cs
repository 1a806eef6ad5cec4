/*
 * Checks tab switching with its badges and the order in which the back press closes popups. Each
 * test starts a TestGame from a store that keeps the guide away, then works on the scene's tabs or
 * popups and reads which objects are active. The back press is raised through ViewInput, which
 * offers it to open popups before other listeners.
 */
using Biomus.Engine;
using Biomus.Game.Content;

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
            // The expected colours come from each tab's own two looks, so restyling a tab does not
            // break the test.
            Assert.Equal(open ? ts.tabClicks[i].tabActive.color : ts.tabClicks[i].tabPassive.color, ts.tabs[i].color);
            Assert.Equal(open ? ts.txtColorActive : ts.txtColorPassive, ts.tabClicks[i].myName!.color);
        }
        Assert.False(ts.tabClicks[2].iconNew!.ActiveSelf);
        var wide = ts.tabClicks[BioScene.BonusTab];
        // The bonus tab swaps between two icons, and exactly one may show. It is closed here, so
        // it is the passive one.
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
        // Shown last, so it is the top one and must close first.
        top.SetActive(true);
        g.host.Step();

        ViewInput.Current.RaiseBack();
        Assert.False(top.ActiveSelf);
        Assert.True(below.ActiveSelf);
        ViewInput.Current.RaiseBack();
        Assert.False(below.ActiveSelf);

        // with nothing open the press goes on to whoever listens
        int passed = 0;
        // Added only once both popups are closed, so the count of 1 comes from the press that
        // found nothing to close.
        ViewInput.Current.back += () => passed++;
        ViewInput.Current.RaiseBack();
        Assert.Equal(1, passed);
    }

    private static MemoryPrefs SkipGuide()
    {
        var prefs = new MemoryPrefs();
        // This saved value marks a returning player, so the guide does not start and get in the
        // way of the taps.
        prefs.SetInt("PrestigeUsed", 1);
        return prefs;
    }
}
