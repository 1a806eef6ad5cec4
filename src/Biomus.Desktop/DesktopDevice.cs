using System.Diagnostics;
using Biomus.Engine;

namespace Biomus.Desktop;

/// <summary>The desktop's answers to what a phone would do: the language from the command line or the system, vibration as a log line, addresses opened in the browser.</summary>
public sealed class DesktopDevice : IDevice
{
    public DesktopDevice(string lang, bool given = false)
    {
        Language = lang switch { "ru" => "Russian", "de" => "German", _ => "English" };
        LanguageGiven = given;
    }

    public string Language { get; }
    public bool LanguageGiven { get; }
    public string ApplicationId => "com.biomus.game";
    public string ApplicationName => "Biomus";
    public bool KeepScreenOn { get; set; }
    public int LastVibration { get; private set; }

    public void Vibrate(int milliseconds) => LastVibration = milliseconds; // no motor on a desktop

    public void OpenUrl(string url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open", new[] { url }) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) { Biomus.Engine.Debug.LogWarning($"Could not open {url}: {e.Message}"); }
    }
}
