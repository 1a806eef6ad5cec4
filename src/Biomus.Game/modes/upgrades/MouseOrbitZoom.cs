using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Saves;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>Interaction states of the model viewer.</summary>
public enum CameraState { Rotate = 0, Zoom = 1, Move = 2 }

/// <summary>
/// The finger on the 3D view as the viewer sees it: whether a one-finger drag is in progress (a drag that
/// went down inside <see cref="area"/> over no widget), the drag axes "Mouse X" / "Mouse Y" of this frame,
/// the number of fingers and the pinch change of this frame. On the desktop the mouse wheel over no widget
/// is the pinch: each wheel step is a two-finger pinch of <see cref="wheelFrames"/> frames, each frame
/// spreading the fingers by <see cref="wheelPixels"/>. <see cref="Poll"/> once a frame, before reading.
/// </summary>
public sealed class TouchPad
{
    /// <summary>The 3D view on the canvas; a drag that goes down outside it is not the viewer's.</summary>
    public Rect area = new(0, 0, UIRoot.Width, UIRoot.Height);
    /// <summary>Axis units per canvas unit of finger movement.</summary>
    public float axisScale = 0.1f;
    public int wheelFrames = 6;
    public float wheelPixels = 12f;

    private bool down, ownDrag, dragging;
    private Vector2 last;
    private float axisX, axisY;
    private int pinchFrames;
    private float pinchSign;

    public bool isDragging => dragging;
    public int touchCount { get; private set; }
    /// <summary>The pinch change of this frame in pixels, positive when the fingers spread.</summary>
    public float pinchDelta { get; private set; }
    /// <summary>The finger's canvas position.</summary>
    public Vector2 position { get; private set; }

    public float GetAxis(string name) => name switch
    {
        "Mouse X" => axisX,
        "Mouse Y" => axisY,
        _ => 0f,
    };

    public void Poll()
    {
        var ui = UIInput.Current;
        axisX = axisY = 0f;
        if (ui.isPointerDown)
        {
            if (!down)
            {
                down = true;
                dragging = false;
                last = ui.pressPosition;
                ownDrag = area.Contains(last) && !ui.IsPointerOverUI(last);
            }
            var p = ui.pointerPosition;
            position = p;
            if (ownDrag && !dragging && Vector2.Distance(p, ui.pressPosition) > ui.dragThreshold) dragging = true;
            if (dragging)
            {
                var d = p - last;
                axisX = d.X * axisScale;
                axisY = -d.Y * axisScale; // canvas y runs down, the axis up
            }
            last = p;
        }
        else
        {
            down = ownDrag = dragging = false;
        }

        float wheel = ViewInput.Current.pinch;
        if (wheel != 0f)
        {
            pinchSign = MathF.Sign(wheel);
            pinchFrames = Math.Min(pinchFrames + wheelFrames * Math.Max(1, (int)MathF.Round(MathF.Abs(wheel))), wheelFrames * 8);
        }
        if (pinchFrames > 0)
        {
            pinchFrames--;
            touchCount = 2;
            pinchDelta = pinchSign * wheelPixels;
        }
        else
        {
            touchCount = down ? 1 : 0;
            pinchDelta = 0f;
        }
    }
}

/// <summary>
/// Moves the viewing rig around the creature: a one-finger horizontal drag turns it, a pinch (the wheel)
/// zooms the camera along its arm, and when left alone the rig turns slowly by itself, the way the last
/// drag went. Sits on the rig object; the zoom moves <see cref="cameraZoom"/> along its parent's forward
/// axis. Yaw is in degrees clockwise seen from above, so a drag to the right turns the front of the model
/// to the right.
/// </summary>
public class MouseOrbitZoom : Component
{

    public static MouseOrbitZoom? Instance => ModeContext.Current.Live<MouseOrbitZoom>();

