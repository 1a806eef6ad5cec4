namespace Biomus.Engine;

/// <summary>
/// A component with one instance per type: the registered one while it lives, else one found among
/// the loaded objects, else a new object "(singleton) T" in the current scene.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? instance;
    private static World? instanceWorld;

    public static T Instance
    {
        get
        {
            var w = World.Current;
            if (instance != null && !instance.destroyed && instanceWorld == w) return instance;
            instance = w.FindObjectOfType<T>(includeInactive: true);
            if (instance == null)
            {
                var go = new GameObject("(singleton) " + typeof(T).Name);
                instance = go.AddComponent<T>();
            }
            instanceWorld = w;
            return instance;
        }
    }

    public static bool HasInstance => instance != null && !instance.destroyed && instanceWorld == World.Current;

    protected override void Awake()
    {
        if (instance == null || instance.destroyed || instanceWorld != World.Current)
        {
            instance = (T)(Component)this;
            instanceWorld = World.Current;
        }
    }
}
