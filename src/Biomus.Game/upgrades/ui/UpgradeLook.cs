using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>The palette and sprite names of the upgrade screen.</summary>
public static class UpgradeLook
{
    public static readonly Color CardShadow = Color.FromHex("#04181BB0");
    public static readonly Color Card = Color.FromHex("#0F3D44");
    public static readonly Color CardEdge = Color.FromHex("#1B5A62");
    public static readonly Color IconBack = Color.FromHex("#1F6E76");
    public static readonly Color Text = Color.FromHex("#F4F8F7");
    public static readonly Color Muted = Color.FromHex("#9CC5C6");
    public static readonly Color Rate = Color.FromHex("#7FE3C2");
    public static readonly Color Accent = Color.FromHex("#FFC93C");
    public static readonly Color OnAccent = Color.FromHex("#3A2600");
    public static readonly Color Full = Color.FromHex("#5BD67A");
    public static readonly Color BarBack = Color.FromHex("#072A2F");
    public static readonly Color Video = Color.FromHex("#7B5CFF");
    public static readonly Color Cover = Color.FromHex("#06222A");
    public static readonly Color LockTile = Color.FromHex("#2A5A60");
    public static readonly Color Overlay = Color.FromHex("#000000A8");
    public static readonly Color Panel = Color.FromHex("#0D343A");

    /// <summary>Colours for the manager's requirement lines: unmet and met.</summary>
    public static readonly Color RequireUnmet = Color.FromHex("#FF8A7A");
    public static readonly Color RequireMet = Color.FromHex("#86E89A");

    public const string CellIcon = "icon/cell";
    public const string LockIcon = "icon/lock";
    /// <summary>The video mark (the play glyph of the icon set).</summary>
    public const string VideoIcon = "icon/play";
    public const string PlusIcon = "icon/plus";
    public const string CloseIcon = "icon/close";

    public const float NameSize = 30f;
    public const float NumberSize = 28f;
    public const float SmallSize = 22f;
}

/// <summary>Small constructors for the upgrade screen's widgets; positions are local to the parent.</summary>
internal static class UiKit
{
    public static GameObject Node(GameObject parent, string name, float x = 0, float y = 0)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(x, y, 0);
        return go;
    }

    public static SpriteWidget Sprite(GameObject parent, string name, string sprite, float x, float y, float w, float h, Color color, float radius = 12f)
    {
        var go = Node(parent, name, x, y);
        var s = go.AddComponent<SpriteWidget>();
        s.spriteName = sprite;
        s.size = new Vector2(w, h);
        s.color = color;
        s.cornerRadius = radius;
        return s;
    }

    /// <summary>A label whose rectangle starts at x (left), is centred on x, or ends at x (right), by its alignment.</summary>
    public static Label Text(GameObject parent, string name, string text, float x, float y, float w, float size, Color color, TextAlign align = TextAlign.Left)
    {
        var go = Node(parent, name, x, y);
        var l = go.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.size = new Vector2(w, size * 1.3f);
        l.color = color;
        l.align = align;
        l.verticalAlign = TextVerticalAlign.Middle;
        l.pivot = align switch { TextAlign.Left => new Vector2(0, 0.5f), TextAlign.Right => new Vector2(1, 0.5f), _ => new Vector2(0.5f, 0.5f) };
        return l;
    }

    /// <summary>A level bar: a dark track and a horizontal fill on top of it, both starting at x (left).</summary>
    public static SpriteWidget Bar(GameObject parent, string name, float x, float y, float w, float h)
    {
        var track = Sprite(parent, name + "Track", "rounded", x, y, w, h, UpgradeLook.BarBack, h / 2);
        track.pivot = new Vector2(0, 0.5f);
        var fill = Sprite(parent, name, "rounded", x, y, w, h, UpgradeLook.Accent, h / 2);
        fill.pivot = new Vector2(0, 0.5f);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        return fill;
    }

    /// <summary>The card under a button: a soft shadow and the rounded face.</summary>
    public static SpriteWidget Card(GameObject parent, float w, float h, float radius = 20f)
    {
        Sprite(parent, "Shadow", "rounded", 0, 5, w, h, UpgradeLook.CardShadow, radius);
        Sprite(parent, "Edge", "rounded", 0, 0, w, h, UpgradeLook.CardEdge, radius);
        return Sprite(parent, "Face", "rounded", 0, 0, w - 4, h - 4, UpgradeLook.Card, radius - 2);
    }

    /// <summary>The tappable root of a card: a hit area, a button for the pressed look, and a body that bumps on a purchase.</summary>
    public static (GameObject root, GameObject body, TweenScale bump) Root(GameObject parent, string name, float w, float h)
    {
        var root = new GameObject(name, parent);
        var hit = root.AddComponent<HitArea>();
        hit.size = new Vector2(w, h);
        var body = Node(root, "Body");
        var face = Card(body, w, h);
        var button = root.AddComponent<Button>();
        button.tintTarget = face;
        button.scaleTarget = root.transform;
        var bump = body.AddComponent<TweenScale>();
        bump.from = Vector3.One;
        bump.to = new Vector3(1.05f, 1.05f, 1f);
        bump.duration = 0.18f;
        bump.animationCurve = new AnimationCurve(t => MathF.Sin(MathF.PI * t));
        bump.enabled = false;
        return (root, body, bump);
    }
}

/// <summary>
/// The "new item available" popup opens in the middle of buying: a tap that raises an item past a
/// requirement opens it at once, and the finger comes straight back to the list. So the popup stands over
/// the 3D view without a dimmed backdrop that would take the finger, and the list under it keeps buying,
/// by tap and by hold; the popup closes with its own button (or its video choice).
/// </summary>
public static class UnlockPopupLook
{
    /// <summary>How far above its usual centre the popup's panel stands (canvas units, upwards).</summary>
    public const float Lift = 170f;

    public static void KeepListReachable(GameObject popup, Button dim)
    {
        dim.gameObject.SetActive(false);
        var t = popup.transform;
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, p.Y - Lift, p.Z);
    }
}
