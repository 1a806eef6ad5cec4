/*
 * Builds Bio's tab bar with its panels and hands the buttons made there to the upgrade manager and
 * to Refs. The button lists are sized for the largest creature in the content, so one set of
 * buttons can serve whichever creature is chosen. Tab titles come from a creature's group names
 * through GroupTabName, which BuildScene also calls to prepare the titles for a change of
 * creature.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Content;

public static partial class BioScene
{
    // ---------------- tabs and lists ----------------

    private static void BuildTabsAndPanels(Refs r, GameObject canvas, BioUIController ui, BioUpgradeManager um, BioContent content)
    {
        // six narrow group tabs in the first row; the purchase multiplier sits at the end of the second
        var t = SceneKit.BuildTabs(canvas, GroupTabs, 112, 116, g => GroupTabName(content, g), Texts.Get("bio.creatures"),
            new Vector2(632, SceneKit.TabRow2 + SceneKit.TabHeight / 2), um.NextMultiplier, ui);
        r.multiplierText = t.multiplier.label!;
        um.upgradeMultTxt = t.multiplier.label;

        r.groupButtons = t.GroupLists(g => ButtonsIn(content, g), PurchaseButtonLayout.Build);
        var groupBtns = new GroupBtn[GroupTabs];
        for (int g = 0; g < GroupTabs; g++) groupBtns[g] = new GroupBtn(r.groupButtons[g]);
        um.groupBtns = groupBtns;

        r.bonusButtons = t.BonusList(BonusButtonsFor(content), BonusButtonLayout.Build);
        um.groupUpgradeUpgrades = Array.ConvertAll(r.bonusButtons, b => (IUpgradeButton)b);

        r.extras = t.ExtrasList(ExtraButtonLayout.Build,
            Texts.Get("bio.extras_hint"), 262);
        // These indices follow content.extras, from which BuildScene fills upgradeOfflineMax,
        // upgradeOfflineLength and upgradeClickBonus. Reordering one side alone would pair a
        // button with another upgrade.
        um.btnOfflineMax = r.extras[0];
        um.btnOfflineLength = r.extras[1];
        um.btnClickBonus = r.extras[2];

        // the creature list brings its own scrolling page
        r.creatureListParent = t.AddBarePanel(CreaturesTab, "CreaturesPanel");
        CreatureListUi.Build(r.creatureListParent, um, content, new Vector2(0, SceneKit.PanelTop));

        t.Finish(r, ui);
    }

    /// <summary>Purchase buttons of screen group <paramref name="g"/>: the most items that group holds in any creature.</summary>
    public static int ButtonsIn(BioContent content, int g)
    {
        // A creature with too few groups is passed over. Sizes of 4 and 6 in group g, and a third
        // creature without it, give 6; no creatures give 0.
        int n = 0;
        foreach (var c in content.creatures)
            if (g < c.groups.Length) n = Math.Max(n, c.groups[g].items.Length);
        return n;
    }

    /// <summary>Bonus-upgrade buttons: the most items any creature holds.</summary>
    public static int BonusButtonsFor(BioContent content)
    {
        int n = 0;
        foreach (var c in content.creatures)
        {
            // Sums within one creature before comparing: creatures holding 10 and 14 items give
            // 14, not 24.
            int items = 0;
            foreach (var g in c.groups) items += g.items.Length;
            n = Math.Max(n, items);
        }
        return n;
    }

    /// <summary>A short title for the tab of screen group <paramref name="g"/>, from the chosen creature's group name.</summary>
    public static string GroupTabName(BioContent content, int g, int creature = 0)
    {
        // An index past the end gives an empty name, which becomes the tab's number. BuildScene
        // relies on this for the extra last row of its title table.
        string name = creature < content.creatures.Length && g < content.creatures[creature].groups.Length
            ? content.creatures[creature].groups[g].name : "";
        return ShortGroupName(name, g);
    }

    public static string ShortGroupName(string groupName, int g)
    {
        // Lower-casing without regard to culture lets the names below match in whatever case the
        // content writes them.
        var key = groupName.ToLowerInvariant();
        string? textKey = key switch
        {
            "skeleton" => "bio.tab.skeleton",
            "muscles" => "bio.tab.muscles",
            "heart and lungs" => "bio.tab.heart",
            "breathing and blood" => "bio.tab.blood",
            "digestion" => "bio.tab.belly",
            "inner organs" => "bio.tab.organs",
            "brain and senses" => "bio.tab.brain",
            "outside" => "bio.tab.skin",
            "magic" => "bio.tab.magic",
            _ => null,
        };
        if (textKey != null) return Texts.Get(textKey);
        // An empty name in group 2 shows "3".
        return groupName.Length == 0 ? (g + 1).ToString(NumberFormat.Culture) : FirstWord(groupName);
    }

    private static string FirstWord(string s)
    {
        // A space at index 0 does not end the word. The cut to seven characters turns "Digestive
        // tract" into "Digesti".
        int sp = s.IndexOf(' ');
        var w = sp > 0 ? s[..sp] : s;
        return w.Length > 7 ? w[..7] : w;
    }
}
