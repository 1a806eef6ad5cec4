/*
 * Builds the roots, widgets and buttons that the canvas tests share, with Button adding a click
 * target to a sprite made by At.
 */
using System.Numerics;

namespace Biomus.Engine.Tests;

/// <summary>Small builders for canvas tests.</summary>
internal static class UITestScene
{
    public static GameObject Root(string name = "UI", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<UIRoot>().sortingOrder = order;
        return go;
    }

    public static T At<T>(GameObject parent, string name, float x, float y, float w, float h) where T : Widget, new()
    {
        var go = new GameObject(name, parent);
        // The position is local to the parent, so a child's numbers are offsets from it, not
        // canvas coordinates.
        go.transform.localPosition = new Vector3(x, y, 0);
        var wd = go.AddComponent<T>();
        wd.size = new Vector2(w, h);
        return wd;
    }

    public static Button Button(GameObject parent, string name, float x, float y, float w, float h, List<string> log)
    {
        var s = At<SpriteWidget>(parent, name, x, y, w, h);
        var b = s.gameObject.AddComponent<Button>();
        // One entry per click, in click order, lets tests compare the whole list.
        b.onClick += () => log.Add(name);
        return b;
    }
}
