/*
 * Plays the game with a simulated controller and checks focus movement, buying, tapping,
 * scrolling, tab switching and the settings popups. The constructor loads a game past its
 * first-upgrade guide and lets three frames run. Frame then feeds one pad state and steps the
 * game, Press builds a press and release from two frames, and WalkTo steers the focus by repeated
 * presses. Focus is read from the shared KeyCommands.Current and the pad from Gamepad.Current.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Shell;

namespace Biomus.Game.Tests;

/// <summary>A controller on the real Bio screen, driven through the game's pad input frame by frame.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly TestGame game;

    public GamepadTests()
    {
        var prefs = new MemoryPrefs();
        // Has to be stored before the game is created, so that it loads with the first upgrade
        // already marked as done.
        prefs.SetInt(BioTutorial.FirstUpgradeKey, 1);
        game = new TestGame(prefs);
        game.host.Step(3);
    }

    public void Dispose() => game.Dispose();

    private void Frame(PadButtons held, Vector2 stick = default)
    {
        // The pad state goes in before the step, so the frame that follows already sees it.
        Gamepad.Current.Update(true, held, stick, 1f / 60f);
        game.host.Step();
    }

    /// <summary>A button pressed and let go over two frames.</summary>
    private void Press(PadButtons b)
    {
        Frame(b);
        // The empty frame lets the button go; without it, two presses in a row would look like one
        // long hold.
        Frame(PadButtons.None);
    }

    private GameObject? Focused => KeyCommands.Current.Focused;

    /// <summary>Moves with the D-pad until the focus is on <paramref name="target"/>, each step the way it lies most.</summary>
    private void WalkTo(GameObject target)
    {
        // With nothing focused there is no position to steer from, so one press first brings up
        // the outline.
        if (Focused == null) Press(PadButtons.Down);
        var path = new List<string>();
        // Sixty moves at most, so an unreachable target fails with the first stops listed instead
        // of looping forever.
        for (int n = 0; n < 60 && Focused != target; n++)
        {
            path.Add(Focused!.name + Focused.GetComponent<Widget>()!.GetCanvasRect());
            var from = Focused!.GetComponent<Widget>()!.GetCanvasRect().center;
            var to = target.GetComponent<Widget>()!.GetCanvasRect().center;
            var d = to - from;
            // Moves along the longer axis, with ties going vertical; y grows downwards. An offset
            // of (30, -80) therefore presses Up.
            Press(MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.Y > 0 ? PadButtons.Down : PadButtons.Up) : (d.X > 0 ? PadButtons.Right : PadButtons.Left));
        }
        Assert.True(target == Focused, string.Join("; ", path.Take(12)));
    }

    [Fact]
    public void TheDPadWalksToAnOrganCardAndABuysItAndTheCellTakesOneTapPerPress()
    {
        var skull = game.refs.groupButtons[0][0];
        int level = skull.myUpgradeInfo!.level;
        WalkTo(skull.gameObject);
        Press(PadButtons.A);
        Assert.True(skull.myUpgradeInfo.level > level, "A bought a level");
        Assert.True(Focused == skull.gameObject, "focus " + Focused?.name + " hit " + UIInput.Current.HitTest(skull.GetComponent<Widget>()!.GetVisibleRect().center)?.name);

        // the cell: one tap however long A is held
        WalkTo(game.refs.cellButton.gameObject);
        int taps = 0;
        game.gm.Core.Tapped += _ => taps++;
        // Holds A for 90 frames, a second and a half of pad time. The tap comes on release, so the
        // count is read after the empty frame.
        for (int f = 0; f < 90; f++) Frame(PadButtons.A);
        Frame(PadButtons.None);
        Assert.Equal(1, taps);
        Press(PadButtons.A);
        Assert.Equal(2, taps);
        // a pad pulled out while A is held lets go without a tap
        Frame(PadButtons.A);
        // Reports the pad as disconnected while A was down in the previous frame; this must cancel
        // the press and not count as a release.
        Gamepad.Current.Update(false, PadButtons.None, Vector2.Zero, 1f / 60f);
        game.host.Step();
        Assert.Equal(2, taps);

        // the stick moves the outline as the D-pad does
        var before = Focused;
        Frame(PadButtons.None, new Vector2(0, 0.9f));
        Frame(PadButtons.None);
        Assert.NotSame(before, Focused);
    }

    [Fact]
    public void DownWalksTheCreatureListPastItsFoldAndScrollsItIntoView()
    {
        var tabs = game.refs.tabs;
        tabs.SwitchTab(tabs.tabClicks.Length - 1, false);
        game.host.Step();
        var panel = game.refs.creatureListParent;
        // A button is out of reach when it is clipped away entirely, when more than one unit of
        // its height is cut off, or when something else is hit at the centre of its visible part.
        static bool OutOfReach(Button b)
        {
            var w = b.GetComponent<Widget>()!;
            var v = w.GetVisibleRect();
            return v.width <= 0 || v.height < w.GetCanvasRect().height - 1 || UIInput.Current.HitTest(v.center)?.gameObject != b.gameObject;
        }
        // Collected before walking, because scrolling changes which buttons are out of reach.
        var below = panel.GetComponentsInChildren<Button>().Where(b => b.gameObject.activeInHierarchy && b.GetComponent<Widget>()!.IsPointerTarget && OutOfReach(b))
            .Select(b => b.gameObject).ToHashSet();
        // If the whole list fitted on screen, the walk below would test nothing.
        Assert.NotEmpty(below);

        WalkTo(tabs.tabClicks[^1].gameObject);
        bool reached = false;
        var walk = new List<string>();
        for (int n = 0; n < 30 && !reached; n++)
        {
            Press(PadButtons.Down);
            walk.Add(Focused?.name ?? "-");
            reached = Focused != null && below.Contains(Focused);
        }
        Assert.True(reached, "the outline went on into the part of the list out of sight: " + Focused?.name +  string.Join(">", walk) + " below: " + string.Join(",", below.Select(b => b.name + b.transform.Parent!.Parent!.gameObject.name + b.GetComponent<Widget>()!.GetCanvasRect())));
        // The same check that put this button in the set must now fail for it, which takes a
        // scroll and not just a moved outline.
        Assert.False(OutOfReach(Focused!.GetComponent<Button>()!), "and the list scrolled to show it");
    }

    [Fact]
    public void ShouldersStepTheTabsAndXTheMultiplier()
    {
        var tabs = game.refs.tabs;
        int n = tabs.tabClicks.Length;
        Assert.Equal(0, tabs.ActiveTab);
        Press(PadButtons.RightShoulder);
        Assert.Equal(1, tabs.ActiveTab);
        Press(PadButtons.LeftShoulder);
        // From tab 1, two steps to the left pass tab 0 and wrap round to the last one.
        Press(PadButtons.LeftShoulder);
        Assert.Equal(n - 1, tabs.ActiveTab);

        int mult = game.um.currentMultiplier;
        Press(PadButtons.X);
        // The multiplier wraps too, going from the last entry back to the first.
        Assert.Equal((mult + 1) % game.um.upgradeMultipliers.Length, game.um.currentMultiplier);
    }

    [Fact]
    public void StartOpensTheSettingsThePadWorksItsButtonsAndBClosesIt()
    {
        // The popup is still closed at this point, so the search has to include inactive objects.
        var settings = game.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
        Press(PadButtons.Start);
        Assert.True(settings.isOpen);
        // the screen behind waits: shoulders do not switch its tabs
        int tab = game.refs.tabs.ActiveTab;
        Press(PadButtons.RightShoulder);
        Assert.Equal(tab, game.refs.tabs.ActiveTab);

        WalkTo(settings.rows["Display"].gameObject);
        Press(PadButtons.A);
        Assert.True(settings.display!.isOpen);
        // the keys page shows the pad's buttons while a pad is connected
        Assert.Contains(settings.display.keyLines, l => l.text.StartsWith("D-pad", StringComparison.Ordinal));
        // B closes only the topmost popup: the display page goes and the settings under it stay
        // open.
        Press(PadButtons.B);
        Assert.False(settings.display.isOpen);
        Assert.True(settings.isOpen);
        Press(PadButtons.Start);
        Assert.False(settings.isOpen);

        // The pad is disconnected before the page opens again, so the key list must now show
        // keyboard keys. The popups are opened by direct calls because there is no pad left to
        // press Start.
        Gamepad.Current.Update(false, PadButtons.None, Vector2.Zero, 1f / 60f);
        settings.Open();
        settings.display.Open();
        game.host.Step();
        Assert.Contains(settings.display.keyLines, l => l.text.StartsWith("F12", StringComparison.Ordinal));
    }
}
