namespace Biomus.Engine;

/// <summary>
/// Objects loaded by path at run time ("Bio0", "ArtBio/Organs3", ...): each path has a factory; the first
/// load builds the object and later loads return the same one.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    public static ResourceRegistry Current
    {
        get
        {
            var r = World.Current.Services.Get<ResourceRegistry>();
            if (r == null) { r = new ResourceRegistry(); World.Current.Services.Set(r); }
            return r;
        }
    }

    public void Register(string path, Func<object> factory)
    {
        factories[path] = factory;
        loaded.Remove(path);
    }

    public bool Contains(string path) => factories.ContainsKey(path);

    /// <summary>The object at the path, or null (with no exception) when the path is unknown or of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (loaded.TryGetValue(path, out var o)) return o as T;
        if (!factories.TryGetValue(path, out var f)) return null;
        object made;
        try { made = f(); }
        catch (Exception e) { Debug.LogException(e, $"resource '{path}'"); return null; }
        loaded[path] = made;
        return made as T;
    }

    public IEnumerable<string> Paths => factories.Keys;
}

public static class Resources
{
    public static T? Load<T>(string path) where T : class => ResourceRegistry.Current.Load<T>(path);
}
