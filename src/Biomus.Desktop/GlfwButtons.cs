using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Biomus.Desktop;

/// <summary>
/// Every mouse-button press and release the window receives, in order, each with the pointer position it
/// happened at. raylib keeps only the button's state at the end of a frame, so a click whose press and
/// release arrive in the same frame (a fast click, a touchpad tap, any slow frame) leaves no trace there.
/// raylib links GLFW in but does not export it: the GLFW entry points are found by name in the library
/// file's own symbol table, placed where the loaded library sits (checked against an exported function),
/// and our button callback is put in front of raylib's, which it still calls. When any of that fails,
/// <see cref="Active"/> stays false and the caller reads raylib's per-frame state as before.
/// The window's refresh requests (it was uncovered and lost its picture) are counted the same way.
/// </summary>
public static unsafe class GlfwButtons
{
    public const int Press = 1, Release = 0;

    public readonly record struct ButtonEvent(int Button, int Action, Vector2 Position);

    private static ButtonEvent[] queue = new ButtonEvent[64];
    private static int count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    public static bool Active { get; private set; }
    /// <summary>Why the hook is not active (null when it is, or before <see cref="Install"/>).</summary>
    public static string? Problem { get; private set; }
    /// <summary>Events seen since start (a test or the log can check the hook sees clicks).</summary>
    public static long Seen { get; private set; }

    /// <summary>Hooks the button callback of raylib's window; call once after the window opened.</summary>
    public static bool Install()
    {
        if (Active) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return Fail("only looked for on Linux");
            nint lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint initWindow = NativeLibrary.GetExport(lib, "InitWindow");
            string? file = MappedFileAt(initWindow);
            if (file == null) return Fail("the raylib library file was not found among the mappings");
            var syms = ElfSymbols.Read(file, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "glfwSetWindowRefreshCallback");
            if (!syms.TryGetValue("InitWindow", out ulong initAt) || !syms.TryGetValue("glfwSetMouseButtonCallback", out ulong setAt)
                || !syms.TryGetValue("glfwGetCurrentContext", out ulong ctxAt))
                return Fail($"{Path.GetFileName(file)} has no GLFW symbols");
            nint bias = initWindow - (nint)initAt;
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)ctxAt);
            nint window = getContext();
            if (window == 0 || window != (nint)Raylib.GetWindowHandle()) return Fail("the GLFW window does not match raylib's");
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)setAt);
            previous = set(window, &OnButton);
            if (previous == null) { set(window, null); return Fail("raylib had no button callback to chain"); }
            if (syms.TryGetValue("glfwSetWindowRefreshCallback", out ulong refreshAt))
            {
                var setRefresh = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)(bias + (nint)refreshAt);
                previousRefresh = setRefresh(window, &OnRefresh);
                RefreshHooked = true;
            }
            Active = true;
            Problem = null;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Fail(e.Message);
        }
    }

    private static bool Fail(string why)
    {
        Problem = why;
        Active = false;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib's callback first: its state and position stay as they were without us
        previous(window, button, action, mods);
        if (action != Press && action != Release) return;
        if (count == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queue[count++] = new ButtonEvent(button, action, Raylib.GetMousePosition());
        Seen++;
    }

    private static delegate* unmanaged[Cdecl]<nint, void> previousRefresh;

    /// <summary>True when the window's requests to be drawn again (it was uncovered and lost its picture) reach <see cref="Refreshes"/>.</summary>
    public static bool RefreshHooked { get; private set; }
    /// <summary>Times the window asked to be drawn again since start.</summary>
    public static long Refreshes { get; private set; }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRefresh(nint window)
    {
        if (previousRefresh != null) previousRefresh(window);
        Refreshes++;
    }

    /// <summary>The events since the last call, oldest first; valid until the next call.</summary>
    public static ReadOnlySpan<ButtonEvent> Drain()
    {
        var span = new ReadOnlySpan<ButtonEvent>(queue, 0, count);
        count = 0;
        return span;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFileAt(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong lo)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong hi)) continue;
            if (a < lo || a >= hi) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from an ELF64 little-endian file's full symbol table (.symtab).</summary>
public static class ElfSymbols
{
    private const int ShtSymtab = 2;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var want = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            throw new InvalidDataException($"{Path.GetFileName(path)} is not a 64-bit little-endian ELF file");
        ulong shoff = BitConverter.ToUInt64(f, 0x28);
        int shentsize = BitConverter.ToUInt16(f, 0x3A), shnum = BitConverter.ToUInt16(f, 0x3C);
        for (int s = 0; s < shnum; s++)
        {
            long sh = (long)shoff + (long)s * shentsize;
            if (sh + 64 > f.Length) break;
            if (BitConverter.ToUInt32(f, (int)sh + 4) != ShtSymtab) continue;
            long off = (long)BitConverter.ToUInt64(f, (int)sh + 24), size = (long)BitConverter.ToUInt64(f, (int)sh + 32);
            int link = (int)BitConverter.ToUInt32(f, (int)sh + 40);
            long entsize = (long)BitConverter.ToUInt64(f, (int)sh + 56);
            long strSh = (long)shoff + (long)link * shentsize;
            long strOff = (long)BitConverter.ToUInt64(f, (int)strSh + 24), strSize = (long)BitConverter.ToUInt64(f, (int)strSh + 32);
            if (entsize < 24 || off + size > f.Length || strOff + strSize > f.Length) throw new InvalidDataException("bad symbol table");
            for (long e = off; e + 24 <= off + size; e += entsize)
            {
                uint nameAt = BitConverter.ToUInt32(f, (int)e);
                ulong value = BitConverter.ToUInt64(f, (int)e + 8);
                if (value == 0 || nameAt >= strSize) continue;
                int start = (int)(strOff + nameAt), end = start;
                while (end < f.Length && f[end] != 0) end++;
                string name = System.Text.Encoding.ASCII.GetString(f, start, end - start);
                if (want.Contains(name) && !found.ContainsKey(name)) found[name] = value;
            }
        }
        return found;
    }
}
