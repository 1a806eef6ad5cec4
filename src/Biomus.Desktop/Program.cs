using Biomus.Desktop.Demo;

namespace Biomus.Desktop;

public static class Program
{
    /// <summary>Every scene name of the build, as --scene accepts them.</summary>
    public static readonly string[] SceneNames =
    {
        Biomus.Game.Content.BootScene.Name, Biomus.Game.Content.BioScene.Name, Biomus.Game.Content.MusScene.Name, BootDemo.SceneName, Preview.CreaturePreview.SceneName,
    };

    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"biomus: {error}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Screenshot != null && Path.GetDirectoryName(Path.GetFullPath(options.Screenshot)) is { } shotDir && !Directory.Exists(shotDir))
        {
            // the folder is the player's to make: a mistyped path must not leave new folders about
            Console.Error.WriteLine($"biomus: --screenshot: the folder {shotDir} does not exist");
            return 2;
        }
        if (options.DesktopEntry is { } install) return DesktopEntry.Run(install, Console.Out, Console.Error);
        if (options.IsSaveTool) return SaveTool.Run(options, Console.Out, Console.Error);
        Preview.CreaturePreview.Configure(options);
        if (options.Bench) return FrameBench.Run(options, Console.Out);
        return RunGame(options);
    }

    /// <summary>The scenes of the build, boot first.</summary>
    public static void RegisterScenes(Biomus.Engine.World world)
    {
        Biomus.Game.Content.GameScenes.Register(world);
        BootDemo.Register(world);
        Preview.CreaturePreview.Register(world);
    }

    private static int RunGame(Options options)
    {
        using var scratch = ScratchFolder.Enter(options);
        Warmup.Start();
        var host = new DesktopHost(options);
        host.PrepareSave = prefs => SaveTool.PrepareForPlay(prefs, host.DataPath);
        int code = host.Start(out string? error);
        if (code != 0)
        {
            Console.Error.WriteLine(error?.StartsWith("no display", StringComparison.Ordinal) == true ? error : $"biomus: {error}");
            host.Dispose();
            return code;
        }
        RegisterScenes(host.World);
        InstallServices(host);
        string? scene = options.Scene ?? (options.PreviewCreature != null ? Preview.CreaturePreview.SceneName : null);
        if (scene != null) host.World.Scenes.LoadScene(scene);
        else host.World.Scenes.LoadScene(0);
        return host.Run(options.Frames, options.Screenshot);
    }

    /// <summary>The desktop's services and the hooks of the game's commits, as the game runs with them (the frame benchmark too).</summary>
    public static void InstallServices(DesktopHost host)
    {
        host.World.Services.Set<Biomus.Game.Analytics.IAnalyticsService>(new Biomus.Game.Analytics.LocalAnalyticsService(host.DataPath));
        DesktopShare.Install(host);
        Biomus.Game.Services.FileNotificationService.Install(host.World, host.DataPath);
        host.World.Services.Set<Biomus.Game.Analytics.ICrashService>(new Biomus.Game.Analytics.LocalCrashService(host.DataPath));
        host.World.Services.Set<Biomus.Game.Ads.IAdNetwork>(Biomus.Game.Ads.LocalAdNetwork.FromEnvironment());
        SaveTool.InstallInGame(host);
        host.BeforeCommit += () => KeepLeavingMomentFresh(host.World);
        host.Resumed += _ => MeasureAbsence(host.World);
    }

    /// <summary>
    /// The moment of leaving is written at every commit while the game runs, so that after a crash or a
    /// kill the next start pays only for the time the game was really not running. An offer on screen
    /// keeps its own time away until it is collected.
    /// </summary>
    private static void KeepLeavingMomentFresh(Biomus.Engine.World world)
    {
        var c = world.FindObjectOfType<Biomus.Game.Services.OfflineCashController>();
        if (c != null && !c.destroyed) c.SetOfflineTime();
    }

    /// <summary>After a spell in which the process did not run (the machine slept), the time away is measured as at a return.</summary>
    private static void MeasureAbsence(Biomus.Engine.World world)
    {
        var c = world.FindObjectOfType<Biomus.Game.Services.OfflineCashController>();
        if (c != null && !c.destroyed && !c.PopupShowing) c.PublicInit();
    }
}

/// <summary>
/// raylib writes a capture of its own ("screenshot000.png", then 001 ...) into the working folder at every F12,
/// which would drop files wherever the player started the game, and overwrite one of theirs of that name. The
/// game keeps its own screenshots in the save folder, so while it runs the working folder is a private folder
/// of its own in the system's temporary folder, removed at the end. The paths the player gave are made whole first.
/// </summary>
internal sealed class ScratchFolder : IDisposable
{
    private readonly string path, previous;

    private ScratchFolder(string path, string previous) { this.path = path; this.previous = previous; }

    public static ScratchFolder? Enter(Options options)
    {
        if (options.DataDir != null) options.DataDir = Path.GetFullPath(options.DataDir);
        if (options.Screenshot != null) options.Screenshot = Path.GetFullPath(options.Screenshot);
        try
        {
            string previous = Directory.GetCurrentDirectory();
            var dir = Directory.CreateTempSubdirectory("biomus-");
            Directory.SetCurrentDirectory(dir.FullName);
            return new ScratchFolder(dir.FullName, previous);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // no temporary folder to be had: raylib's capture goes where it always went
        }
    }

    public void Dispose()
    {
        try { Directory.SetCurrentDirectory(previous); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { Directory.Delete(path, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
