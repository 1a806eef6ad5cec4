/*
 * Runs tweens and sprite animation in a headless host and checks the values they reach at given
 * times. Each test builds game objects, sets the component's fields, advances time with host.Run
 * or host.Step, then reads the transform, alpha or sprite name. Together they cover play styles,
 * delay and time scale, the shared ambient steps of looping tweens, the finish callback, and the
 * different targets a tween can drive. The expected numbers assume the default duration of one
 * second wherever a test sets none.
 */
using System.Numerics;

namespace Biomus.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Loop starts over, so 1.25 s stands at 0.25 and gives 25. PingPong turns back, so 1.25 s is a
    /// quarter of the way home and gives 75, while 2.25 s is forward again at 25. A delay is taken
    /// off first: 0.75 - 0.5 = 0.25. The eased case is 3t² - 2t³ at t = 0.25, or 0.1875 - 0.03125 =
    /// 0.15625.
    /// </summary>
    public static TheoryData<TweenStyle, float, float, bool, string, float, float> Cases => new()
    {
        // style, delay, timeScale, ignoreTimeScale, curve, seconds, expected x (0 -> 100 over 1 s)
        { TweenStyle.Once, 0f, 1f, false, "linear", 0.25f, 25f },
        { TweenStyle.Once, 0f, 1f, false, "linear", 1.5f, 100f },
        { TweenStyle.Loop, 0f, 1f, false, "linear", 1.25f, 25f },
        { TweenStyle.PingPong, 0f, 1f, false, "linear", 1.25f, 75f },
        { TweenStyle.PingPong, 0f, 1f, false, "linear", 2.25f, 25f },
        { TweenStyle.Once, 0.5f, 1f, false, "linear", 0.25f, 0f },
        { TweenStyle.Once, 0.5f, 1f, false, "linear", 0.75f, 25f },
        { TweenStyle.Once, 0f, 0f, false, "linear", 0.5f, 0f },
        { TweenStyle.Once, 0f, 0f, true, "linear", 0.5f, 50f },
        { TweenStyle.Once, 0f, 0.5f, false, "linear", 1f, 50f },
        { TweenStyle.Once, 0f, 1f, false, "easeInOut", 0.25f, 15.625f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PositionTweenValuesOverTime(TweenStyle style, float delay, float timeScale, bool ignore, string curve, float seconds, float x)
    {
        using var host = new HeadlessHost();
        var tp = new GameObject("T").AddComponent<TweenPosition>();
        tp.from = Vector3.Zero;
        tp.to = new Vector3(100, 0, 0);
        tp.style = style;
        tp.delay = delay;
        tp.ignoreTimeScale = ignore;
        // The linear cases leave the curve alone and so rely on the default being linear.
        if (curve == "easeInOut") tp.animationCurve = AnimationCurve.EaseInOut();
        Time.timeScale = timeScale;
        host.Run(seconds, 0.05f);
        Assert.Equal(x, tp.transform.localPosition.X, 2);
    }

    [Fact]
    public void LoopsMoveTogetherOnTheAmbientStepsAndOneShotTweensEveryFrame()
    {
        using var host = new HeadlessHost();
        // An ambient step is due every three sixtieths of a second, which the test expects to fall
        // on three of the nine recorded frames.
        host.World.Time.ambientInterval = 3f / 60f;
        TweenPosition Make(TweenStyle style, bool everyFrame = false)
        {
            var t = new GameObject("T").AddComponent<TweenPosition>();
            // Ten seconds is far longer than the few frames stepped here, so no loop wraps and no
            // ping-pong turns back. Every movement is therefore an increase of X, and the
            // comparisons below can use a plain greater-than.
            t.from = Vector3.Zero; t.to = new Vector3(100, 0, 0); t.duration = 10f; t.style = style; t.everyFrame = everyFrame;
            return t;
        }
        var loop = Make(TweenStyle.Loop);
        var pingPong = Make(TweenStyle.PingPong);
        var once = Make(TweenStyle.Once);
        var flying = Make(TweenStyle.PingPong, everyFrame: true);
        host.Step(3);
        var moves = new List<(bool step, float loop, float pingPong, float once, float flying)>();
        for (int i = 0; i < 9; i++)
        {
            host.Step();
            moves.Add((host.World.Time.ambientStep, loop.transform.localPosition.X, pingPong.transform.localPosition.X, once.transform.localPosition.X, flying.transform.localPosition.X));
        }
        Assert.Equal(3, moves.Count(m => m.step));
        for (int i = 1; i < moves.Count; i++)
        {
            // the one-shot tween and the opted-out loop move every frame; the loops only on a step, both at once
            Assert.True(moves[i].once > moves[i - 1].once && moves[i].flying > moves[i - 1].flying);
            // Equality of the two booleans checks both directions: a loop must move on a step
            // frame and must stand still on any other.
            Assert.Equal(moves[i].step, moves[i].loop > moves[i - 1].loop);
            Assert.Equal(moves[i].step, moves[i].pingPong > moves[i - 1].pingPong);
        }
        // a step moves them by all the time since the last: in the end they are where every-frame play would be
        int last = moves.FindLastIndex(m => m.step);
        Assert.Equal(moves[last].once, moves[last].loop, 2);
        Assert.Equal(moves[last].once, moves[last].pingPong, 2);
    }

    [Fact]
    public void OnceFinishesOncePerPlayInEitherDirection()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("T");
        var ts = go.AddComponent<TweenScale>();
        ts.from = Vector3.One; ts.to = new Vector3(2, 2, 2); ts.duration = 0.5f;
        int finished = 0;
        ts.onFinished += () => finished++;
        // Runs four times the duration, so a callback raised again on later frames would be
        // counted. The style is not set, so this also relies on one-shot being the default.
        host.Run(2f, 0.05f);
        Assert.Equal(1, finished);
        Assert.False(ts.enabled);
        Assert.Equal(2f, go.transform.localScale.X, 4);

        // Plays from 2 back to 1. After 0.25 s of the 0.5 s duration the scale is halfway, at 1.5,
        // and the reverse end raises the callback a second time.
        ts.PlayReverse();
        host.Run(0.25f, 0.05f);
        Assert.Equal(1.5f, go.transform.localScale.X, 3);
        host.Run(1f, 0.05f);
        Assert.Equal(2, finished);
        Assert.Equal(1f, go.transform.localScale.X, 4);

        // restart forward; a handler that replays from inside onFinished is honoured
        ts.ResetToBeginning();
        ts.PlayForward();
        // Handlers run in the order they were added, so the counter is already 3 when this one
        // looks. The test for exactly 3 allows one replay; without it the tween would restart at
        // each finish.
        ts.onFinished += () => { if (finished == 3) { ts.ResetToBeginning(); ts.PlayForward(); } };
        // The third finish comes at 0.5 s and the replay is then about 0.25 s in. The tween must
        // still be enabled, so switching it off on finishing may not undo a restart made by the
        // handler.
        host.Run(0.75f, 0.05f);
        Assert.Equal(3, finished);
        Assert.True(ts.enabled);
        host.Run(1f, 0.05f);
        Assert.Equal(4, finished);

        // loops never finish
        var loop = go.AddComponent<TweenRotation>();
        loop.style = TweenStyle.Loop;
        int loopEnds = 0;
        loop.onFinished += () => loopEnds++;
        host.Run(3f, 0.05f);
        Assert.Equal(0, loopEnds);
    }

    [Fact]
    public void EachKindOfTweenDrivesItsTarget()
    {
        using var host = new HeadlessHost();
        new GameObject("UI").AddComponent<UIRoot>();
        var panel = new GameObject("Panel", GameObject.Find("UI"));
        var label = new GameObject("Text", panel).AddComponent<Label>();
        // Fades to 0 over one second. The label is a child of the panel and carries no tween, so
        // its effective alpha shows that the group's value reaches children.
        var fade = TweenAlpha.Begin(panel, 1f, 0f);      // no widget on the panel: an alpha group is added
        var rot = panel.AddComponent<TweenRotation>();
        rot.to = new Vector3(0, 0, 360);
        var a = new GameObject("A"); a.transform.localPosition = new Vector3(0, 0, 0);
        var b = new GameObject("B"); b.transform.localPosition = new Vector3(200, 100, 0); b.transform.localScale = new Vector3(3, 3, 3);
        var mover = new GameObject("Mover");
        mover.transform.localPosition = new Vector3(-100, 0, 0);
        var tt = mover.AddComponent<TweenTransform>();
        tt.to = b.transform;
        tt.ResetToBeginning(); // no "from": starts where the object stands

        host.Run(0.25f, 0.05f);
        Assert.NotNull(panel.GetComponent<AlphaGroup>());
        Assert.Equal(0.75f, label.EffectiveAlpha, 3);
        Assert.Equal(90f, panel.transform.localEulerAngles.Z, 2);
        // A quarter of the way from (-100, 0) to (200, 100) is (-100 + 75, 25). The scale goes
        // from 1 to 3 in the same time and stands at 1.5.
        Assert.Equal(new Vector3(-25, 25, 0), Round(mover.transform.position));
        Assert.Equal(1.5f, mover.transform.localScale.X, 3);

        tt.from = a.transform;
        // Setting the factor moves the object at once, with no frame run in between: halfway from
        // A at the origin to B is (100, 50).
        tt.tweenFactor = 0.5f;
        Assert.Equal(new Vector3(100, 50, 0), Round(mover.transform.position));

        host.Run(1f, 0.05f);
        Assert.Equal(0f, label.EffectiveAlpha, 4);
        Assert.False(fade.enabled);

        // a zero duration lands at once
        var sc = TweenScale.Begin(mover, 0f, new Vector3(5, 5, 5));
        // Checked without running a frame, so Begin itself has to apply the end value and disable
        // the tween.
        Assert.Equal(5f, mover.transform.localScale.X);
        Assert.False(sc.enabled);
    }

    [Fact]
    public void SpriteAnimationStepsFramesAndStopsWithoutLoop()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Anim");
        var sprite = go.AddComponent<SpriteWidget>();
        var anim = go.AddComponent<SpriteAnimation>();
        anim.frames = new[] { "f0", "f1", "f2" };
        anim.fps = 10;
        anim.loop = false;
        // At 10 frames a second each picture lasts 0.1 s, so 0.15 s has made one step, to f1.
        host.Run(0.15f, 0.05f);
        Assert.Equal("f1", sprite.spriteName);
        host.Run(1f, 0.05f);
        // Without looping the animation holds its last picture instead of returning to f0.
        Assert.Equal("f2", sprite.spriteName);
        Assert.False(anim.isPlaying);
        anim.loop = true;
        anim.ResetToBeginning();
        // Three steps fit into 0.35 s: f1, f2, then round to f0.
        host.Run(0.35f, 0.05f);
        Assert.Equal("f0", sprite.spriteName);
    }

    /// <summary>
    /// Vectors are compared exactly by Assert.Equal, so small float errors are rounded away to two
    /// decimals first.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