    public Transform? target;
    public float distance = 5f;
    public float targetDistance = 5f;
    public float xSpeed = 120f, ySpeed = 120f;
    public float deltaToMove = 5f;
    public float boundingRadius = 5f;
    public bool isAutoRot = true;
    public float maxZoom;
    public Transform? cameraZoom;
    /// <summary>The camera of the 3D view; it looks at the target.</summary>
    public Camera3D? cam;
    /// <summary>A light that turns with the rig, so the side facing the viewer stays lit.</summary>
    public Light3D? keyLight;
    public TouchPad tp = new();

    public float x, y;
    public Quaternion rotation = Quaternion.Identity;
    public CameraState camState = CameraState.Rotate;
    public float timer;
    public float touchesDelta;
    public float tmpDir;
    public float tmpDistance;

    private Vector3 lightDirection;
    private float startYaw;

    protected override void Awake()
    {
        Dependencies.Cache(this);
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    protected override void Start()
    {
        var (yaw, pitch) = YawPitch(transform.localRotation);
        x = yaw;
        y = pitch;
        startYaw = yaw;
        rotation = transform.localRotation;
        targetDistance = distance;
        if (keyLight != null) lightDirection = keyLight.direction;
        // the rig turns the view; a turning stand under the model would fight it
        var stand = GameObject.FindObjectOfType<Turntable>(includeInactive: true);
        if (stand != null) stand.enabled = false;
        Aim();
    }

    protected override void Update()
    {
        if (target == null) return;
        tp.Poll();
        int touches = tp.touchCount;

        if (touches <= 1 && camState != CameraState.Rotate)
        {
            timer = 0f;
            camState = CameraState.Rotate;
        }
        if (touches == 2 && MathF.Abs(touchesDelta) > deltaToMove && camState == CameraState.Rotate)
        {
            timer = 0f;
            camState = CameraState.Zoom;
        }

        switch (camState)
        {
            case CameraState.Move:
                MoveStep();
                break;
            case CameraState.Zoom:
                Zoom();
                break;
            default:
                if (!tp.isDragging || IsOverInterface())
                {
                    if (isAutoRot && AutoRotationAllowed && !Motion.Reduced) AutoRotate();
                    x = IdleYaw();
                }
                else ManualTurn();
                break;
        }

        var offset = Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        distance = MoveTowards(distance, targetDistance, Time.deltaTime);
        transform.localPosition = target.position + offset;
    }

    protected override void LateUpdate()
    {
        // the pinch measurement: what the next frame's step works with
        if (tp.touchCount >= 2) touchesDelta = tp.touchCount == 2 ? tp.pinchDelta : 0f;
        Aim();
    }

    /// <summary>True when the finger is over a widget of the canvas.</summary>
    private bool IsOverInterface() => UIInput.Current.IsPointerOverUI(tp.position);

    private void ManualTurn()
    {
        float a = tp.GetAxis("Mouse X");
        tmpDir = a;
        x += a * xSpeed * 0.02f;
        x = LimitYaw(x);
        rotation = FromYawPitch(x, y);
        transform.localRotation = rotation;
    }

    /// <summary>Whether the rig may turn by itself now (the Museum's picture view may not).</summary>
    protected virtual bool AutoRotationAllowed => true;

    /// <summary>The yaw kept while the rig is left alone: the rig's own.</summary>
    protected virtual float IdleYaw() => YawPitch(transform.localRotation).yaw;

    /// <summary>The yaw a manual turn may reach.</summary>
    protected virtual float LimitYaw(float yaw) => yaw;

    private void AutoRotate()
    {
        // a turn by itself: it moves on the ambient steps, with the other loops
        if (!Time.ambientStep) return;
        var (yaw, pitch) = YawPitch(transform.localRotation);
        float step = 360f / 20f * Time.ambientDeltaTime;
        yaw += tmpDir >= 0 ? step : -step;
        transform.localRotation = FromYawPitch(yaw, pitch);
    }

    /// <summary>The zoom step: 0.05 along the arm per frame of pinching, within 0 … <see cref="maxZoom"/>.</summary>
    public void Zoom()
    {
        if (touchesDelta != 0f) tmpDistance += 0.05f * MathF.Sign(touchesDelta);
        tmpDistance = Math.Clamp(tmpDistance, 0f, MathF.Max(0f, maxZoom));
        if (cameraZoom != null) cameraZoom.localPosition = new Vector3(0, 0, tmpDistance);
    }

    private void MoveStep()
    {
        if (target == null) return;
        float dt = Time.deltaTime;
        float dx = dt * tp.GetAxis("Mouse X") * xSpeed * 0.01f;
        float dy = dt * tp.GetAxis("Mouse Y") * ySpeed * 0.01f;
        var rot = transform.rotation;
        var p = target.position + Vector3.Transform(Vector3.UnitX, rot) * dx + Vector3.Transform(Vector3.UnitY, rot) * dy;
        if (p.Length() > boundingRadius) p = Vector3.Normalize(p) * boundingRadius;
        SetTargetLocation(p);
    }

    /// <summary>Counts towards the move state; a quarter of a second of calls enters it.</summary>
    public void UpdateTimerToMove()
    {
        if (camState == CameraState.Move) return;
        timer += Time.deltaTime;
        if (timer >= 0.25f) camState = CameraState.Move;
    }

    /// <summary>Moves the target to a world position.</summary>
    public void SetTargetLocation(Vector3 position)
    {
        if (target == null) return;
        var parent = target.Parent;
        target.localPosition = parent == null ? position
            : Vector3.Transform(position, Matrix4x4.Invert(parent.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity);
    }

    /// <summary>Points the camera at the target and turns the light with the rig.</summary>
    private void Aim()
    {
        if (target == null) return;
        if (cam != null) cam.target = target.position;
        if (keyLight != null)
        {
            float turn = YawPitch(transform.localRotation).yaw - startYaw;
            keyLight.direction = Vector3.Transform(lightDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -turn * Deg));
        }
    }

    private const float Deg = MathF.PI / 180f;

    /// <summary>The rotation with yaw <paramref name="yaw"/> (clockwise from above) and pitch <paramref name="pitch"/> (up), no roll.</summary>
    public static Quaternion FromYawPitch(float yaw, float pitch) =>
        Quaternion.CreateFromYawPitchRoll(-yaw * Deg, pitch * Deg, 0f);

    /// <summary>Yaw and pitch of a rotation made by <see cref="FromYawPitch"/>.</summary>
    public static (float yaw, float pitch) YawPitch(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float yaw = -MathF.Atan2(f.X, f.Z) / Deg;
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) / Deg;
        return (yaw, pitch);
    }

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;

