using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Kit;

/// <summary>
/// The game's widget builders. Positions given as a <see cref="Vector2"/> are canvas units whatever the
/// parent's position; the overloads taking x and y as floats place the widget relative to its parent.
/// </summary>
public static class Ui
{
    // ---------------- placing ----------------

    /// <summary>Places <paramref name="go"/> at a canvas position by undoing its parent's position.</summary>
    public static void Place(GameObject go, Vector2 canvasPos)
    {
        var parent = go.transform.Parent;
        var p = parent != null ? parent.position : Vector3.Zero;
        go.transform.localPosition = new Vector3(canvasPos.X - p.X, canvasPos.Y - p.Y, 0);
    }

    /// <summary>An empty object at a canvas position.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 canvasPos)
    {
        var go = new GameObject(name, parent);
        Place(go, canvasPos);
        return go;
    }

    /// <summary>An empty object at a position local to its parent.</summary>
    public static GameObject Node(GameObject parent, string name, float x = 0, float y = 0)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(x, y, 0);
        return go;
    }

    // ---------------- sprites ----------------

    public static SpriteWidget Sprite(GameObject parent, string name, string sprite, Vector2 pos, Vector2 size, Color color)
    {
        var s = Node(parent, name, pos).AddComponent<SpriteWidget>();
        s.spriteName = sprite;
        s.size = size;
        s.color = color;
        return s;
    }

    /// <summary>A sprite with rounded corners (icons of the icon set are cut round the same way).</summary>
    public static SpriteWidget Sprite(GameObject parent, string name, string sprite, Vector2 pos, Vector2 size, Color color, float radius)
    {
        var s = Sprite(parent, name, sprite, pos, size, color);
        s.cornerRadius = radius;
        return s;
    }

    public static SpriteWidget Rounded(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, float radius) =>
        Sprite(parent, name, "rounded", pos, size, color, radius);

    /// <summary>A sprite at a position local to its parent.</summary>
    public static SpriteWidget Sprite(GameObject parent, string name, string sprite, float x, float y, float w, float h, Color color, float radius = 12f)
    {
        var s = Node(parent, name, x, y).AddComponent<SpriteWidget>();
        s.spriteName = sprite;
        s.size = new Vector2(w, h);
        s.color = color;
        s.cornerRadius = radius;
        return s;
    }

    /// <summary>A sprite placed relative to its parent, without rounding.</summary>
    public static SpriteWidget SpriteLocal(GameObject parent, string name, string sprite, Vector2 local, Vector2 size, Color color) =>
        Sprite(parent, name, sprite, local.X, local.Y, size.X, size.Y, color, 0);

    /// <summary>A horizontal gauge: its track and the fill over it, both centred on a canvas position, the fill empty.</summary>
    public static SpriteWidget Gauge(GameObject parent, string name, Vector2 pos, Vector2 size, Color track, Color fill, out SpriteWidget back)
    {
        back = Rounded(parent, name + "BG", pos, size, track, size.Y / 2);
        var f = Rounded(back.gameObject, name, pos, size, fill, size.Y / 2);
        f.fillMethod = FillMethod.Horizontal;
        f.fillAmount = 0;
        return f;
    }

    /// <summary>A level bar: a dark track and a horizontal fill on top of it, both starting at x (left), local to the parent.</summary>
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

    // ---------------- text ----------------

    /// <summary>A shadowed label at a canvas position; left-aligned labels start at the position.</summary>
    public static Label Label(GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, string text, TextAlign align = TextAlign.Center)
    {
        var l = Node(parent, name, pos).AddComponent<Label>();
        l.size = size;
        l.fontSize = fontSize;
        l.text = text;
        l.align = align;
        if (align == TextAlign.Left) l.pivot = new Vector2(0f, 0.5f);
        l.shadow = true;
        return l;
    }

    public static Label Label(GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, string text, Color color, TextAlign align = TextAlign.Center)
    {
        var l = Label(parent, name, pos, size, fontSize, text, align);
        l.color = color;
        return l;
    }

    /// <summary>A centred label without a shadow, at a canvas position.</summary>
    public static Label Caption(GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, string text)
    {
        var l = Node(parent, name, pos).AddComponent<Label>();
        l.size = size;
        l.fontSize = fontSize;
        l.text = text;
        return l;
    }

    /// <summary>A caption with the text of <paramref name="textKey"/>, kept in the language through a <see cref="Localizations"/> component.</summary>
    public static Label LocalizedLabel(GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, string textKey)
    {
        var l = Caption(parent, name, pos, size, fontSize, Texts.Get(textKey));
        var loc = l.gameObject.AddComponent<Localizations>();
        loc.typeContent = Localizations.TypeContent.TEXT;
        loc.SetTexts(textKey);
        return l;
    }

    /// <summary>A wrapped, unshadowed paragraph.</summary>
    public static Label Note(GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, string text, Color color)
    {
        var l = Label(parent, name, pos, size, fontSize, text, color);
        l.wrap = true;
        l.shadow = false;
        return l;
    }

    /// <summary>A label whose rectangle starts at x (left), is centred on x, or ends at x (right), by its alignment; local to the parent.</summary>
    public static Label Text(GameObject parent, string name, string text, float x, float y, float w, float size, Color color, TextAlign align = TextAlign.Left)
    {
        var l = Node(parent, name, x, y).AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.size = new Vector2(w, size * 1.3f);
        l.color = color;
        l.align = align;
        l.verticalAlign = TextVerticalAlign.Middle;
        l.pivot = align switch { TextAlign.Left => new Vector2(0, 0.5f), TextAlign.Right => new Vector2(1, 0.5f), _ => new Vector2(0.5f, 0.5f) };
        return l;
    }

    /// <summary>Shrinks a one-line label's font until its text fits its width (not below <paramref name="minFontSize"/>): a long word of one language stays inside its button.</summary>
    public static Label Fit(Label l, float minFontSize = 16f)
    {
        if (l.wrap || string.IsNullOrEmpty(l.text)) return l;
        float size = l.fontSize;
        while (size > minFontSize && TextMeasure.Current.Measure(l.text, size).X > l.size.X) size -= 1;
        l.fontSize = size;
        return l;
    }

    // ---------------- buttons ----------------

    /// <summary>A rounded button with a centred title (and an icon before it when given), at a canvas position.</summary>
    public static Button Pill(GameObject parent, string name, Vector2 pos, Vector2 size, Color face, string title, Color textColor, float fontSize, string? icon = null)
    {
        var go = Node(parent, name, pos);
        var b = PillFace(go, size.X, size.Y, face);
        float tx = 0;
        if (icon != null)
        {
            Sprite(go, "Icon", icon, -size.X / 2 + size.Y / 2 + 4, 0, size.Y - 30, size.Y - 30, UpgradeLook.Card, 12);
            tx = size.Y / 4;
        }
        var l = Label(go, "Title", new Vector2(pos.X + tx, pos.Y), new Vector2(size.X - 20 - tx, size.Y), fontSize, title, textColor);
        l.shadow = false;
        Fit(l);
        return b;
    }

    /// <summary>The pill of a popup card, local to its parent: a slimmer glyph and a title clear of it.</summary>
    public static Button Pill(GameObject parent, string name, float x, float y, float w, float h, Color face, string title, Color textColor, float fontSize, string? icon = null)
    {
        var go = Node(parent, name, x, y);
        var b = PillFace(go, w, h, face);
        float tx = 0;
        if (icon != null)
        {
            Sprite(go, "Icon", icon, -w / 2 + h / 2 + 6, 0, h - 34, h - 34, UpgradeLook.Card, 12);
            tx = h / 4;
        }
        var l = Text(go, "Title", title, tx, 0, w - h / 2 - 24, fontSize, textColor, TextAlign.Center);
        l.shadow = false;
        Fit(l);
        return b;
    }

    private static Button PillFace(GameObject go, float w, float h, Color face)
    {
        go.AddComponent<HitArea>().size = new Vector2(w, h);
        Sprite(go, "Shadow", "rounded", 0, 5, w, h, UpgradeLook.CardShadow, h / 2);
        var faceSprite = Sprite(go, "Face", "rounded", 0, 0, w, h, face, h / 2);
        var b = go.AddComponent<Button>();
        b.tintTarget = faceSprite;
        return b;
    }

    /// <summary>The close mark at a panel's corner, at a canvas position.</summary>
    public static Button Close(GameObject parent, Vector2 pos) => CloseMark(Node(parent, "Close", pos));

    /// <summary>The close mark at a panel's corner, local to the panel.</summary>
    public static Button Close(GameObject panel, float x, float y) => CloseMark(Node(panel, "Close", x, y));

    private static Button CloseMark(GameObject go)
    {
        go.AddComponent<HitArea>().size = new Vector2(72, 72);
        var mark = Sprite(go, "Mark", UpgradeLook.CloseIcon, 0, 0, 50, 50, UpgradeLook.CardEdge, 25);
        var b = go.AddComponent<Button>();
        b.tintTarget = mark;
        return b;
    }

    // ---------------- cards ----------------

    /// <summary>The card under a button: a soft shadow and the rounded face.</summary>
    public static SpriteWidget Card(GameObject parent, float w, float h, float radius = 20f)
    {
        Sprite(parent, "Shadow", "rounded", 0, 5, w, h, UpgradeLook.CardShadow, radius);
        Sprite(parent, "Edge", "rounded", 0, 0, w, h, UpgradeLook.CardEdge, radius);
        return Sprite(parent, "Face", "rounded", 0, 0, w - 4, h - 4, UpgradeLook.Card, radius - 2);
    }

    /// <summary>The tappable root of a card: a hit area, a button for the pressed look, and a body that bumps on a purchase.</summary>
    public static (GameObject root, GameObject body, TweenScale bump) CardButton(GameObject parent, string name, float w, float h)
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

    // ---------------- popups and effects ----------------

    /// <summary>
    /// A popup root with a dimming overlay and a rounded panel centred on (360, <paramref name="cy"/>) that
    /// pops in each time the popup is shown; the overlay's button is handed out for a tap-outside action.
    /// </summary>
    public static GameObject PopupShell(GameObject canvas, string name, Vector2 panelSize, out GameObject panel, out Button dimButton,
        float cy = UIRoot.Height / 2)
    {
        var popup = new GameObject(name, canvas);
        var dim = Sprite(popup, "Dim", "rect", new Vector2(UIRoot.Width / 2, UIRoot.Height / 2), new Vector2(UIRoot.Width, UIRoot.Height), UpgradeLook.Overlay);
        dim.raycastTarget = true;
        dimButton = dim.gameObject.AddComponent<Button>();
        dimButton.pressedScale = 1f;
        dimButton.pressedColor = Color.white;
        var c = new Vector2(UIRoot.Width / 2, cy);
        panel = Node(popup, "Panel", c);
        panel.AddComponent<HitArea>().size = panelSize;
        Rounded(panel, "Shadow", c + new Vector2(0, 8), panelSize, UpgradeLook.CardShadow, 34);
        Rounded(panel, "Edge", c, panelSize, UpgradeLook.CardEdge, 34);
        Rounded(panel, "Face", c, panelSize - new Vector2(6, 6), UpgradeLook.Panel, 32);
        PopIn(panel, popup, 0.85f, 0.22f).enabled = false;
        return popup;
    }

    /// <summary>
    /// The panel grows from <paramref name="fromScale"/> to its size with a small overshoot each time
    /// <paramref name="shownBy"/> is shown.
    /// </summary>
    public static TweenScale PopIn(GameObject panel, GameObject shownBy, float fromScale, float duration)
    {
        var pop = panel.AddComponent<TweenScale>();
        pop.from = new Vector3(fromScale, fromScale, 1);
        pop.to = Vector3.One;
        pop.duration = duration;
        pop.animationCurve = new AnimationCurve(t => 1 + 2.2f * MathF.Pow(t - 1, 3) + 1.2f * MathF.Pow(t - 1, 2));
        shownBy.AddComponent<ReplayOnEnable>().tween = pop;
        return pop;
    }

    /// <summary>A floating label that rises from <paramref name="from"/> to <paramref name="to"/> and fades out.</summary>
    public static EffectClick Effect(GameObject parent, string name, Vector2 from, Vector2 to, float fontSize, string text, Color color, float duration, Color outline)
    {
        var l = Label(parent, name, from, new Vector2(420, fontSize * 1.4f), fontSize, text, color);
        l.outlineWidth = 3;
        l.outlineColor = outline;
        var go = l.gameObject;
        var e = go.AddComponent<EffectClick>();
        e.howMuch = l;
        e.ta = go.AddComponent<TweenAlpha>();
        e.ta.from = 1; e.ta.to = 0; e.ta.duration = duration; e.ta.enabled = false;
        e.ta.animationCurve = new AnimationCurve(t => t < 0.45f ? 0f : (t - 0.45f) / 0.55f);
        e.tp = go.AddComponent<TweenPosition>();
        var p = go.transform.localPosition;
        e.tp.from = p;
        e.tp.to = p + new Vector3(to.X - from.X, to.Y - from.Y, 0);
        e.tp.duration = duration; e.tp.enabled = false;
        e.tp.animationCurve = new AnimationCurve(t => 1 - (1 - t) * (1 - t));
        go.SetActive(false);
        return e;
    }
}

/// <summary>Replays a tween each time its object is shown (the pop of a popup).</summary>
public sealed class ReplayOnEnable : Component
{
    public Tweener? tween;

    protected override void OnEnable()
    {
        if (tween == null) return;
        tween.ResetToBeginning();
        tween.PlayForward();
    }
}
