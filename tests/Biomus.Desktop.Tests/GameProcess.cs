using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Biomus.Engine;

namespace Biomus.Desktop.Tests;

/// <summary>Starts the built game (dotnet Biomus.Desktop.dll) as a child process and collects its output.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly StringBuilder stdout = new(), stderr = new();
    public Process Process { get; }

    private GameProcess(Process p) { Process = p; }

    /// <summary>The game's assembly, built beside the tests through the project reference.</summary>
    public static string GameDll
    {
        get
        {
            string here = Path.Combine(AppContext.BaseDirectory, "Biomus.Desktop.dll");
            if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Biomus.Desktop.runtimeconfig.json"))) return here;
            throw new FileNotFoundException("Biomus.Desktop.dll with its runtimeconfig was not found beside the tests", here);
        }
    }

    public static GameProcess Start(IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        psi.Environment["BIOMUS_NO_AUDIO"] = "1";
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = new Process { StartInfo = psi };
        var g = new GameProcess(p);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (g.stdout) g.stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (g.stderr) g.stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return g;
    }

    /// <summary>Runs to the end (or kills it after the timeout) and returns the exit code.</summary>
    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, string? display = null, int timeoutMs = 60_000,
        IReadOnlyDictionary<string, string>? env = null)
    {
        using var g = Start(args, display, env);
        int code = g.WaitForExit(timeoutMs);
        return (code, g.Stdout, g.Stderr);
    }

    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>How long a test waits for a state the game reports: long enough for a loaded machine, and
    /// every wait ends as soon as the state is seen.</summary>
    public const int Patience = 90_000;

    /// <summary>The line the game logs once the first frame of a scene is on screen.</summary>
    public static string SceneShownLine(string scene) => $"Scene {scene} on screen";

    /// <summary>Waits until the game has drawn the first frame of <paramref name="scene"/>.</summary>
    public void WaitForScene(string scene) =>
        WaitForOutput(SceneShownLine(scene), $"the first frame of the {scene} scene");

    /// <summary>Waits until the game's output holds <paramref name="text"/>; fails with the output when the game ends or the wait runs out.</summary>
    public void WaitForOutput(string text, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!Stdout.Contains(text, StringComparison.Ordinal))
        {
            if (Process.HasExited) { Process.WaitForExit(); if (Stdout.Contains(text, StringComparison.Ordinal)) return; }
            if (Process.HasExited || sw.ElapsedMilliseconds > Patience)
                throw new TimeoutException($"the game never reported {what} (\"{text}\")\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Waits until the save in <paramref name="dataDir"/> holds a value of <paramref name="key"/> that passes
    /// <paramref name="done"/> (the game commits every two seconds while something changed); returns the last
    /// value read, which the caller checks, so a wait that runs out fails on what was there.
    /// </summary>
    public PrefValue? WaitForSaved(string dataDir, string key, Func<PrefValue, bool> done)
    {
        var sw = Stopwatch.StartNew();
        string file = Path.Combine(dataDir, SqlitePrefs.FileName);
        PrefValue? last = null;
        while (sw.ElapsedMilliseconds < Patience && !Process.HasExited)
        {
            try
            {
                if (File.Exists(file) && SqlitePrefs.ReadFile(file).TryGetValue(key, out var v))
                {
                    last = v;
                    if (done(v)) return v;
                }
            }
            catch (InvalidDataException) { /* not written yet */ }
            Thread.Sleep(100);
        }
        return last;
    }

    public int WaitForExit(int timeoutMs)
    {
        if (!Process.WaitForExit(timeoutMs))
        {
            try { Process.Kill(true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"the game did not end within {timeoutMs} ms\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        Process.WaitForExit(); // flushes the output readers
        return Process.ExitCode;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>Asks the game to stop as a desktop session would (SIGTERM).</summary>
    public void Terminate() => kill(Process.Id, 15);

    /// <summary>Stops the game's process (SIGSTOP) or lets it go on (SIGCONT), as a debugger or a job shell would.</summary>
    public void Suspend(bool stop) => kill(Process.Id, stop ? 19 : 18);

    public void Dispose()
    {
        try { if (!Process.HasExited) Process.Kill(true); } catch (InvalidOperationException) { }
        Process.Dispose();
    }
}