    /// <summary>
    /// Hangs the 3D view's camera on a rig around the point it looks at: the rig stands on the target and
    /// turns, an arm holds the camera at the camera's current distance, and the camera itself zooms along
    /// the arm. Adds the rotation switch. Call while building the scene, after the camera is placed.
    /// </summary>
    public static MouseOrbitZoom Rig(Camera3D camera, Rect viewArea, float maxZoom = 2.6f) =>
        Rig<MouseOrbitZoom, RotationSetting>(camera, viewArea, maxZoom);

    /// <summary>The same rig with a mode's own viewer and switch types.</summary>
    public static TOrbit Rig<TOrbit, TSetting>(Camera3D camera, Rect viewArea, float maxZoom = 2.6f)
        where TOrbit : MouseOrbitZoom, new() where TSetting : RotationSetting, new()
    {
        var view = camera.gameObject;
        var aim = camera.target;
        var offset = camera.transform.position - aim;
        float length = offset.Length();
        float pitch = MathF.Asin(Math.Clamp(offset.Y / MathF.Max(length, 1e-4f), -1f, 1f)) / Deg;
        // a camera standing at -z of the rig has yaw 0; at +z it has yaw 180
        float yaw = -MathF.Atan2(-offset.X, -offset.Z) / Deg;

        var targetGo = new GameObject("CameraTarget");
        targetGo.transform.localPosition = aim;
        var rigGo = new GameObject("CameraRig");
        rigGo.transform.localPosition = aim;
        rigGo.transform.localRotation = FromYawPitch(yaw, pitch);
        var arm = new GameObject("CameraArm", rigGo);
        arm.transform.localPosition = new Vector3(0, 0, -length);
        view.transform.SetParent(arm.transform);
        view.transform.localPosition = Vector3.Zero;
        view.transform.localRotation = Quaternion.Identity;

        var orbit = rigGo.AddComponent<TOrbit>();
        orbit.target = targetGo.transform;
        orbit.distance = 0f;
        orbit.targetDistance = 0f;
        orbit.maxZoom = MathF.Min(maxZoom, length * 0.6f);
        orbit.cameraZoom = view.transform;
        orbit.cam = camera;
        orbit.keyLight = view.GetComponent<Light3D>();
        orbit.tp.area = viewArea;
        var setting = rigGo.AddComponent<TSetting>();
        setting.myScript = orbit;
        return orbit;
    }
}

