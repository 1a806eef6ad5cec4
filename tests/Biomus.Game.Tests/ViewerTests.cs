using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

/// <summary>The model viewer of the Bio scene: drags, the wheel as the pinch, the self-rotation and its switch.</summary>
public class ViewerTests
{
    private static readonly Vector2 EmptyView = new(150, 420);

    private static MouseOrbitZoom Orbit(TestGame g) => MouseOrbitZoom.Instance ?? throw new InvalidOperationException("no viewer");

    /// <summary>One wheel step over no widget, delivered as the host does: the frame's pinch, gone the next frame.</summary>
    private static void Wheel(TestGame g, float steps)
    {
        ViewInput.Current.AddPinch(steps);
        g.host.Step();
        ViewInput.Current.BeginFrame();
    }

    [Fact]
    public void ADragOverTheViewTurnsTheRigButADragThatStartsOnAWidgetDoesNot()
    {
        using var g = new TestGame();
        var orbit = Orbit(g);
        orbit.isAutoRot = false;
        g.host.Step(2);
        Assert.False(GameObject.FindObjectOfType<Turntable>(includeInactive: true)!.enabled);

        float yaw = orbit.x;
        g.host.Swipe(EmptyView, EmptyView + new Vector2(300, 0));
        Assert.InRange(orbit.x - yaw, 40f, 80f); // 0.1 axis per unit x 120 x 0.02, less the drag threshold
        Assert.Equal(MouseOrbitZoom.FromYawPitch(orbit.x, orbit.y), orbit.transform.localRotation);

        yaw = orbit.x;
        g.host.Swipe(BioScene.CellCentre, BioScene.CellCentre + new Vector2(300, 0));
        Assert.Equal(yaw, orbit.x);

        // the camera still looks at the target after the turn
        Assert.Equal(orbit.target!.position, orbit.cam!.target);
    }

    [Fact]
    public void ASlowPinchNeverZoomsAFastOneStepsByAFixedAmountAndStopsAtMaxZoom()
    {
        using var g = new TestGame();
        var orbit = Orbit(g);
        g.host.Step();

        orbit.tp.wheelPixels = 4f; // below deltaToMove 5
        for (int i = 0; i < 5; i++) Wheel(g, 1);
        g.host.Step(60);
        Assert.Equal(0f, orbit.tmpDistance);
        Assert.Equal(CameraState.Rotate, orbit.camState);

        orbit.tp.wheelPixels = 6f;
        Wheel(g, 1);
        g.host.Step(10);
        // six frames of pinch: the first is only measured, the next five move 0.05 each
        Assert.Equal(0.25f, orbit.tmpDistance, 3);
        Assert.Equal(0.25f, orbit.cameraZoom!.localPosition.Z, 3);
        Assert.Equal(CameraState.Rotate, orbit.camState); // back once the fingers are off

        for (int i = 0; i < 60; i++) Wheel(g, 1);
        g.host.Step(60);
        Assert.Equal(orbit.maxZoom, orbit.tmpDistance, 3);
        for (int i = 0; i < 60; i++) Wheel(g, -1);
        g.host.Step(60);
        Assert.Equal(0f, orbit.tmpDistance, 3);
    }

    [Fact]
    public void SelfRotationKeepsTheLastDragsSenseAndTheSwitchStopsItForGood()
    {
        using var g = new TestGame();
        var orbit = Orbit(g);
        g.host.Step();
        Assert.True(orbit.isAutoRot);

        float yaw = orbit.x;
        g.host.Run(1f);
        Assert.Equal(18f, orbit.x - yaw, 0); // turns the positive way before any drag

        g.host.Swipe(EmptyView, EmptyView - new Vector2(200, 0));
        Assert.True(orbit.tmpDir < 0);
        yaw = orbit.x;
        g.host.Run(1f);
        Assert.Equal(-18f, orbit.x - yaw, 0);

        // the settings popup's switch
        var shellSwitch = GameObject.FindObjectOfType<ModelRotationSwitch>(includeInactive: true)!;
        shellSwitch.OnClick();
        Assert.False(orbit.isAutoRot);
        yaw = orbit.x;
        g.host.Run(1f);
        Assert.Equal(yaw, orbit.x);
        Assert.Equal(0, g.prefs.GetInt("Rotation_isOn", 1));

        using var again = new TestGame(g.prefs);
        again.host.Step();
        Assert.False(Orbit(again).isAutoRot);
        // the viewer's own switch goes through the popup's, so both agree
        Orbit(again).GetComponent<RotationSetting>()!.OnClick();
        Assert.True(Orbit(again).isAutoRot);
        Assert.True(GameObject.FindObjectOfType<ModelRotationSwitch>(includeInactive: true)!.isOn);
        Assert.Equal(1, again.prefs.GetInt("Rotation_isOn", 0));
    }
}
