using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Shell;

/// <summary>The buttons of a game controller the game uses, as the host reads them each frame.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    Up = 1, Down = 2, Left = 4, Right = 8,
    /// <summary>The bottom face button: press.</summary>
    A = 16,
    /// <summary>The right face button: back.</summary>
    B = 32,
    /// <summary>The left face button: the purchase multiplier.</summary>
    X = 64,
    LeftShoulder = 128, RightShoulder = 256,
    Start = 512,
}

/// <summary>
/// What a game controller does: the host hands it the held buttons and the left stick once a frame, and
/// each button acts once when it goes down. The D-pad and the stick move the same outline as Tab (a
/// direction held repeats after a moment); A presses the outlined button as a finger would, down and up
/// with the pad's button, so the cell takes one tap per press and a purchase card held down buys on; B is
/// Esc, the shoulders step through the tabs, X cycles the multiplier and Start opens the settings.
/// </summary>
public sealed class Gamepad
{
    /// <summary>How far the stick must lean to count as a direction, and how far back it must come to let go.</summary>
    public const float StickOn = 0.55f, StickOff = 0.35f;
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatEvery = 0.14f;

    private PadButtons held;
    private PadButtons stickHeld;
    private float repeatIn;

    /// <summary>True while a controller is connected (the keys page then shows its buttons).</summary>
    public bool Connected { get; private set; }

    /// <summary>The pad of the current world (made on first use, like the other input services).</summary>
    public static Gamepad Current
    {
        get
        {
            var g = World.Current.Services.Get<Gamepad>();
            if (g == null) { g = new Gamepad(); World.Current.Services.Set(g); }
            return g;
        }
    }

    /// <summary>One frame of the pad: whether one is connected, the buttons held and the left stick (y down), and the frame's seconds.</summary>
    public void Update(bool connected, PadButtons buttons, Vector2 stick, float dt)
    {
        Connected = connected;
        if (!connected)
        {
            // a pad pulled out with A held lets go without the tap
            if ((held & PadButtons.A) != 0) KeyCommands.Current.PadCancel();
            held = stickHeld = PadButtons.None;
            return;
        }
        stickHeld = StickDirections(stick, stickHeld);
        var now = buttons | stickHeld;
        var down = now & ~held;
        var up = held & ~now;
        held = now;

        var keys = KeyCommands.Current;
        if ((up & PadButtons.A) != 0) keys.PadUp();

        const PadButtons dirs = PadButtons.Up | PadButtons.Down | PadButtons.Left | PadButtons.Right;
        var dirDown = down & dirs;
        if (dirDown != 0) repeatIn = RepeatDelay;
        else if ((now & dirs) != 0)
        {
            repeatIn -= dt;
            if (repeatIn <= 0)
            {
                repeatIn = RepeatEvery;
                dirDown = now & dirs;
            }
        }
        if ((dirDown & PadButtons.Up) != 0) keys.Press(GameKey.FocusUp);
        if ((dirDown & PadButtons.Down) != 0) keys.Press(GameKey.FocusDown);
        if ((dirDown & PadButtons.Left) != 0) keys.Press(GameKey.FocusLeft);
        if ((dirDown & PadButtons.Right) != 0) keys.Press(GameKey.FocusRight);

        if ((down & PadButtons.A) != 0) keys.PadDown();
        if ((down & PadButtons.B) != 0)
        {
            keys.PadCancel();
            ViewInput.Current.RaiseBack();
        }
        if ((down & PadButtons.X) != 0) keys.Press(GameKey.Multiplier);
        if ((down & PadButtons.LeftShoulder) != 0) keys.Press(GameKey.TabPrevious);
        if ((down & PadButtons.RightShoulder) != 0) keys.Press(GameKey.TabNext);
        if ((down & PadButtons.Start) != 0) keys.Press(GameKey.Settings);
    }

    /// <summary>The directions the stick leans, with a band between on and off so a stick near the edge does not flicker.</summary>
    private static PadButtons StickDirections(Vector2 s, PadButtons was)
    {
        var d = PadButtons.None;
        if (s.Y < -((was & PadButtons.Up) != 0 ? StickOff : StickOn)) d |= PadButtons.Up;
        if (s.Y > ((was & PadButtons.Down) != 0 ? StickOff : StickOn)) d |= PadButtons.Down;
        if (s.X < -((was & PadButtons.Left) != 0 ? StickOff : StickOn)) d |= PadButtons.Left;
        if (s.X > ((was & PadButtons.Right) != 0 ? StickOff : StickOn)) d |= PadButtons.Right;
        return d;
    }
}
