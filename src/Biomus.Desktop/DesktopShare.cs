using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Services;

namespace Biomus.Desktop;

/// <summary>
/// The desktop stand-ins of the phone's screen capture and share sheet, and the network time over HTTP.
/// A capture is taken right after the next frame is drawn; sharing saves the file and tells the player where.
/// </summary>
public sealed class DesktopShare : IScreenCapture, IShareSheet
{
    private readonly DesktopHost host;
    private readonly List<string> pending = new();

    private DesktopShare(DesktopHost host) { this.host = host; }

    public string PersistentDataPath => host.DataPath;

    public static void Install(DesktopHost host)
    {
        var s = new DesktopShare(host);
        host.World.Services.Set<IScreenCapture>(s);
        host.World.Services.Set<IShareSheet>(s);
        host.World.Services.Set<IWebDateSource>(new HttpWebDateSource());
        // added after the host's own drawing: runs once the frame is on screen
        host.World.DrawPhase += s.AfterDraw;
    }

    public void CaptureScreenshot(string fileName, int superSize = 1)
    {
        pending.Add(Path.Combine(PersistentDataPath, fileName));
    }

    private void AfterDraw()
    {
        if (pending.Count == 0) return;
        foreach (var path in pending)
            if (DesktopHost.SaveScreen(path)) Debug.Log($"Screen captured to {path}");
        pending.Clear();
    }

    public void Share(string filePath, string title, string text)
    {
        string what = File.Exists(filePath) ? $"Screenshot saved to {filePath}" : $"The screenshot could not be saved to {filePath}";
        Debug.Log($"Share \"{title}\": {text} ({filePath})");
        host.ShowNotice(what, 6f);
    }
}
