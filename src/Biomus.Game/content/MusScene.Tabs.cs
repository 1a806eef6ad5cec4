/*
 * Builds the museum screen's tab bar, item lists and chooser panel, and hands the widgets to the
 * scene's Refs and to the upgrade manager. List sizes come from the content's largest exhibit, so
 * the same buttons have room for each exhibit.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Shell;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Content;

public static partial class MusScene
{
    // ---------------- tabs and lists ----------------

    private static void BuildTabsAndPanels(Refs r, GameObject canvas, MusUIController ui, MusUpgradeManager um, MusContent content)
    {
        // three wide group tabs; the multiplier ends the first row, the switch to Bio the second
        var t = SceneKit.BuildTabs(canvas, GroupTabs, 172, 180, g => GroupTabName(content, g, 0, 0), Texts.Get("mus.museum"),
            new Vector2(632, SceneKit.TabRow1 + SceneKit.TabHeight / 2), um.NextMultiplier, ui);
        um.upgradeMultTxt = t.multiplier.label;

        var bio = ModeSwitch.Build(t.bar, "ModeBio", new Vector2(632, SceneKit.TabRow2 + SceneKit.TabHeight / 2), new Vector2(156, SceneKit.TabHeight), BioScene.Name, "icon/cell", "mode.bio", Look.ModeFace);
        r.modeSwitch = bio.GetComponent<Button>()!;

        r.groupButtons = t.GroupLists(g => ButtonsIn(content, g), (p, name) => MusUpgrade.Build(p, name, CoinSprite));
        um.groupBtns = r.groupButtons;

        // Sums items over all groups of an exhibit and takes the largest: exhibits of 4 + 3 + 5
        // and 6 + 2 items give 12.
        int most = content.categories.SelectMany(c => c.exhibits).Max(e => e.groups.Sum(g => g.items.Length));
        r.bonusButtons = t.BonusList(most, (p, name) => MusUpgradeUpgrade.Build(p, name, CoinSprite));
        um.groupUpgradeUpgrades = r.bonusButtons;

        r.extras = t.ExtrasList((p, name) => MusExtra.Build(p, name, CoinSprite),
            Texts.Get("mus.extras_hint"), 290);
        // Bound by position, so these three lines depend on the order of the extras.
        um.btnOfflineMax = r.extras[0];
        um.btnOfflineLength = r.extras[1];
        um.btnClickBonus = r.extras[2];

        r.chooser = MuseumChooser.Build(t.AddPanel(MuseumTab, "MuseumPanel"), um, ui, new Vector2(0, SceneKit.PanelTop));

        t.Finish(r, ui);
    }

    /// <summary>
    /// An exhibit without group g counts as 0. Max throws on an empty sequence, so the content
    /// needs at least one exhibit, which Parse ensures.
    /// </summary>
    public static int ButtonsIn(MusContent content, int g) =>
        content.categories.SelectMany(c => c.exhibits).Max(e => g < e.groups.Length ? e.groups[g].items.Length : 0);

    public static string GroupTabName(MusContent content, int g, int cat, int exh)
    {
        if (cat < content.categories.Length && exh < content.categories[cat].exhibits.Length && g < content.categories[cat].exhibits[exh].groups.Length)
        {
            var gd = content.categories[cat].exhibits[exh].groups[g];
            return gd.Caption;
        }
        // No such group in that exhibit: the tab shows its number counted from 1, so g = 2 gives
        // "3".
        return (g + 1).ToString(NumberFormat.Culture);
    }
}
