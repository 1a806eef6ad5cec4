using Biomus.Desktop.Demo;

namespace Biomus.Desktop;

public static class Program
{
    /// <summary>A scene to load at once instead of the first one ("--scene Bio").</summary>
    private static string? startScene;

    public static int Main(string[] args)
    {
        args = TakeSceneOption(args, out startScene);
        args = Preview.CreaturePreview.TakeOptions(args, out string? previewError);
        if (previewError != null) { Console.Error.WriteLine($"biomus: {previewError}"); return 2; }
        if (Preview.CreaturePreview.Creature != null) startScene ??= Preview.CreaturePreview.SceneName;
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
        if (options.DesktopEntry is { } install) return DesktopEntry.Run(install, Console.Out, Console.Error);
        if (options.Bench) return FrameBench.Run(options, Console.Out);
        return RunGame(options);
    }

    /// <summary>The scenes of the build, boot first.</summary>
    public static void RegisterScenes(Biomus.Engine.World world)
    {
        Biomus.Game.GameScenes.Register(world);
        BootDemo.Register(world);
        Preview.CreaturePreview.Register(world);
    }

    private static string[] TakeSceneOption(string[] args, out string? scene)
    {
        scene = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length) { scene = args[++i]; continue; }
            if (args[i].StartsWith("--scene=", StringComparison.Ordinal)) { scene = args[i]["--scene=".Length..]; continue; }
            rest.Add(args[i]);
        }
        return rest.ToArray();
    }

    private static int RunGame(Options options)
    {
        Biomus.Game.ContentReader.Preload();
        var host = new DesktopHost(options);
        int code = host.Start(out string? error);
        if (code != 0)
        {
            Console.Error.WriteLine(error);
            host.Dispose();
            return code;
        }
        RegisterScenes(host.World);
        host.World.Services.Set<Biomus.Game.IAnalyticsService>(new Biomus.Game.LocalAnalyticsService(host.DataPath));
        DesktopShare.Install(host);
        Biomus.Game.FileNotificationService.Install(host.World, host.DataPath);
        host.World.Services.Set<Biomus.Game.ICrashService>(new Biomus.Game.LocalCrashService(host.DataPath));
        host.World.Services.Set<Biomus.Game.IAdNetwork>(Biomus.Game.LocalAdNetwork.FromEnvironment());
        if (startScene != null) host.World.Scenes.LoadScene(startScene);
        else host.World.Scenes.LoadScene(0);
        return host.Run(options.Frames, options.Screenshot);
    }
}
