using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The fish creature's timed lock: an hour of Bio play (stored, so it survives restarts) before the cover
/// over the fish card goes away. The countdown labels (the card's and the notice a tap on it shows, each
/// with its own words round the time) and the stored time are refreshed once a second.
/// </summary>
public sealed class FishUnlocker : Component
{
    public const string FishTimerKey = "FishTimer";
    public const float DefaultSeconds = BioContent.FishSeconds;

    public Label? guiTimer;
    /// <summary>Words before and after the time on the card ("59:12 of play").</summary>
    public string timerPrefix = "", timerSuffix = "";
    /// <summary>The notice a tap on the covered card shows, and its countdown line ("59:12 left").</summary>
    public GameObject? notice;
    public Label? noticeTimer;
    public string noticePrefix = "", noticeSuffix = "";
    public float noticeSeconds = 3f;
    private float noticeLeft;
    public GameObject? guiLocker;
    public GameObject? newModelIndicator;
    public float timer;
    public float saveTimer = 1f;
    private readonly System.Text.StringBuilder label = new(48);

    protected override void Awake()
    {
        timer = Prefs.GetFloat(FishTimerKey, DefaultSeconds);
        if (timer <= 0)
        {
            Unlock();
            return;
        }
        WriteTimers();
    }

    /// <summary>A tap on the covered card: the notice says what opens it and how long is left.</summary>
    public void ShowNotice()
    {
        if (notice == null) return;
        WriteTimers();
        noticeLeft = noticeSeconds;
        notice.SetActive(true);
    }

    private void WriteTimers()
    {
        Write(guiTimer, timerPrefix, timerSuffix);
        Write(noticeTimer, noticePrefix, noticeSuffix);
    }

    private void Write(Label? l, string prefix, string suffix)
    {
        if (l == null) return;
        NumberFormat.MinSecInto(label, timer);
        if (prefix.Length > 0) label.Insert(0, prefix);
        label.Append(suffix);
        l.SetText(label);
    }

    protected override void Update()
    {
        if (noticeLeft > 0)
        {
            noticeLeft -= Time.unscaledDeltaTime;
            if (noticeLeft <= 0) notice?.SetActive(false);
        }
        float dt = Time.deltaTime;
        timer -= dt;
        saveTimer -= dt;
        if (saveTimer > 0) return;
        saveTimer = 1f;
        WriteTimers();
        Prefs.SetFloat(FishTimerKey, timer);
        if (timer <= 0)
        {
            newModelIndicator?.SetActive(true);
            Unlock();
        }
    }

    private void Unlock()
    {
        guiLocker?.SetActive(false);
        notice?.SetActive(false);
        gameObject.SetActive(false);
    }
}
