using System.Collections;
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Kit;

namespace Biomus.Game.Services;

/// <summary>Saves what is on screen to a file in the game's data folder.</summary>
public interface IScreenCapture
{
    /// <summary>The folder the captures are written to.</summary>
    string PersistentDataPath { get; }

    /// <summary>
    /// Captures the screen as drawn at the end of this frame to <paramref name="fileName"/> in the data folder,
    /// at <paramref name="superSize"/> times the screen size; the file may appear a frame later.
    /// </summary>
    void CaptureScreenshot(string fileName, int superSize = 1);
}

/// <summary>The platform's share sheet.</summary>
public interface IShareSheet
{
    void Share(string filePath, string title, string text);
}

/// <summary>
/// Sharing a screenshot: the share view (objects shown and hidden around it), the capture to
/// "screenshot.png" in the data folder, and the hand-over to the share sheet with the localized texts.
/// </summary>
public sealed class Sharing : Component
{
    public const string FileName = "screenshot.png";
    public const int MaxFileChecks = 60;

    public GameObject[] toShow = Array.Empty<GameObject>();
    public GameObject[] toHide = Array.Empty<GameObject>();
    private Action? completeShare;

    /// <summary>Raised once the capture is on disk (or given up on), before the share sheet opens.</summary>
    public event Action? CompleteShare
    {
        add => completeShare += value;
        remove => completeShare -= value;
    }

    public bool IsSharing { get; private set; }

    public void StartSharing()
    {
        foreach (var o in toShow) o?.SetActive(true);
        foreach (var o in toHide) o?.SetActive(false);
    }

    public void CloseSharing()
    {
        foreach (var o in toShow) o?.SetActive(false);
        foreach (var o in toHide) o?.SetActive(true);
    }

    public void Share()
    {
        if (IsSharing) return;
        StartCoroutine(ShareSteps());
    }

    private IEnumerator ShareSteps()
    {
        IsSharing = true;
        yield return WaitForEndOfFrame.Instance;
        var capture = World.Services.Get<IScreenCapture>();
        string path = capture != null ? Path.Combine(capture.PersistentDataPath, FileName) : FileName;
        // the strips over the bottom edge (the ad banner) are not the player's picture: they sit out the capture
        var strips = HideStrips();
        if (capture != null)
        {
            // the last share's file must not pass for this one's
            try { if (File.Exists(path)) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"The old screenshot could not be removed: {e.Message}"); }
            capture.CaptureScreenshot(FileName);
        }
        else Debug.LogWarning("No screen capture on this platform");
        for (int i = 0; i < MaxFileChecks && !File.Exists(path); i++) yield return null;
        foreach (var r in strips) if (!r.destroyed) r.enabled = true;
        completeShare?.Invoke();
        IsSharing = false;
        string title = LocalizedOrEmpty(LocalizationBase.TitleKey);
        string text = LocalizedOrEmpty(LocalizationBase.DescriptionKey);
        var sheet = World.Services.Get<IShareSheet>();
        if (sheet != null) sheet.Share(path, title, text);
        else Debug.Log("Share: " + path);
    }

    /// <summary>Stops drawing every canvas that covers a strip of the screen's bottom; their insets stay, so nothing moves.</summary>
    private static List<UIRoot> HideStrips()
    {
        var hidden = new List<UIRoot>();
        foreach (var inset in World.Current.FindObjectsOfType<ScreenInset>())
        {
            var root = inset.GetComponent<UIRoot>();
            if (root == null || !root.enabled) continue;
            root.enabled = false;
            hidden.Add(root);
        }
        return hidden;
    }

    private static string LocalizedOrEmpty(string key)
    {
        if (World.Current.FindObjectOfType<LocalizationBase>(includeInactive: true) == null) return "";
        return LocalizationBase.GetTranslate(key) ?? "";
    }
}

/// <summary>The share button: hides the buttons, shows the caption, shares, and puts the screen back.</summary>
public sealed class ViewScreen : Component
{
    public Sharing? sharing;
    public List<GameObject> hideObjects = new();
    public List<GameObject> showObjects = new();
    private readonly Action restore;

    public ViewScreen() { restore = Restore; }

    protected override void Start()
    {
        if (sharing != null)
        {
            sharing.CompleteShare -= restore;
            sharing.CompleteShare += restore;
        }
    }

    protected override void OnDestroy()
    {
        if (sharing != null) sharing.CompleteShare -= restore;
    }

    public void ButtonShare()
    {
        AnalyticsEventer.AddLog("Sharing");
        foreach (var o in hideObjects) o?.SetActive(false);
        foreach (var o in showObjects) o?.SetActive(true);
        sharing?.Share();
    }

    public void ButtonMenu() { }

    private void Restore()
    {
        foreach (var o in hideObjects) o?.SetActive(true);
        foreach (var o in showObjects) o?.SetActive(false);
    }
}
