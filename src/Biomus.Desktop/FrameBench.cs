using System.Diagnostics;
using Biomus.Engine;
using Raylib_cs;

namespace Biomus.Desktop;

/// <summary>
/// Frame times of the boot screen against a bare raylib loop (clear and present) in the same window, frame
/// cap off. Prints one figure a line as "name: value".
/// </summary>
public static class FrameBench
{
    public static int Run(Options options, TextWriter output, int frames = 600, int warmup = 120)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"biomus-bench-{Environment.ProcessId}");
        var o = new Options { DataDir = dir, Width = options.Width, Height = options.Height, Lang = options.Lang ?? "en" };
        var host = new DesktopHost(o) { EchoLog = false };
        int code = host.Start(out string? error);
        if (code != 0)
        {
            Console.Error.WriteLine(error);
            host.Dispose();
            return code;
        }
        host.SetFrameCap(false);
        Program.RegisterScenes(host.World);
        host.World.Scenes.LoadScene(0);

        var demo = new double[frames];
        for (int i = 0; i < warmup; i++) host.Frame();
        var sw = new Stopwatch();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Frame();
            demo[i] = sw.Elapsed.TotalMilliseconds;
        }
        double demoTotal = total.Elapsed.TotalSeconds;

        var bare = new double[frames];
        for (int i = 0; i < warmup; i++) BareFrame();
        total.Restart();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            BareFrame();
            bare[i] = sw.Elapsed.TotalMilliseconds;
        }
        double bareTotal = total.Elapsed.TotalSeconds;
        host.Shutdown();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        double dm = Percentile(demo, 0.5), bm = Percentile(bare, 0.5);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "window: {0}x{1}", o.Width, o.Height));
        output.WriteLine(string.Format(inv, "demo_frame_ms_median: {0:0.000}", dm));
        output.WriteLine(string.Format(inv, "demo_frame_ms_p99: {0:0.000}", Percentile(demo, 0.99)));
        output.WriteLine(string.Format(inv, "demo_fps: {0:0.0}", frames / demoTotal));
        output.WriteLine(string.Format(inv, "bare_frame_ms_median: {0:0.000}", bm));
        output.WriteLine(string.Format(inv, "bare_frame_ms_p99: {0:0.000}", Percentile(bare, 0.99)));
        output.WriteLine(string.Format(inv, "bare_fps: {0:0.0}", frames / bareTotal));
        output.WriteLine(string.Format(inv, "demo_to_bare_median_ratio: {0:0.00}", bm > 0 ? dm / bm : 0));
        return 0;
    }

    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopHost.BarColor);
        Raylib.EndDrawing();
    }

    public static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
