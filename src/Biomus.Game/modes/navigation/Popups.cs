using Biomus.Engine;

namespace Biomus.Game.Modes.Navigation;

/// <summary>
/// The back action (Esc) closes the popup that opened last and is still shown, the way its close mark or
/// a tap on its dim would; a shown popup with neither keeps the press, so nothing below it closes instead.
/// </summary>
public sealed class CloseOnBack : Component
{
    /// <summary>What Esc taps; found among the popup's objects ("Close", then the dim) when unset.</summary>
    public GameObject? closeButton;

    // made with the component, so that a popup's first showing allocates nothing
    private readonly Func<bool> handler;

    public CloseOnBack() { handler = Back; }

    protected override void OnEnable()
    {
        var view = ViewInput.Current;
        view.RemoveBackHandler(handler);
        view.PushBackHandler(handler);
    }

    protected override void OnDisable()
    {
        ViewInput.Current.RemoveBackHandler(handler);
    }

    private bool Back()
    {
        if (destroyed || !gameObject.activeInHierarchy) return false;
        var target = closeButton ?? FindClose(gameObject);
        if (target != null && target.activeInHierarchy)
        {
            PointerDispatch.Press(target, true);
            PointerDispatch.Press(target, false);
            PointerDispatch.Click(target);
            return true;
        }
        // a shown modal popup without a way out keeps the press; a holder of several popups passes it on
        return IsModal(gameObject);
    }

    private static bool IsModal(GameObject root)
    {
        var ch = root.transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].gameObject;
            if (go.ActiveSelf && (go.name == "Overlay" || go.name == "Dim")) return true;
        }
        return false;
    }

    private static readonly string[] closeNames = { "Close", "Overlay", "Dim" };

    private static GameObject? FindClose(GameObject root)
    {
        foreach (var n in closeNames)
        {
            var found = Find(root.transform, n);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? Find(Transform t, string name)
    {
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].gameObject;
            if (go.name == name && go.activeInHierarchy && go.GetComponent<Button>() != null) return go;
        }
        for (int i = 0; i < ch.Count; i++)
        {
            var found = Find(ch[i], name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Lets Esc close every popup under <paramref name="popupCanvas"/> (each child is one popup).</summary>
    public static void Wire(GameObject popupCanvas)
    {
        var ch = popupCanvas.transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].gameObject;
            if (go.GetComponent<CloseOnBack>() == null) go.AddComponent<CloseOnBack>();
        }
    }
}
