using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Biomus.Desktop;

namespace Biomus.Bench;

/// <summary>
/// The real window on the Bio screen (fresh save, frame cap on), left alone in four states in turn: focused,
/// unfocused (the keyboard focus taken away), minimized, focused again. Prints for each state the process's
/// CPU share (all its threads, software rendering included, in percent of one core), the frames run and the
/// frames drawn per second. Without a window manager to minimize the window the benchmark does the window
/// manager's part itself (unmaps the window and marks it iconic), which is what the game sees on a desktop.
/// </summary>
public static class Idle
{
    public static int Run(string[] args)
    {
        double seconds = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0) seconds = s;
            else { Console.Error.WriteLine($"idle: unknown argument '{args[i]}' (expected --seconds S, the length of each state)"); return 2; }
        }
        string dir = Path.Combine(Path.GetTempPath(), $"biomus-idle-{Environment.ProcessId}");
        var host = new DesktopHost(new Options { DataDir = dir, Lang = "en" }) { EchoLog = false };
        int code = host.Start(out string? error);
        if (code != 0) { Console.Error.WriteLine(error); host.Dispose(); return code; }
        using var x = new X11Window();
        try
        {
            Desktop.Program.RegisterScenes(host.World);
            host.World.Scenes.LoadScene(Biomus.Game.Content.BioScene.Name);
            for (int i = 0; i < 60; i++) host.Frame();
            x.Focus();
            var inv = CultureInfo.InvariantCulture;
            bool ok = true;
            foreach (var (state, apply, expectFocused, expectMinimized) in new (string, Action, bool, bool)[]
            {
                ("focused", x.Focus, true, false),
                ("unfocused", x.Unfocus, false, false),
                ("minimized", x.Minimize, false, true),
                ("restored", x.Restore, true, false),
            })
            {
                apply();
                // let the window see the change before the clock starts
                var settle = Stopwatch.StartNew();
                while (settle.Elapsed.TotalSeconds < 2 && (host.Focused != expectFocused || host.Minimized != expectMinimized))
                {
                    host.Frame();
                    if (expectFocused && !host.Focused && !host.Minimized) x.Focus(); // once the window is back on screen
                }
                host.Frame();
                bool seen = host.Focused == expectFocused && host.Minimized == expectMinimized;
                ok &= seen;
                var proc = Process.GetCurrentProcess();
                var cpu0 = proc.TotalProcessorTime;
                int f0 = host.FramesDrawn, d0 = host.FramesPresented;
                var wall = Stopwatch.StartNew();
                while (wall.Elapsed.TotalSeconds < seconds) host.Frame();
                double w = wall.Elapsed.TotalSeconds;
                proc.Refresh();
                double cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds;
                Console.WriteLine($"idle_{state}_cpu_percent: {(100 * cpu / w).ToString("0.0", inv)}");
                Console.WriteLine($"idle_{state}_frames_per_s: {((host.FramesDrawn - f0) / w).ToString("0.0", inv)}");
                Console.WriteLine($"idle_{state}_drawn_per_s: {((host.FramesPresented - d0) / w).ToString("0.0", inv)}");
                if (!seen) Console.Error.WriteLine($"idle: the window did not reach the {state} state (focused {host.Focused}, minimized {host.Minimized})");
            }
            return ok ? 0 : 1;
        }
        finally
        {
            host.Shutdown();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The game's window seen from a second connection to the X server, as a window manager or another program sees it.</summary>
    internal sealed class X11Window : IDisposable
    {
        private const string Lib = "libX11.so.6";
        private const int IconicState = 3, NormalState = 1, PropModeReplace = 0, RevertToParent = 2;
        private readonly IntPtr display;
        private readonly IntPtr window;
        private readonly IntPtr wmState;

        public unsafe X11Window()
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) throw new InvalidOperationException("idle: cannot open the X display");
            // raylib's window handle is its own on Linux, not the X window: find that by its title
            window = Find(XDefaultRootWindow(display), "Biomus", 3);
            if (window == IntPtr.Zero) throw new InvalidOperationException("idle: the game's window is not on the X display");
            wmState = XInternAtom(display, "WM_STATE", false);
        }

        private IntPtr Find(IntPtr under, string title, int depth)
        {
            if (XFetchName(display, under, out var name) != 0 && name != IntPtr.Zero)
            {
                string? n = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (n == title) return under;
            }
            if (depth == 0 || XQueryTree(display, under, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var w = Find(Marshal.ReadIntPtr(children, i * IntPtr.Size), title, depth - 1);
                    if (w != IntPtr.Zero) return w;
                }
                return IntPtr.Zero;
            }
            finally { if (children != IntPtr.Zero) XFree(children); }
        }

        public void Focus()
        {
            Raylib_cs.Raylib.SetWindowFocused();
            XSetInputFocus(display, window, RevertToParent, IntPtr.Zero);
            XFlush(display);
        }

        /// <summary>The focus goes nowhere: the game's window gets its focus-out as when another window is chosen.</summary>
        public void Unfocus() { XSetInputFocus(display, IntPtr.Zero, 0, IntPtr.Zero); XFlush(display); }

        public void Minimize()
        {
            Raylib_cs.Raylib.MinimizeWindow();
            if (WindowManagerRunning()) return;
            // what a window manager does with the request: the window goes off screen, marked iconic
            XUnmapWindow(display, window);
            SetState(IconicState);
        }

        public void Restore()
        {
            if (WindowManagerRunning()) { Raylib_cs.Raylib.RestoreWindow(); return; }
            XMapWindow(display, window);
            SetState(NormalState);
        }

        private unsafe void SetState(int state)
        {
            long* data = stackalloc long[2];
            data[0] = state;
            data[1] = 0;
            XChangeProperty(display, window, wmState, wmState, 32, PropModeReplace, (IntPtr)data, 2);
            XFlush(display);
        }

        private bool WindowManagerRunning()
        {
            IntPtr check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", true);
            if (check == IntPtr.Zero) return false;
            int r = XGetWindowProperty(display, XDefaultRootWindow(display), check, 0, 1, false, IntPtr.Zero,
                out _, out _, out var items, out _, out var prop);
            if (prop != IntPtr.Zero) XFree(prop);
            return r == 0 && items > 0;
        }

        public void Dispose() => XCloseDisplay(display);

        [DllImport(Lib)] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport(Lib)] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
        [DllImport(Lib)] private static extern int XUnmapWindow(IntPtr display, IntPtr window);
        [DllImport(Lib)] private static extern int XMapWindow(IntPtr display, IntPtr window);
        [DllImport(Lib)] private static extern int XFlush(IntPtr display);
        [DllImport(Lib)] private static extern int XFree(IntPtr data);
        [DllImport(Lib)] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
        [DllImport(Lib)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
        [DllImport(Lib)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, IntPtr data, int elements);
        [DllImport(Lib)] private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete, IntPtr reqType,
            out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr prop);
    }
}
