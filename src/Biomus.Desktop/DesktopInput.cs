using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Shell;
using Raylib_cs;

namespace Biomus.Desktop;

/// <summary>
/// The mouse as one finger: left button down, moves and up go to <see cref="UIInput"/> in canvas units; the
/// wheel scrolls what is under the pointer, or over no widget becomes the 3D view's zoom
/// (<see cref="ViewInput.pinch"/>). Esc is the back action, F12 asks for a screenshot, F11 and Alt+Enter
/// ask for full screen; the game's own keys (tabs, multiplier, moving through a window's buttons) go to
/// <see cref="KeyCommands"/>; a game controller's state goes to <see cref="Gamepad"/> once a frame. Button presses and releases come from <see cref="GlfwButtons"/> when it
/// could hook the window, so a click shorter than a frame still counts; otherwise from raylib's per-frame state.
/// </summary>
public sealed class DesktopInput
{
    private Vector2 lastCanvas;
    private bool down;

    public bool ScreenshotRequested { get; set; }
    /// <summary>Drawn pixels per unit of the pointer's position (the display's scale: 2 at 200 %).</summary>
    public float PointerScale { get; set; } = 1f;
    public bool FullScreenRequested { get; set; }

    public void Poll(in Letterbox box)
    {
        var view = ViewInput.Current;
        view.BeginFrame();
        var ui = UIInput.Current;
        var pos = box.ToCanvas(Raylib.GetMousePosition() * PointerScale);

        if (GlfwButtons.Active)
        {
            // every press and release of the frame in order, each where it happened
            foreach (var e in GlfwButtons.Drain())
            {
                if (e.Button != (int)MouseButton.Left) continue;
                var at = box.ToCanvas(e.Position * PointerScale);
                if (e.Action == GlfwButtons.Press)
                {
                    if (down) ui.PointerUp(at);
                    down = true;
                    ui.PointerDown(at);
                }
                else if (down)
                {
                    down = false;
                    ui.PointerUp(at);
                }
                lastCanvas = at;
            }
            if (down && pos != lastCanvas) ui.PointerMove(pos);
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !down)
            {
                down = true;
                ui.PointerDown(pos);
            }
            else if (down && pos != lastCanvas) ui.PointerMove(pos);
            if (down && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
            {
                down = false;
                ui.PointerUp(pos);
            }
        }
        lastCanvas = pos;

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            if (ui.IsPointerOverUI(pos)) ui.Wheel(pos, wheel);
            else view.AddPinch(wheel);
        }
        // the queue keeps a press even when its release came in the same frame
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            var k = (KeyboardKey)key;
            if (k == KeyboardKey.Escape) view.RaiseBack();
            else if (k == KeyboardKey.F12) ScreenshotRequested = true;
            else if (k == KeyboardKey.F11 || (alt && k is KeyboardKey.Enter or KeyboardKey.KpEnter)) FullScreenRequested = true;
            else if (GameKeyOf(k, shift) is { } g) KeyCommands.Current.Press(g);
        }
        PollPad();
    }

    /// <summary>The first connected controller, through raylib's gamepad state, to the game's <see cref="Gamepad"/>.</summary>
    private static void PollPad()
    {
        const int pad = 0;
        bool connected = Raylib.IsGamepadAvailable(pad);
        var buttons = PadButtons.None;
        var stick = Vector2.Zero;
        if (connected)
        {
            foreach (var (b, p) in PadMap)
                if (Raylib.IsGamepadButtonDown(pad, b)) buttons |= p;
            stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        Gamepad.Current.Update(connected, buttons, stick, Biomus.Engine.Time.unscaledDeltaTime);
    }

    /// <summary>raylib's buttons (by position: the bottom face button is A) and the game's.</summary>
    private static readonly (GamepadButton, PadButtons)[] PadMap =
    {
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.MiddleRight, PadButtons.Start),
    };

    /// <summary>The game's command of a key, or null for a key the game does not use.</summary>
    public static GameKey? GameKeyOf(KeyboardKey k, bool shift) => k switch
    {
        >= KeyboardKey.One and <= KeyboardKey.Six => GameKey.Tab1 + (k - KeyboardKey.One),
        >= KeyboardKey.Kp1 and <= KeyboardKey.Kp6 => GameKey.Tab1 + (k - KeyboardKey.Kp1),
        KeyboardKey.M => GameKey.Multiplier,
        KeyboardKey.Tab => shift ? GameKey.FocusPrevious : GameKey.FocusNext,
        // the arrows move the outline as the pad's D-pad does (lists and the achievements' grid scroll to it)
        KeyboardKey.Up => GameKey.FocusUp,
        KeyboardKey.Down => GameKey.FocusDown,
        KeyboardKey.Left => GameKey.FocusLeft,
        KeyboardKey.Right => GameKey.FocusRight,
        KeyboardKey.Enter or KeyboardKey.KpEnter => GameKey.Activate,
        _ => null,
    };
}
