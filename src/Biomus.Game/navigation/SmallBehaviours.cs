using System.Collections;
using System.Globalization;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>Hides its object <see cref="maxTimer"/> seconds of game time after each activation.</summary>
public sealed class HideOnEnable : Component
{
    public float maxTimer = 1f;
    public float timer;

    protected override void OnEnable() => timer = maxTimer;
    protected override void OnDisable() => timer = maxTimer;

    protected override void Update()
    {
        timer -= Time.deltaTime;
        if (timer <= 0f) gameObject.SetActive(false);
    }
}

/// <summary>The "unlocked" banner: hides itself one second of game time after each activation.</summary>
public sealed class UnlockedScreen : Component
{
    public float timer = 1f;

    protected override void OnEnable() => timer = 1f;

    protected override void Update()
    {
        timer -= Time.deltaTime;
        if (timer <= 0f) gameObject.SetActive(false);
    }
}

/// <summary>Returns a scroll list to its start each time its object is shown (again at the end of that frame when <see cref="isDelay"/>).</summary>
public sealed class ResetOnEnable : Component
{
    public ScrollView? scroll;
    public bool isDelay;

    protected override void OnEnable()
    {
        scroll?.ResetPosition();
        if (isDelay && gameObject.activeInHierarchy) StartCoroutine(Again());
    }

    private IEnumerator Again()
    {
        yield return WaitForEndOfFrame.Instance;
        scroll?.ResetPosition();
    }
}

/// <summary>Lays a table out again each time its object is shown.</summary>
public sealed class RepositionOnEnable : Component
{
    public Table? table;

    protected override void OnEnable() => table?.Reposition();
}

/// <summary>Replays five pairs of fade and move tweens each time its object is shown.</summary>
public sealed class TweenOnEnable : Component
{
    public TweenAlpha[] tweenAlphas = Array.Empty<TweenAlpha>();
    public TweenPosition[] tweenPositions = Array.Empty<TweenPosition>();

    protected override void OnEnable()
    {
        for (int i = 0; i < 5; i++)
        {
            Replay(tweenAlphas[i]);
            Replay(tweenPositions[i]);
        }
    }

    private static void Replay(Tweener t)
    {
        t.ResetToBeginning();
        t.PlayForward();
    }
}

/// <summary>Replays a scale tween each time its object is shown.</summary>
public sealed class TweenScaleOnEnable : Component
{
    public TweenScale? ts;

    protected override void OnEnable()
    {
        if (ts == null) return;
        ts.ResetToBeginning();
        ts.PlayForward();
    }
}

/// <summary>Runs its actions when its object is shown and when it is hidden.</summary>
public sealed class ActionOnEnable : Component
{
    public Action? myEvent;
    public Action? actionOnDisable;

    protected override void OnEnable() => myEvent?.Invoke();
    protected override void OnDisable() => actionOnDisable?.Invoke();
}

/// <summary>On every press notification of its object: shows one object, hides another, runs its actions.</summary>
public sealed class ActionOnPress : Component, IPressHandler
{
    public GameObject? toOpen, toClose;
    public Action? myEvent;

    public void OnPress(bool pressed)
    {
        toOpen?.SetActive(true);
        toClose?.SetActive(false);
        myEvent?.Invoke();
    }

    public void PublicOnClick() => Debug.Log("Attention!");
}

/// <summary>Gives a widget the size of a scroll list's content, in whole units, each time its object is shown.</summary>
public sealed class UpdateSizeOfDrag : Component
{
    public ScrollView? sv;
    public Widget? w;

    protected override void OnEnable()
    {
        if (sv == null || w == null || sv.ContentBounds() is not { } b) return;
        w.size = new System.Numerics.Vector2(MathF.Truncate(b.width), MathF.Truncate(b.height));
    }
}

/// <summary>Shows a slider's value with two decimals on the label of its object.</summary>
public sealed class SliderValueToText : Component
{
    public Label? text;

    protected override void Awake() => text ??= GetComponent<Label>();

    public void SetText(float value)
    {
        if (text == null) return;
        text.text = Math.Round(value, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Keeps a particle effect running while the game is paused (time scale below 0.01), on unscaled time.</summary>
public sealed class ParticleNoTimeScale : Component
{
    public ParticleEffect? particle;
    /// <summary>Where the effect draws among its canvas; set to 1 at creation.</summary>
    public int sortingOrder;

    protected override void Awake()
    {
        particle ??= GetComponent<ParticleEffect>();
        sortingOrder = 1;
    }

    protected override void Update()
    {
        if (particle == null || Time.timeScale >= 0.01f) return;
        // a running effect of the toolkit already moves on unscaled time while paused; one whose own
        // updates are switched off is moved here
        if (particle.isActiveAndEnabled || !particle.gameObject.activeInHierarchy) return;
        particle.Simulate(Time.unscaledDeltaTime);
    }
}

/// <summary>A tap opens an address; on this platform only the Android one counts.</summary>
public sealed class OpenUrl : Component, IClickHandler
{
    public string andoidURL = "", iosURL = "", wp8URL = "";
    public bool disableParent;
    public bool android = true, IOS = true, WP8 = true;

    protected override void Start()
    {
        if (android) return;
        if (disableParent && transform.Parent != null) transform.Parent.gameObject.SetActive(false);
        else gameObject.SetActive(false);
    }

    public void OnClick() => Device.Current.OpenUrl(andoidURL);
}

/// <summary>Never shows on this platform: hides itself when it starts and whenever it is shown.</summary>
public sealed class Android_Disable : Component
{
    protected override void Start() => gameObject.SetActive(false);
    protected override void OnEnable() => gameObject.SetActive(false);
}

/// <summary>Never shows on this platform: hides itself when it starts and whenever it is shown.</summary>
public sealed class Android_Disable_ : Component
{
    protected override void Start() => gameObject.SetActive(false);
    protected override void OnEnable() => gameObject.SetActive(false);
}

/// <summary>Does nothing on this platform.</summary>
public sealed class IOS_Disable : Component { }
