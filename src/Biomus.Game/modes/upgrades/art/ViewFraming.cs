using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>
/// Keeps the model on show framed: the viewer's target moves to the middle of the whole model (every part
/// counted, built or not, so the frame does not jump as parts appear) and the camera arm lengthens or
/// shortens until the model fills <see cref="fill"/> of <see cref="clearArea"/>, the part of the 3D view
/// that no control covers. Eases there, and snaps when another model comes on show.
/// </summary>
public sealed class ViewFraming : Component
{
    public MouseOrbitZoom? orbit;
    /// <summary>The free part of the view in canvas units; an empty rectangle means the camera's whole viewport.</summary>
    public Rect clearArea;
    /// <summary>The share of the free area's height (or width) the model fills.</summary>
    public float fill = 0.9f;
    /// <summary>How much of the stand shows under the model, in world units below its top.</summary>
    public float standShown = 0.12f;
    public float easePerSecond = 5f;
    /// <summary>
    /// Canvas units at the top of the viewport that the boost row covers, kept out of the frame when no
    /// <see cref="clearArea"/> is given (a complete creature's ears stay under the boosts, not behind them).
    /// </summary>
    public float topCovered;
    /// <summary>The boost row's reach into the 3D view from its top (the double-income and double-taps pills).</summary>
    public const float BoostRow = 70f;

    private Hologram? framed;

    /// <summary>Where the camera should look and how far it should stand, for the model on show now.</summary>
    public bool TryGetFrame(out Vector3 target, out float distance)
    {
        target = default;
        distance = 0;
        var cam = orbit?.cam;
        var h = Shown();
        if (cam == null || h == null || !h.WorldBounds(out var min, out var max)) return false;
        min.Y = MathF.Min(min.Y, h.StandHeight - standShown);
        var vp = cam.viewport;
        var area = clearArea.width > 0 && clearArea.height > 0 ? clearArea
            : new Rect(vp.x, vp.y + MathF.Min(topCovered, vp.height / 3), vp.width, vp.height - MathF.Min(topCovered, vp.height / 3));
        Fit(min, max, cam.fov, vp, area, fill, out target, out distance);
        return true;
    }

    /// <summary>
    /// The look point and distance that fit a box turning about its vertical axis into <paramref name="area"/>
    /// of a perspective view of vertical field <paramref name="fovDegrees"/> drawn into <paramref name="viewport"/>.
    /// </summary>
    public static void Fit(Vector3 min, Vector3 max, float fovDegrees, Rect viewport, Rect area, float fill, out Vector3 target, out float distance)
    {
        var centre = (min + max) / 2f;
        var half = (max - min) / 2f;
        // the widest the model looks as it turns: its longer side, a little more seen slantwise
        float turning = MathF.Max(half.X, half.Z) * 1.1f;
        float tanV = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float aspect = viewport.width / MathF.Max(1f, viewport.height);
        float fy = Math.Clamp(area.height / MathF.Max(1f, viewport.height), 0.05f, 1f) * fill;
        float fx = Math.Clamp(area.width / MathF.Max(1f, viewport.width), 0.05f, 1f) * fill;
        float dv = half.Y / (tanV * fy), dh = turning / (tanV * aspect * fx);
        // measured at the model's near side, which is closer than its middle
        distance = MathF.Max(dv, dh) + turning;
        // the model shows in the middle of the free area: look above (or below) it by the gap between the middles
        float dy = (area.y + area.height / 2f) - (viewport.y + viewport.height / 2f);
        target = centre + Vector3.UnitY * (distance * tanV * 2f * dy / MathF.Max(1f, viewport.height));
    }

    private Hologram? Shown()
    {
        var list = Hologram.Enabled;
        return list.Count > 0 ? list[0] : null;
    }

    protected override void LateUpdate()
    {
        orbit ??= this.Context.Orbit;
        var arm = orbit?.cameraZoom?.Parent;
        if (orbit?.target == null || arm == null || !TryGetFrame(out var target, out float distance)) return;
        var h = Shown();
        float k = h != framed ? 1f : 1f - MathF.Exp(-easePerSecond * Time.unscaledDeltaTime);
        framed = h;
        orbit.target.position = Vector3.Lerp(orbit.target.position, target, k);
        var local = arm.localPosition;
        float length = -local.Z + (distance - -local.Z) * k;
        arm.localPosition = new Vector3(local.X, local.Y, -length);
        orbit.maxZoom = MathF.Min(orbit.maxZoom, length * 0.6f);
    }
}

/// <summary>
/// The 3D view over the whole window while the interface is hidden (the "Hide" button): the camera's
/// viewport grows to the canvas, the backdrops that frame the view in the normal layout step aside and the
/// framing uses the free area of the hidden layout; all of it comes back with the interface.
/// </summary>
public sealed class HiddenInterfaceView : Component
{
    public static readonly Rect WholeCanvas = new(0, 0, 720, 1280);

