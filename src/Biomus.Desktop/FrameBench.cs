using System.Diagnostics;
using System.Globalization;
using Biomus.Desktop.Rendering;
using Raylib_cs;

namespace Biomus.Desktop;

/// <summary>
/// Frame cost of a steady Bio screen, or the museum's (fresh save, nothing pressed), frame cap off, against two floors in the
/// same window: the same frame's 2D primitives recorded and drawn again with plain raylib calls (one call
/// per primitive and per glyph, the same 3D pass before them), timed in blocks that take turns with the
/// game's own so that the ratio holds on a busy machine, and a bare clear-and-present. Also counts the
/// fragments the frame covers and the bytes each frame allocates. Prints one figure a line as "name: value";
/// returns 3 when a steady frame allocated.
/// </summary>
public static class FrameBench
{
    public const int AllocatedExitCode = 3;
    /// <summary>Frames in a block of the alternating measurement.</summary>
    public const int Block = 10;

    /// <summary>
    /// The fresh save's Bio screen with the guide over it, or with <paramref name="pastGuide"/> a player who went
    /// through the guide (the day's reward popup then shows); with <paramref name="museum"/> the museum's screen of a fresh save.
    /// </summary>
    public static int Run(Options options, TextWriter output, int frames = 600, int warmup = 240, bool pastGuide = false, bool museum = false)
    {
        if (options.Frames is { } f) frames = f;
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
        // the guide stays away once its last step's part has a level, as for a player who went through it
        if (pastGuide) host.World.Prefs.SetInt(Biomus.Game.Modes.Navigation.BioTutorial.LastCheckKey, 1);
        try { return Measure(host, output, frames, warmup, pastGuide, museum); }
        finally
        {
            host.Shutdown();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Start-up ends when every timer of the screen has run once and the background preload of the other mode's models is over.</summary>
    public const double StartupSeconds = 12, MaxWarmupSeconds = 180;

    /// <summary>
    /// Plays the screen until it is steady: at least <paramref name="frames"/> frames and <see cref="StartupSeconds"/>
    /// (the first autosaves and the first play-time report have run), and until the other mode's
    /// models are all loaded (loading a model makes its objects; the steady screen makes nothing).
    /// </summary>
    private static (int frames, double seconds) WarmUp(DesktopHost host, int frames)
    {
        var clock = Stopwatch.StartNew();
        int n = 0;
        while (n < frames || clock.Elapsed.TotalSeconds < StartupSeconds
               || (Biomus.Game.Modes.Upgrades.AllCache.Existing?.Preloading == true && clock.Elapsed.TotalSeconds < MaxWarmupSeconds))
        {
            host.Frame();
            n++;
        }
        return (n, clock.Elapsed.TotalSeconds);
    }

    private static int Measure(DesktopHost host, TextWriter output, int frames, int warmup, bool pastGuide, bool museum)
    {
        host.SetFrameCap(false);
        Program.RegisterScenes(host.World);
        Program.InstallServices(host);
        host.World.Scenes.LoadScene(museum ? Biomus.Game.Content.MusScene.Name : Biomus.Game.Content.BioScene.Name);
        var canvas = host.Canvas!;
        var r3d = host.View3D!;
        var (warmFrames, warmSeconds) = WarmUp(host, warmup);

        // one frame, recorded: the floor replays it
        var rec = new DrawRecording();
        canvas.Recording = rec;
        host.Frame();
        canvas.Recording = null;
        var clear = canvas.ClearColor ?? DesktopHost.CanvasColor;
        var box = host.Box;
        var camera = CanvasRenderer.CameraFor(box);
        var font = canvas.Font.Font;

        void Replay2D()
        {
            Raylib.BeginMode2D(camera);
            r3d.DrawViewOnCanvas();
            rec.Replay(canvas.Icons, font);
            Raylib.EndMode2D();
            DesktopHost.DrawBars(box);
        }

        void RawFrame()
        {
            r3d.RenderView(box);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Replay2D();
            Raylib.EndDrawing();
        }

        // the game's frames (with the bytes each one allocates) and the replay in blocks that take turns, so
        // that a busy machine slows both alike; a round's ratio is of its two blocks' medians, the figure the
        // median of the rounds
        int rounds = Math.Max(1, frames / Block);
        int redraws0 = canvas.Cache.LayerRedraws;
        int renders0 = r3d.ViewRenders;
        long liveOps = 0, cachedOps = 0;
        var bio = new double[rounds * Block];
        var raw = new double[rounds * Block];
        var alloc = new double[rounds * Block];
        var ratios = new double[rounds];
        var bioBlock = new double[Block];
        var rawBlock = new double[Block];
        var sw = new Stopwatch();
        for (int i = 0; i < Block * 2; i++) RawFrame();
        for (int round = 0; round < rounds; round++)
        {
            // the block that goes first alternates, so that neither always follows the other
            for (int half = 0; half < 2; half++)
            {
                bool game = (half == 0) == (round % 2 == 0);
                for (int i = 0; i < Block; i++)
                {
                    int at = round * Block + i;
                    if (game)
                    {
                        long a0 = GC.GetAllocatedBytesForCurrentThread();
                        sw.Restart();
                        host.Frame();
                        bio[at] = bioBlock[i] = sw.Elapsed.TotalMilliseconds;
                        alloc[at] = GC.GetAllocatedBytesForCurrentThread() - a0;
                        liveOps += canvas.Cache.LiveOps;
                        cachedOps += canvas.Cache.CachedOps;
                    }
                    else
                    {
                        sw.Restart();
                        RawFrame();
                        raw[at] = rawBlock[i] = sw.Elapsed.TotalMilliseconds;
                    }
                }
            }
            double rb = Percentile(rawBlock, 0.5);
            ratios[round] = rb > 0 ? Percentile(bioBlock, 0.5) / rb : 0;
        }
        frames = rounds * Block;

        var view = Time(frames / 2, 20, () =>
        {
            r3d.RenderView(box);
            Rlgl.DrawRenderBatchActive();
        });
        var bare = Time(frames, warmup / 2, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopHost.BarColor);
            Raylib.EndDrawing();
        });
        // the 2D pass (the view's picture placed on the canvas included) replayed through a counting shader; the
        // 3D pass that makes the picture, as the driver counts what it writes, in a frame that renders the view
        double coverage2d = FragmentCounter.Count((int)box.WindowWidth, (int)box.WindowHeight, Replay2D);
        long? samples3d = SampleCounter.Count(() => r3d.RenderView(box));
        double coverage3d = (samples3d ?? 0) / (box.WindowWidth * box.WindowHeight);

        double bm = Percentile(bio, 0.5), rm = Percentile(raw, 0.5);
        var inv = CultureInfo.InvariantCulture;
        void Line(string name, double v, string fmt = "0.000") => output.WriteLine(name + ": " + v.ToString(fmt, inv));
        output.WriteLine(string.Format(inv, "window: {0}x{1}", (int)box.WindowWidth, (int)box.WindowHeight));
        output.WriteLine(string.Format(inv, "frames: {0}", frames));
        output.WriteLine(string.Format(inv, "warmup: {0} frames, {1:0.0} s (until the other mode's models were loaded)", warmFrames, warmSeconds));
        output.WriteLine("screen: " + (museum ? "Museum, fresh save" : pastGuide ? "Bio, past the guide (the day's reward popup open)" : "Bio, fresh save, the guide over it"));
        string mode = museum ? "mus" : "bio";
        Line(mode + "_frame_ms_median", bm);
        Line(mode + "_frame_ms_p99", Percentile(bio, 0.99));
        Line("raw_replay_ms_median", rm);
        Line("raw_replay_ms_p99", Percentile(raw, 0.99));
        Line("view3d_ms_median", Percentile(view, 0.5));
        Line("bare_ms_median", Percentile(bare, 0.5));
        Line("bare_ms_p99", Percentile(bare, 0.99));
        output.WriteLine(string.Format(inv, "rounds: {0}, each {1} game frames and {1} replayed, in turn", rounds, Block));
        Line("ratio_to_raw", Percentile(ratios, 0.5), "0.00");
        Line("ratio_to_raw_p10", Percentile(ratios, 0.1), "0.00");
        Line("ratio_to_raw_p90", Percentile(ratios, 0.9), "0.00");
        Line("coverage", coverage2d + coverage3d, "0.00");
        Line("coverage_2d", coverage2d, "0.00");
        if (samples3d == null) output.WriteLine("coverage_3d: not counted (no occlusion queries from this driver's library)");
        else Line("coverage_3d", coverage3d, "0.00");
        Line("view_renders_per_frame", (r3d.ViewRenders - renders0) / (double)frames, "0.000");
        Line("canvas_live_ops_per_frame", liveOps / (double)frames, "0.0");
        Line("canvas_cached_ops_per_frame", cachedOps / (double)frames, "0.0");
        Line("canvas_layer_redraws_per_frame", (canvas.Cache.LayerRedraws - redraws0) / (double)frames, "0.000");
        output.WriteLine(string.Format(inv, "draw_ops: {0} (glyphs {1}, icons {2})", rec.Ops.Count, rec.Count(DrawOpKind.Glyph), rec.Count(DrawOpKind.Icon)));
        double total = 0, worst = 0;
        foreach (var a in alloc) { total += a; worst = Math.Max(worst, a); }
        Line("alloc_bytes_per_frame", total / frames, "0.0");
        Line("alloc_bytes_per_frame_median", Percentile(alloc, 0.5), "0");
        Line("alloc_bytes_per_frame_p99", Percentile(alloc, 0.99), "0");
        Line("alloc_bytes_per_frame_max", worst, "0");
        if (total > 0)
        {
            int n = alloc.Count(a => a > 0);
            Console.Error.WriteLine($"frames: FAIL: {n} of {frames} steady {(museum ? "museum" : "Bio")} frames allocated ({total:0} bytes in all, at most {worst:0} in one)");
            var seen = new List<string>();
            for (int i = 0; i < frames && seen.Count < 12; i++) if (alloc[i] > 0) seen.Add($"#{i}: {alloc[i]:0} B");
            Console.Error.WriteLine("frames: the first that allocated: " + string.Join(", ", seen));
            return AllocatedExitCode;
        }
        return 0;
    }

    private static double[] Time(int frames, int warmup, Action frame)
    {
        for (int i = 0; i < warmup; i++) frame();
        var t = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            t[i] = sw.Elapsed.TotalMilliseconds;
        }
        return t;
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
