using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Tests;

/// <summary>
/// The screens fill windows of every common shape: portrait windows show the design, landscape ones set the
/// view and the lists side by side; and a change of shape lays the screen out again without rebuilding it.
/// </summary>
public class WindowShapeTests
{
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(720, 1280, false)]
    [InlineData(800, 600, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 800, true)]
    [InlineData(1600, 900, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(2560, 1440, true)]
    [InlineData(3840, 2160, true)]
    public void TheLayoutFillsTheWindowWithReadableParts(int w, int h, bool landscape)
    {
        var canvas = CanvasSpace.ForWindow(w, h);
        Assert.Equal((double)w / h, canvas.X / canvas.Y, 3);
        var rule = ShapeRule.For(canvas);
        Assert.Equal(landscape, rule.Landscape);
        var content = rule.ContentRect;
        double bars = 1 - content.width * content.height / (canvas.X * canvas.Y);
        Assert.True(bars <= 0.10, $"{w}x{h}: {bars:P1} of the window is bars");
        // a design unit is at least half a pixel, as on the smallest portrait window, and the view column
        // keeps the design's room for the 3D view, the lists theirs
        float pixelsPerUnit = w / canvas.X * rule.Scale;
        Assert.True(pixelsPerUnit >= 0.55f, $"{w}x{h}: {pixelsPerUnit:F2} px per design unit");
        Assert.True(rule.ViewGrow >= 0 && rule.ListGrow >= 0, $"{w}x{h}: view {rule.ViewGrow}, lists {rule.ListGrow}");
        // both columns stay inside the canvas
        var list = rule.Map(ShapeRule.Region.List, new Rect(0, ShapeRule.SplitY, 720, 1280 - ShapeRule.SplitY + rule.ListGrow));
        Assert.True(list.xMax <= canvas.X + 0.5f && list.yMax <= canvas.Y + 0.5f, $"{w}x{h}: the lists end at {list.xMax}x{list.yMax}");
    }

    private static Vector2 Centre(Component c) => c.GetComponent<Widget>()!.GetCanvasRect().center;

    [Fact]
    public void ChangingShapeRelaysTheScreenLiveAndBackExactly()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(BioTutorial.FirstUpgradeKey, 1);
        using var game = new TestGame(prefs);
        var host = game.host;
        host.Step(2);
        var r = game.refs;
        game.gm.AddCells(1e9);
        host.Step(0.1f);
        var tab = r.tabClicks[0];
        var cellAt = Centre(r.cellButton);
        var tabAt = Centre(tab);
        var view = Camera3D.Current!.viewport;

        // a scrolled list, an open popup and a purchase button held down
        var scroll = r.creatureListParent.GetComponentInChildren<ScrollView>(true)!;
        host.Click(r.tabClicks[BioScene.CreaturesTab]);
        host.Step(0.1f);
        float start = scroll.content.localPosition.Y;
        scroll.MoveRelative(new Vector2(0, -300));
        host.Run(1f);
        float scrolled = scroll.content.localPosition.Y;
        Assert.True(scrolled < start - 10, $"the list did not scroll ({start} to {scrolled})");
        host.Click(r.tabClicks[0]); // the scrolled page stays as it was behind its tab
        host.Step(0.1f);
        r.popupNoCrystals.SetActive(true);
        var held = r.groupButtons[0][0];
        host.Press(held.gameObject);
        host.Run(0.6f);
        Assert.True(held.isPressed);

        CanvasSpace.Set(host.World, CanvasSpace.ForWindow(1920, 1080));
        host.Step(0.1f);
        var canvas = CanvasSpace.Size;
        // the view column on the left, the lists on the right, both taller than in the design
        Assert.True(Centre(r.cellButton).X < canvas.X / 2 && Centre(tab).X > canvas.X / 2, $"cell at {Centre(r.cellButton)}, tab at {Centre(tab)}");
        var wide = Camera3D.Current!.viewport;
        Assert.True(wide.xMax <= canvas.X / 2 + 1 && wide.height > view.height * 1.4f, $"the 3D view is {wide}");
        var panel = game.refs.ui.upgradePanels[0].GetCanvasRect();
        Assert.True(panel.yMax > canvas.Y - 30 && panel.x > canvas.X / 2 - 1, $"the list is {panel} on a {canvas} canvas");
        // the covers of the popups reach the whole canvas
        var dim = r.popupNoCrystals.transform.Find("Dim")!.gameObject.GetComponent<Widget>()!.GetCanvasRect();
        Assert.True(dim.x <= 0.5f && dim.xMax >= canvas.X - 0.5f, $"the dim covers {dim}");
        // nothing was rebuilt: the scroll, the popup and the hold are as they were
        Assert.Equal(scrolled, scroll.content.localPosition.Y, 1);
        Assert.True(r.popupNoCrystals.ActiveSelf);
        Assert.True(held.isPressed);
        int before = held.myUpgradeInfo!.level;
        host.Run(0.5f);
        Assert.True(held.myUpgradeInfo!.level > before, "the hold stopped buying");

        host.Release(held.gameObject);
        CanvasSpace.Set(host.World, CanvasSpace.ForWindow(540, 960));
        host.Step(0.1f);
        Assert.Equal(cellAt, Centre(r.cellButton));
        Assert.Equal(tabAt, Centre(tab));
        Assert.Equal(view, Camera3D.Current!.viewport);
    }
}
