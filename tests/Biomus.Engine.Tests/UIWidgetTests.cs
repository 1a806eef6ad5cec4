/*
 * Exercises the canvas widgets: label text and line breaking, the order and clipping of the draw
 * list, inherited alpha, hit testing and button presses. Most tests open a HeadlessHost, build a
 * small tree with the UITestScene helpers and then read the widgets directly or send pointer input
 * through the host. Pointer calls are followed by a Step, so the input is handled before the
 * result is read. Several tests also guard cost: equal text must not rebuild a label's lines, and
 * writing a counter must not allocate.
 */
using System.Numerics;
using static Biomus.Engine.Tests.UITestScene;

namespace Biomus.Engine.Tests;

public class UIWidgetTests
{
    [Fact]
    public void ALabelKeepsItsTextWhenGivenTheSameTextAgain()
    {
        var label = new Label();
        var sb = new System.Text.StringBuilder("1.50K");
        label.SetText(sb);
        string first = label.text;
        Assert.Equal("1.50K", first);
        label.SetText(sb);
        // The span makes a second string with equal characters but another identity, so
        // Assert.Same below fails if the label swaps its stored string for an equal one.
        label.text = new string("1.50K".AsSpan());
        Assert.Same(first, label.text);
        sb.Clear().Append("1.51K");
        label.SetText(sb);
        Assert.Equal("1.51K", label.text);
    }

    [Fact]
    public void DrawListFollowsHierarchyRootsAndClipping()
    {
        using var host = new HeadlessHost();
        // Top is created first but has the higher sorting order, so its widget must still come
        // last in the list.
        var top = Root("Top", order: 5);
        var main = Root("Main");
        var a = At<SpriteWidget>(main, "A", 100, 100, 50, 50);
        var a1 = At<Label>(a.gameObject, "A1", 0, 0, 20, 20);
        var off = At<SpriteWidget>(main, "Off", 0, 0, 10, 10); off.gameObject.SetActive(false);
        var disabled = At<SpriteWidget>(main, "Disabled", 0, 0, 10, 10); disabled.enabled = false;
        var sv = At<ScrollView>(main, "List", 360, 300, 400, 200);
        var inside = At<SpriteWidget>(sv.content.gameObject, "Inside", 0, 50, 100, 40);
        // Centred at canvas y 900, far below the view's 200 to 400: it keeps its clip rectangle
        // but stays out of the draw list.
        var gone = At<SpriteWidget>(sv.content.gameObject, "FarBelow", 0, 600, 100, 40);
        var t = At<SpriteWidget>(top, "T", 0, 0, 10, 10);

        var list = new List<Widget>();
        UIRoot.CollectDrawList(list);
        // A parent comes before its children, so it is drawn beneath them, and siblings follow the
        // order they were added in. The inactive and the disabled widget are both left out.
        Assert.Equal(new Widget[] { a, a1, sv, inside, t }, list);
        Assert.Null(a.ClipRect);
        Assert.Equal(new Rect(160, 200, 400, 200), inside.ClipRect);
        Assert.Equal(new Rect(310, 330, 100, 40), inside.GetCanvasRect());
        Assert.Equal(new Rect(310, 330, 100, 40), inside.GetVisibleRect());
        Assert.NotNull(gone.ClipRect);

        // scale, pivot and rotation come from the chain
        a.transform.localScale = new Vector3(2, 2, 1);
        a.pivot = new Vector2(0, 0);
        a.transform.localEulerAngles = new Vector3(0, 0, 30);
        // Doubled scale makes the 50 unit sprite 100 wide, and the corner pivot puts its origin at
        // 100, 100. The 30 degrees do not enter this rectangle; they show up in the child's world
        // rotation.
        Assert.Equal(new Rect(100, 100, 100, 100), a.GetCanvasRect());
        Assert.Equal(30f, a1.WorldRotationDegrees, 3);
    }

