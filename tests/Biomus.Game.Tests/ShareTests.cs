/*
 * Runs the share button end to end on a headless host and checks what was on screen at the moment
 * of capture. One fake serves as both screenshot service and share sheet: a capture request only
 * stores a path, and the file is written when the host's draw phase next fires. Because the fake
 * is hooked to that phase and reads the scene there, the test can tell the temporary share view
 * from the restored one. Files go to a temporary folder with a fresh name, which Dispose removes.
 */
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Services;

namespace Biomus.Game.Tests;

/// <summary>Writes a small file for every capture, one frame after it was asked for, and remembers what it saw on screen.</summary>
public sealed class FakeCapture : IScreenCapture, IShareSheet
{
    public string PersistentDataPath { get; }
    public readonly List<string> captured = new();
    public readonly List<(string path, string title, string text, bool existed)> shared = new();
    public Func<string>? screenState;
    public readonly List<string> screenAtCapture = new();
    private string? pending;

    public FakeCapture(string dir) { PersistentDataPath = dir; }

    /// <summary>
    /// Stores only the path, so a second request before the next draw would replace the first. The
    /// superSize argument is not used.
    /// </summary>
    public void CaptureScreenshot(string fileName, int superSize = 1) => pending = Path.Combine(PersistentDataPath, fileName);

    /// <summary>The platform writes the file after the next frame is drawn.</summary>
    public void AfterDraw()
    {
        if (pending == null) return;
        // The fifth byte is the number of captures finished earlier: 0 for the first file, 1 for
        // the second. It depends on being written before the path is added to the list below.
        File.WriteAllBytes(pending, new byte[] { 0x89, 0x50, 0x4E, 0x47, (byte)captured.Count });
        captured.Add(pending);
        // Read while drawing, not when the capture was asked for, so it shows the scene the
        // picture would contain.
        screenAtCapture.Add(screenState?.Invoke() ?? "");
        pending = null;
    }

    /// <summary>
    /// The existence check runs at the moment of the call, so sharing before the file is written is
    /// recorded as false.
    /// </summary>
    public void Share(string filePath, string title, string text) => shared.Add((filePath, title, text, File.Exists(filePath)));
}

public sealed class ShareTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "biomus-share-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing when the test stopped before creating it; that must not hide the
        // real failure.
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void TheShareButtonCapturesTheShareViewRestoresTheScreenAndHandsTheFileOver()
    {
        Directory.CreateDirectory(dir);
        using var host = new HeadlessHost();
        var cap = new FakeCapture(dir);
        host.World.Services.Set<IScreenCapture>(cap);
        host.World.Services.Set<IShareSheet>(cap);
        host.World.DrawPhase += cap.AfterDraw;
        GameObject button = null!, caption = null!, showGui = null!;
        UIRoot banner = null!;
        ViewScreen view = null!;
        host.Build(() =>
        {
            new GameObject("Texts").AddComponent<LocalizationBase>().elements = LocalizationBase.DefaultElements();
            button = new GameObject("BtnShare");
            caption = new GameObject("Caption");
            caption.SetActive(false);
            showGui = new GameObject("ShowGUI");
            // an ad strip over the bottom edge, drawn on its own canvas
            var ad = new GameObject("AdBanner");
            banner = ad.AddComponent<UIRoot>();
            ad.AddComponent<ScreenInset>().bottom = 100;
            // the capture runs on an object that stays active while the button hides
            var sharing = new GameObject("Sharing").AddComponent<Sharing>();
            view = button.AddComponent<ViewScreen>();
            view.sharing = sharing;
            view.hideObjects.Add(button);
            view.hideObjects.Add(showGui);
            view.showObjects.Add(caption);
        });
        host.Step();
        // Set after the build because the objects it reads are null until then. The banner leaves
        // the root list during the capture while the inset it reserves stays at 100.
        cap.screenState = () => $"button={button.ActiveSelf} caption={caption.ActiveSelf} showGui={showGui.ActiveSelf} banner={UIRoot.Roots.Contains(banner)} inset={ScreenInset.Bottom}";

        // The second round only gives the same screen state if the first one put everything back.
        for (int round = 0; round < 2; round++)
        {
            view.ButtonShare();
            host.Step(5);
        }

        string file = Path.Combine(dir, Sharing.FileName);
        Assert.Equal(new[] { file, file }, cap.captured);
        Assert.All(cap.screenAtCapture, s => Assert.Equal("button=False caption=True showGui=False banner=False inset=100", s));
        Assert.Equal(2, cap.shared.Count);
        Assert.All(cap.shared, s => Assert.True(s.existed));
        Assert.Equal(file, cap.shared[1].path);
        Assert.Equal("My creature in Biomus", cap.shared[0].title);
        Assert.Equal(1, File.ReadAllBytes(file)[4]); // the second share overwrote the first
        Assert.True(button.ActiveSelf && showGui.ActiveSelf && !caption.ActiveSelf);
        Assert.Contains(banner, UIRoot.Roots);
    }
}
