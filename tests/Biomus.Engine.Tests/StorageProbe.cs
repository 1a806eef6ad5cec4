using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Biomus.Engine.Tests;

/// <summary>A throwaway folder under the system temp folder.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "biomus-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The probe program (tests/Biomus.PrefsProbe) running as a separate process; its output read line by line.</summary>
sealed class ProbeProcess : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    readonly Process process;
    readonly BlockingCollection<string> lines = new();
    readonly StringBuilder all = new();
    readonly ManualResetEventSlim ended = new();

    public static string ProbeDll
    {
        get
        {
            string dll = System.IO.Path.Combine(AppContext.BaseDirectory, "Biomus.PrefsProbe.dll");
            Assert.True(System.IO.File.Exists(dll), $"the probe program is missing at {dll}");
            return dll;
        }
    }

    static readonly Lazy<string> SharedProbeDll = new(() => OperatingSystem.IsWindows() ? ProbeDll : CopyProbeForOtherUsers());

    /// <summary>
    /// The probe copied into a folder every user can read: the build output may sit under a folder only its
    /// owner can enter (a private temp folder), where another user's process could not even start it.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static string CopyProbeForOtherUsers()
    {
        string from = System.IO.Path.GetDirectoryName(ProbeDll)!;
        string to = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "biomus-probe-" + Guid.NewGuid().ToString("N")[..12]);
        const UnixFileMode open = (UnixFileMode)0x1ED; // rwxr-xr-x
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories).Prepend(from))
        {
            string target = System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, dir));
            Directory.CreateDirectory(target);
            System.IO.File.SetUnixFileMode(target, open);
            foreach (string file in Directory.GetFiles(dir))
            {
                string copy = System.IO.Path.Combine(target, System.IO.Path.GetFileName(file));
                System.IO.File.Copy(file, copy);
                System.IO.File.SetUnixFileMode(copy, open);
            }
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(to, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return System.IO.Path.Combine(to, System.IO.Path.GetFileName(ProbeDll));
    }

    /// <summary>The dotnet executable running these tests (the CLI exports it), else the one on the PATH.</summary>
    static string DotnetHost
    {
        get
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && System.IO.File.Exists(host)) return host;
            string? self = Environment.ProcessPath;
            if (self != null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }

    public ProbeProcess(params string[] args) : this(null, args) { }

    /// <summary>Runs the probe as another user (uid and gid), through setpriv, so file permissions apply as they do to a player.</summary>
    public static ProbeProcess AsUser(int uid, params string[] args) => new(uid, args);

    private ProbeProcess(int? uid, string[] args)
    {
        var psi = new ProcessStartInfo(uid == null ? DotnetHost : "setpriv")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        if (uid is int u)
        {
            foreach (string a in new[] { $"--reuid={u}", $"--regid={u}", "--clear-groups", DotnetHost }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = System.IO.Path.GetTempPath();
            psi.Environment["DOTNET_CLI_HOME"] = System.IO.Path.GetTempPath();
        }
        psi.ArgumentList.Add(uid == null ? ProbeDll : SharedProbeDll.Value);
        foreach (string a in args) psi.ArgumentList.Add(a);
        process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { lines.CompleteAdding(); ended.Set(); return; }
            lock (all) all.AppendLine(e.Data);
            lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (all) all.AppendLine("stderr: " + e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output { get { lock (all) return all.ToString(); } }

    /// <summary>Waits for a line that passes the test and returns it; fails with everything printed so far if none comes.</summary>
    public string WaitFor(Func<string, bool> match, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !lines.TryTake(out var line, left))
                throw new Xunit.Sdk.XunitException($"the probe never printed {what}; it printed:\n{Output}");
            if (match(line)) return line;
        }
    }

    /// <summary>SIGKILL: no handler, no flush, no clean-up runs in the probe.</summary>
    public void Kill()
    {
        process.Kill();
        WaitForExit();
    }

    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Patience), $"the probe did not end; it printed:\n{Output}");
        process.WaitForExit(); // lets the output readers finish
        ended.Wait(Patience);
        return process.ExitCode;
    }

    /// <summary>Lines printed and not yet taken by <see cref="WaitFor"/>, once the process has ended.</summary>
    public List<string> RemainingLines()
    {
        WaitForExit();
        return lines.ToList();
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
