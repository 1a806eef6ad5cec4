using System.Numerics;

namespace Biomus.Engine;

/// <summary>
/// A tappable area: the widget on its object is the hit area (an invisible <see cref="HitArea"/> is added
/// when there is none). While pressed the target shrinks to <see cref="pressedScale"/> and takes the pressed
/// tint. A button that is not <see cref="isEnabled"/> ignores the finger but still covers what lies under it.
/// </summary>
public sealed class Button : Component, IPressHandler, IClickHandler
{
    private bool isEnabledValue = true;
    private Vector3 restScale = Vector3.One;

    public event Action? onClick;
    public event Action<bool>? onPress;

    /// <summary>The widget tinted while pressed or disabled (default: the widget on this object).</summary>
    public Widget? tintTarget;
    /// <summary>The transform shrunk while pressed (default: this object's).</summary>
    public Transform? scaleTarget;
    public Color pressedColor = new(0.85f, 0.85f, 0.85f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f);
    public float pressedScale = 0.95f;

    public bool isPressed { get; private set; }

    public bool isEnabled
    {
        get => isEnabledValue;
        set
        {
            if (isEnabledValue == value) return;
            isEnabledValue = value;
            if (!value && isPressed) Release();
            ApplyTint();
        }
    }

    protected override void Awake()
    {
        var w = GetComponent<Widget>();
        if (w == null) w = gameObject.AddComponent<HitArea>();
        tintTarget ??= w;
        scaleTarget ??= transform;
        ApplyTint();
    }

    protected override void OnDisable()
    {
        if (isPressed) Release();
    }

    public void OnPress(bool pressed)
    {
        if (!isEnabledValue) return;
        if (pressed && !isPressed)
        {
            isPressed = true;
            if (scaleTarget != null) { restScale = scaleTarget.localScale; scaleTarget.localScale = restScale * pressedScale; }
        }
        else if (!pressed && isPressed) Release();
        ApplyTint();
        onPress?.Invoke(pressed);
    }

    public void OnClick()
    {
        if (!isEnabledValue) return;
        onClick?.Invoke();
    }

    private void Release()
    {
        isPressed = false;
        if (scaleTarget != null) scaleTarget.localScale = restScale;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (tintTarget == null) return;
        tintTarget.tint = !isEnabledValue ? disabledColor : isPressed ? pressedColor : Color.white;
    }
}
