using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Content.Scenes;

/// <summary>
/// Keeps a game screen's lists tidy: re-lays out a table whose shown buttons changed (a switch of the
/// chosen item hides unused buttons, an unlock shows a bonus button), and on a switch of the chosen item
/// retitles the group tabs and returns the lists to their start; a list whose layout changed otherwise
/// keeps its place, but may not hang past its end.
/// </summary>
public sealed class ListRefresh : Component
{
    private Func<Table[]> tables = Array.Empty<Table>;
    private Func<ScrollView[]> lists = Array.Empty<ScrollView>;
    private Func<long> chosen = () => 0;
    private Action<long>? onSwitch;
    private int[] shown = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private long current = long.MinValue;

    /// <param name="ui">The screen whose lists are kept.</param>
    /// <param name="chosen">A key of the chosen item; a new key is a switch.</param>
    /// <param name="retitle">Retitles the group tabs for the new key; the lists then return to their start.</param>
    public void Set(ModeUIController ui, Func<long> chosen, Action<long> retitle)
    {
        tables = () => ui.upgradeTables;
        lists = () => ui.upgradePanels;
        this.chosen = chosen;
        onSwitch = key => { retitle(key); ui.ReposeUpgradePanels(); };
        current = long.MinValue;
    }

    protected override void LateUpdate()
    {
        if (onSwitch == null) return;
        var ts = tables();
        if (shown.Length != ts.Length) { shown = new int[ts.Length]; seen = new int[ts.Length]; Array.Fill(seen, -1); }
        bool changed = false;
        for (int i = 0; i < ts.Length; i++)
        {
            var t = ts[i];
            if (t == null) continue;
            // the children are counted only when one of them was shown, hidden, added or moved
            int version = t.transform.childrenVersion;
            if (version == seen[i]) continue;
            seen[i] = version;
            int n = 0;
            var ch = t.transform.Children;
            for (int k = 0; k < ch.Count; k++) if (ch[k].gameObject.ActiveSelf) n++;
            if (n != shown[i]) { shown[i] = n; t.Reposition(); changed = true; }
        }
        long now = chosen();
        if (now != current)
        {
            current = now;
            onSwitch(now);
        }
        else if (changed)
        {
            var ls = lists();
            for (int i = 0; i < ls.Length; i++)
            {
                var sv = ls[i];
                if (sv != null && sv.RestrictionOffset() != Vector2.Zero) sv.MoveRelative(sv.RestrictionOffset());
            }
        }
    }
}
