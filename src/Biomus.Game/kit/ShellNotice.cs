using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Kit;

/// <summary>
/// A short message in a band over the middle of the screen that fades away by itself (in real time, so it
/// also goes while the game is paused). One at a time: a new message replaces the one showing.
/// </summary>
public sealed class ShellNotice : Component
{
    public const float ShowSeconds = 1.6f;
    public const float FadeSeconds = 0.4f;

    public Label? label;
    public AlphaGroup? group;
    private float left;

    public float TimeLeft => left;
    public string Text => label?.text ?? "";

    /// <summary>The notice of the current scene, made on first use.</summary>
    public static ShellNotice Show(string text)
    {
        var notice = World.Current.FindObjectOfType<ShellNotice>(includeInactive: true);
        if (notice == null)
        {
            var canvas = new GameObject("NoticeCanvas");
            canvas.AddComponent<UIRoot>().sortingOrder = 100;
            var bandGo = new GameObject("Notice", canvas);
            bandGo.transform.localPosition = new Vector3(360, 640, 0);
            var band = bandGo.AddComponent<SpriteWidget>().Set(SpriteCatalog.Rounded, new Vector2(420, 96));
            band.cornerRadius = 30;
            band.color = Color.FromHex("#102A3C");
            var label = Ui.Caption(bandGo, "Text", new Vector2(360, 640), new Vector2(400, 90), 40, "");
            label.outlineColor = Color.FromHex("#06131D");
            label.outlineWidth = 2;
            notice = canvas.AddComponent<ShellNotice>();
            notice.label = label;
            notice.group = bandGo.AddComponent<AlphaGroup>();
        }
        notice.gameObject.SetActive(true);
        if (notice.label != null) notice.label.text = text;
        notice.left = ShowSeconds;
        if (notice.group != null) notice.group.alpha = 1f;
        return notice;
    }

    protected override void Update()
    {
        left -= Time.unscaledDeltaTime;
        if (group != null) group.alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        if (left <= 0f) gameObject.SetActive(false);
    }
}
