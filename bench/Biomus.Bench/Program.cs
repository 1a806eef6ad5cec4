using System.Diagnostics;
using Biomus.Desktop;

namespace Biomus.Bench;

public static class Program
{
    private const string Usage = "usage: Biomus.Bench frames [--size WxH] [--frames N] [--past-guide] [--scene Bio|Mus] | autoplay [CREATURES] [--dt S] | sim | autoplay-mus | idle [--seconds S] | cpu [--rounds N] [--block S] [--size WxH] | session | startup [--runs N] | content | economy [--rounds N]"
        + " | balance [--hours H] [--out FILE] | strategies [--only A,B] [--mode bio|mus] [--bulk sum|current] [--out FILE] [--no-check]"
        + " | sound [--wav DIR] [--analyze FILE.wav]";

    public static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
        switch (args[0])
        {
            case "frames":
                return UnderDisplay(args, () => Frames(args[1..]));
            case "startup":
                return UnderDisplay(args, () => Startup.Run(args[1..]));
            case "cpu":
                return UnderDisplay(args, () => CpuBench.Run(args[1..]));
            case "session":
                return UnderDisplay(args, () => SessionBench.Run(args[1..]));
            case "cpu-game":
                return CpuBench.GameChild(args[1..]);
            case "cpu-bare":
                return CpuBench.BareChild(args[1..]);
            case "idle":
                return UnderDisplay(args, () => Idle.Run(args[1..]));
            case "autoplay":
                return AsSimulation(args, () =>
                {
                    int played = Autoplay.Run(args[1..]);
                    int sim = SimSpeed.Run();
                    return played != 0 ? played : sim;
                });
            case "sim":
                return AsSimulation(args, SimSpeed.Run);
            case "autoplay-mus":
                return AsSimulation(args, () => MuseumAutoplay.Run(args[1..]));
            case "balance":
                return Balance.RunAll(args[1..]);
            case "strategies":
                return Strategies.Run(args[1..]);
            case "content":
                return ContentBench.Run(args[1..]);
            case "economy":
                return EconomyBench.Run(args[1..]);
            case "sound":
                return SoundBench.Run(args[1..]);
            default:
                Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>
    /// Takes out the two switches that belong to the benchmark and leaves the rest for
    /// Options.Parse. With "--scene Mus --frames 300", museum becomes true and only "--frames 300"
    /// is parsed as options.
    /// </summary>
    private static int Frames(string[] rest)
    {
        bool pastGuide = rest.Contains("--past-guide");
        var left = rest.Where(a => a != "--past-guide").ToList();
        bool museum = false;
        int at = left.IndexOf("--scene");
        if (at >= 0)
        {
            string? scene = at + 1 < left.Count ? left[at + 1] : null;
            // A missing value arrives here as null and fails the same test as a wrong one. The
            // match is case-sensitive, so "mus" is refused.
            if (scene is not ("Bio" or "Mus")) { Console.Error.WriteLine($"--scene needs Bio or Mus, not '{scene}'"); Console.Error.WriteLine(Usage); return 2; }
            museum = scene == "Mus";
            left.RemoveRange(at, 2);
        }
        var options = Options.Parse(left, out string? error);
        if (options == null) { Console.Error.WriteLine(error); Console.Error.WriteLine(Usage); return 2; }
        return FrameBench.Run(options, Console.Out, pastGuide: pastGuide, museum: museum);
    }

    private const string LoopJitKnob = "DOTNET_TC_QuickJitForLoops";

    /// <summary>
    /// Runs a simulation in a process of its own whose methods with loops are compiled optimised at once: a run
    /// of a second or two would otherwise spend most of it in the runtime's first, unoptimised code, and the
    /// speed printed would be the compiler's rather than the game's. The game itself and the other benchmarks
    /// keep the runtime's defaults.
    /// </summary>
    private static int AsSimulation(string[] args, Func<int> run)
    {
        // Any value counts, including one set by hand before the start. It is printed so that a
        // speed can be read together with the setting it was measured under.
        if (Environment.GetEnvironmentVariable(LoopJitKnob) != null)
        {
            Console.WriteLine("jit: " + LoopJitKnob + "=" + Environment.GetEnvironmentVariable(LoopJitKnob));
            return run();
        }
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        // Under the dotnet host the running executable is dotnet itself, so the assembly's path
        // has to come before the benchmark's arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "") == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The runtime reads this setting as it starts, so it has to be in the child's environment;
        // setting it in this process would come too late.
        psi.Environment[LoopJitKnob] = "0";
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Runs a benchmark that opens a window; without a display it runs itself again under xvfb-run.</summary>
    private static int UnderDisplay(string[] args, Func<int> run)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
            // xvfb-run takes its own switches first, then the command: -a looks for a free display
            // number and -s hands the quoted screen setting to the server as one argument.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1400x24", Environment.ProcessPath ?? "dotnet" }) psi.ArgumentList.Add(a);
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "") == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in args) psi.ArgumentList.Add(a);
            try
            {
                using var p = Process.Start(psi)!;
                p.WaitForExit();
                return p.ExitCode;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Process.Start throws this when xvfb-run can't be started. A benchmark that
                // starts and then fails is reported through its exit code instead.
                Console.Error.WriteLine($"{args[0]}: needs a display (DISPLAY is not set and xvfb-run is not installed)");
                return 1;
            }
        }
        return run();
    }
}
