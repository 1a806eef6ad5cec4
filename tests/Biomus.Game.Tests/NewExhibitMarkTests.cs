using Biomus.Game.Content;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

/// <summary>The museum screen's new-exhibit marker, on the real scene.</summary>
public class NewExhibitMarkTests
{
    /// <summary>Every part of the chosen exhibit at its maximum but the last part, one level short; then that level is bought with its button.</summary>
    static void FinishChosenExhibitWithItsButton(MusGame g)
    {
        var exhibit = g.um.CurrentCreatureInfo!;
        MusUpgradeInfo? last = null;
        foreach (var group in exhibit.groupInfos)
            foreach (var item in group.upgradeInfos)
            {
                if (item.isLast) { last = item; continue; }
                item.SetLevel(item.maxLevel);
            }
        Assert.NotNull(last);
        last!.SetLevel(last.maxLevel - 1);
        g.gm.AddCells(1e30);
        g.um.UpdateCostAll();
        g.host.Click(g.refs.tabClicks[last.group]);
        var button = g.um.groupBtns[last.group].First(b => b.myUpgradeInfo == last);
        g.host.Click(button);
        g.host.Step();
        Assert.Equal(last.maxLevel, last.level);
        Assert.Equal(1, g.prefs.GetInt("Mus_CreatureCompeted" + last.category + "_" + last.creature));
    }

    [Fact]
    public void FinishingAnExhibitWithASuccessorMarksTheListAndTheGalleryOpenerUntilTheyAreLookedAt()
    {
        using var g = new MusGame();
        g.refs.tutorial.EndTutorial();
        var marker = g.refs.ui.newCreatureIcon;
        Assert.NotNull(marker);
        Assert.Same(g.refs.tabClicks[MusScene.MuseumTab].iconNew, marker);
        Assert.False(marker!.ActiveSelf);
        Assert.False(g.refs.newExhibit.badge!.ActiveSelf);

        g.um.ChooseCreature(0, 0);
        FinishChosenExhibitWithItsButton(g);
        Assert.True(marker.ActiveSelf);
        Assert.True(g.refs.newExhibit.badge!.activeInHierarchy);

        // opening the gallery is looking at the exhibits
        g.host.Click(g.refs.galleryButton);
        g.host.Step();
        Assert.True(g.refs.gallery.popup.ActiveSelf);
        Assert.False(marker.ActiveSelf);
        Assert.False(g.refs.newExhibit.badge.ActiveSelf);
        g.host.Click(g.refs.gallery.close);

        // so is opening the exhibit list, after the next exhibit of the hall is finished
        g.um.UnlockCreature(0, 1);
        FinishChosenExhibitWithItsButton(g);
        Assert.True(marker.ActiveSelf);
        g.host.Click(g.refs.tabClicks[MusScene.MuseumTab]);
        g.host.Step();
        Assert.False(marker.ActiveSelf);
        Assert.False(g.refs.newExhibit.badge.ActiveSelf);
    }

    [Fact]
    public void FinishingTheLastExhibitOfAHallRaisesNoMarker()
    {
        using var g = new MusGame();
        g.refs.tutorial.EndTutorial();
        int last = g.um.museumCategories[1].creatures.Length - 1;
        g.um.UnlockCreature(1, last);
        FinishChosenExhibitWithItsButton(g);
        Assert.False(g.refs.ui.newCreatureIcon!.ActiveSelf);
        Assert.False(g.refs.newExhibit.badge!.ActiveSelf);
    }
}
