using Biomus.Desktop.Demo;

namespace Biomus.Desktop;

public static class Program
{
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
        if (options.Bench) return FrameBench.Run(options, Console.Out);
        return RunGame(options);
    }

    /// <summary>The scenes of the build, boot first.</summary>
    public static void RegisterScenes(Biomus.Engine.World world) => BootDemo.Register(world);

    private static int RunGame(Options options)
    {
        var host = new DesktopHost(options);
        int code = host.Start(out string? error);
        if (code != 0)
        {
            Console.Error.WriteLine(error);
            host.Dispose();
            return code;
        }
        RegisterScenes(host.World);
        host.World.Scenes.LoadScene(0);
        return host.Run(options.Frames, options.Screenshot);
    }
}
