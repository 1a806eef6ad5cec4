/*
 * Checks how the 3D view presents a model under assembly: the dissolve curve and its parser, the
 * pops and sparkles of parts, the camera framing, and the room the view gets when parts of the
 * interface are hidden. The parser and framing tests work on plain values. The others start a game
 * or load a scene, change a level or a setting, and step the host before reading the result,
 * because the view catches up during a frame. They reach the running camera, light and model
 * through static accessors, so a host must exist before those are read.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Saves;
using Biomus.Game.Shell;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Game.Tests;

/// <summary>How the 3D view shows a creature or an exhibit being assembled: the look's data, the pops, the framing.</summary>
public class ViewLookTests
{
    /// <summary>
    /// The curve's input is the share still missing, 1 - level / maxLevel, so level 1 of 100 is
    /// read at 0.99 and the last level at 0. Its output is the dissolve amount, where 0 is solid.
    /// </summary>
    [Fact]
    public void TheShippedCurveShowsAPartPlainlyFromItsFirstLevelAndSolidAtItsLast()
    {
        var curve = ViewLook.Load(ViewLook.DefaultPath).DissolveCurve();
        Assert.InRange(curve.Evaluate(1f - 1f / 100f), 0.05f, 0.5f); // level 1 of 100: more than half of it shows
        Assert.Equal(0f, curve.Evaluate(0f), 4);
        // The curve may not fall as its input grows, or a part would fade again while its level
        // rises. The 1e-5 allows for float error.
        for (float f = 0.05f; f <= 1f; f += 0.05f) Assert.True(curve.Evaluate(f) >= curve.Evaluate(f - 0.05f) - 1e-5f, "the curve turns back");
    }

    /// <summary>
    /// First row: 0.75 lies halfway between the points at 0.5 and 1, so the result is halfway
    /// between 0.2 and 0.6, which is 0.4. Second row: half of 0.3 is 0.15, and the strength of 9
    /// must come out within 0 to 4.
    /// </summary>
    [Theory]
    [InlineData("""{ "dissolve": [[0, 0], [0.5, 0.2], [1, 0.6]] }""", 0.75f, 0.4f)]
    [InlineData("""{ "dissolve": [[0, 0], [1, 0.3]], "outline": { "strength": 9 } }""", 0.5f, 0.15f)]
    public void TheCurveJoinsItsPointsWithStraightLines(string json, float at, float expected)
    {
        var look = ViewLook.Parse(json);
        Assert.Equal(expected, look.DissolveCurve().Evaluate(at), 4);
        Assert.InRange(look.outlineStrength, 0f, 4f);
    }

    /// <summary>
    /// The rows are two points at the same position, a single point, a coordinate that is not a
    /// number, and text that is not JSON. Parse throws for none of them: it returns a look with the
    /// built-in dissolve points and names view.json in the log.
    /// </summary>
    [Theory]
    [InlineData("""{ "dissolve": [[0, 0], [0, 0.5]] }""")]
    [InlineData("""{ "dissolve": [[0, 0]] }""")]
    [InlineData("""{ "dissolve": [["a", 0], [1, 1]] }""")]
    [InlineData("not json")]
    public void ABrokenFileKeepsTheBuiltInLookAndSaysSo(string json)
    {
        // Created before Parse is called, since the complaint is looked for in this host's log.
        using var host = new HeadlessHost();
        var look = ViewLook.Parse(json);
        Assert.Equal(new ViewLook().dissolve, look.dissolve);
        Assert.True(host.Log.Contains("view.json"));
    }

    /// <summary>
    /// A burst marks a change of state seen while the model is on show: one when a part leaves
    /// level 0, and one with complete set when it reaches maxLevel. Building the model at the start
    /// of a game makes none.
    /// </summary>
    [Fact]
    public void APartPopsAndSparklesWhenItAppearsAndWhenItIsDoneButNotWhenTheModelIsFirstShown()
    {
        using var g = new TestGame();
        g.host.Step(2);
        var model = Hologram.Enabled.Single();
        var skull = g.um.creatures[0].groupInfos[0].upgradeInfos[0];
        Assert.Same(skull.model, model.parts[0]);
        Assert.Empty(model.Sparkles);

        skull.SetLevel(1);
        g.host.Step(3);
        Assert.True(skull.model!.popScale > 1f, "no pop when the part appeared");
        Assert.Single(model.Sparkles);
        Assert.False(model.Sparkles[0].complete);

        // Running 0.2 seconds past the sparkle time lets the first burst expire, so the one found
        // after the last level must be new.
        g.host.Run(model.sparkleSeconds + 0.2f);
        Assert.Equal(1f, skull.model.popScale);
        Assert.Empty(model.Sparkles);

        skull.SetLevel(skull.maxLevel);
        g.host.Step();
        Assert.True(model.States[0].solid);
        Assert.Contains(model.Sparkles, b => b.complete);

        // choosing the creature again shows what is built without a fanfare
        g.um.ChooseCreature(0);
        g.host.Step();
        Assert.DoesNotContain(model.Sparkles, b => b.age == 0f && b.complete == false);
    }

    /// <summary>
    /// Fit is given the box, the field of view, the whole viewport and the free area inside it, and
    /// returns the point to look at and the distance. The test sets up a real camera from these and
    /// projects the box back to the canvas, so its fov and viewport must match the values passed to
    /// Fit.
    /// </summary>
    [Fact]
    public void TheFrameHoldsTheWholeModelInTheFreeArea()
    {
        var viewport = new Rect(0, 120, 720, 530);
        var area = new Rect(100, 186, 520, 312);
        var min = new Vector3(-1f, 0f, -0.4f);
        var max = new Vector3(1f, 1.4f, 0.4f);
        ViewFraming.Fit(min, max, 40f, viewport, area, 1f, out var target, out float distance);

        // looking along -z from the distance, each corner of the box falls inside the free area
        var cam = new GameObject("cam").AddComponent<Camera3D>();
        cam.viewport = viewport;
        cam.fov = 40f;
        cam.transform.localPosition = target + new Vector3(0, 0, distance);
        cam.target = target;
        // Three of these corners are on the face at max.Z, the one nearest the camera, where
        // perspective spreads the box widest.
        foreach (var corner in new[] { min, max, new Vector3(min.X, max.Y, max.Z), new Vector3(max.X, min.Y, max.Z) })
        {
            var p = MusResources.WorldToCanvas(cam, corner);
            Assert.InRange(p.X, area.xMin - 2, area.xMax + 2);
            Assert.InRange(p.Y, area.yMin - 2, area.yMax + 2);
        }
        // and it is not lost in it: the box spans most of the area's height or width
        var top = MusResources.WorldToCanvas(cam, new Vector3(0, max.Y, 0));
        var bottom = MusResources.WorldToCanvas(cam, new Vector3(0, min.Y, 0));
        var left = MusResources.WorldToCanvas(cam, new Vector3(min.X, 0.7f, 0));
        var right = MusResources.WorldToCanvas(cam, new Vector3(max.X, 0.7f, 0));
        // Canvas Y grows downwards, so bottom minus top is positive. One direction is enough: the
        // box is 2 by 1.4 and the area 520 by 312, so when one side fits tightly the other keeps
        // some slack.
        Assert.True(bottom.Y - top.Y > 0.7f * area.height || right.X - left.X > 0.7f * area.width);
    }

    [Fact]
    public void HidingTheInterfaceGivesTheViewTheWholeWindowAndShowingItGivesItBack()
    {
        using var g = new TestGame();
        g.host.Step(2);
        var cam = Camera3D.Current!;
        var normal = cam.viewport;
        var backdrop = GameObject.FindObjectOfType<HiddenInterfaceView>()!.backdrops[0];
        // The ordinary view must be shorter than the 1280 canvas, or hiding the interface would
        // leave nothing to observe.
        Assert.True(normal.height < 1280);
        g.refs.ui.GUIHide();
        g.host.Step();
        Assert.Equal(HiddenInterfaceView.WholeCanvas, cam.viewport);
        Assert.False(backdrop.ActiveSelf);

        g.refs.ui.GUIShow();
        g.host.Step();
        Assert.Equal(normal, cam.viewport);
        Assert.True(backdrop.ActiveSelf);
    }

    [Theory]
    [InlineData("Bio")]
    [InlineData("Mus")]
    public void WithFactsOffTheViewTakesTheFactLinesRoomAndTheCornerControlsKeepToItsEdge(string scene)
    {
        using var host = new HeadlessHost();
        // Stored before the scene loads, so the scene starts with facts off and no switch is
        // pressed.
        host.Prefs.SetInt(StoredSetting.Info, 0);
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(2);
        var view = GameObject.FindObjectOfType<HiddenInterfaceView>()!;
        var cam = Camera3D.Current!;
        // A corner control may carry its widget on its own object or on a child, so both are
        // tried.
        var hide = view.lowerCorners.Select(t => t.gameObject.GetComponent<Widget>() ?? t.gameObject.GetComponentInChildren<Widget>()!).ToArray();
        float factBottom = Biomus.Game.Content.Scenes.SceneKit.FactTop + Biomus.Game.Content.Scenes.SceneKit.FactHeight;
        float Gap(Rect r) => cam.viewport.yMax - r.yMax;
        var lower = view.backdrops[0].GetComponent<SpriteWidget>()!;
        Assert.False(view.factLine!.ActiveSelf);
        Assert.Equal(factBottom, cam.viewport.yMax, 1);
        Assert.Equal(factBottom, lower.GetCanvasRect().yMin, 1);
        Assert.Equal(2, hide.Length);
        // ToArray fixes the distances now. Left as a lazy query, they would be measured after the
        // switch as well, and the last comparison would set the new values against themselves.
        var gapsOff = hide.Select(w => Gap(w.GetCanvasRect())).ToArray();

        // facts on again: the view gives the room back, the corners go with its edge
        var settings = host.World.FindObjectOfType<ShadowController>(includeInactive: true)!;
        settings.PublicOnClickInfo();
        host.Step();
        Assert.True(view.factLine.ActiveSelf);
        // With facts on, the view ends at FactTop; with them off, it ended FactHeight lower. The
        // backdrop starts where the view ends in both cases, so no gap or overlap appears between
        // them.
        Assert.Equal(Biomus.Game.Content.Scenes.SceneKit.FactTop, cam.viewport.yMax, 1);
        Assert.Equal(Biomus.Game.Content.Scenes.SceneKit.FactTop, lower.GetCanvasRect().yMin, 1);
        Assert.Equal(gapsOff, hide.Select(w => Gap(w.GetCanvasRect())).ToArray());
    }

    /// <summary>
    /// The drag pad has its own area, which must follow the camera's viewport whenever that
    /// changes; otherwise the gained strip would show the model but not respond to a drag.
    /// </summary>
    [Theory]
    [InlineData("Bio")]
    [InlineData("Mus")]
    public void WithFactsOffADragInTheGainedStripTurnsTheModelAndTheCellKeepsBelowTheCreature(string scene)
    {
        using var host = new HeadlessHost();
        host.Prefs.SetInt(StoredSetting.Info, 0);
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(2);
        var view = GameObject.FindObjectOfType<HiddenInterfaceView>()!;
        var cam = Camera3D.Current!;
        var pad = MouseOrbitZoom.Instance!.tp;
        var framing = view.framing!;
        void CellBelowCreature()
        {
            // Only the Bio scene is checked for the cell button, so the helper does nothing for
            // Mus.
            if (scene != "Bio") return;
            var cell = BioScene.Last!.cellButton.gameObject.GetComponent<Widget>()!.GetCanvasRect();
            Assert.True(cell.yMin >= framing.clearArea.yMax - 1, $"the cell ({cell.yMin}) reaches into the creature's area (to {framing.clearArea.yMax})");
            Assert.True(cell.yMax <= cam.viewport.yMax + 1, "the cell hangs below the view");
        }
        Assert.Equal(cam.viewport, pad.area);
        CellBelowCreature();

        // a drag that starts in the fact line's room, clear of the corner buttons and the cell
        var from = new Vector2(200, Biomus.Game.Content.Scenes.SceneKit.FactTop + 40);
        host.PointerDown(from);
        host.Step();
        // Four moves of 20 units, each with its own frame, let the pad see a steady drag of 80
        // units. isDragging is read before the pointer is released.
        for (int i = 1; i <= 4; i++) { host.PointerMove(from + new Vector2(20 * i, 0)); host.Step(); }
        Assert.True(pad.isDragging, "a drag in the gained strip does not turn the model");
        host.PointerUp(from + new Vector2(80, 0));
        host.Step();

        // facts on again, and the interface hidden: the drag area is the view each time
        host.World.FindObjectOfType<ShadowController>(includeInactive: true)!.PublicOnClickInfo();
        host.Step();
        Assert.Equal(cam.viewport, pad.area);
        CellBelowCreature();
        ModeGameManager.Active!.Screen!.GUIHide();
        host.Step();
        Assert.Equal(HiddenInterfaceView.WholeCanvas, pad.area);
    }

    /// <summary>
    /// The stored 0 must reach the light when the game starts, and one click on the popup's switch
    /// must turn shadows on at once, without a frame in between.
    /// </summary>
    [Fact]
    public void TheShadowsSwitchTurnsTheLightsShadowsOnAndOffAndARestoredExhibitLeavesNoRubble()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(StoredSetting.Shadow, 0);
        using (var g = new TestGame(prefs))
        {
            g.host.Step(2);
            var light = Light3D.Current!;
            Assert.False(light.shadows);
            var popup = GameObject.FindObjectOfType<ShadowController>(includeInactive: true)!;
            popup.OnClick();
            Assert.True(light.shadows);
        }

        using var m = new MusGame();
        m.host.Step(2);
        var ex = m.um.museumCategories[0].creatures[0];
        // Single also demands that the exhibit has exactly one block item.
        var rubble = ex.AllItems().Single(u => u.isBlock);
        rubble.SetLevel(rubble.maxLevel);
        m.host.Step();
        // nothing of the exhibit's own renderers still draws the merged rubble
        foreach (var r in ex.go!.GetComponentsInChildren<MeshRenderer>())
            if (r.visible && r.isActiveAndEnabled && r.mesh != null) Assert.NotEqual(ExhibitArt.RubbleKey, r.mesh.name);
    }
}