/// <summary>
/// The switch of the model's automatic rotation ("Rotation_isOn", shared by both modes). The model viewer
/// reads <see cref="IsOn"/> when it starts and follows <see cref="changed"/>.
/// </summary>
public sealed class ModelRotationSwitch : Component
{
    public bool isOn = true;
    public GameObject? on, off;

    /// <summary>Raised with the new value after every tap.</summary>
    public static event Action<bool>? changed { add => changedHandlers.Add(value); remove => changedHandlers.Remove(value); }
    private static readonly WorldEvent<Action<bool>> changedHandlers = new();

    public static bool IsOn => StoredSetting.Read(StoredSetting.Rotation);

    protected override void Awake()
    {
        isOn = IsOn;
        Apply();
    }

    public void OnClick()
    {
        isOn = !isOn;
        StoredSetting.Write(StoredSetting.Rotation, isOn);
        Apply();
        changedHandlers.Handlers?.Invoke(isOn);
    }

    public void PublicOnClick()
    {
        OnClick();
        SettingsSounds.Click();
    }

    private void Apply()
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }
}

/// <summary>
/// The automatic-rotation switch ("Rotation_isOn", shared by both modes): tells the viewer whether to turn
/// by itself. It follows the settings popup's <see cref="ModelRotationSwitch"/>; a tap on it goes through
/// that switch when the scene has one, so both always agree.
/// </summary>
public class RotationSetting : Component
{
    public bool isOn = true;
    public MouseOrbitZoom? myScript;
    public GameObject? on, off;

    protected override void Awake()
    {
        isOn = StoredSetting.Read(StoredSetting.Rotation);
        Apply();
        ModelRotationSwitch.changed -= Follow;
        ModelRotationSwitch.changed += Follow;
    }

    protected override void OnDestroy() => ModelRotationSwitch.changed -= Follow;

    private void Follow(bool value)
    {
        if (destroyed || World != World.Current) return;
        isOn = value;
        Apply();
    }

    public void Apply()
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
        if (myScript != null) myScript.isAutoRot = isOn;
    }

    public void OnClick()
    {
        var shellSwitch = GameObject.FindObjectOfType<ModelRotationSwitch>(includeInactive: true);
        if (shellSwitch != null)
        {
            shellSwitch.OnClick(); // stores the flip and tells us through its event
            return;
        }
        isOn = !isOn;
        StoredSetting.Write(StoredSetting.Rotation, isOn);
        Apply();
    }

    public void PublicOnClick()
    {
        OnClick();
        var bank = this.Context.Sounds;
        bank?.PlaySound(bank.soundClick);
    }
}
