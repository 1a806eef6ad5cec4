/*
 * Checks, without a window, the engine state that sits between game logic and drawing: back
 * presses and pinches, resources, the enabled mesh renderers, sprite names and font glyphs. The
 * tests that touch the engine's static state open a HeadlessHost first and reach that state only
 * afterwards. The sprite-name and font tests read static tables and need no host.
 */
using Biomus.Engine;

namespace Biomus.Desktop.Tests;

/// <summary>The renderer-facing data of the engine, headless.</summary>
[Collection(DesktopCollection.Name)]
public sealed class RenderingDataTests
{
    [Fact]
    public void BackGoesToTheTopHandlerFirstAndFallsThroughWhenUnused()
    {
        using var host = new HeadlessHost();
        var view = ViewInput.Current;
        var calls = new List<string>();
        bool popupOpen = true;
        view.back += () => calls.Add("screen");
        view.PushBackHandler(() => { calls.Add("lower"); return false; });
        // Held in a variable because RemoveBackHandler later needs this same delegate. It returns
        // true only on the press that closes the popup, and a true result ends that press's walk
        // down the stack.
        Func<bool> popup = () => { calls.Add("popup"); if (!popupOpen) return false; popupOpen = false; return true; };
        view.PushBackHandler(popup);

        view.RaiseBack(); // the popup closes and keeps the press
        view.RaiseBack(); // nothing left to close: down the stack to the screen
        view.RemoveBackHandler(popup);
        view.RaiseBack();
        // Press one stops at the popup. Press two runs popup, lower, screen, since both handlers
        // return false. Press three, with the popup removed, runs lower, screen. backCount counts
        // the three presses, not the six calls.
        Assert.Equal(new[] { "popup", "popup", "lower", "screen", "lower", "screen" }, calls);
        Assert.Equal(3, view.backCount);
    }

    [Fact]
    public void PinchCountsOnlyThisFrame()
    {
        using var host = new HeadlessHost();
        var view = ViewInput.Current;
        view.AddPinch(2); view.AddPinch(-0.5f);
        Assert.Equal(1.5f, view.pinch);
        view.BeginFrame();
        Assert.Equal(0f, view.pinch);
        // 2 - 0.5 = 1.5 went into both sums; BeginFrame clears the frame's sum and leaves the
        // running total.
        Assert.Equal(1.5f, view.pinchTotal);
    }

    [Fact]
    public void ResourcesAreBuiltOnceByPathAndUnknownPathsGiveNull()
    {
        using var host = new HeadlessHost();
        int built = 0;
        ResourceRegistry.Current.Register("ArtBio/Organs0", () => { built++; return new MeshDesc("organ"); });
        ResourceRegistry.Current.Register("Broken", () => throw new InvalidOperationException("no data"));
        var a = Resources.Load<MeshDesc>("ArtBio/Organs0");
        Assert.Same(a, Resources.Load<MeshDesc>("ArtBio/Organs0"));
        Assert.Equal(1, built);
        Assert.Null(Resources.Load<ModelDesc>("ArtBio/Organs0")); // another type
        Assert.Null(Resources.Load<MeshDesc>("Nowhere"));
        // The factory's exception does not reach the caller: Load gives null, and the log keeps
        // the message.
        Assert.Null(Resources.Load<MeshDesc>("Broken"));
        Assert.True(host.Log.Contains("no data"));
    }

    [Fact]
    public void EnabledRenderersFollowActivationAndEachPartOwnsItsMaterial()
    {
        using var host = new HeadlessHost();
        var model = new ModelDesc("m")
            .AddPart("A", new MeshDesc("a").Add(PrimitiveShape.Box, Color.white, System.Numerics.Vector3.Zero))
            .AddPart("B", new MeshDesc("b").Add(PrimitiveShape.Sphere, Color.white, System.Numerics.Vector3.Zero));
        GameObject root = null!;
        host.Build(() => root = model.Instantiate());
        Assert.Equal(2, MeshRenderer.Enabled.Count);
        var parts = root.GetComponentsInChildren<MeshRenderer>();
        parts[0].material.SetFloat(Material.DissolveAmount, 0.7f);
        Assert.Equal(0f, parts[1].material.GetFloat(Material.DissolveAmount));
        parts[1].gameObject.SetActive(false);
        Assert.Equal(new[] { parts[0] }, MeshRenderer.Enabled);
        GameObject.Destroy(root);
        // A frame is stepped between Destroy and the check, so the test does not require the
        // renderers to be gone at once.
        host.Step();
        Assert.Empty(MeshRenderer.Enabled);
    }

    [Theory]
    [InlineData("rect", true)]
    [InlineData("rounded", true)]
    [InlineData("icon/coin", true)]
    [InlineData("icon/", false)]
    [InlineData("render/nothing", false)]
    [InlineData("Sprites/Cell", false)]
    public void TheCatalogKnowsItsProceduralNames(string name, bool known) => Assert.Equal(known, SpriteCatalog.IsKnown(name));

    [Fact]
    public void EveryCharacterOfEveryTextTableIsAGlyphTheFontLoads()
    {
        var loaded = Biomus.Desktop.Rendering.FontSet.Codepoints().ToHashSet();
        var missing = new List<string>();
        foreach (var (lang, table) in Biomus.Game.Model.Content.Texts.All)
            foreach (var (key, entry) in table)
                foreach (var text in entry.Forms?.Values ?? (IEnumerable<string>)new[] { entry.Text })
                    for (int i = 0; i < text.Length; i++)
                    {
                        // Reads a whole code point, so a character stored as two UTF-16 units is
                        // looked up once; the next line skips its second half, on which
                        // ConvertToUtf32 would throw. Newlines need no glyph.
                        int cp = char.ConvertToUtf32(text, i);
                        if (char.IsSurrogatePair(text, i)) i++;
                        if (cp != '\n' && !loaded.Contains(cp)) missing.Add($"{lang} {key}: U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
                    }
        Assert.True(missing.Count == 0, "drawn as '?':\n" + string.Join("\n", missing));
    }
}