    public Camera3D? cam;
    public ViewFraming? framing;
    /// <summary>The interface the "Hide" button hides; while it is inactive the view takes the window.</summary>
    public GameObject? gui;
    public GameObject[] backdrops = Array.Empty<GameObject>();
    public Rect shownViewport, shownClear, hiddenClear;

    /// <summary>
    /// The fact line under the view and the room it takes: while the player has facts off, the view grows
    /// down into that room, the lower backdrop starts lower and the controls at the view's lower corners
    /// follow its edge, so no empty band stays between the view and the tabs.
    /// </summary>
    public GameObject? factLine;
    public float factRoom;
    public SpriteWidget? lowerBack;
    public Transform[] lowerCorners = Array.Empty<Transform>();
    /// <summary>What stands at the view's foot and moves down with its edge (the Bio cell, its glow and its burst).</summary>
    public Transform[] lowerFollowers = Array.Empty<Transform>();

    /// <summary>The viewer's finger: a drag that starts anywhere on the view as drawn turns the model.</summary>
    public TouchPad? pad;
    private Rect shownPad;
    private bool padKnown;

    private bool? wasHidden, wasFactsOff;
    private Biomus.Game.Kit.ShapeRule rule = Biomus.Game.Kit.ShapeRule.Portrait;

    public bool Hidden => gui != null && !gui.ActiveSelf;
    public bool FactsOff => factLine != null && !factLine.ActiveSelf;

    /// <summary>The screen's layout for the window's shape changed: the view, its framing and its finger area follow.</summary>
    public void ApplyLayout(Biomus.Game.Kit.ShapeRule shape)
    {
        rule = shape;
        if (wasHidden != null) ApplyAreas(wasHidden.Value, wasFactsOff ?? false);
    }

    protected override void LateUpdate()
    {
        bool hidden = Hidden, factsOff = FactsOff;
        if (!padKnown)
        {
            pad ??= (framing?.orbit ?? this.Context.Orbit)?.tp;
            if (pad != null) { shownPad = pad.area; padKnown = true; }
        }
        if (hidden == wasHidden && factsOff == wasFactsOff) return;
        if (factsOff != (wasFactsOff ?? false))
        {
            // the layout is built with the fact line shown; step the lower edge by its room and back
            // (the backdrop's parent is the canvas, where a design unit is the layout's scale)
            float d = factsOff ? factRoom : -factRoom;
            foreach (var t in lowerCorners) if (t != null) t.localPosition += new System.Numerics.Vector3(0, d, 0);
            foreach (var t in lowerFollowers) if (t != null) t.localPosition += new System.Numerics.Vector3(0, d, 0);
            if (lowerBack != null)
            {
                lowerBack.transform.localPosition += new System.Numerics.Vector3(0, d / 2 * rule.Scale, 0);
                lowerBack.size = new System.Numerics.Vector2(lowerBack.size.X, lowerBack.size.Y - d);
            }
        }
        wasHidden = hidden;
        wasFactsOff = factsOff;
        ApplyAreas(hidden, factsOff);
    }

    private void ApplyAreas(bool hidden, bool factsOff)
    {
        float grow = rule.ViewGrow + (factsOff ? factRoom : 0);
        var whole = new Rect(0, 0, rule.Canvas.X, rule.Canvas.Y);
        // the hidden layout's free area, as the design's is of its canvas
        var free = new Rect(whole.width * hiddenClear.x / WholeCanvas.width, whole.height * hiddenClear.y / WholeCanvas.height,
            whole.width * hiddenClear.width / WholeCanvas.width, whole.height * hiddenClear.height / WholeCanvas.height);
        var top = Biomus.Game.Kit.ShapeRule.Region.ViewTop;
        if (cam != null) cam.viewport = hidden ? whole : rule.Map(top, Taller(shownViewport, grow));
        foreach (var b in backdrops) b?.SetActive(!hidden);
        if (framing != null) framing.clearArea = hidden ? free : rule.Map(top, Taller(shownClear, grow));
        if (pad != null && padKnown) pad.area = hidden ? whole : rule.Map(top, Taller(shownPad, grow));
    }

    private static Rect Taller(Rect r, float by) => by == 0 || r.height <= 0 ? r : new Rect(r.x, r.y, r.width, r.height + by);

    /// <summary>
    /// Lays out a screen's 3D view: the model framed in <paramref name="clear"/> (the part of the view no
    /// control covers) and the whole window while <paramref name="gui"/> is hidden, framed in <paramref name="hiddenClear"/>.
    /// </summary>
    public static HiddenInterfaceView Set(GameObject modelRoot, Camera3D cam, GameObject gui, GameObject[] backdrops, Rect clear, Rect hiddenClear)
    {
        var framing = modelRoot.GetComponent<ViewFraming>() ?? modelRoot.AddComponent<ViewFraming>();
        framing.clearArea = clear;
        var v = modelRoot.AddComponent<HiddenInterfaceView>();
        v.cam = cam;
        v.framing = framing;
        v.gui = gui;
        v.backdrops = backdrops;
        v.shownViewport = cam.viewport;
        v.shownClear = clear;
        v.hiddenClear = hiddenClear;
        return v;
    }
}
