using System.Collections;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// A generic popup button: clicks, shows and hides up to two pairs of objects, runs its actions, and can
/// chain another opener two frame boundaries later (one frame, then the end of that frame).
/// </summary>
public sealed class OpenPopup : Component, IClickHandler
{
    public GameObject? toOpen, toClose, toOpen2, toClose2;
    public Action? myEvent;
    /// <summary>Held for scene bindings; not run by the button.</summary>
    public Action? myEvent2;
    public OpenPopup? nextPopup;

    public void OnClick()
    {
        var bank = SoundManager.Instance;
        bank?.soundClick.Play();
        toOpen?.SetActive(true);
        toClose?.SetActive(false);
        toOpen2?.SetActive(true);
        toClose2?.SetActive(false);
        myEvent?.Invoke();
        var next = nextPopup;
        if (next == null) return;
        // the chain waits on whichever opener is still shown (closing our own popup stops our routines)
        Component? host = gameObject.activeInHierarchy ? this : next.gameObject.activeInHierarchy ? next : null;
        if (host != null) host.StartCoroutine(Chain(next));
        else next.OnClick();
    }

    public void PublicClick() => OnClick();

    private static IEnumerator Chain(OpenPopup next)
    {
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        if (!next.destroyed) next.OnClick();
    }
}

/// <summary>
/// The popup button of a mode screen: the mode's click (unless muted), a short vibration, the pop of its
/// scale tween, then shows one object, hides another and runs its actions.
/// </summary>
public abstract class ModePopupOpener : Component, IClickHandler
{
    public GameObject? toOpen, toClose;
    public Action? myEvent;
    public bool isMute;
    /// <summary>The pop; the scale tween on the same object when unset.</summary>
    public TweenScale? ts;

    public void OnClick()
    {
        if (!isMute)
        {
            var bank = BioSoundManager.Instance;
            bank?.PlaySound(bank.soundClick);
        }
        BioGameManager.Instance?.Vibrate(20);
        MusGameManager.Instance?.Vibrate(20);
        var tween = ts ?? GetComponent<TweenScale>();
        if (tween != null)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
        toOpen?.SetActive(true);
        toClose?.SetActive(false);
        myEvent?.Invoke();
    }

    public void PublicOnClick() => OnClick();
}

public sealed class BioOpenPopup : ModePopupOpener { }

public sealed class MusOpenPopup : ModePopupOpener { }

/// <summary>
/// Opens (when <see cref="active"/>) or closes the bonus panel. A closing tap while the prize wheel still
/// has a prize to hand out is ignored entirely.
/// </summary>
public sealed class OpenBonusPanel : Component, IClickHandler
{
    public GameObject? bonusPanel;
    public bool active;
    /// <summary>The centring list of the panel; held for the scene.</summary>
    public CenterOnChild? centerOnChild;
    public Action? onFinished;

    public void OnClick()
    {
        if (!active)
        {
            if (Roulette.Instance is { isToGive: true }) return;
            onFinished?.Invoke();
        }
        bonusPanel?.SetActive(active);
        BioGameManager.Instance?.Vibrate(20);
        MusGameManager.Instance?.Vibrate(20);
    }

    public void PublicOnClick() => OnClick();
}

/// <summary>
/// The back action (Esc) closes the popup that opened last and is still shown, the way its close mark or
/// a tap on its dim would; a shown popup with neither keeps the press, so nothing below it closes instead.
/// </summary>
public sealed class CloseOnBack : Component
{
    /// <summary>What Esc taps; found among the popup's objects ("Close", then the dim) when unset.</summary>
    public GameObject? closeButton;

    private Func<bool>? handler;

    protected override void OnEnable()
    {
        handler ??= Back;
        var view = ViewInput.Current;
        view.RemoveBackHandler(handler);
        view.PushBackHandler(handler);
    }

    protected override void OnDisable()
    {
        if (handler != null) ViewInput.Current.RemoveBackHandler(handler);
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