    [Fact]
    public void AlphaMultipliesDownTheTreeAndColourCarriesIt()
    {
        using var host = new HeadlessHost();
        var root = Root();
        var panel = new GameObject("Panel", root);
        panel.AddComponent<AlphaGroup>().alpha = 0.5f;
        var bg = At<SpriteWidget>(panel, "Bg", 0, 0, 10, 10);
        bg.alpha = 0.5f;
        var icon = At<SpriteWidget>(bg.gameObject, "Icon", 0, 0, 10, 10);
        icon.color = new Color(1, 0, 0, 0.8f);
        Assert.Equal(0.25f, bg.EffectiveAlpha, 5);
        // The group's 0.5 times Bg's 0.5 gives 0.25, which the icon inherits. The alpha in the
        // icon's own colour is not part of that; it joins in FinalColor, 0.25 x 0.8 = 0.2.
        Assert.Equal(0.25f, icon.EffectiveAlpha, 5);
        Assert.Equal(0.2f, icon.FinalColor.a, 5);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), Color.FromHex("#336699"));
        // Eight digits carry alpha last: 0x80 is 128 of 255, about 0.502.
        Assert.Equal(0.5f, Color.FromHex("#FFFFFF80").a, 2);
        Assert.Throws<FormatException>(() => Color.FromHex("#12"));
    }

    [Fact]
    public void ClicksGoToTheTopmostTargetUnderThePointer()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var root = Root();
        var overlay = Root("Overlay", order: 1);
        // Back and Front overlap between x 300 and 460. A click at 320 lies in both and must go to
        // the later sibling, while 280 lies in Back and the inactive Ghost.
        Button(root, "Back", 360, 640, 200, 200, log);                 // x 260..460
        Button(root, "Front", 400, 640, 200, 200, log);                // x 300..500
        Button(root, "Ghost", 280, 640, 60, 60, log).gameObject.SetActive(false);
        Button(root, "Under", 360, 1000, 100, 100, log);
        Button(root, "Locked", 360, 1000, 100, 100, log).isEnabled = false;   // visible, disabled: still covers
        Button(root, "Under2", 100, 1000, 100, 100, log);
        Button(root, "Off", 100, 1000, 100, 100, log).enabled = false;        // component disabled: covers too
        Button(root, "Covered", 600, 1000, 100, 100, log);
        // This sprite has no button; raycastTarget alone makes it stop the pointer before Covered.
        At<SpriteWidget>(root, "Cover", 600, 1000, 100, 100).raycastTarget = true;
        Button(root, "Below", 360, 150, 100, 100, log);
        var sv = At<ScrollView>(root, "List", 360, 300, 400, 100);    // y 250..350
        // It lies over Below and was added later, so without clipping it would take the click at y
        // 150.
        Button(sv.content.gameObject, "Clipped", 0, -150, 100, 100, log); // at y 150, outside the view
        Button(overlay, "Popup", 650, 640, 100, 100, log);
        // Created after Popup and at the same place, but on the root with the lower order, so
        // creation order must not decide here.
        Button(root, "UnderPopup", 650, 640, 100, 100, log);

        var cases = new (Vector2 at, string? expect)[]
        {
            (new(320, 640), "Front"),
            (new(280, 640), "Back"),       // inactive ghost neither takes nor blocks
            (new(360, 1000), null),        // disabled button blocks what lies under it
            (new(100, 1000), null),
            (new(600, 1000), null),        // plain cover blocks
            (new(360, 150), "Below"),      // the list's item there is clipped away
            (new(650, 640), "Popup"),      // later root on top
            (new(20, 20), null),
        };
        foreach (var (at, expect) in cases)
        {
            // The log is emptied for each point, so a click that wrongly reaches two buttons shows
            // up as two names.
            log.Clear();
            host.ClickAt(at);
            Assert.Equal(expect == null ? Array.Empty<string>() : new[] { expect }, log);
        }
        Assert.True(host.UI.IsPointerOverUI(new(320, 640)));
        Assert.False(host.UI.IsPointerOverUI(new(20, 20)));
    }

    [Fact]
    public void PressTintsAndShrinksUntilRelease()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var b = Button(Root(), "B", 100, 100, 80, 80, log);
        var presses = new List<bool>();
        b.onPress += presses.Add;
        host.PointerDown(new(100, 100)); host.Step();
        Assert.True(b.isPressed);
        Assert.Equal(0.95f, b.transform.localScale.X, 5);
        Assert.NotEqual(Color.white, b.GetComponent<Widget>()!.tint);
        host.PointerUp(new(100, 100)); host.Step();
        // Compared exactly, not within a tolerance: release must restore the scale, not divide it
        // back with a rounding error.
        Assert.Equal(Vector3.One, b.transform.localScale);
        Assert.Equal(Color.white, b.GetComponent<Widget>()!.tint);
        Assert.Equal(new[] { true, false }, presses);
        Assert.Equal(new[] { "B" }, log);

        // released away from the button: no click
        log.Clear();
        host.PointerDown(new(100, 100)); host.Step();
        // The button covers y 60 to 140, so this release falls outside it.
        host.PointerUp(new(105, 300)); host.Step();
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(6f, true, 0f)]     // under the threshold: a click, the list stays
    [InlineData(-100f, false, -100f)] // past it: the list scrolls and the press ends without a click
    public void APressIsNotADragUntilTheFingerPassesTheThreshold(float dy, bool clicked, float moved)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var sv = At<ScrollView>(Root(), "List", 360, 640, 400, 400);
        for (int i = 0; i < 10; i++) Button(sv.content.gameObject, "Item" + i, 0, -150 + i * 100, 380, 90, log);
        // Item1 is centred at canvas y 640 - 150 + 100 = 590, just where the press below lands.
        var item = sv.content.GetChild(1).gameObject.GetComponent<Button>()!;
        var presses = new List<bool>();
        item.onPress += presses.Add;
        var start = sv.content.localPosition;

        var from = new Vector2(360, 590);
        host.PointerDown(from); host.Step();
        host.PointerMove(from + new Vector2(0, dy / 2)); host.Step();
        host.PointerMove(from + new Vector2(0, dy)); host.Step();
        // Taken before the release, so that momentum cannot add to it. It must equal the full
        // finger distance: the part used up in passing the threshold is given to the content too.
        float atRelease = sv.content.localPosition.Y - start.Y;
        host.PointerUp(from + new Vector2(0, dy)); host.Step();

        Assert.Equal(clicked ? new[] { "Item1" } : Array.Empty<string>(), log);
        // The press ends exactly once in both cases, whether the release or the start of scrolling
        // ends it.
        Assert.Equal(new[] { true, false }, presses);
        Assert.Equal(moved, atRelease, 3);
        Assert.False(item.isPressed);
    }

    [Fact]
    public void LabelsWrapThroughTheMeasurerAndCacheTheirLines()
    {
        using var host = new HeadlessHost();
        var l = At<Label>(Root(), "L", 0, 0, 110, 100); // 20 px font: 11 per char, 10 chars a line
        l.fontSize = 20;
        l.wrap = true;
        // At ten characters a line, text breaks at the last space that fits and that space is
        // dropped, while double spaces inside a line stay. A longer word is cut every ten
        // characters unless a separator offers a better place. A closing line break adds an empty
        // line, but empty text has no lines at all.
        var cases = new (string text, string[] lines)[]
        {
            ("the quick brown fox jumps", new[] { "the quick", "brown fox", "jumps" }),
            ("abcdefghijklmnopqrstuvwxy", new[] { "abcdefghij", "klmnopqrst", "uvwxy" }),
            ("one\ntwo three four", new[] { "one", "two three", "four" }),
            ("one\r\ntwo  three", new[] { "one", "two  three" }),
            ("ab abcdefghijklm", new[] { "ab", "abcdefghij", "klm" }),
            ("a\n", new[] { "a", "" }),
            // a path breaks after a separator, not inside a folder's or file's name
            ("to /home/ab/biomus/x.txt", new[] { "to", "/home/ab/", "biomus/", "x.txt" }),
            ("my-long-file_name", new[] { "my-long-", "file_name" }),
            ("/ab/c-d-e-f-g.txt", new[] { "/ab/", "c-d-e-f-", "g.txt" }), // a folder before a dash
            ("", Array.Empty<string>()),
        };
        foreach (var (text, lines) in cases)
        {
            l.text = text;
            Assert.Equal(lines, l.GetLines());
        }
        l.wrap = false;
        l.text = "the quick brown fox";
        Assert.Equal(new[] { "the quick brown fox" }, l.GetLines());

        int n = l.RewrapCount;
        // Neither reading the lines again nor setting equal text may count as a rebuild.
        l.GetLines(); l.text = "the quick brown fox"; l.GetLines();
        Assert.Equal(n, l.RewrapCount);
        // A new size makes the cached lines stale even with wrapping off, and the next read
        // rebuilds them once.
        l.size = new Vector2(50, 100); l.GetLines();
        Assert.Equal(n + 1, l.RewrapCount);

        // a measurer installed by the host decides the breaks
        l.wrap = true;
        // The label has been 50 wide since the resize above. At 20 units a character "ab" takes 40
        // and fits, while "ab cd" would take 100.
        host.World.Services.Set<ITextMeasurer>(new WideMeasurer());
        l.text = "ab cd ef";
        Assert.Equal(new[] { "ab", "cd", "ef" }, l.GetLines());
    }

    [Fact]
    public void LabelsCopyBuilderTextIntoTheirBufferAndDrawFromItWithoutAllocating()
    {
        using var host = new HeadlessHost();
        var l = At<Label>(Root(), "L", 0, 0, 400, 100);
        var sb = new System.Text.StringBuilder();
        l.SetText(sb.Append("1.05K cells"));
        Assert.Equal("1.05K cells", l.text);
        Assert.True(l.GetLine(0).SequenceEqual("1.05K cells"));

        int n = l.RewrapCount;
        l.SetText(sb.Clear().Append("1.05K cells")); // the same characters: nothing is rebuilt
        // Reading the count makes the label bring its lines up to date, so a rebuild that was only
        // put off would show in the next check.
        _ = l.LineCount;
        Assert.Equal(n, l.RewrapCount);

        // a changing counter: new characters every write, and no bytes once the buffer is long enough
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The longest text, "7363 cells/sec", has 14 characters and fits a StringBuilder's default
        // capacity of 16, so the builder adds no bytes of its own to the measurement.
        for (int i = 0; i < 200; i++)
        {
            l.SetText(sb.Clear().Append(i * 37).Append(" cells/sec"));
            for (int k = 0; k < l.LineCount; k++) _ = l.GetLine(k).Length;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The string is read only now, because making one from the buffer allocates and would
        // spoil the count above.
        Assert.Equal((199 * 37) + " cells/sec", l.text);
        l.SetText("x\ny".AsSpan());
        Assert.Equal(new[] { "x", "y" }, l.GetLines());
    }

    /// <summary>
    /// Makes each character as wide as the font is high, which differs from the 11 units at size 20
    /// used before.
    /// </summary>
    sealed class WideMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize, fontSize);
    }
}
