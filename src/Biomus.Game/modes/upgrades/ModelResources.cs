using Biomus.Engine;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// A creature's mesh holders in item order (group by group, item by item). The creature's object in the
/// scene carries one with empty placeholders; the resource "Bio" + N carries one with the real meshes.
/// </summary>
public sealed class BioCache : Component
{
    public bool isLoaded;
    public MeshRenderer[] meshes = Array.Empty<MeshRenderer>();
}

/// <summary>The icons of one group of organs, by item index (sprite names).</summary>
public sealed class Sprites
{
    public string[] sprites = Array.Empty<string>();
}

/// <summary>A creature's organ icons (the resource "ArtBio/Organs" + N), by group then item.</summary>
public sealed class OrgansSprites : Component
{
    public Sprites[] sprites = Array.Empty<Sprites>();

    /// <summary>The icon of item <paramref name="index"/> of group <paramref name="group"/>, or null.</summary>
    public string? Get(int group, int index)
    {
        if (group < 0 || group >= sprites.Length) return null;
        var s = sprites[group]?.sprites;
        if (s == null || index < 0 || index >= s.Length) return null;
        return s[index];
    }
}

/// <summary>The frames of a named sprite animation (the resource "ArtAnims/" + name).</summary>
public sealed class AnimCache : Component
{
    public string[] frames = Array.Empty<string>();
}

/// <summary>Loads a resource object and keeps it out of the scene: inactive, surviving scene loads.</summary>
internal static class ResourceObjects
{
    /// <summary>A fresh resource object: a kept, inactive root, so nothing on it draws or updates.</summary>
    public static GameObject NewRoot(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        GameObject.DontDestroyOnLoad(go);
        return go;
    }

    /// <summary>The resource at <paramref name="path"/> as an object, or null when there is none (or it was destroyed).</summary>
    public static GameObject? Load(string path)
    {
        var go = Resources.Load<GameObject>(path);
        return go == null || go.destroyed ? null : go;
    }
}
