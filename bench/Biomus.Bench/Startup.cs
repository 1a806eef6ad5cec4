using System.Diagnostics;
using System.Globalization;
using Biomus.Desktop;

namespace Biomus.Bench;

/// <summary>
/// Time from the process starting to the Bio screen playing smoothly, on a fresh save, the way the game
/// starts (the boot scene, the desktop's services, the frame cap on): each run is a new process (runtime
/// start and compilation included), timed from the operating system's start time of the process to the end
/// of the first of three frames in a row under 17 ms with the Bio screen up. Runs take turns with runs of
/// a bare raylib window of the same size timed to the end of its first frame. Prints the medians with where
/// the game's time goes (runtime, save, window, font, renderers, audio, first Bio frame) as key=value;
/// exits 1 when the ratio of the medians is above <see cref="Goal"/>.
/// </summary>
public static class Startup
{
    public static int Run(string[] args)
    {
        int runs = 5;
        bool child = false, bare = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--child") child = true;
            else if (args[i] == "--bare-child") bare = true;
            else if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0) runs = n;
            else { Console.Error.WriteLine($"startup: unknown argument '{args[i]}' (expected --runs N)"); return 2; }
        }
        return bare ? BareChild() : child ? Child() : Parent(runs);
    }

    public const double Goal = 2.5;
    public const double SmoothMs = 17;

    private static int Parent(int runs)
    {
        var all = new Dictionary<string, List<double>>();
        var order = new List<string>();
        for (int r = 0; r < 2 * runs; r++)
        {
            // the game and the bare window take turns, the game first in every other pair
            bool game = (r % 2 == 0) == (r / 2 % 2 == 0);
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "") == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            psi.ArgumentList.Add("startup");
            psi.ArgumentList.Add(game ? "--child" : "--bare-child");
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) { Console.Error.WriteLine($"startup: run {r + 1} failed with exit code {p.ExitCode}"); return 1; }
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                int c = line.IndexOf('=', StringComparison.Ordinal);
                if (c < 0) continue;
                string name = line[..c];
                if (!all.TryGetValue(name, out var list)) { all[name] = list = new List<double>(); order.Add(name); }
                list.Add(double.Parse(line[(c + 1)..], CultureInfo.InvariantCulture));
            }
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"runs={runs}");
        foreach (var name in order)
        {
            var v = all[name].ToArray();
            Console.WriteLine($"{name}_median={FrameBench.Percentile(v, 0.5).ToString("0.0", inv)}");
        }
        double smooth = FrameBench.Percentile(all["first_smooth_ms"].ToArray(), 0.5);
        double floor = FrameBench.Percentile(all["bare_first_frame_ms"].ToArray(), 0.5);
        double ratio = smooth / floor;
        Console.WriteLine($"first_smooth_ratio_to_bare={ratio.ToString("0.00", inv)}");
        if (ratio > Goal) { Console.Error.WriteLine($"startup: FAIL: the first smooth frame takes {ratio:0.00} times the bare window's first frame (goal {Goal})"); return 1; }
        return 0;
    }

    /// <summary>A raylib window of the game's size, timed from the process start to its first frame presented.</summary>
    private static int BareChild()
    {
        DateTime started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.AlwaysRunWindow);
        var o = new Options();
        Raylib_cs.Raylib.InitWindow(o.Width, o.Height, "bare");
        Raylib_cs.Raylib.SetTargetFPS(60);
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(DesktopHost.BarColor);
        Raylib_cs.Raylib.EndDrawing();
        double ms = (DateTime.UtcNow - started).TotalMilliseconds;
        Raylib_cs.Raylib.CloseWindow();
        Console.WriteLine($"bare_first_frame_ms={ms.ToString("0.0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    private static int Child()
    {
        var inv = CultureInfo.InvariantCulture;
        DateTime started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var clock = Stopwatch.StartNew();
        double toMain = (DateTime.UtcNow - started).TotalMilliseconds;
        string dir = Path.Combine(Path.GetTempPath(), $"biomus-startup-{Environment.ProcessId}");
        Warmup.Start(); // as the game starts
        var host = new DesktopHost(new Options { DataDir = dir, Lang = "en" }) { EchoLog = false };
        host.PrepareSave = prefs => SaveTool.PrepareForPlay(prefs, host.DataPath);
        try
        {
            int code = host.Start(out string? error);
            if (code != 0) { Console.Error.WriteLine(error); return code; }
            double afterStart = clock.Elapsed.TotalMilliseconds;
            Desktop.Program.RegisterScenes(host.World);
            Desktop.Program.InstallServices(host);
            host.World.Scenes.LoadScene(0); // the boot scene, which goes on into the mode played last
            var frame = new Stopwatch();
            double firstBio = -1, smoothAt = -1, worst = 0;
            int inRow = 0, frames = 0;
            while (clock.Elapsed.TotalSeconds < 60)
            {
                frame.Restart();
                host.Frame();
                double ms = frame.Elapsed.TotalMilliseconds;
                frames++;
                bool bio = host.World.Scenes.ActiveScene.name == Biomus.Game.Content.BioScene.Name && Biomus.Game.Content.BioScene.Last != null;
                if (!bio) continue;
                if (firstBio < 0) firstBio = clock.Elapsed.TotalMilliseconds;
                worst = Math.Max(worst, ms);
                inRow = ms < SmoothMs ? inRow + 1 : 0;
                if (inRow == 1) smoothAt = clock.Elapsed.TotalMilliseconds; // the end of the first of the row
                if (inRow >= 3) break;
            }
            if (inRow < 3) { Console.Error.WriteLine("startup: the Bio screen never ran three frames in a row under 17 ms"); return 1; }
            Console.WriteLine($"first_smooth_ms={(toMain + smoothAt).ToString("0.0", inv)}");
            Console.WriteLine($"first_bio_frame_ms={(toMain + firstBio).ToString("0.0", inv)}");
            Console.WriteLine($"runtime_to_main_ms={toMain.ToString("0.0", inv)}");
            double sum = 0;
            foreach (var (stage, ms) in host.StartTimings) { Console.WriteLine($"{stage}_ms={ms.ToString("0.0", inv)}"); sum += ms; }
            Console.WriteLine($"host_rest_ms={(afterStart - sum).ToString("0.0", inv)}");
            Console.WriteLine($"frames_to_smooth={frames}");
            Console.WriteLine($"slowest_bio_frame_before_smooth_ms={worst.ToString("0.0", inv)}");
            return 0;
        }
        finally
        {
            host.Shutdown();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
