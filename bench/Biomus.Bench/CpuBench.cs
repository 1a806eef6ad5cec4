/*
 * Run drives the measurement from the parent process: it starts this same executable twice, in the
 * modes cpu-game and cpu-bare, and talks to each child over redirected input and output. GameChild
 * answers one line per command between frames, while BareChild reports ready and then just draws
 * until its input closes. Measure freezes one child with a signal while it reads the other's CPU
 * time from /proc, so the whole thing depends on Linux and an X display. The order matters: both
 * children must be ready, and the game's warm line consumed, before the first question of a
 * measurement, because an answer is simply the next line received.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Biomus.Desktop;
using Raylib_cs;

namespace Biomus.Bench;

/// <summary>
/// What the game costs left open, against a bare raylib window of the same size that draws nothing (clear and
/// present at 60 frames a second). Both run as processes of their own on the same display; in each state
/// (the Bio screen focused, the museum's focused, the museum unfocused) they take turns in blocks: one runs
/// while the other is stopped, so a busy machine weighs on both alike. A round's ratio is the game's CPU
/// (all its threads, software rendering included) over the bare window's in the block next to it; the
/// figure is the median of the rounds. Also the resident memory of the game after start and after its first
/// museum entry against the bare window's. Prints key=value lines; exits 1 past a goal.
/// </summary>
public static class CpuBench
{
    /// <summary>
    /// Each goal is an inclusive upper limit: Run fails a ratio only when it is strictly above, so
    /// a focused ratio of exactly 3.0 passes.
    /// </summary>
    public const double FocusedGoal = 3.0, UnfocusedGoal = 2.0, RssGoal = 2.0;

    public static int Run(string[] args)
    {
        int rounds = 6;
        double block = 2.5;
        string size = "540x960";
        for (int i = 0; i < args.Length; i++)
        {
            // The index moves on to the value before it is parsed, so a value that is not accepted
            // falls through to the last branch and is the one named there: --rounds 0 exits with 2
            // and reports '0'.
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], out int r) && r > 0) rounds = r;
            else if (args[i] == "--block" && i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double b) && b > 0) block = b;
            else if (args[i] == "--size" && i + 1 < args.Length) size = args[++i];
            else { Console.Error.WriteLine($"cpu: unknown argument '{args[i]}' (expected --rounds N, --block SECONDS, --size WxH)"); return 2; }
        }
        var inv = CultureInfo.InvariantCulture;
        using var game = Child.Start("cpu-game", size);
        game.Expect("ready");
        double rssStart = double.Parse(game.Ask("rss"), inv);
        using var bare = Child.Start("cpu-bare", size);
        bare.Expect("ready");
        // The bare child says ready before its first frame, so it gets a second of drawing before
        // its memory is read.
        Thread.Sleep(1000);
        double rssBare = Child.RssMb(bare.Pid);
        // Waiting here also takes the unprompted warm line out of the queue; left there, it would
        // be read as the answer to a later command.
        game.Expect("warm", 240_000); // the other mode's models preloaded, the first autosaves made

        bool ok = true;
        double Measure(string name, string command)
        {
            game.Ask(command);
            Thread.Sleep(1500); // the window settles in its new state
            // The answer holds three running totals: frames drawn, frames presented and 3D view
            // renders. Only their growth between this reading and the one after the rounds is
            // used.
            var before = game.Ask("count").Split(' ').Select(v => double.Parse(v, inv)).ToArray();
            var ratios = new double[rounds];
            double gameSum = 0, bareSum = 0;
            for (int r = 0; r < rounds; r++)
            {
                // the one measured first alternates
                bool gameFirst = r % 2 == 0;
                double g = 0, b = 0;
                for (int half = 0; half < 2; half++)
                {
                    // This reads as (half == 0) == gameFirst. Round 0 measures the game and then
                    // the bare window, round 1 the bare window and then the game, so neither gains
                    // from its place in the order.
                    bool measureGame = half == 0 == gameFirst;
                    var (on, off) = measureGame ? (game, bare) : (bare, game);
                    off.Stop();
                    // The clock and the first CPU reading wait a moment after the other process is
                    // frozen, which keeps the change-over out of the block.
                    Thread.Sleep(200);
                    double c0 = Child.CpuSeconds(on.Pid);
                    var sw = Stopwatch.StartNew();
                    Thread.Sleep(TimeSpan.FromSeconds(block));
                    // CPU seconds per second of real time, so 1.0 is one full core and several
                    // busy threads can exceed it. The elapsed time is measured because a sleep may
                    // overrun. One tick of 0.01 s in a 2.5 s block is 0.004, or 0.4 percent.
                    double share = (Child.CpuSeconds(on.Pid) - c0) / sw.Elapsed.TotalSeconds;
                    // The frozen process has to run again before the next half measures it, and
                    // the game must be running to answer the count after the last round.
                    off.Continue();
                    if (measureGame) g = share; else b = share;
                }
                // With no measurable CPU in the bare window the ratio becomes infinity, which
                // counts against the goal; 0/0 would give NaN, and a comparison with NaN never
                // fails a goal.
                ratios[r] = b > 0 ? g / b : double.PositiveInfinity;
                gameSum += g; bareSum += b;
            }
            var after = game.Ask("count").Split(' ').Select(v => double.Parse(v, inv)).ToArray();
            // At least 1, so that a state in which no frame ran does not divide by zero.
            double frames = Math.Max(1, after[0] - before[0]);
            // how much of the frames reached the screen, and how many of them drew the 3D view again
            Console.WriteLine($"{name}_presented_per_frame={((after[1] - before[1]) / frames).ToString("0.00", inv)}");
            Console.WriteLine($"{name}_view_renders_per_frame={((after[2] - before[2]) / frames).ToString("0.00", inv)}");
            double ratio = FrameBench.Percentile(ratios, 0.5);
            Console.WriteLine($"{name}_cpu_percent={(100 * gameSum / rounds).ToString("0.0", inv)}");
            Console.WriteLine($"{name}_bare_cpu_percent={(100 * bareSum / rounds).ToString("0.0", inv)}");
            Console.WriteLine($"{name}_cpu_ratio_to_bare={ratio.ToString("0.00", inv)}");
            return ratio;
        }

        Console.WriteLine($"window={size}");
        Console.WriteLine($"rounds={rounds}");
        Console.WriteLine($"block_seconds={block.ToString("0.0", inv)}");
        double bio = Measure("focused_bio", "bio");
        double mus = Measure("focused_mus", "mus");
        // Read between the two measurements because the museum has now been entered; the unfocused
        // measurement that follows stays in that scene.
        double rssMus = double.Parse(game.Ask("rss"), inv);
        double unfocused = Measure("unfocused", "unfocus");
        // The worse of the two screens is held against the focused goal, so a cheap one cannot
        // hide a costly one.
        double focused = Math.Max(bio, mus);
        Console.WriteLine($"focused_cpu_ratio_to_bare={focused.ToString("0.00", inv)}");
        Console.WriteLine($"unfocused_cpu_ratio_to_bare={unfocused.ToString("0.00", inv)}");
        Console.WriteLine($"rss_bare_mb={rssBare.ToString("0.0", inv)}");
        Console.WriteLine($"rss_after_start_mb={rssStart.ToString("0.0", inv)}");
        Console.WriteLine($"rss_after_museum_mb={rssMus.ToString("0.0", inv)}");
        double rssRatio = Math.Max(rssStart, rssMus) / rssBare;
        Console.WriteLine($"rss_ratio_to_bare={rssRatio.ToString("0.00", inv)}");
        game.Close();
        bare.Close();
        if (focused > FocusedGoal) { Console.Error.WriteLine($"cpu: FAIL: focused ratio {focused:0.00} is above {FocusedGoal}"); ok = false; }
        if (unfocused > UnfocusedGoal) { Console.Error.WriteLine($"cpu: FAIL: unfocused ratio {unfocused:0.00} is above {UnfocusedGoal}"); ok = false; }
        if (rssRatio > RssGoal) { Console.Error.WriteLine($"cpu: FAIL: resident memory ratio {rssRatio:0.00} is above {RssGoal}"); ok = false; }
        return ok ? 0 : 1;
    }

    /// <summary>The game in its real window (fresh save, frame cap on, the desktop's services), steered by lines on its input.</summary>
    public static int GameChild(string[] args)
    {
        var (w, h) = ParseSize(args);
        // The process id keeps the save folder of this run apart from that of another; it is
        // deleted at the end.
        string dir = Path.Combine(Path.GetTempPath(), $"biomus-cpu-{Environment.ProcessId}");
        var host = new DesktopHost(new Options { DataDir = dir, Lang = "en", Width = w, Height = h }) { EchoLog = false };
        int code = host.Start(out string? error);
        if (code != 0) { Console.Error.WriteLine(error); host.Dispose(); return code; }
        var commands = new ConcurrentQueue<string>();
        // ReadLine blocks, so it has a thread of its own and the frame loop only polls the queue.
        // The end of the input is turned into quit, which is how the parent's Close ends this
        // process. As a background thread it does not keep the process alive.
        var reader = new Thread(() => { string? l; while ((l = Console.In.ReadLine()) != null) commands.Enqueue(l); commands.Enqueue("quit"); }) { IsBackground = true };
        reader.Start();
        try
        {
            Desktop.Program.RegisterScenes(host.World);
            Desktop.Program.InstallServices(host);
            host.World.Scenes.LoadScene(Biomus.Game.Content.BioScene.Name);
            for (int i = 0; i < 60; i++) host.Frame();
            // The constructor looks the window up by its title and throws if it is missing, so the
            // host must have started first. It is disposed on leaving the try block, before the
            // host shuts down.
            using var x = new Idle.X11Window();
            x.Focus();
            Console.WriteLine("ready");
            var clock = Stopwatch.StartNew();
            bool warm = false;
            while (!host.CloseRequested)
            {
                host.Frame();
                // A cache that does not exist counts as not preloading, since null != true holds.
                // The flag keeps the line from being printed twice.
                if (!warm && clock.Elapsed.TotalSeconds > FrameBench.StartupSeconds && Biomus.Game.Modes.Upgrades.AllCache.Existing?.Preloading != true)
                {
                    warm = true;
                    Console.WriteLine("warm");
                }
                // At most one command is taken per frame, and frames go on while none is waiting.
                if (!commands.TryDequeue(out var c)) continue;
                switch (c)
                {
                    case "quit": return 0;
                    case "count": Console.WriteLine($"{host.FramesDrawn} {host.FramesPresented} {host.View3D?.ViewRenders ?? 0}"); break;
                    case "rss": Console.WriteLine(Child.RssMb(Environment.ProcessId).ToString("0.0", CultureInfo.InvariantCulture)); break;
                    case "bio": Switch(host, x, Biomus.Game.Content.BioScene.Name); Console.WriteLine("ok"); break;
                    case "mus": Switch(host, x, Biomus.Game.Content.MusScene.Name); Console.WriteLine("ok"); break;
                    case "unfocus":
                        x.Unfocus();
                        for (int i = 0; i < 120 && host.Focused; i++) host.Frame();
                        Console.WriteLine(host.Focused ? "still focused" : "ok");
                        break;
                    default: Console.WriteLine("unknown"); break;
                }
            }
            return 0;
        }
        finally
        {
            // The host shuts down before its data folder is removed. A folder that cannot be
            // deleted is left behind without changing the exit code.
            host.Shutdown();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Loads the scene unless it is already active, then runs up to 240 frames until the focus
    /// arrives and 60 more, so the caller's ok is sent after the change has been drawn.
    /// </summary>
    private static void Switch(DesktopHost host, Idle.X11Window x, string scene)
    {
        if (host.World.Scenes.ActiveScene.name != scene) host.World.Scenes.LoadScene(scene);
        x.Focus();
        for (int i = 0; i < 240 && !host.Focused; i++) host.Frame();
        for (int i = 0; i < 60; i++) host.Frame();
    }

    /// <summary>A raylib window of the size that clears and presents, nothing else, at 60 frames a second.</summary>
    public static int BareChild(string[] args)
    {
        var (w, h) = ParseSize(args);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(w, h, "bare");
        Raylib.SetTargetFPS(60);
        bool quit = false;
        // Commands are read and ignored; the end of the input sets the flag that stops the drawing
        // loop.
        var reader = new Thread(() => { while (Console.In.ReadLine() != null) { } quit = true; }) { IsBackground = true };
        reader.Start();
        Console.WriteLine("ready");
        while (!quit && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopHost.BarColor);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Takes the first argument as width, x, height: 540x960 gives (540, 960), also the default
    /// without arguments. A missing or non-numeric part throws.
    /// </summary>
    private static (int w, int h) ParseSize(string[] args)
    {
        string s = args.Length > 0 ? args[0] : "540x960";
        var p = s.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>A child process of this benchmark, spoken to line by line.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process p;
        /// <summary>
        /// Filled by the output event on another thread and emptied by Expect and Ask, so a line
        /// that comes before anyone waits for it is kept, in order.
        /// </summary>
        private readonly BlockingCollection<string> lines = new();
        public int Pid => p.Id;

        private Child(Process p)
        {
            this.p = p;
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
            p.BeginOutputReadLine();
        }

        public static Child Start(string mode, string size)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardInput = true };
            // Under the dotnet host the process path is dotnet itself, which needs the assembly as
            // its first argument. Mode and size stay the last two either way, and Expect's message
            // relies on that to name the mode.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "") == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            psi.ArgumentList.Add(mode);
            psi.ArgumentList.Add(size);
            return new Child(Process.Start(psi)!);
        }

        /// <summary>
        /// Skips other lines until the wanted one comes. The timeout applies to each wait for a
        /// line, not to the whole call.
        /// </summary>
        public void Expect(string what, int ms = 120_000)
        {
            while (true)
            {
                if (!lines.TryTake(out var l, ms)) throw new TimeoutException($"cpu: no '{what}' from the {p.StartInfo.ArgumentList[^2]} process");
                if (l == what) return;
            }
        }

        /// <summary>
        /// Returns the next line whatever it says, so the child must print exactly one line per
        /// command and none may be left over from before.
        /// </summary>
        public string Ask(string command)
        {
            p.StandardInput.WriteLine(command);
            p.StandardInput.Flush();
            if (!lines.TryTake(out var l, 120_000)) throw new TimeoutException($"cpu: no answer to '{command}'");
            return l;
        }

        /// <summary>
        /// SIGSTOP and SIGCONT on Linux. They act on the whole process with all its threads, and
        /// the child cannot catch or ignore the stop.
        /// </summary>
        public void Stop() => Signal(19);
        public void Continue() => Signal(18);

        private void Signal(int sig)
        {
            if (kill(p.Id, sig) != 0) throw new InvalidOperationException($"cpu: signal {sig} to {p.Id} failed");
        }

        /// <summary>
        /// Closing the input is the request to quit; a child still running after 30 seconds is
        /// killed.
        /// </summary>
        public void Close()
        {
            try { p.StandardInput.Close(); } catch (IOException) { }
            if (!p.WaitForExit(30_000)) p.Kill();
        }

        public void Dispose()
        {
            // After an exception in the middle of a block the child may still be frozen and could
            // not notice its input closing, so it is resumed first.
            if (!p.HasExited) { Continue(); Close(); }
            p.Dispose();
        }

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);

        /// <summary>User and system time of every thread of the process so far, in seconds.</summary>
        public static double CpuSeconds(int pid)
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name in parentheses may itself hold spaces, so the split starts after
            // the last closing one. The first element is then field 3 of the line, which puts
            // field 14 at index 11.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // fields 14 and 15 of the line (utime, stime), counted after the name: 12 and 13 here
            long ticks = long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
            // Counts 100 clock ticks to the second: 250 ticks are 2.5 s.
            return ticks / 100.0;
        }

        /// <summary>
        /// The value in the status file is in kB and is divided by 1024: 204800 kB gives 200.0.
        /// Without a VmRSS line the result is 0.
        /// </summary>
        public static double RssMb(int pid)
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
            return 0;
        }
    }
}
