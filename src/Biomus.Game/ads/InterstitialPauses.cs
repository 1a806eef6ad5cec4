using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Ads;

/// <summary>
/// Where a mode screen asks for a paced interstitial: at the natural pauses of play (closing the crystal shop
/// or the gallery, leaving the creature or exhibit list for another tab, switching mode), never on a tap of
/// the cell or a purchase. The facade paces them to one a minute, across scenes too.
/// </summary>
public static class InterstitialPauses
{
    /// <summary>Each of <paramref name="closers"/> asks for a paced interstitial a moment after the popup closes.</summary>
    public static void OnClose(ModeGameManager gm, params Button?[] closers)
    {
        foreach (var b in closers)
            if (b != null) b.onClick += gm.ShowIntTimerDelay;
    }

    /// <summary>
    /// The mode switch asks at once: its scene ends with this frame and a delayed request would end with it
    /// (the ad itself is drawn above every scene and stays up across the switch).
    /// </summary>
    public static void OnModeSwitch(ModeGameManager gm, Button? modeSwitch)
    {
        if (modeSwitch != null) modeSwitch.onClick += gm.ShowIntTimer;
    }

    /// <summary>Tapping another tab while <paramref name="listTab"/> is open asks for a paced interstitial.</summary>
    public static void OnLeavingTab(ModeGameManager gm, BioTabSwitcher ts, TabClick[] tabs, int listTab)
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            if (i == listTab || tabs[i] == null) continue;
            var leave = tabs[i].gameObject.AddComponent<LeaveTabPause>();
            leave.switcher = ts;
            leave.listTab = listTab;
            leave.manager = gm;
        }
    }
}

/// <summary>On a tab: a tap on it that leaves the list tab asks the game manager for a paced interstitial.</summary>
public sealed class LeaveTabPause : Component, IPressHandler, IClickHandler
{
    public BioTabSwitcher? switcher;
    public int listTab;
    public ModeGameManager? manager;
    private bool fromList;

    // the press comes before the tab switches, so it sees which tab the tap leaves
    public void OnPress(bool pressed)
    {
        if (pressed) fromList = switcher != null && switcher.ActiveTab == listTab;
    }

    public void OnClick()
    {
        if (!fromList) return;
        fromList = false;
        if (manager != null && !manager.destroyed) manager.ShowIntTimerDelay();
    }
}
