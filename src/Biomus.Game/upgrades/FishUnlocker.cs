using Biomus.Engine;

namespace Biomus.Game.Upgrades;

/// <summary>
/// The fish creature's timed lock: an hour of Bio play (stored, so it survives restarts) before the cover
/// over the fish card goes away. The countdown label and the stored time are refreshed once a second.
/// </summary>
public sealed class FishUnlocker : Component
{
    public const string FishTimerKey = "FishTimer";
    public const float DefaultSeconds = 3600f;

    public Label? guiTimer;
    public GameObject? guiLocker;
    public GameObject? newModelIndicator;
    public float timer;
    public float saveTimer = 1f;
    private readonly System.Text.StringBuilder label = new(8);

    protected override void Awake()
    {
        timer = Prefs.GetFloat(FishTimerKey, DefaultSeconds);
        if (timer <= 0)
        {
            Unlock();
            return;
        }
        guiTimer?.SetText(NumberFormat.MinSecInto(label, timer));
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        timer -= dt;
        saveTimer -= dt;
        if (saveTimer > 0) return;
        saveTimer = 1f;
        guiTimer?.SetText(NumberFormat.MinSecInto(label, timer));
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
        gameObject.SetActive(false);
    }
}
