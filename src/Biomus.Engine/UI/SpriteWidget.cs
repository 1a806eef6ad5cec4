using System.Numerics;

namespace Biomus.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite drawn by name in the widget's rectangle and colour. With a fill method only part of it is
/// drawn: <see cref="fillAmount"/> of the width, of the height or of the full turn.
/// </summary>
public sealed class SpriteWidget : Widget
{
    /// <summary>A name the sprite catalogue knows ("rect", "rounded", "circle", "icon/...", ...).</summary>
    public string spriteName = "rect";
    public FillMethod fillMethod = FillMethod.None;
    private float fill = 1f;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top, 1 right, 2 bottom, 3 left.</summary>
    public int fillOrigin;
    /// <summary>Horizontal and vertical fills grow from the other side; radial fills turn counter-clockwise.</summary>
    public bool invertFill;
    /// <summary>Corner radius in canvas units for the "rounded" sprite.</summary>
    public float cornerRadius = 12f;
    public bool flipX;
    public bool flipY;

    /// <summary>How much of the sprite is drawn, 0..1 (values outside are clamped).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Sets the sprite and the rectangle to a given size in one call.</summary>
    public SpriteWidget Set(string sprite, Vector2 widgetSize)
    {
        spriteName = sprite;
        size = widgetSize;
        return this;
    }
}
