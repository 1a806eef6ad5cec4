namespace Biomus.Engine;

/// <summary>
/// What the host's input gives beyond pointer notifications: the back action (Esc on the desktop, the
/// back key on a phone) and the zoom of the 3D view (the mouse wheel over no widget, a pinch on a phone).
/// Game code subscribes to <see cref="back"/> (the top popup closes itself) and reads <see cref="pinch"/>
/// in its Update. Found with <see cref="Current"/>; the host raises both in the input phase of a frame.
/// </summary>
public sealed class ViewInput
{
    public static ViewInput Current
    {
        get
        {
            var v = World.Current.Services.Get<ViewInput>();
            if (v == null) { v = new ViewInput(); World.Current.Services.Set(v); }
            return v;
        }
    }

    /// <summary>Zoom steps this frame: positive to zoom in (wheel away from you), negative out; 0 when none.</summary>
    public float pinch { get; private set; }
    /// <summary>Zoom steps since the start, for code that polls less often than every frame.</summary>
    public float pinchTotal { get; private set; }
    public int backCount { get; private set; }

    /// <summary>Raised once per back press that no handler pushed with <see cref="PushBackHandler"/> used.</summary>
    public event Action? back;

    private readonly List<Func<bool>> backStack = new();

    /// <summary>
    /// Pushes a handler for the back action: the last pushed runs first and returns true when it used the
    /// press (a popup that closed); a false passes the press on to the one below, then to <see cref="back"/>.
    /// </summary>
    public void PushBackHandler(Func<bool> handler) => backStack.Add(handler);
    public void RemoveBackHandler(Func<bool> handler) => backStack.Remove(handler);

    /// <summary>Called by the host at the start of each frame's input.</summary>
    public void BeginFrame() => pinch = 0;

    public void AddPinch(float steps)
    {
        pinch += steps;
        pinchTotal += steps;
    }

    public void RaiseBack()
    {
        backCount++;
        for (int i = backStack.Count - 1; i >= 0; i--)
        {
            if (i >= backStack.Count) continue;
            bool used;
            try { used = backStack[i](); }
            catch (Exception e) { Debug.LogException(e, "back handler"); used = false; }
            if (used) return;
        }
        try { back?.Invoke(); }
        catch (Exception e) { Debug.LogException(e, "back"); }
    }
}
