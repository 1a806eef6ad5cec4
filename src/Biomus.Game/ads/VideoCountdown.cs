using System.Text;
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Ads;

/// <summary>
/// Sits on a video button: while its kind of reward waits for its cooldown, the button's label reads
/// "next in 4:12" and counts down; once the reward is ready again it reads what it did before.
/// </summary>
public sealed class VideoCountdown : Component
{
    public VideoReward kind;
    public Label? label;
    private string readyText = "";
    private float readyFontSize;
    private System.Numerics.Vector3 readyPosition;
    private System.Numerics.Vector2 readySize;
    // the video mark before the word: a wait has no use for it, and takes its room
    private GameObject? mark;
    private int shownSeconds = -1;
    private float sinceCheck = float.MaxValue;
    private readonly StringBuilder buffer = new(32);

    /// <summary>Puts a countdown on <paramref name="button"/>'s label that reads <paramref name="readyText"/>.</summary>
    public static VideoCountdown? On(Button button, VideoReward kind, string readyText)
    {
        var label = button.gameObject.GetComponentsInChildren<Label>(includeInactive: true).FirstOrDefault(l => l.text == readyText);
        if (label == null) return null;
        var c = button.gameObject.AddComponent<VideoCountdown>();
        c.kind = kind;
        c.label = label;
        c.readyText = readyText;
        c.readyFontSize = label.fontSize;
        c.readyPosition = label.transform.localPosition;
        c.readySize = label.size;
        var parent = label.transform.Parent;
        if (parent != null)
            for (int i = 0; i < parent.childCount; i++)
                if (parent.GetChild(i).gameObject is { name: "VideoIcon" or "Icon" } g) c.mark = g;
        return c;
    }

    protected override void OnEnable()
    {
        sinceCheck = float.MaxValue;
        Refresh();
    }

    protected override void Update()
    {
        // the game may be paused under a popup: whichever clock moves counts
        sinceCheck += Math.Max(Time.deltaTime, Time.unscaledDeltaTime);
        if (sinceCheck < 0.25f) return;
        Refresh();
    }

    /// <summary>Writes the label for the wait left now (nothing when it shows that already).</summary>
    public void Refresh()
    {
        sinceCheck = 0f;
        if (label == null) return;
        int left = (int)Math.Ceiling(VideoPacing.SecondsLeft(kind));
        if (left == shownSeconds) return;
        shownSeconds = left;
        if (left <= 0)
        {
            label.text = readyText;
            label.fontSize = readyFontSize;
            label.transform.localPosition = readyPosition;
            label.size = readySize;
            if (mark != null && !mark.ActiveSelf) mark.SetActive(true);
            return;
        }
        if (mark != null && mark.ActiveSelf) mark.SetActive(false);
        // centred over the whole pill, the room the mark had included
        float shift = readyPosition.X;
        label.transform.localPosition = new System.Numerics.Vector3(0f, readyPosition.Y, readyPosition.Z);
        label.size = new System.Numerics.Vector2(readySize.X + 2f * Math.Abs(shift), readySize.Y);
        string pattern = Texts.Get("boost.next_video_in");
        int at = pattern.IndexOf("{time}", StringComparison.Ordinal);
        buffer.Clear();
        if (at < 0) buffer.Append(pattern);
        else
        {
            buffer.Append(pattern, 0, at);
            if (left >= 3600) Two(buffer.Append(left / 3600).Append(':'), left / 60 % 60);
            else buffer.Append(left / 60);
            Two(buffer.Append(':'), left % 60);
            buffer.Append(pattern, at + 6, pattern.Length - at - 6);
        }
        label.SetText(buffer);
        // the wait is longer than the button's word: it gets smaller until it fits, a margin on each side
        float size = readyFontSize, room = Math.Max(40f, label.size.X - 16f);
        var measure = TextMeasure.Current;
        while (size > 12f && measure.Measure(label.text, size).X > room) size -= 1f;
        label.fontSize = size;
    }

    private static void Two(StringBuilder sb, int v)
    {
        if (v < 10) sb.Append('0');
        sb.Append(v);
    }
}
