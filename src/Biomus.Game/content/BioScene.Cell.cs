/*
 * Builds the tappable cell of the Bio scene and the effects that fly to its counters. BuildCell
 * makes the button that calls ClickCell(0), draws the cell's insides under the button's body, and
 * hands the burst and label effects to the UI controller. BuildFlyIns adds the cell and crystal
 * groups and a single coin. Both work through the shared Refs: BuildCell fills cellButton, while
 * BuildFlyIns reads cellCounter and crystalCounter, which must be set before it runs.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Content;

public static partial class BioScene
{
    // ---------------- the big cell and its feedback ----------------

    private static void BuildCell(Refs r, GameObject main, BioUIController ui, BioGameManager gm, GameObject fx, Color colorX2)
    {
        var c = CellCentre;
        // the membrane is the tap area; what is inside it squeezes when pressed
        r.cellButton = SceneKit.TapTarget(main, "Cell", "CellGlow", c, CellSize, 1.9f, Look.CellGlow, Look.CellEdge, () => gm.ClickCell(0), out var body);
        // Fourteen units smaller than the cell, so a rim of 7 shows on each side.
        var plasma = Ui.Sprite(body, "Plasma", "circle", c, new Vector2(CellSize - 14, CellSize - 14), Look.Cell);
        Ui.Sprite(body, "Shine", "glow", c + new Vector2(-34, -40), new Vector2(90, 70), Color.white.WithAlpha(0.45f));
        Ui.Sprite(body, "Nucleus", "circle", c + new Vector2(22, 14), new Vector2(70, 70), Look.Nucleus);
        Ui.Sprite(body, "Nucleolus", "circle", c + new Vector2(30, 8), new Vector2(24, 24), Look.CellEdge);
        Ui.Sprite(body, "Organelle1", "circle", c + new Vector2(-44, 30), new Vector2(22, 22), Look.Organelle);
        Ui.Sprite(body, "Organelle2", "circle", c + new Vector2(-16, 56), new Vector2(16, 16), Look.Organelle);
        Ui.Sprite(body, "Organelle3", "circle", c + new Vector2(52, -40), new Vector2(18, 18), Look.Organelle);
        // Widening by 1.04 while flattening to 0.97 keeps the area almost constant (about 1.009),
        // so the cell wobbles rather than grows.
        var breathe = body.AddComponent<TweenScale>();
        breathe.from = Vector3.One;
        breathe.to = new Vector3(1.04f, 0.97f, 1);
        breathe.duration = 1.1f;
        breathe.style = TweenStyle.PingPong;
        r.cellButton.tintTarget = plasma;
        ui.tweenDefault = r.cellButton.gameObject;

        SceneKit.TapBurst(fx, "TapCells", "TapCell", c, 2.3f, 15, Look.Organelle, Look.SmallCell, new AnimationCurve(t => t * t), ui);

        // ten starting points fanned over the cell
        SceneKit.TapLabels(fx, i =>
        {
            // Stepping by 3 modulo 10 visits each of ten columns once, from -72 to 72, with
            // neighbours in time apart: i = 0, 1, 2, 3 gives -72, -24, 24, 72.
            float dx = ((i * 3) % 10 - 4.5f) * 16f;
            float dy = (i % 3) * 14f;
            var from = new Vector2(c.X + dx, c.Y - 70 - dy);
            return (from, from + new Vector2(dx * 0.6f, -130));
        }, 40, colorX2, Color.FromHex("#06222A"), ui);
    }

    // ---------------- fly-ins ----------------

    private static void BuildFlyIns(Refs r, BioUIController ui, GameObject fx)
    {
        var cellTarget = r.cellCounter;
        ui.cellTweener = SceneKit.FlyGroup(fx, "CellFlyIn", "circle", Look.SmallCell, 30, cellTarget);
        ui.crystalsTweener = SceneKit.FlyGroup(fx, "CrystalFlyIn", "icon/crystal", Look.Crystal, 38, r.crystalCounter);

        var coin = Ui.Sprite(fx, "FlyingCoin", "icon/coin", Vector2.Zero, new Vector2(40, 40), UpgradeLook.Accent, 20);
        var fc = coin.gameObject.AddComponent<FlyingCoin>();
        fc.end = cellTarget;
        fc.sprite = coin;
        fc.speed = 900f;
        fc.mUICamera = fx.GetComponent<UIRoot>();
        // Starts inactive, after its target, sprite and speed are set.
        coin.gameObject.SetActive(false);
    }
}
