using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Shell;

/// <summary>The mode-switch buttons of a mode scene and the notice shown for a mode that is not built yet.</summary>
public static class ModeSwitch
{
    /// <summary>True (after showing "Coming soon") when <paramref name="scene"/> is not in the build order.</summary>
    public static bool ShowComingSoonIfMissing(string scene)
    {
        if (World.Current.Scenes.BuildIndexOf(scene) >= 0) return false;
        ShellNotice.Show(Texts.Get("mode.coming_soon"));
        Debug.Log($"Mode scene '{scene}' is not in the build yet");
        return true;
    }

    /// <summary>
    /// A button that switches to <paramref name="scene"/> at once (<see cref="LoadLevelOnClick"/>; none for the
    /// mode being played), with an icon and a localized caption. Returns the button's object.
    /// </summary>
    public static GameObject Build(GameObject parent, string name, Vector2 canvasPos, Vector2 size, string? scene,
        string icon, string captionKey, Color face)
    {
        var bg = Ui.Sprite(parent, name, SpriteCatalog.Rounded, canvasPos, size, face);
        bg.cornerRadius = size.Y * 0.3f;
        bg.raycastTarget = true;
        var go = bg.gameObject;
        go.AddComponent<Button>();
        if (scene != null) go.AddComponent<LoadLevelOnClick>().levelName = scene;
        float iconSize = size.Y * 0.62f;
        // a drawn icon is a tile of its colour with a light glyph: a darker shade of the face
        var tile = new Color(face.r * 0.6f, face.g * 0.6f, face.b * 0.6f, 1f);
        Ui.Sprite(go, "Icon", icon, new Vector2(canvasPos.X - size.X / 2 + size.Y * 0.55f, canvasPos.Y), new Vector2(iconSize, iconSize), tile).cornerRadius = iconSize * 0.25f;
        var caption = Ui.LocalizedLabel(go, "Caption", new Vector2(canvasPos.X + size.Y * 0.25f, canvasPos.Y),
            new Vector2(size.X - size.Y * 1.1f, size.Y), size.Y * 0.4f, captionKey);
        caption.shadow = true;
        return go;
    }
}

