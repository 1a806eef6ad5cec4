using System.Numerics;
using System.Runtime.InteropServices;
using Biomus.Desktop.Rendering;
using Biomus.Desktop.Sound;
using Biomus.Engine;
using Biomus.Game.Model.Content;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Biomus.Desktop;

/// <summary>
/// The game in a raylib window: owns the data folder lock and the save, the window, the font, the
/// renderers, the audio and the input, and runs the frame loop: input, <see cref="World.Step"/> (whose draw
/// phase draws the 3D view, then the canvas), present. The save is committed every two seconds while
/// something changed, at once when the game asks for it, when the window loses focus and at quit.
/// An idle game is left open: unfocused it keeps playing at a lower frame rate, minimized it keeps playing
/// and draws nothing.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const float AutosaveSeconds = 2f;
    /// <summary>A timed commit runs this much before the interval is up (about a slow frame).</summary>
    public const float CommitLeadSeconds = 0.1f;
    /// <summary>Frame rate while another window has the focus.</summary>
    public const int UnfocusedFps = 30;
    /// <summary>Length of one frame while minimized (nothing is drawn; the game still runs).</summary>
    public const int MinimizedFrameMs = 100;
    /// <summary>A wall-clock jump between two frames longer than this means the process did not run (suspend, stop).</summary>
    public const double StalledSeconds = 10;
    /// <summary>Pictures of the view a new screen shows before the meshes of parts still to build are made ahead (about half a second).</summary>
    public const int PrebuildHoldRenders = 20;
    public static readonly RlColor BarColor = new(10, 10, 14, 255);
    public static readonly RlColor CanvasColor = new(22, 26, 38, 255);

    private readonly Options options;
    private DataFolder? folder;
    private SqlitePrefs? prefs;
    private FontSet? font;
    private Renderer3D? r3d;
    private CanvasRenderer? canvas;
    private RaylibAudio? audio;
    private readonly DesktopInput input = new();
    private readonly List<PosixSignalRegistration> signals = new();
    private volatile bool quitSignal;
    private bool windowOpen, focused = true, minimized, shutDown;
    private float sinceSave;
    private int frames;
    private string? notice;
    private float noticeLeft;
    private string? saveTrouble;
    private bool firstFrame = true;
    private string? pendingShot;
    private string? sceneToReport;
    private readonly System.Diagnostics.Stopwatch frameClock = new();
    private double lastFrameMonotonic;

    public DesktopHost(Options options) { this.options = options; }

    public World World { get; private set; } = null!;
    public string DataPath => folder?.Path ?? "";
    public int FramesDrawn => frames;

    /// <summary>Where <see cref="Start"/> spent its time: each stage with the milliseconds since the one before.</summary>
    public readonly List<(string stage, double ms)> StartTimings = new();
    private readonly System.Diagnostics.Stopwatch startClock = new();
    private double lastMark;

    private void Mark(string stage)
    {
        double now = startClock.Elapsed.TotalMilliseconds;
        StartTimings.Add((stage, now - lastMark));
        lastMark = now;
    }
    /// <summary>Frames that reached the screen (a minimized window runs frames without drawing them).</summary>
    public int FramesPresented { get; private set; }
    public bool CapFrameRate = true;
    /// <summary>Echo the log to the console (the benchmark turns it off to keep its output to figures).</summary>
    public bool EchoLog = true;
    public string? ScreenshotError { get; private set; }
    public Letterbox Box { get; private set; }
    public CanvasRenderer? Canvas => canvas;
    public Renderer3D? View3D => r3d;
    public SqlitePrefs? Save => prefs;
    public bool Minimized => minimized;
    public bool Focused => focused;

    /// <summary>Raised just before each timed commit and at quit, so the game can write what it keeps fresh (the moment of leaving).</summary>
    public event Action? BeforeCommit;
    /// <summary>Raised when the process has not run for a while (the machine slept, the process was stopped), with the time lost.</summary>
    public event Action<TimeSpan>? Resumed;

    /// <summary>Takes the data folder, opens the save and the window. Returns 0, or the exit code with <paramref name="error"/> for the player.</summary>
    public int Start(out string? error)
    {
        error = null;
        startClock.Restart();
        lastMark = 0;
        StartTimings.Clear();
        var fontReady = FontSet.PrepareAsync(); // rasterised while the save and the window open
        string dir = DataFolder.Resolve(options.DataDir);
        if (!NativeDisplay.Available(out string why)) { error = why; return 1; }
        if (!DataFolder.TryAcquire(dir, out folder, out string message)) { error = message; return 1; }

        World = World.Reset();
        World.Log.EchoToConsole = EchoLog;
        World.Log.OpenFile(Path.Combine(folder!.Path, "biomus.log"));
        // the save opens (SQLite, the version steps, the checks) on a worker while the window opens here
        var saveReady = Task.Run(OpenSave);
        string lang = options.ResolveLanguage();
        World.Services.Set<IDevice>(new DesktopDevice(lang, options.Lang != null));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // always-run: raylib would otherwise stop in its event wait while the window is minimized;
        // high-DPI: on a display scaled to 200 % the window has twice the pixels and everything is drawn in them
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(options.Width, options.Height, "Biomus");
        bool windowReady = Raylib.IsWindowReady();
        if (windowReady) windowOpen = true;
        Mark("window");
        error = saveReady.GetAwaiter().GetResult();
        Mark("save_wait");
        if (error != null) return 1;
        if (prefs!.OpenMessage != null) ShowNotice(prefs.OpenMessage, 12f);
        UpdateSaveTrouble();
        if (!windowReady)
        {
            error = "no display: the window could not be opened (DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "") + ").";
            return 1;
        }
        NativeDisplay.CatchErrors();
        Raylib.SetWindowMinSize(180, 320);
        AppIcon.SetOnWindow();
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the back action
        ApplyFrameRate();
        FrameRate.Changed += OnFrameRateChosen;
        if (!GlfwButtons.Install()) Debug.LogWarning($"Mouse clicks are read once a frame ({GlfwButtons.Problem}): a click shorter than a frame may be missed.");

        Mark("window_setup");
        fontReady.Wait();
        Mark("font_wait");
        font = FontSet.Load(Debug.Log, fontReady);
        World.Services.Set<ITextMeasurer>(new FontTextMeasurer(font));
        Mark("font");
        r3d = new Renderer3D();
        if (!r3d.ShaderValid) Debug.LogWarning("The dissolve shader did not compile; meshes may not draw.");
        canvas = new CanvasRenderer(font, r3d);
        Mark("renderers");
        var dpi = Raylib.GetWindowScaleDPI();
        if (dpi.X > 1.01f || dpi.Y > 1.01f)
            Debug.Log($"Display scale {dpi.X:0.##}: drawing in {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels for a {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window");
        audio = RaylibAudio.Open(Debug.Log);
        World.Services.Set<IAudio>(audio);
        Mark("audio");

        // the loading screen shows while the scene is made, not longer: no frames of waiting added to a start
        World.Scenes.AsyncLoadFrames = 1;
        World.InputPhase += OnInput;
        World.DrawPhase += OnDraw;
        World.Scenes.sceneLoaded += s =>
        {
            sceneToReport = s.name;
            r3d?.HoldPrebuilds(PrebuildHoldRenders);
        };

        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals.Add(PosixSignalRegistration.Create(sig, ctx => { ctx.Cancel = true; quitSignal = true; })); }
            catch (PlatformNotSupportedException) { /* not on this system */ }
        }
        Debug.Log($"Biomus started: save folder {folder.Path}, language {lang}, font {font.Path ?? "built-in"}");
        return 0;
    }

    /// <summary>A check run on the opened save while the window opens (migrations); a message ends the start.</summary>
    public Func<SqlitePrefs, string?>? PrepareSave;

    /// <summary>Opens the save and runs <see cref="PrepareSave"/> on it: null, or why the game cannot start.</summary>
    private string? OpenSave()
    {
        var t = System.Diagnostics.Stopwatch.StartNew();
        try { prefs = folder!.OpenPrefs(); }
        catch (SaveUnavailableException e) { return e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            return $"The save in {folder!.Path} cannot be opened: {e.Message}";
        }
        World.Prefs = prefs;
        string? refused = PrepareSave?.Invoke(prefs);
        SaveOpenMs = t.Elapsed.TotalMilliseconds;
        return refused;
    }

    /// <summary>How long opening and preparing the save took on its worker (beside the window opening).</summary>
    public double SaveOpenMs { get; private set; }

    public void SetFrameCap(bool on)
    {
        CapFrameRate = on;
        ApplyFrameRate();
    }

    private void OnFrameRateChosen(int fps)
    {
        Debug.Log(fps == FrameRate.Display ? "Frame rate: the display's, with vsync" : $"Frame rate: {fps} a second");
        ApplyFrameRate();
    }

    /// <summary>
    /// The player's frame rate while focused (60, 30, or the display's refresh in step with it), 30 at most
    /// while another window has the focus. With vsync the cap stays at the refresh rate, for a driver whose
    /// vsync does not wait.
    /// </summary>
    private void ApplyFrameRate()
    {
        if (!windowOpen) return;
        int chosen = FrameRate.Chosen;
        bool vsync = CapFrameRate && chosen == FrameRate.Display;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else if (Raylib.IsWindowState(ConfigFlags.VSyncHint)) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        int fps = chosen == FrameRate.Display ? DisplayRefresh() : chosen;
        int target = !CapFrameRate ? 0 : focused ? fps : Math.Min(fps, UnfocusedFps);
        // the frames are paced here (see Pace): raylib's own wait spins through the end of every frame
        Raylib.SetTargetFPS(0);
        frameSeconds = target > 0 ? 1.0 / target : 0;
        vsyncOn = vsync;
        // the loops that play by themselves step every third frame (at most 20 times a second), all on the
        // same frames: on the frames between, an idle screen shows the same picture and is not drawn again
        World.Time.ambientInterval = target > 0 ? MathF.Max(AmbientFrames / (float)target, 1f / AmbientFps) : 0f;
    }

    /// <summary>Most steps a second of the ambient motions (the turntable, a pulse, a bob) while the frames are capped.</summary>
    public const float AmbientFps = 20f;
    /// <summary>Frames from one ambient step to the next while the frames are capped.</summary>
    public const int AmbientFrames = 3;
    /// <summary>A still picture is presented again at least this often (a window whose picture was lost without a word).</summary>
    public const double StillRefreshSeconds = 1.0;
    /// <summary>Off: every frame is presented, also one that shows what the last one showed (BIOMUS_PRESENT_EVERY_FRAME=1).</summary>
    public static bool SkipStillFrames = Environment.GetEnvironmentVariable("BIOMUS_PRESENT_EVERY_FRAME") != "1";
    /// <summary>Frames not presented because they would have shown the picture already on screen.</summary>
    public int FramesStill { get; private set; }
    private double frameSeconds;
    private ulong lastPicture;
    private double lastPresent = double.NegativeInfinity;
    private long lastRefreshes;
    private bool presentNext = true;
    private readonly System.Diagnostics.Stopwatch paceClock = System.Diagnostics.Stopwatch.StartNew();
    private double frameDue;
    private bool vsyncOn;

    /// <summary>The refresh rate of the monitor the window is on (60 when the system does not say).</summary>
    private static int DisplayRefresh()
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz is >= 24 and <= 500 ? hz : 60;
    }

    /// <summary>A message band over the top of the canvas; a short one does not hide a longer one still showing.</summary>
    public void ShowNotice(string text, float seconds)
    {
        if (noticeLeft > 0 && seconds < noticeLeft) return;
        notice = text;
        noticeLeft = seconds;
    }

    /// <summary>True when the window was closed (or destroyed under the game) or the process was asked to stop.</summary>
    public bool CloseRequested => quitSignal || NativeDisplay.WindowLost || (windowOpen && Raylib.WindowShouldClose());

    /// <summary>
    /// One frame: focus and minimize changes, the world's frame (input and drawing inside it), the commits.
    /// Losing the focus or being minimized is not a pause: the game plays on and the save is committed.
    /// </summary>
    public void Frame()
    {
        float measured = (float)frameClock.Elapsed.TotalSeconds;
        frameClock.Restart();
        float dt = firstFrame ? 1f / 60f : Math.Clamp(measured, 0f, 0.25f);
        // a monotonic clock: setting the date while the game runs is no spell of not running
        double monotonic = BootClock.Seconds;
        if (!firstFrame && monotonic - lastFrameMonotonic > StalledSeconds)
        {
            var gap = TimeSpan.FromSeconds(monotonic - lastFrameMonotonic);
            Debug.Log($"The game did not run for {gap.TotalSeconds:F0} s (the machine slept or the process was stopped)");
            Resumed?.Invoke(gap);
        }
        lastFrameMonotonic = monotonic;
        firstFrame = false;

        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Debug.Log(focused ? "Window focused" : "Window lost focus: saving, playing on");
            World.SendApplicationFocus(focused);
            ApplyFrameRate();
            presentNext = true;
            if (!focused) Commit("focus lost");
        }
        bool nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            Debug.Log(minimized ? "Window minimized: saving, playing on without drawing" : "Window restored");
            if (minimized) Commit("minimized");
            presentNext = true;
        }

        // on a scaled display (200 %) the window has more pixels than its size says: the canvas is drawn in
        // those pixels, and the pointer, given in the window's size, is brought to them
        float density = Math.Max(1f, Raylib.GetWindowScaleDPI().X);
        Box = new Letterbox(Raylib.GetScreenWidth() * density, Raylib.GetScreenHeight() * density);
        input.PointerScale = density;
        CanvasRenderer.DisplayScale = density;
        CanvasSpace.Set(World, Box.CanvasSize); // the screens lay themselves out for the window's shape in this frame
        World.Step(dt);
        frames++;
        sinceSave += measured; // real time, however slow the frames
        if (noticeLeft > 0) noticeLeft -= dt;
        while (afterFrame.Count > 0)
        {
            try { afterFrame.Dequeue()(); }
            catch (Exception e) { Debug.LogException(e, "after the frame"); }
        }
        if (World.CommitRequested) { World.CommitRequested = false; Commit("requested"); }
        // a frame early, so that what a crash can lose stays within the interval, frame time included
        else if (sinceSave >= AutosaveSeconds - CommitLeadSeconds) TimedCommit();

        if (frames == trimAt) NativeHeap.Trim();
        if (minimized)
        {
            // nothing is drawn, so raylib neither polls the events nor waits: do both here
            Raylib.PollInputEvents();
            Thread.Sleep(MinimizedFrameMs);
        }
    }

    /// <summary>Frames after a scene comes on screen when the memory its building freed is handed back to the system.</summary>
    public const int TrimAfterFrames = 30;
    private int trimAt = -1;

    private readonly Queue<Action> afterFrame = new();

    /// <summary>Runs <paramref name="action"/> once the current frame has ended (outside every component's callback).</summary>
    public void AfterFrame(Action action) => afterFrame.Enqueue(action);

    /// <summary>With BIOMUS_MEMORY_LOG=1, a line a minute with the managed heap and the resident size (for soak runs).</summary>
    private readonly bool memoryLog = Environment.GetEnvironmentVariable("BIOMUS_MEMORY_LOG") == "1";
    private double nextMemoryLine = 60;

    private void LogMemory()
    {
        if (!memoryLog || World.Time.unscaledTime < nextMemoryLine) return;
        nextMemoryLine = World.Time.unscaledTime + 60;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory: resident {self.WorkingSet64 / 1048576.0:F1} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB (committed {gc.TotalCommittedBytes / 1048576.0:F1} MB), collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, objects {World.ObjectCount}, components {World.ComponentCount}"));
    }

    private void TimedCommit()
    {
        LogMemory();
        sinceSave = 0;
        try { BeforeCommit?.Invoke(); }
        catch (Exception e) { Debug.LogException(e, "before the commit"); }
        if (prefs == null || prefs.HasUnsavedChanges || prefs.SaveFailing) Commit(null);
    }

    /// <summary>Saves the window to a PNG after the frame being drawn (or the next one).</summary>
    public void RequestScreenshot(string path) => pendingShot = path;

    public void Commit(string? why)
    {
        sinceSave = 0;
        try { World.Prefs.Save(); }
        catch (Exception e) { Debug.LogException(e, "saving the preferences" + (why == null ? "" : $" ({why})")); }
        UpdateSaveTrouble();
    }

    /// <summary>While commits fail a warning stays on screen; when they work again the player is told so.</summary>
    private void UpdateSaveTrouble()
    {
        if (prefs == null) return;
        if (prefs.SaveFailing)
        {
            string text = $"The game cannot save: {prefs.LastSaveError} Your progress is kept and saving is retried every {AutosaveSeconds:F0} s.";
            if (text != saveTrouble) Debug.LogWarning("On screen: " + text);
            saveTrouble = text;
        }
        else if (saveTrouble != null)
        {
            saveTrouble = null;
            noticeLeft = 0;
            const string again = "Saving works again: your progress is saved.";
            Debug.Log("On screen: " + again);
            ShowNotice(again, 5f);
        }
    }

    /// <summary>The warning shown while the save cannot be written, or null.</summary>
    public string? SaveTrouble => saveTrouble;

    private void OnInput()
    {
        input.Poll(Box);
        if (input.FullScreenRequested)
        {
            input.FullScreenRequested = false;
            ToggleFullScreen();
        }
    }

    /// <summary>Full screen as a borderless window over the monitor, and back to the window it was; the letterbox follows the new size.</summary>
    public void ToggleFullScreen()
    {
        if (!windowOpen) return;
        Raylib.ToggleBorderlessWindowed();
        Debug.Log(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen" : "Windowed");
    }

    private void OnDraw()
    {
        if (minimized) return;
        var box = Box;
        canvas!.Prepare(box);
        r3d!.RenderViewIfDue(box);
        if (!PresentDue(box)) return;
        Raylib.BeginDrawing();
        try
        {
            // the clear paints the canvas colour; the bars go over the margins afterwards
            Raylib.ClearBackground(canvas.ClearColor ?? CanvasColor);
            Raylib.BeginMode2D(CanvasRenderer.CameraFor(box));
            r3d.DrawViewOnCanvas();
            canvas.Draw(box);
            Raylib.EndMode2D();
            DrawBars(box);
            // a picture being taken this frame leaves the notices out of it
            bool shooting = input.ScreenshotRequested || pendingShot != null;
            if (saveTrouble != null) DrawNotice(box, saveTrouble, warning: true);
            else if (noticeLeft > 0 && notice != null && !shooting) DrawNotice(box, notice, warning: false);
            NativeDisplay.CatchErrors(); // the window library puts back the default handler after some calls
        }
        finally { Raylib.EndDrawing(); FramesPresented++; Pace(); }
        if (sceneToReport != null)
        {
            // from here on the scene is built, the window shows it and every click reaches it
            Debug.Log($"Scene {sceneToReport} on screen");
            sceneToReport = null;
            trimAt = frames + TrimAfterFrames;
        }

        if (input.ScreenshotRequested)
        {
            input.ScreenshotRequested = false;
            string path = Path.Combine(DataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            if (SaveScreen(path))
            {
                Debug.Log($"Screenshot saved to {path}");
                ShowNotice(Texts.Format("screenshot.saved", "path", path), 4f);
            }
        }
        if (pendingShot != null)
        {
            string p = pendingShot;
            pendingShot = null;
            if (!SaveScreen(p)) ScreenshotError ??= $"The screenshot could not be written to {p}";
        }
    }

    /// <summary>
    /// False for a frame that would show just what the window shows already (an idle screen between two
    /// ambient steps): it is not drawn; the events are read and the frame's time is waited out as raylib
    /// would. A picture is presented again when anything in it changed, at a focus change, a new size,
    /// when the window lost its picture, for a screenshot, and at least every <see cref="StillRefreshSeconds"/>.
    /// </summary>
    private bool PresentDue(in Letterbox box)
    {
        bool shooting = input.ScreenshotRequested || pendingShot != null;
        ulong picture = canvas!.Cache.Picture;
        picture = (picture ^ (ulong)r3d!.ViewRenders) * 0x100000001B3UL;
        picture = (picture ^ (ulong)(canvas.ClearColor is { } c ? (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24) : 1u << 31)) * 0x100000001B3UL;
        picture = (picture ^ (ulong)((int)box.WindowWidth << 16 ^ (int)box.WindowHeight)) * 0x100000001B3UL;
        string? band = saveTrouble ?? (noticeLeft > 0 && !shooting ? notice : null);
        picture = (picture ^ (ulong)(band == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(band))) * 0x100000001B3UL;
        double now = BootClock.Seconds;
        long refreshes = GlfwButtons.Refreshes;
        bool due = !SkipStillFrames || frameSeconds <= 0 || presentNext || shooting || picture != lastPicture
            || refreshes != lastRefreshes || now - lastPresent >= StillRefreshSeconds;
        if (due)
        {
            presentNext = false;
            lastPicture = picture;
            lastRefreshes = refreshes;
            lastPresent = now;
            return true;
        }
        FramesStill++;
        Raylib.PollInputEvents();
        Pace(presented: false);
        return false;
    }

    /// <summary>
    /// Waits for the end of the frame's share of a second (when capped), counted from one frame's due time to
    /// the next, so the rate holds however long each frame took; a frame more than one late starts the count
    /// again instead of hurrying the next ones. Sleeps only: nothing spins through the wait.
    /// </summary>
    private void Pace(bool presented = true)
    {
        double now = paceClock.Elapsed.TotalSeconds;
        if (frameSeconds <= 0) { frameDue = now; return; }
        frameDue += frameSeconds;
        if (frameDue < now - frameSeconds) frameDue = now;
        // with vsync the present itself waited for the display: a little slack keeps the wait from missing its beat
        double slack = vsyncOn && presented ? 0.002 : 0;
        int ms = (int)Math.Round((frameDue - slack - now) * 1000);
        if (ms > 0) Thread.Sleep(ms);
    }

    /// <summary>The letterbox bars, over anything that spilled past the canvas; nothing when the canvas fills the window.</summary>
    public static void DrawBars(in Letterbox box)
    {
        var (cx, cy, cw, ch) = box.ToWindowPixels(0, 0, box.CanvasWidth, box.CanvasHeight);
        int ww = (int)box.WindowWidth, wh = (int)box.WindowHeight;
        if (cx > 0) Raylib.DrawRectangle(0, 0, cx, wh, BarColor);
        if (ww - cx - cw > 0) Raylib.DrawRectangle(cx + cw, 0, ww - cx - cw, wh, BarColor);
        if (cy > 0) Raylib.DrawRectangle(0, 0, ww, cy, BarColor);
        if (wh - cy - ch > 0) Raylib.DrawRectangle(0, cy + ch, ww, wh - cy - ch, BarColor);
    }

    /// <summary>Writes what is on screen now to a PNG.</summary>
    public static bool SaveScreen(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null && !Directory.Exists(dir)) { Debug.LogWarning($"The screenshot could not be written to {path}: the folder {dir} does not exist"); return false; }
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, Path.GetFullPath(path));
        Raylib.UnloadImage(img);
        if (!ok) Debug.LogWarning($"The screenshot could not be written to {path}");
        return ok;
    }

    /// <summary>
    /// A notice of the window (a screenshot taken, a save that fails) at the foot of the canvas, over the ad
    /// strip, where it hides neither the balances nor the controls; a warning is red, anything else dark.
    /// </summary>
    private void DrawNotice(in Letterbox box, string text, bool warning)
    {
        float size = MathF.Max(12f, 22f * box.Scale);
        float pad = 12f * box.Scale, margin = 10f * box.Scale;
        float left = box.OffsetX + margin, width = box.WindowWidth - 2 * box.OffsetX - 2 * margin;
        var lines = Wrap(text, size, width - 2 * pad);
        float lh = size * 1.25f;
        float h = lines.Count * lh + 2 * pad;
        float top = box.OffsetY + box.CanvasHeight * box.Scale - margin - h;
        var back = warning ? new RlColor(140, 32, 38, 240) : new RlColor(6, 32, 42, 235);
        Raylib.DrawRectangleRounded(new Rectangle(left, top, width, h), MathF.Min(1f, 24f * box.Scale / h), 8, back);
        for (int i = 0; i < lines.Count; i++)
            font!.DrawLine(lines[i], new Vector2(left + pad, top + pad + i * lh), size, RlColor.White);
    }

    private List<string> Wrap(string text, float size, float maxW)
    {
        var lines = new List<string>();
        string cur = "";
        foreach (var word in text.Split(' '))
        {
            string cand = cur.Length == 0 ? word : cur + " " + word;
            if (cur.Length > 0 && font!.LineWidth(cand, size) > maxW) { lines.Add(cur); cur = word; }
            else cur = cand;
        }
        if (cur.Length > 0) lines.Add(cur);
        return lines;
    }

    /// <summary>Runs frames until the window closes, a signal arrives or <paramref name="maxFrames"/> are drawn. Returns the exit code.</summary>
    public int Run(int? maxFrames, string? screenshot)
    {
        while (!CloseRequested)
        {
            if (maxFrames is { } n && frames == n - 1 && screenshot != null) RequestScreenshot(screenshot);
            Frame();
            if (maxFrames is { } m && frames >= m) break;
        }
        Shutdown();
        if (ScreenshotError != null) { Console.Error.WriteLine(ScreenshotError); return 1; }
        return 0;
    }

    /// <summary>Quits the world (every component's quit, then the final commit) and closes everything.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        if (World != null)
        {
            FrameRate.Changed -= OnFrameRateChosen;
            World.InputPhase -= OnInput;
            World.DrawPhase -= OnDraw;
            if (NativeDisplay.WindowLost) Debug.Log("The window was destroyed: quitting");
            try { BeforeCommit?.Invoke(); }
            catch (Exception e) { Debug.LogException(e, "before the last commit"); }
            World.Quit(); // commits the save
            if (prefs is { SaveFailing: true })
                Console.Error.WriteLine($"biomus: the last changes could not be saved to {prefs.DbPath}: {prefs.LastSaveError}");
            Debug.Log($"Biomus closed after {frames} frames");
        }
        Dispose();
    }

    public void Dispose()
    {
        foreach (var s in signals) s.Dispose();
        signals.Clear();
        canvas?.Dispose(); canvas = null;
        r3d?.Dispose(); r3d = null;
        font?.Dispose(); font = null;
        if (windowOpen)
        {
            windowOpen = false;
            if (NativeDisplay.WindowLost) NativeDisplay.IgnoreErrors(); // closing a window that is gone only raises more X errors
            Raylib.CloseWindow();
        }
        // after the window: the player sees the game go at once while its sound fades out
        audio?.Dispose(); audio = null;
        prefs?.Dispose(); prefs = null;
        folder?.Dispose(); folder = null;
        World?.Log.CloseFile();
    }
}

/// <summary>
/// The C library's heap: building a scene (meshes, the renderer's shaders, pictures) leaves freed memory the
/// allocator keeps for later; handing it back shrinks what the game holds while it is left open.
/// </summary>
public static class NativeHeap
{
    private static bool missing = !OperatingSystem.IsLinux();

    /// <summary>Returns the free pages of the heap to the system (glibc's malloc_trim); nothing where there is no such call.</summary>
    public static void Trim()
    {
        if (missing) return;
        try { malloc_trim(0); }
        catch (EntryPointNotFoundException) { missing = true; }
        catch (DllNotFoundException) { missing = true; }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
