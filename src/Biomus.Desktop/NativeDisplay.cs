using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Biomus.Desktop;

/// <summary>
/// The X display under the window. Before the window opens it checks that a display can be reached at
/// all (the window library crashes the process when it cannot); once the window is open it replaces
/// Xlib's default error handler, which ends the process on the first error, with one that notes the error
/// so that a window destroyed under the game ends it as a close would: the save committed.
/// </summary>
internal static unsafe class NativeDisplay
{
    private const string LibX11 = "libX11.so.6";
    private const byte BadWindow = 3, BadDrawable = 9;

    private static volatile bool windowLost;
    private static int errors;

    /// <summary>True once an X error said that the window (or what it draws into) no longer exists.</summary>
    public static bool WindowLost => windowLost;
    /// <summary>X errors seen since the window opened.</summary>
    public static int Errors => errors;

    /// <summary>False with a one-line reason, starting "no display", when no window can be opened here.</summary>
    public static bool Available(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "no display: DISPLAY is not set; start the game in a desktop session (or under xvfb-run).";
            return false;
        }
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                why = $"no display: the X display '{display}' cannot be opened.";
                return false;
            }
            XCloseDisplay(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no Xlib to ask: let the window library try
        }
        return true;
    }

    /// <summary>Installs the noting error handlers (again: the window library restores the default after some calls).</summary>
    public static void CatchErrors()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnError);
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnConnectionLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>From now on every X error is only noted (used while closing a window that is already gone).</summary>
    public static void IgnoreErrors() => CatchErrors();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; unsigned char error_code …
        byte code = Marshal.ReadByte(errorEvent, 8 + 3 * IntPtr.Size);
        Interlocked.Increment(ref errors);
        if (code is BadWindow or BadDrawable) windowLost = true;
        return 0;
    }

    /// <summary>The connection to the X server is gone: Xlib ends the process when this returns, so the save is committed first.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnConnectionLost(IntPtr display)
    {
        try
        {
            Biomus.Engine.World.Current.Prefs.Save();
            Console.Error.WriteLine("biomus: the connection to the display was lost; the save was committed.");
        }
        catch (Exception) { /* nothing else can be done here */ }
        return 0;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(LibX11)] private static extern IntPtr XSetIOErrorHandler(IntPtr handler);
}
