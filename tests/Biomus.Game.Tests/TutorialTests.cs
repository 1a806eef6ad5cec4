/*
 * Plays the Bio guide in the real scene through TestGame and checks which screen is up after each
 * tap, purchase and wait. Shown turns the guide's screens into one index, which the tests compare
 * at every step. The long test depends on its order, as each action opens the next screen, and it
 * ends by starting a second game on the same prefs. The others check that stored progress skips
 * the guide and that the dimming leaves its focus clear.
 */
using Biomus.Engine;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

/// <summary>The Bio guide in the real scene: its order, its bar, its delays and when it never shows.</summary>
public class TutorialTests
{
    /// <summary>
    /// Returns the index of the active screen, or -1 when none is. It also fails the test if two
    /// are active, so every call checks that screens never overlap.
    /// </summary>
    private static int Shown(BioTutorial t)
    {
        int shown = -1;
        for (int i = 0; i < t.screens.Length; i++)
            if (t.screens[i].ActiveSelf) { Assert.Equal(-1, shown); shown = i; }
        return shown;
    }

    [Fact]
    public void AFreshGameWalksThroughTheGuideInOrderAndNeverShowsItAgain()
    {
        using var g = new TestGame();
        g.host.Step();
        var t = BioTutorial.Instance!;
        Assert.True(t.isTutorial && g.um.IsTutorial);
        Assert.Equal(0, Shown(t));
        Assert.True(t.bgFader!.ActiveSelf);
        Assert.False(t.tutorialStarter!.ActiveSelf);

        // five taps on the cell; the sixth does nothing more
        for (int i = 0; i < 4; i++) g.host.Click(g.refs.cellButton);
        // Four taps are not enough; the fifth opens screen 1.
        Assert.Equal(0, Shown(t));
        g.host.Click(g.refs.cellButton);
        Assert.Equal(1, Shown(t));
        g.host.Click(g.refs.cellButton);
        Assert.Equal(1, Shown(t));

        // twenty purchases of the first organ at one level each fill the bar
        var buy = (BioUpgrade)g.um.upgradeTut!;
        // The multiplier has to be 1, or a click would buy several levels and the count of twenty
        // would be off.
        Assert.Equal(1, g.um.upgradeMultiplier);
        for (int i = 0; i < 19; i++) g.host.Click(buy);
        Assert.Equal(1, Shown(t));
        Assert.Equal("19/20", t.fillText!.text);
        // 19 of 20 purchases fill the bar to 0.95.
        Assert.Equal(0.95f, t.fillSprite!.fillAmount, 3);
        g.host.Click(buy);
        Assert.Equal(2, Shown(t));
        // The twentieth purchase moves on to the next screen and leaves the bar's text at 19/20.
        Assert.Equal("19/20", t.fillText.text);
        Assert.Equal(20, g.prefs.GetInt("Upgrade0_0_0", 0));

        // the bonus is free, and the next screen waits 2.15 s of game time
        double money = g.gm.Money;
        var bonus = (BioUpgradeUpgrade)g.um.upgradeUpgradeTut!;
        g.host.Click(bonus);
        Assert.Equal(1, bonus.myUpgradeInfo!.bonusLevel);
        // A charge would pull the money below its old value; the upper bound leaves room for
        // income earned during the click.
        Assert.InRange(g.gm.Money, money - 0.01f, money + 200f); // income only
        Assert.Equal(-1, Shown(t));
        // With the time scale at 0, three seconds of frames must not count towards the wait. After
        // it is restored, 2.0 s still fall short of 2.15 s and a further 0.2 s pass it.
        Time.timeScale = 0f;
        g.host.Run(3f);
        Assert.Equal(-1, Shown(t));
        Time.timeScale = 1f;
        g.host.Run(2.0f);
        Assert.Equal(-1, Shown(t));
        g.host.Run(0.2f);
        Assert.Equal(3, Shown(t));

        g.host.Click(Child(t.screens[3], "Next"));
        Assert.Equal(4, Shown(t));
        // The grid is moved away first, so finding it at zero afterwards proves that ending the
        // guide resets it.
        t.grid!.localPosition = new System.Numerics.Vector3(-500, 0, 0); // as a jump would leave it
        g.host.Click(Child(t.screens[4], "Play"));
        Assert.False(t.isTutorial);
        Assert.Equal(-1, Shown(t));
        Assert.False(t.bgFader.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, t.grid.localPosition);

        // taps after the end leave it alone
        for (int i = 0; i < 5; i++) g.host.Click(g.refs.cellButton);
        Assert.Equal(-1, Shown(t));

        // The second game shares the first one's prefs, so it sees the purchases and the finished
        // guide as stored progress.
        using var again = new TestGame(g.prefs);
        again.host.Step();
        var t2 = BioTutorial.Instance!;
        Assert.False(t2.isTutorial);
        Assert.Equal(-1, Shown(t2));
        Assert.False(t2.bgFader!.ActiveSelf || t2.tutorialStarter!.ActiveSelf);
    }

    [Theory]
    [InlineData("Upgrade0_0_0")]
    [InlineData("Upgrade0_5_2")]
    [InlineData("PrestigeUsed")]
    public void StoredProgressOrAPrestigeSkipsTheGuide(string key)
    {
        var prefs = new MemoryPrefs();
        // The key is written before the game is built, because the guide's state is checked after
        // the first step. A level in a later organ counts as well as one in the first.
        prefs.SetInt(key, 1);
        using var g = new TestGame(prefs);
        g.host.Step();
        var t = BioTutorial.Instance!;
        Assert.False(t.isTutorial || g.um.IsTutorial);
        Assert.Equal(-1, Shown(t));
        Assert.False(t.tutorialStarter!.ActiveSelf);
    }

    [Fact]
    public void TheDimLeavesTheFocusOpenAndCoversTheRest()
    {
        var rects = new List<Rect>();
        var hole = new Rect(100, 200, 300, 100);
        // The dimming is returned as rectangles in rects, to be laid around the hole.
        TutorialFader.Cover(new[] { hole }, rects, new List<float>(), new List<(float, float)>());
        float area = 0;
        foreach (var r in rects)
        {
            area += r.width * r.height;
            // The point (250, 250) is the middle of the hole, so no rectangle may contain it.
            Assert.False(r.Contains(new System.Numerics.Vector2(250, 250)));
        }
        // The screen's 921600 less the hole's 30000 leaves 891600. A gap would make the sum
        // smaller and an overlap larger.
        Assert.Equal(720f * 1280f - 300f * 100f, area, 0);
    }

    /// <summary>
    /// Looks through direct children only and throws with both names when there is no match, so a
    /// renamed button is easy to trace.
    /// </summary>
    private static GameObject Child(GameObject root, string name)
    {
        foreach (var c in root.transform.Children)
        {
            if (c.gameObject.name == name) return c.gameObject;
        }
        throw new InvalidOperationException("no " + name + " under " + root.name);
    }
}
