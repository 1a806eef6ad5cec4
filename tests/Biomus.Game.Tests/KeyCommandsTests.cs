/*
 * Presses keys through KeyCommands on a live Bio scene and checks what they reach: organ tabs and
 * the multiplier while no window is open, and only the top window's buttons once one is. Each test
 * gets its own game, because xUnit builds the class anew per test; the constructor steps it until
 * the screen has started and Dispose tears it down. A key press is followed by one frame, so
 * asserts see its settled effect.
 */
using Biomus.Engine;
using Biomus.Game.Model.Content;
using Biomus.Game.Shell;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

/// <summary>The keyboard on the real Bio screen: tabs, the multiplier and the buttons of the top window.</summary>
public sealed class KeyCommandsTests : IDisposable
{
    private readonly TestGame game = new();

    public KeyCommandsTests() => game.host.Step(3);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Counts the root itself as under it, and climbs the parents until it meets the root or runs
    /// out.
    /// </summary>
    private static bool Under(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.Parent) if (t == root.transform) return true;
        return false;
    }

    private void Key(GameKey k)
    {
        KeyCommands.Current.Press(k);
        game.host.Step();
    }

    [Fact]
    public void NumberKeysPickTheOrganTabsAndMCyclesTheMultiplierButNoKeyTapsTheCell()
    {
        var tabs = game.refs.tabs;
        double money = game.gm.Money;
        // Counting down makes each press after the first a real change of tab. The sum relies on
        // the six tab keys being consecutive enum values.
        for (int i = 5; i >= 0; i--)
        {
            Key(GameKey.Tab1 + i);
            Assert.Equal(i, tabs.ActiveTab);
        }
        int mult = game.um.currentMultiplier;
        Key(GameKey.Multiplier);
        // The step after the last multiplier wraps to index 0, and the choice is written to the
        // save at once.
        Assert.Equal((mult + 1) % game.um.upgradeMultipliers.Length, game.um.currentMultiplier);
        Assert.Equal(game.um.currentMultiplier, game.prefs.GetInt(BioUpgradeManager.CurrentMultiplierKey));
        // with no window open, Tab and Enter have nothing to move through or press
        foreach (var k in new[] { GameKey.FocusNext, GameKey.Activate, GameKey.FocusPrevious, GameKey.Activate })
            for (int n = 0; n < 10; n++) Key(k);
        Assert.Null(KeyCommands.Current.Focused);
        // An exact comparison: one tap of the cell among the 40 presses above would change the
        // money.
        Assert.Equal(money, game.gm.Money);
    }

    [Fact]
    public void TabAndEnterWorkTheTopWindowOnlyAndTheOtherKeysWaitBehindIt()
    {
        var settings = game.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
        settings.Open();
        game.host.Step();
        var ring = KeyCommands.Current.TopPopupButtons().ToList();
        Assert.Contains(settings.closeButton!.gameObject, ring);
        Assert.Contains(settings.rows["Display"].gameObject, ring);
        Assert.All(ring, b => Assert.True(Under(b, settings.window!)));

        // Both values are taken with the window already open, so any change after the two keys
        // would mean they got through it.
        int tab = game.refs.tabs.ActiveTab, mult = game.um.currentMultiplier;
        Key(GameKey.Tab3);
        Key(GameKey.Multiplier);
        Assert.Equal(tab, game.refs.tabs.ActiveTab);
        Assert.Equal(mult, game.um.currentMultiplier);

        // Tab walks forward and wraps, Shift+Tab walks back
        Key(GameKey.FocusNext);
        Assert.Same(ring[0], KeyCommands.Current.Focused);
        Key(GameKey.FocusPrevious);
        // Going back from the first button wraps to the last, and the next forward step wraps to
        // the first again.
        Assert.Same(ring[^1], KeyCommands.Current.Focused);
        Key(GameKey.FocusNext);
        Assert.Same(ring[0], KeyCommands.Current.Focused);

        // walk to the display row and press it: the display page is now the top window
        while (KeyCommands.Current.Focused != settings.rows["Display"].gameObject) Key(GameKey.FocusNext);
        Key(GameKey.Activate);
        var display = settings.display!;
        Assert.True(display.isOpen);
        // Opening the page drops the focus from the row that was pressed, so the next Tab starts
        // inside the new top window.
        Assert.Null(KeyCommands.Current.Focused);
        Key(GameKey.FocusNext);
        Assert.True(Under(KeyCommands.Current.Focused!, display.window!));
        while (KeyCommands.Current.Focused != display.rows["Notation"].gameObject) Key(GameKey.FocusNext);
        Key(GameKey.Activate);
        Assert.Equal(NumberNotation.Scientific, NumberFormat.Notation);
        Assert.Equal(1, game.prefs.GetInt(NumberFormat.NotationKey));

        // One back closes only the top window: the display page goes and the settings beneath it
        // stay open.
        ViewInput.Current.RaiseBack();
        Assert.False(display.isOpen);
        Assert.True(settings.isOpen);
    }
}
