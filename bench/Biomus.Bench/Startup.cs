/*
 * Measures startup in two roles of the same program. The parent starts one child per run, one
 * after another, and each child opens the game, draws one frame and prints its timings as "name:
 * milliseconds" lines. The parent gathers these by name and prints the median of each. The child's
 * standard output is therefore the data format between the two, and a line added to it has to keep
 * that form.
 */
using System.Diagnostics;
using System.Globalization;
using Biomus.Desktop;

namespace Biomus.Bench;

/// <summary>
/// Time from the process starting to the Bio screen taking input, on a fresh save: each run is a new process
/// (runtime start and compilation included), timed from the operating system's start time of the process
/// to the end of the first frame drawn with the Bio scene loaded. Prints the median over the runs with
/// where the time goes (runtime, save, window, font, renderers, audio, scene build, first frame).
/// </summary>
public static class Startup
{
    public static int Run(string[] args)
    {
        int runs = 5;
        bool child = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Parent passes this switch to the processes it starts. It takes precedence over
            // --runs, because a child measures only itself.
            if (args[i] == "--child") child = true;
            else if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0) runs = n;
            else { Console.Error.WriteLine($"startup: unknown argument '{args[i]}' (expected --runs N)"); return 2; }
        }
        return child ? Child() : Parent(runs);
    }

    private static int Parent(int runs)
    {
        var all = new Dictionary<string, List<double>>();
        var order = new List<string>();
        for (int r = 0; r < runs; r++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "") == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            psi.ArgumentList.Add("startup");
            psi.ArgumentList.Add("--child");
            using var p = Process.Start(psi)!;
            // Reading to the end comes before waiting: a child that filled the pipe while nobody
            // read it would block, and the wait would never finish.
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // One failed run ends the whole benchmark without medians. The child's error text
            // still shows, as only its standard output is redirected.
            if (p.ExitCode != 0) { Console.Error.WriteLine($"startup: run {r + 1} failed with exit code {p.ExitCode}"); return 1; }
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // Lines without the separator are skipped, but one that has it must carry a number
                // after it, or the parse below throws.
                int c = line.IndexOf(": ", StringComparison.Ordinal);
                if (c < 0) continue;
                string name = line[..c];
                // The list of names keeps the order in which they first appeared, so the medians
                // print in the child's order.
                if (!all.TryGetValue(name, out var list)) { all[name] = list = new List<double>(); order.Add(name); }
                list.Add(double.Parse(line[(c + 2)..], CultureInfo.InvariantCulture));
            }
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"runs: {runs}");
        foreach (var name in order)
        {
            var v = all[name].ToArray();
            Console.WriteLine($"{name}_median: {FrameBench.Percentile(v, 0.5).ToString("0.0", inv)}");
        }
        return 0;
    }

    private static int Child()
    {
        var inv = CultureInfo.InvariantCulture;
        DateTime started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var clock = Stopwatch.StartNew();
        // Time before the stopwatch existed can only come from the system clock, in UTC on both
        // sides. The later points are stopwatch readings added to it: 80 ms here and 400 ms on the
        // stopwatch give a startup of 480 ms.
        double toMain = (DateTime.UtcNow - started).TotalMilliseconds;
        // The process id gives each run its own folder, so no run finds a save left by the one
        // before.
        string dir = Path.Combine(Path.GetTempPath(), $"biomus-startup-{Environment.ProcessId}");
        Warmup.Start(); // as the game starts
        var host = new DesktopHost(new Options { DataDir = dir, Lang = "en" }) { EchoLog = false };
        try
        {
            int code = host.Start(out string? error);
            if (code != 0) { Console.Error.WriteLine(error); return code; }
            double afterStart = clock.Elapsed.TotalMilliseconds;
            Desktop.Program.RegisterScenes(host.World);
            host.World.Scenes.LoadScene(Biomus.Game.Content.BioScene.Name);
            double afterScene = clock.Elapsed.TotalMilliseconds;
            host.Frame();
            double afterFrame = clock.Elapsed.TotalMilliseconds;
            if (Biomus.Game.Content.BioScene.Last == null) { Console.Error.WriteLine("startup: the Bio scene was not built"); return 1; }
            Console.WriteLine($"startup_ms: {(toMain + afterFrame).ToString("0.0", inv)}");
            Console.WriteLine($"runtime_to_main_ms: {toMain.ToString("0.0", inv)}");
            double sum = 0;
            foreach (var (stage, ms) in host.StartTimings) { Console.WriteLine($"{stage}_ms: {ms.ToString("0.0", inv)}"); sum += ms; }
            // What the named stages leave unexplained up to the end of Start, creating the host
            // included: 300 ms with stages adding up to 250 gives 50. With this remainder the
            // parts of one run add up to startup_ms, apart from rounding; the medians need not.
            Console.WriteLine($"host_rest_ms: {(afterStart - sum).ToString("0.0", inv)}");
            Console.WriteLine($"scene_build_ms: {(afterScene - afterStart).ToString("0.0", inv)}");
            Console.WriteLine($"first_frame_ms: {(afterFrame - afterScene).ToString("0.0", inv)}");
            return 0;
        }
        finally
        {
            host.Shutdown();
            // A folder that can't be deleted stays behind in the temp directory and doesn't change
            // the result.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
