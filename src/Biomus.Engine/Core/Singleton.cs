namespace Biomus.Engine;

/// <summary>
/// A component with one instance per type and world: the registered one while it lives, else one found among
/// the loaded objects. A scene that needs one places it; when none is there, <see cref="Instance"/> is null
/// and the miss is logged as an error (once per world), never papered over with a made-up object.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    // set in a world once its miss has been told
    private static readonly PerWorld<string> missLogged = new();

    public static T? Instance
    {
        get
        {
            var w = World.Current;
            var live = w.Dependencies.Get<T>();
            if (live != null) return live;
            live = w.FindObjectOfType<T>(includeInactive: true);
            if (live != null) return w.Dependencies.Cache(live);
            if (missLogged.In(w) == null)
            {
                string message = "No " + typeof(T).Name + " in the scene";
                missLogged.Set(w, message);
                Debug.LogError(message);
            }
            return null;
        }
    }

    public static bool HasInstance => World.Current.Dependencies.Get<T>() != null;

    protected override void Awake()
    {
        if (Dependencies.Get<T>() == null) Dependencies.Cache((T)(Component)this);
    }
}
