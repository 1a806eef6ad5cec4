namespace Biomus.Engine;

/// <summary>
/// A component with one instance per type: the registered one while it lives, else one found among the
/// loaded objects. A scene that needs one places it; when none is there, <see cref="Instance"/> is null
/// and the miss is logged as an error (once per world), never papered over with a made-up object.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static T? instance;
    private static World? instanceWorld, missLogged;

    public static T? Instance
    {
        get
        {
            var w = World.Current;
            if (instance != null && !instance.destroyed && instanceWorld == w) return instance;
            instance = w.FindObjectOfType<T>(includeInactive: true);
            instanceWorld = w;
            if (instance == null && missLogged != w)
            {
                missLogged = w;
                Debug.LogError("No " + typeof(T).Name + " in the scene");
            }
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
