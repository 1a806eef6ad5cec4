using System.Diagnostics;

namespace Biomus.Desktop.Tests;

/// <summary>
/// A private Xvfb display for the window tests, and xdotool to drive it. When either is missing the tests
/// skip with a message, unless BIOMUS_REQUIRE_DISPLAY=1, which makes that a failure.
/// </summary>
public sealed class XServer : IDisposable
{
    private Process? xvfb;
    public string? Display { get; }
    public string? Problem { get; }

    public XServer()
    {
        string? xvfbPath = Which("Xvfb"), xdotool = Which("xdotool");
        if (xvfbPath == null || xdotool == null)
        {
            Problem = $"no display for the window tests: {(xvfbPath == null ? "Xvfb" : "xdotool")} is not installed (apt-get install xvfb xauth xdotool)";
            return;
        }
        for (int n = 90; n < 160; n++)
        {
            if (!DisplayFree(n)) continue;
            var psi = new ProcessStartInfo(xvfbPath, new[] { $":{n}", "-screen", "0", "2000x1400x24", "-nolisten", "tcp" })
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            };
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            // another test run may have taken the same number a moment before us: its server's socket then
            // appears while ours is still finding out and exiting, so the display is ours only when the
            // lock file names our server
            while (sw.ElapsedMilliseconds < 30_000 && !p.HasExited && !(File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == p.Id)) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == p.Id)
            {
                xvfb = p;
                Display = $":{n}";
                Thread.Sleep(200);
                return;
            }
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        }
        Problem = "no display for the window tests: Xvfb did not start on any display :90-:159";
    }

    /// <summary>Skips the test (or fails it when a display is required) when there is no display.</summary>
    public string Require()
    {
        if (Display != null) return Display;
        if (Environment.GetEnvironmentVariable("BIOMUS_REQUIRE_DISPLAY") == "1")
            Assert.Fail(Problem + " — and BIOMUS_REQUIRE_DISPLAY=1 requires one");
        Skip.If(true, Problem);
        return "";
    }

    /// <summary>Runs xdotool on this display; its standard output.</summary>
    public string XDoTool(int timeoutMs, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} took over {timeoutMs} ms");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errTask.Result}");
        return outTask.Result;
    }

    /// <summary>
    /// The window of <paramref name="game"/>, waiting for it to appear; only that process's window counts, so
    /// a window still closing after an earlier test, or one of a second copy, is never taken for it.
    /// </summary>
    public string FindGameWindow(GameProcess game) =>
        XDoTool(60_000, "search", "--sync", "--all", "--pid", game.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Biomus$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>
    /// The window of <paramref name="game"/> once the game has drawn the first frame of <paramref name="scene"/>:
    /// from then on the scene is built and every click reaches it (before, a click may land while the window
    /// is not mapped yet).
    /// </summary>
    public string FindGameWindow(GameProcess game, string scene)
    {
        game.WaitForScene(scene);
        return FindGameWindow(game);
    }

    /// <summary>The window's inner size in pixels ("  Geometry: 540x960").</summary>
    public (int w, int h) WindowSize(string wid)
    {
        foreach (var line in XDoTool(10_000, "getwindowgeometry", wid).Split('\n'))
        {
            var t = line.Trim();
            if (!t.StartsWith("Geometry:", StringComparison.Ordinal)) continue;
            var wh = t["Geometry:".Length..].Trim().Split('x');
            return (int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        throw new InvalidOperationException("no window geometry");
    }

    /// <summary>
    /// What the window shows on the screen now, read from the X server (not what the game would draw if
    /// asked): a frame the game did not present again shows here as it was.
    /// </summary>
    public Png Capture(string wid)
    {
        var (w, h) = WindowSize(wid);
        nint dpy = XOpenDisplay(Display!);
        if (dpy == 0) throw new InvalidOperationException($"cannot open display {Display}");
        try
        {
            nint img = XGetImage(dpy, ulong.Parse(wid, System.Globalization.CultureInfo.InvariantCulture), 0, 0, (uint)w, (uint)h, ~0UL, 2 /* ZPixmap */);
            if (img == 0) throw new InvalidOperationException($"the window {wid} could not be read");
            // XImage: width, height, xoffset, format, data, byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel
            nint data = System.Runtime.InteropServices.Marshal.ReadIntPtr(img, 16);
            int stride = System.Runtime.InteropServices.Marshal.ReadInt32(img, 44), bpp = System.Runtime.InteropServices.Marshal.ReadInt32(img, 48);
            if (bpp != 32) throw new InvalidOperationException($"a {bpp}-bit window image");
            var raw = new byte[stride * h];
            System.Runtime.InteropServices.Marshal.Copy(data, raw, 0, raw.Length);
            var png = new Png { Width = w, Height = h, Rgba = new byte[w * h * 4] };
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * stride + x * 4, o = (y * w + x) * 4; // blue, green, red, unused
                    png.Rgba[o] = raw[i + 2]; png.Rgba[o + 1] = raw[i + 1]; png.Rgba[o + 2] = raw[i]; png.Rgba[o + 3] = 255;
                }
            XFree(data);
            XFree(img);
            return png;
        }
        finally { XCloseDisplay(dpy); }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    /// <summary>
    /// True when display n can be used: no lock file, or a stale one left by an X server that is gone
    /// (a killed server leaves its lock and socket behind; they are removed here).
    /// </summary>
    private static bool DisplayFree(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            int pid = 0;
            try { int.TryParse(File.ReadAllText(lockFile).Trim(), out pid); } catch (IOException) { return false; } catch (UnauthorizedAccessException) { return false; }
            if (pid > 0 && ProcessAlive(pid)) return false;
            try { File.Delete(lockFile); File.Delete(socket); } catch (IOException) { return false; } catch (UnauthorizedAccessException) { return false; }
            return true;
        }
        if (!File.Exists(socket)) return true;
        try { File.Delete(socket); return true; } catch (IOException) { return false; } catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>The process id written in display n's lock file, or 0.</summary>
    private static int LockOwner(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : 0; }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    private static bool ProcessAlive(int pid)
    {
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try
        {
            // SIGTERM lets the server remove its lock and socket; kill it outright only if it hangs
            if (!xvfb.HasExited) { kill(xvfb.Id, 15); if (!xvfb.WaitForExit(5000)) { xvfb.Kill(); xvfb.WaitForExit(5000); } }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
