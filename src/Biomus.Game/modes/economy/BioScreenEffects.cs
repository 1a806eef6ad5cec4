using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Modes.Economy;

/// <summary>
/// A group of sprites that fly from a point to a counter of the top bar (cells or crystals): each sprite
/// starts near the point, flies along its transform tween (whose end is the counter) and fades.
/// </summary>
public sealed class GroupCells : Component
{
    /// <summary>One transform tween per sprite; each one's end is the counter.</summary>
    public TweenTransform[] cells = Array.Empty<TweenTransform>();
    /// <summary>The fades of the sprites, at least as many as <see cref="cells"/>.</summary>
    public TweenAlpha[] cellsAlpha = Array.Empty<TweenAlpha>();
    public Vector3 randomV;

    /// <summary>Sends up to <paramref name="num"/> sprites (never more than the group holds) from <paramref name="from"/>.</summary>
    public void StartTweenFrom(GameObject? from, int num)
    {
        if (Motion.Reduced) return; // the counter changes all the same; nothing flies to it
        var start = from != null ? from.transform.position : transform.position;
        for (int i = 0; i < num && i < cells.Length; i++)
        {
            var tw = cells[i];
            randomV = new Vector3(Biomus.Engine.Random.Range(-20f, 20f), Biomus.Engine.Random.Range(-20f, 20f), 0f);
            var t = tw.transform;
            t.position = start;
            t.localPosition += randomV;
            tw.gameObject.SetActive(true);
            tw.duration = Biomus.Engine.Random.Range(4f, 6f);
            tw.delay = Biomus.Engine.Random.Range(0f, 0.2f);
            tw.ResetToBeginning();
            tw.PlayForward();
            if (i < cellsAlpha.Length && cellsAlpha[i] is { } ta)
            {
                ta.ResetToBeginning();
                ta.PlayForward();
            }
        }
    }

    /// <summary>How many of the group's sprites are in flight (shown).</summary>
    public int Flying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < cells.Length; i++)
                if (cells[i] != null && cells[i].gameObject.ActiveSelf) n++;
            return n;
        }
    }
}

/// <summary>A fly-in sprite: hides itself when its flight ends.</summary>
public sealed class TweenCell : Component
{
    public void HideMe() => gameObject.SetActive(false);

    /// <summary>Makes the sprite hide itself at the end of the flight of its own transform tween.</summary>
    public static TweenCell On(TweenTransform tween)
    {
        var c = tween.gameObject.GetComponent<TweenCell>() ?? tween.gameObject.AddComponent<TweenCell>();
        tween.onFinished += c.HideMe;
        return c;
    }
}

/// <summary>
/// A coin sprite that flies from a point of the 3D view to a point of the interface in a straight line at
/// <see cref="speed"/> canvas units per second of game time, fading as it goes, and hides itself on arrival.
/// </summary>
public sealed class FlyingCoin : Component
{
    /// <summary>The camera of the 3D view (found when unset).</summary>
    public Camera3D? mainCamera;
    /// <summary>The interface canvas the coin flies on.</summary>
    public UIRoot? mUICamera;
    /// <summary>Where the coin flies to.</summary>
    public GameObject? end;
    public SpriteWidget? sprite;
    public float speed = 10f;

    public Vector3 startPos, coinEnd;
    public float startTime, journeyLength, distCovered, fracJourney;

    protected override void Start()
    {
        sprite ??= GetComponent<SpriteWidget>();
    }

    /// <summary>Starts a flight from the canvas point over the 3D object <paramref name="pos"/>.</summary>
    public void ResetPos(GameObject pos)
    {
        if (Motion.Reduced) { gameObject.SetActive(false); return; }
        gameObject.SetActive(true);
        var cam = mainCamera ??= GameObject.FindObjectOfType<Camera3D>();
        var canvasPoint = cam != null ? ViewProjection.ToCanvas(cam, pos.transform.position) : new Vector2(pos.transform.position.X, pos.transform.position.Y);
        transform.position = new Vector3(canvasPoint.X, canvasPoint.Y, 0);
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(lp.X, lp.Y, 0);
        startPos = transform.position;
        startTime = Time.time;
        coinEnd = end != null ? end.transform.position : startPos;
        journeyLength = Vector3.Distance(startPos, coinEnd);
    }

    protected override void Update()
    {
        distCovered = (Time.time - startTime) * speed;
        fracJourney = journeyLength > 0 ? distCovered / journeyLength : 1f;
        if (end != null) coinEnd = end.transform.position;
        transform.position = Vector3.Lerp(startPos, coinEnd, Math.Clamp(fracJourney, 0f, 1f));
        if (sprite != null) sprite.alpha = 1f - fracJourney;
        if (transform.position == coinEnd) gameObject.SetActive(false);
    }
}

/// <summary>Where a point of the 3D world shows on the canvas through a <see cref="Camera3D"/>.</summary>
public static class ViewProjection
{
    public static Vector2 ToCanvas(Camera3D cam, Vector3 world)
    {
        var vp = cam.viewport;
        float aspect = vp.height > 0 ? vp.width / vp.height : 1f;
        var view = Matrix4x4.CreateLookAt(cam.transform.position, cam.target, cam.up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(cam.fov, 1f, 179f) * MathF.PI / 180f, aspect, 0.01f, 1000f);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * proj);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector2(vp.x + vp.width / 2, vp.y + vp.height / 2);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector2(vp.x + (nx * 0.5f + 0.5f) * vp.width, vp.y + (0.5f - ny * 0.5f) * vp.height);
    }
}
