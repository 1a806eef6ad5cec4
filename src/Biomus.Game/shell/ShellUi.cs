/*
 * Builds sprite and text nodes for screens laid out in canvas coordinates: each builder creates a
 * child object, has Place turn the canvas point into an offset from the parent, then adds and
 * fills the component, and LocalizedLabel builds on Label.
 */
using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>Small builders for the shell's screens; positions are canvas units whatever the parent's position.</summary>
public static class ShellUi
{
    public static void Place(GameObject go, Vector2 canvasPos)
    {
        var parent = go.transform.Parent;
        var p = parent != null ? parent.position : Vector3.Zero;
        // Only the parent's position is subtracted, so the result holds for parents that are
        // neither scaled nor rotated. With a parent at (360, 640), canvas point (215, 700) becomes
        // local (-145, 60); without a parent the point is used as it stands.
        go.transform.localPosition = new Vector3(canvasPos.X - p.X, canvasPos.Y - p.Y, 0);
    }

    public static SpriteWidget Sprite(GameObject parent, string name, string sprite, Vector2 canvasPos, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        // The object must already have its parent here, since the offset is worked out from it.
        Place(go, canvasPos);
        var s = go.AddComponent<SpriteWidget>().Set(sprite, size);
        s.color = color;
        return s;
    }

    public static Label Label(GameObject parent, string name, Vector2 canvasPos, Vector2 size, float fontSize, string text)
    {
        var go = new GameObject(name, parent);
        Place(go, canvasPos);
        var l = go.AddComponent<Label>();
        l.size = size;
        l.fontSize = fontSize;
        l.text = text;
        return l;
    }

    /// <summary>A label whose text follows the device language through a <see cref="Localizations"/> component.</summary>
    public static Label LocalizedLabel(GameObject parent, string name, Vector2 canvasPos, Vector2 size, float fontSize, string english, string russian)
    {
        // Picks a language now, so the label has text as soon as it is returned; the component
        // below keeps both strings.
        var l = Label(parent, name, canvasPos, size, fontSize, LanguageRule.Pick(english, russian));
        var loc = l.gameObject.AddComponent<Localizations>();
        loc.typeContent = Localizations.TypeContent.TEXT;
        loc.engText = english;
        loc.rusText = russian;
        return l;
    }
}
