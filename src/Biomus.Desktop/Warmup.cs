using System.Reflection;
using System.Runtime.CompilerServices;

namespace Biomus.Desktop;

/// <summary>
/// The work a start hands to spare cores while the save and the window open on the main thread: the content
/// files parsed, and the game's own code compiled ahead of its first call, so that building the first screen
/// and drawing its first frame run compiled code instead of waiting on the compiler method by method.
/// </summary>
public static class Warmup
{
    private static int started;

    /// <summary>Starts it once; the threads run below normal priority and end by themselves.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        Biomus.Game.Model.Content.ContentReader.Preload();
        // the screen's own code first, the engine under it, then the window's
        var assemblies = new[] { typeof(Biomus.Game.Content.BioScene).Assembly, typeof(Biomus.Engine.World).Assembly, typeof(DesktopHost).Assembly };
        int threads = Math.Clamp(Environment.ProcessorCount - 2, 1, 3);
        for (int k = 0; k < threads; k++)
        {
            int part = k;
            new Thread(() => Compile(assemblies, part, threads)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "warmup" }.Start();
        }
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles the methods of every <paramref name="of"/>-th type (open generics cannot be compiled before they are used).</summary>
    private static void Compile(Assembly[] assemblies, int part, int of)
    {
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            for (int i = part; i < types.Length; i += of)
            {
                var t = types[i];
                if (t.ContainsGenericParameters || t.IsInterface) continue;
                foreach (var m in t.GetMethods(Declared)) Prepare(m);
                foreach (var c in t.GetConstructors(Declared)) Prepare(c);
            }
        }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        if (m.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidProgramException) { }
    }
}
