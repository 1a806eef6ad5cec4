/*
 * Builds the shared parts of a popup from UiKit nodes and sprites and keeps no state. Shell makes
 * the root and hands back the panel and the overlay's button; the caller fills the panel with Pill
 * and Close buttons and attaches the click actions, since no handler is wired here. Positions
 * inside a panel or button are offsets from its centre, and its sprites are added from back to
 * front: shadow, face, then content.
 */
using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>The popup pieces of the boost, shop and virus screens, in the look of the upgrade screen.</summary>
internal static class PopupKit
{
    /// <summary>A popup root with a dimming overlay and a centred rounded panel that pops in when shown.</summary>
    public static GameObject Shell(GameObject parent, string name, Vector2 size, out GameObject panel, out Button overlayButton, float cy = UIRoot.Height / 2)
    {
        const float cx = UIRoot.Width / 2;
        var root = new GameObject(name, parent);
        var overlay = UiKit.Sprite(root, "Overlay", "rect", cx, UIRoot.Height / 2, UIRoot.Width, UIRoot.Height, UpgradeLook.Overlay, 0);
        overlay.raycastTarget = true;
        overlayButton = overlay.gameObject.AddComponent<Button>();
        // A scale of 1 and a white tint keep the full-screen overlay from visibly shrinking or
        // darkening when pressed.
        overlayButton.pressedScale = 1f;
        overlayButton.pressedColor = Color.white;
        panel = UiKit.Node(root, "Panel", cx, cy);
        panel.AddComponent<HitArea>().size = size;
        UiKit.Sprite(panel, "Shadow", "rounded", 0, 8, size.X, size.Y, UpgradeLook.CardShadow, 34);
        UiKit.Sprite(panel, "Edge", "rounded", 0, 0, size.X, size.Y, UpgradeLook.CardEdge, 34);
        // Six units smaller than the edge sprite both ways, which leaves a 3-unit rim on each
        // side.
        UiKit.Sprite(panel, "Face", "rounded", 0, 0, size.X - 6, size.Y - 6, UpgradeLook.Panel, 32);
        var pop = panel.AddComponent<TweenScale>();
        pop.from = new Vector3(0.85f, 0.85f, 1);
        pop.to = Vector3.One;
        pop.duration = 0.22f;
        pop.enabled = false;
        // The curve starts at 0 (1 - 2.2 + 1.2), peaks near 1.05 at about t = 0.64 and ends at 1,
        // so it overshoots before settling.
        pop.animationCurve = new AnimationCurve(t => 1 + 2.2f * MathF.Pow(t - 1, 3) + 1.2f * MathF.Pow(t - 1, 2));
        root.AddComponent<ReplayOnEnable>().tween = pop;
        return root;
    }

    /// <summary>A rounded button with a centred title, and a glyph before it when given.</summary>
    public static Button Pill(GameObject parent, string name, float x, float y, float w, float h, Color face, string title, Color textColor, float fontSize, string? icon = null)
    {
        var go = UiKit.Node(parent, name, x, y);
        go.AddComponent<HitArea>().size = new Vector2(w, h);
        UiKit.Sprite(go, "Shadow", "rounded", 0, 5, w, h, UpgradeLook.CardShadow, h / 2);
        var faceSprite = UiKit.Sprite(go, "Face", "rounded", 0, 0, w, h, face, h / 2);
        float tx = 0;
        if (icon != null)
        {
            // With w = 300 and h = 100 the icon is 66 units wide and centred at x = -94, and the
            // title shifts right by 25.
            UiKit.Sprite(go, "Icon", icon, -w / 2 + h / 2 + 6, 0, h - 34, h - 34, UpgradeLook.Card, 12);
            tx = h / 4;
        }
        var l = UiKit.Text(go, "Title", title, tx, 0, w - h / 2 - 24, fontSize, textColor, TextAlign.Center);
        l.shadow = false;
        var b = go.AddComponent<Button>();
        b.tintTarget = faceSprite;
        return b;
    }

    /// <summary>The close mark at a panel's corner.</summary>
    public static Button Close(GameObject panel, float x, float y)
    {
        var go = UiKit.Node(panel, "Close", x, y);
        go.AddComponent<HitArea>().size = new Vector2(72, 72);
        var mark = UiKit.Sprite(go, "Mark", UpgradeLook.CloseIcon, 0, 0, 50, 50, UpgradeLook.CardEdge, 25);
        var b = go.AddComponent<Button>();
        b.tintTarget = mark;
        return b;
    }
}
