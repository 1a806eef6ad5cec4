using System.Numerics;
using static Biomus.Engine.Tests.UITestScene;

namespace Biomus.Engine.Tests;

/// <summary>Reduced motion and large text, as the engine honours them.</summary>
public class AccessibilityTests
{
    [Theory]
    [InlineData(TweenStyle.Once, 0.5f, 100f, true)]  // lands on its end at once, delay and all, and finishes
    [InlineData(TweenStyle.Loop, 0f, 0f, false)]     // loops rest at their start
    [InlineData(TweenStyle.PingPong, 0f, 0f, false)]
    public void WithReducedMotionTweensDoNotMove(TweenStyle style, float delay, float expectedX, bool finishes)
    {
        using var host = new HeadlessHost();
        Motion.Reduced = true;
        var tp = new GameObject("T").AddComponent<TweenPosition>();
        tp.from = Vector3.Zero;
        tp.to = new Vector3(100, 0, 0);
        tp.duration = 2f;
        tp.style = style;
        tp.delay = delay;
        bool finished = false;
        tp.onFinished += () => finished = true;
        var seen = new List<float>();
        for (int i = 0; i < 5; i++) { host.Step(0.1f); seen.Add(tp.transform.localPosition.X); }
        Assert.All(seen, x => Assert.Equal(expectedX, x, 3));
        Assert.Equal(finishes, finished);
        Assert.Equal(1, host.Prefs.GetInt(Motion.ReducedKey));
    }

    [Fact]
    public void WithReducedMotionParticleEffectsSendNothingAndOtherwiseBurst()
    {
        using var host = new HeadlessHost();
        var fx = At<ParticleEffect>(Root(), "Fx", 300, 300, 0, 0);
        fx.burstCount = 20;
        Motion.Reduced = true;
        fx.Play();
        fx.Emit(5);
        host.Step(0.5f);
        Assert.Equal(0, fx.particleCount);
        Motion.Reduced = false;
        fx.Play();
        Assert.Equal(20, fx.particleCount);
    }

    // the headless measurer: 0.55 x size per character, 1.2 x size per line
    [Theory]
    [InlineData("Play", 200f, 40f, false, 28f, 33.6f)]        // room to spare: the full factor
    [InlineData("Play", 200f, 38f, false, 28f, 30.8f)]        // the height allows only a smaller step
    [InlineData("Twelve chars", 200f, 40f, false, 28f, 29.4f)] // 185 wide: only the first step fits
    [InlineData("Thirteen char", 201f, 40f, false, 28f, 28f)] // 200 wide: no step fits, the normal size stays
    [InlineData("Much too long for it", 100f, 40f, false, 28f, 28f)] // overflowing at normal size: left as designed
    [InlineData("one two three four", 160f, 200f, true, 20f, 24f)]  // wrapped text regrows its lines
    public void LargeTextGrowsAsFarAsTheBoxAllows(string text, float w, float h, bool wrap, float fontSize, float expected)
    {
        using var host = new HeadlessHost();
        var l = At<Label>(Root(), "L", 100, 100, w, h);
        l.text = text;
        l.fontSize = fontSize;
        l.wrap = wrap;
        Assert.Equal(fontSize, l.DrawFontSize);
        TextSize.Large = true;
        Assert.Equal(expected, l.DrawFontSize, 2);
        var printed = l.PrintedSize;
        if (expected > fontSize) Assert.True(printed.X <= w + 0.5f && printed.Y <= h + 0.5f, $"{printed} in {w}x{h}");
        TextSize.Large = false;
        Assert.Equal(fontSize, l.DrawFontSize);
    }
}
