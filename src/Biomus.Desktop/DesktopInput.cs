using System.Numerics;
using Biomus.Engine;
using Raylib_cs;

namespace Biomus.Desktop;

/// <summary>
/// The mouse as one finger: left button down, moves and up go to <see cref="UIInput"/> in canvas units; the
/// wheel scrolls what is under the pointer, or over no widget becomes the 3D view's zoom
/// (<see cref="ViewInput.pinch"/>). Esc is the back action, F12 asks for a screenshot. Button presses and
/// releases come from <see cref="GlfwButtons"/> when it could hook the window, so a click shorter than a
/// frame still counts; otherwise from raylib's per-frame state.
/// </summary>
public sealed class DesktopInput
{
    private Vector2 lastCanvas;
    private bool down;

    public bool ScreenshotRequested { get; set; }

    public void Poll(in Letterbox box)
    {
        var view = ViewInput.Current;
        view.BeginFrame();
        var ui = UIInput.Current;
        var pos = box.ToCanvas(Raylib.GetMousePosition());

        if (GlfwButtons.Active)
        {
            // every press and release of the frame in order, each where it happened
            foreach (var e in GlfwButtons.Drain())
            {
                if (e.Button != (int)MouseButton.Left) continue;
                var at = box.ToCanvas(e.Position);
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
            if (key == (int)KeyboardKey.Escape) view.RaiseBack();
            else if (key == (int)KeyboardKey.F12) ScreenshotRequested = true;
        }
    }
}
