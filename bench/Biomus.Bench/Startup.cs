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
/// <c>--published</c> first publishes this benchmark the way the player's file is built (one self-contained
/// file compiled ahead) and times that file, the bare window's runs included; <c>timed</c> says which build
/// ran. <c>--timeline</c> also writes every frame of each game run (scene, length, end) to the error stream.
/// </summary>
public static class Startup
{
    public static int Run(string[] args)
    {
        int runs = 5;
        bool child = false, bare = false, published = false, timeline = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--child") child = true;
            else if (args[i] == "--bare-child") bare = true;
            else if (args[i] == "--published") published = true;
            else if (args[i] == "--timeline") timeline = true;
            else if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0) runs = n;
            else { Console.Error.WriteLine($"startup: unknown argument '{args[i]}' (expected --runs N, --published, --timeline)"); return 2; }
        }
        if (bare) return BareChild();
        if (child) return Child(timeline);
        string exe = Environment.ProcessPath!;
        if (published && (exe = Publish()!) == null) return 1;
        return Parent(runs, exe, timeline);
    }

    /// <summary>Where a published file of this benchmark runs from: the process is one (no dotnet host, no separate assembly).</summary>
    private static bool RunningPublished => Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "") != "dotnet"
        && string.IsNullOrEmpty(typeof(Program).Assembly.Location);

    /// <summary>Publishes this benchmark as the player's file is published; the path of the file, or null.</summary>
    private static string? Publish()
    {
        string? root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Biomus.slnx"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        if (root == null) { Console.Error.WriteLine("startup: --published: the repository (Biomus.slnx) is not above this benchmark"); return null; }
        string rid = (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux") + "-"
            + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        string output = Path.Combine(Path.GetTempPath(), "biomus-startup-published");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "publish", Path.Combine(root, "bench", "Biomus.Bench"), "-c", "Release", "-r", rid, "-o", output, "-v", "quiet", "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string said = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string exe = Path.Combine(output, OperatingSystem.IsWindows() ? "Biomus.Bench.exe" : "Biomus.Bench");
        if (p.ExitCode != 0 || !File.Exists(exe)) { Console.Error.WriteLine($"startup: --published: dotnet publish failed ({p.ExitCode})\n{said}"); return null; }
        return exe;
    }

    public const double Goal = 2.5;
    public const double SmoothMs = 17;

    private static int Parent(int runs, string exe, bool timeline)
    {
        var all = new Dictionary<string, List<double>>();
        var order = new List<string>();
        for (int r = 0; r < 2 * runs; r++)
        {
            // the game and the bare window take turns, the game first in every other pair
            bool game = (r % 2 == 0) == (r / 2 % 2 == 0);
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true };
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            psi.ArgumentList.Add("startup");
            psi.ArgumentList.Add(game ? "--child" : "--bare-child");
            if (game && timeline) psi.ArgumentList.Add("--timeline");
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
        bool publishedRuns = exe != Environment.ProcessPath || RunningPublished;
        Console.WriteLine($"timed={(publishedRuns ? "published" : "jit")}"); // the player's kind of file, or the bench build compiled as it runs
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

    private static int Child(bool timeline)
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
                if (timeline) Console.Error.WriteLine(string.Create(inv, $"timeline: frame {frames} {host.World.Scenes.ActiveScene.name} {ms:0.0} ms, ends at {toMain + clock.Elapsed.TotalMilliseconds:0.0} ms"));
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
            Console.WriteLine($"save_open_ms={host.SaveOpenMs.ToString("0.0", inv)}"); // on a worker, beside the window opening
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
