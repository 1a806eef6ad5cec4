using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Services;

/// <summary>
/// Watches the achievements while a mode plays: a check once a second of real time (and as the scene
/// starts) earns every achievement whose goal is reached, pays its crystals into the mode's economy, logs
/// its analytics event and shows its notice. The first check of a save from before the achievements
/// credits all its earlier progress in one notice; several earned in one check wait in the notice queue,
/// and more than <see cref="SummaryFrom"/> are told in one notice too.
/// </summary>
public sealed class AchievementTracker : Component
{
    public const float CheckSeconds = 1f;
    /// <summary>Earned at once in play, this many or more are told in one notice.</summary>
    public const int SummaryFrom = 4;

    public AchievementToast? toast;
    /// <summary>Pays into this manager; the mode's active one when not given.</summary>
    public ModeGameManager? gameManager;

    private Achievements? model;
    private readonly List<int> earnedNow = new(64);
    // the analytics event is kept and filled again for each achievement, so an earning in play makes nothing
    private readonly AnalitycsEvent earnedEvent = new(Achievements.EventName);
    private float timer;
    private bool started;

    public Achievements? Model => model ??= Achievements.ForInstalledContent(Prefs.Store);

    /// <summary>The achievement of an id, or -1.</summary>
    public int IndexOf(string id)
    {
        var m = Model;
        if (m == null) return -1;
        for (int i = 0; i < m.Count; i++) if (m.entries[i].id == id) return i;
        return -1;
    }

    protected override void Update()
    {
        // the first check waits for the mode's start (its offline return is measured then)
        if (!started) { started = true; CheckNow(); return; }
        timer -= Time.unscaledDeltaTime;
        if (timer > 0) return;
        CheckNow();
    }

    /// <summary>Earns, pays and tells whatever is reached now.</summary>
    public void CheckNow()
    {
        timer = CheckSeconds;
        var m = Model;
        if (m == null) return;
        bool credit = !m.Credited;
        int crystals = m.Check(earnedNow);
        if (credit) m.MarkCredited();
        if (earnedNow.Count == 0)
        {
            if (credit) Prefs.Save();
            return;
        }

        var gm = gameManager is { destroyed: false } ? gameManager : ModeGameManager.Active;
        // the moments and the crystals go to the save in one commit: paid once, or not at all
        if (crystals > 0 && gm != null) gm.Core.AddCrystals(crystals);
        foreach (int i in earnedNow)
        {
            earnedEvent.parameters.Clear();
            earnedEvent.parameters.Add(new AnalyticsParameter("id", m.entries[i].id));
            AnalyticsEventer.AddLog(earnedEvent);
        }
        Prefs.Save();

        if (toast == null || toast.destroyed) return;
        if ((credit && earnedNow.Count > 1) || earnedNow.Count >= SummaryFrom)
        {
            string title = Texts.Format("achievement.toast.summary", "n", earnedNow.Count);
            string caption = Texts.Get(credit ? "achievement.toast.summaryText" : "achievement.toast.title");
            toast.Enqueue(new AchievementToast.Item(title, caption, "icon/star", crystals));
            return;
        }
        foreach (int i in earnedNow)
        {
            var e = m.entries[i];
            toast.Enqueue(new AchievementToast.Item(Texts.Get(m.NameKeyOf(i)), Texts.Get("achievement.toast.title"), m.IconOf(i), e.crystals));
        }
    }

    /// <summary>The tracker and its notice for a mode scene.</summary>
    public static AchievementTracker AddTo(GameObject managers, ModeGameManager gm)
    {
        var tracker = managers.AddComponent<AchievementTracker>();
        tracker.gameManager = gm;
        tracker.toast = AchievementToast.Build();
        return tracker;
    }
}
