using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Tests;

/// <summary>
/// The guide points the way without getting in it: on every screen of both modes' guides, over a whole beat
/// of its hand, arrow and ring, nothing it draws (card, text, hand, arrow, ring) lies over a control of the
/// game screen that a tap could reach, other than the one its spotlight opens, nor under the ad strip.
/// </summary>
public class GuideLayoutTests
{
    /// <summary>Both guides in a portrait window and in two landscape ones.</summary>
    public static TheoryData<string, int, int> Modes => new()
    {
        { "Bio", 540, 960 }, { "Mus", 540, 960 },
        { "Bio", 1280, 800 }, { "Mus", 1280, 800 },
        { "Bio", 1920, 1080 }, { "Mus", 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void NoGuideScreenCoversAControlOfTheGame(string mode, int width, int height)
    {
        using var bio = mode == "Bio" ? new TestGame() : null;
        using var mus = mode == "Mus" ? new MusGame() : null;
        var host = bio?.host ?? mus!.host;
        CanvasSpace.Set(host.World, CanvasSpace.ForWindow(width, height));
        host.Step(2);
        var shape = Biomus.Game.Kit.ShapeRule.Current;
        float bh = LocalAdLook.BannerHeight(BannerSize.Leaderboard);
        var strip = shape.Map(Biomus.Game.Kit.ShapeRule.Region.ListBottom, new Rect(0, UIRoot.Height - bh + 0.5f, UIRoot.Width, bh));
        ITutorialSteps tut = mode == "Bio" ? BioTutorial.Instance! : MusTutorial.Instance!;
        var canvas = tut.Screens[0].transform.Parent!.gameObject;
        var faults = new List<string>();
        var drawList = new List<Widget>();
        for (int step = 0; step < tut.Screens.Length; step++)
        {
            if (mode == "Bio") BioTutorial.Instance!.OpenScreen(step, false, 0);
            else MusTutorial.Instance!.OpenScreen(step, false, 0);
            var screen = tut.Screens[step];
            // the open parts are given on the design canvas and shown where the window's shape puts them
            var holes = (screen.GetComponent<TutorialFocus>()?.holes ?? Array.Empty<Rect>()).Select(h => shape.Map(h)).ToArray();
            for (int frame = 0; frame < 36; frame++)
            {
                host.Step(1f / 30f);
                UIRoot.CollectDrawList(drawList);
                var controls = Controls(drawList, canvas, holes);
                foreach (var w in drawList)
                {
                    if (!IsGuidePiece(w, screen)) continue;
                    var quad = Corners(w);
                    // the ad strip comes and goes over the foot of the screen: nothing of the guide may sit under it
                    if (Overlap(quad, strip))
                    {
                        string f = $"{width}x{height} screen {step} ({screen.name}): {Piece(w, screen)} under the ad strip";
                        if (!faults.Contains(f)) faults.Add(f);
                    }
                    foreach (var (name, r) in controls)
                        if (Overlap(quad, r))
                        {
                            string f = $"{width}x{height} screen {step} ({screen.name}): {Piece(w, screen)} over {name}";
                            if (!faults.Contains(f)) faults.Add(f);
                        }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The part of the screen a widget belongs to (its card, its hand, its arrow).</summary>
    private static string Piece(Widget w, GameObject screen)
    {
        var t = w.transform;
        while (t.Parent != null && t.Parent.gameObject != screen) t = t.Parent;
        return t.gameObject.name;
    }

    /// <summary>Drawn widgets of the guide's screen that are not part of one of its own buttons.</summary>
    private static bool IsGuidePiece(Widget w, GameObject screen)
    {
        if (w.destroyed || !w.isActiveAndEnabled || w.FinalColor.a < 0.35f || w is not (SpriteWidget or Label)) return false;
        bool under = false;
        for (var t = w.transform; t != null; t = t.Parent)
        {
            if (t.gameObject.GetComponent<Widget>() is { IsPointerTarget: true }) return false;
            if (t.gameObject == screen) { under = true; break; }
        }
        return under;
    }

    /// <summary>The game's controls a tap reaches (the topmost catcher at their middle), but those the spotlight opens.</summary>
    private static List<(string, Rect)> Controls(List<Widget> drawList, GameObject guide, Rect[] holes)
    {
        var list = new List<(string, Rect)>();
        var input = UIInput.Current;
        foreach (var w in drawList)
        {
            if (w.destroyed || !w.isActiveAndEnabled || !w.IsPointerTarget || Under(w, guide)) continue;
            var r = w.GetCanvasRect();
            if (w.ClipRect is { } c) r = Rect.Intersect(r, c);
            if (r.width <= 0 || r.height <= 0) continue;
            if (input.HitTest(r.center) != w) continue;
            if (holes.Any(h => h.Contains(r.center))) continue;
            list.Add((w.gameObject.path, r));
        }
        return list;
    }

    private static bool Under(Widget w, GameObject root)
    {
        for (var t = w.transform; t != null; t = t.Parent)
            if (t.gameObject == root) return true;
        return false;
    }

    /// <summary>The widget's rectangle as drawn: turned about its position by its rotation.</summary>
    private static Vector2[] Corners(Widget w)
    {
        var r = w.GetCanvasRect();
        var p = w.CanvasPosition;
        float a = w.WorldRotationDegrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        Vector2 Turn(float x, float y) => new(p.X + (x - p.X) * cos - (y - p.Y) * sin, p.Y + (x - p.X) * sin + (y - p.Y) * cos);
        return new[] { Turn(r.x, r.y), Turn(r.xMax, r.y), Turn(r.xMax, r.yMax), Turn(r.x, r.yMax) };
    }

    /// <summary>A turned rectangle and an upright one overlap unless one of their sides' axes separates them.</summary>
    private static bool Overlap(Vector2[] q, Rect r)
    {
        var box = new[] { new Vector2(r.x, r.y), new Vector2(r.xMax, r.y), new Vector2(r.xMax, r.yMax), new Vector2(r.x, r.yMax) };
        var axes = new[] { Vector2.UnitX, Vector2.UnitY, q[1] - q[0], q[3] - q[0] };
        foreach (var axis in axes)
        {
            if (axis.LengthSquared() < 1e-6f) continue;
            float qa = float.MaxValue, qb = float.MinValue, ba = float.MaxValue, bb = float.MinValue;
            foreach (var v in q) { float d = Vector2.Dot(v, axis); qa = MathF.Min(qa, d); qb = MathF.Max(qb, d); }
            foreach (var v in box) { float d = Vector2.Dot(v, axis); ba = MathF.Min(ba, d); bb = MathF.Max(bb, d); }
            if (qb <= ba + 0.5f || bb <= qa + 0.5f) return false;
        }
        return true;
    }
}
