using Biomus.Engine;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// Faults met while drawing. The pass skips only what failed and goes on with the frame; here each place's
/// first fault of a kind is logged with its stack, and its repeats are only counted, so a widget that fails
/// every frame neither floods the log nor files a crash report a frame.
/// </summary>
public sealed class DrawFaults
{
    private readonly HashSet<string> logged = new(StringComparer.Ordinal);

    /// <summary>Every fault reported, the logged ones and the repeats.</summary>
    public int Count { get; private set; }

    /// <summary>Counts the fault; logs it when it is the first of its kind at <paramref name="where"/>. True when logged.</summary>
    public bool Report(Exception e, string where)
    {
        Count++;
        if (!logged.Add(e.GetType().FullName + " in " + where)) return false;
        Debug.LogException(e, where + " (skipped; repeats are not logged)");
        return true;
    }
}
