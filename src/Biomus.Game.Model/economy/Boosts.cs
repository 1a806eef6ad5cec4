using Biomus.Engine;

namespace Biomus.Game.Model.Economy;

/// <summary>What a timed boost multiplies.</summary>
public enum BoostTarget
{
    /// <summary>The income paid once a second.</summary>
    Income,
    /// <summary>What a tap pays.</summary>
    Taps,
}

/// <summary>
/// A kind of timed boost: what it multiplies, the preferences key its time left lives under, how much it
/// multiplies by while it runs, its icon and the text key of its name. Double income and double taps are
/// the game's two; a new one is a new instance here and its three texts in the tables.
/// </summary>
public sealed class BoostKind
{
    public readonly BoostTarget target;
    /// <summary>The preferences key of the seconds left (a float; 0 or less when it is not running).</summary>
    public readonly string key;
    public readonly float multiplier;
    /// <summary>The icon of Bio mode; <see cref="museumIcon"/> in the museum.</summary>
    public readonly string icon, museumIcon;
    /// <summary>The text key of its short name on the screen ("x2 income").</summary>
    public readonly string nameKey;

    public BoostKind(BoostTarget target, string key, float multiplier, string icon, string museumIcon, string nameKey)
    {
        this.target = target;
        this.key = key;
        this.multiplier = multiplier;
        this.icon = icon;
        this.museumIcon = museumIcon;
        this.nameKey = nameKey;
    }

    public string IconIn(bool museum) => museum ? museumIcon : icon;

    public static readonly BoostKind DoubleIncome = new(BoostTarget.Income, EconomyCore.X2LeftKey, 2f, "icon/coin", "icon/coin", "hud.x2_income");
    public static readonly BoostKind DoubleTaps = new(BoostTarget.Taps, EconomyCore.X2ClicksLeftKey, 2f, "icon/cell", "icon/star", "hud.x2_taps");

    /// <summary>Every boost of the game, in the order the screen shows them.</summary>
    public static readonly BoostKind[] All = { DoubleIncome, DoubleTaps };
}

/// <summary>
/// One running boost of an economy: its kind, the seconds left and the factor it gives now. The time
/// counts down in scaled time and is stored under the kind's key when it changed; a boost that is
/// added to runs longer, never stronger.
/// </summary>
public sealed class TimedBoost
{
    public readonly BoostKind kind;
    private float timeLeft;
    private float factor = 1f;
    private float saved = float.NaN;

    public TimedBoost(BoostKind kind) { this.kind = kind; }

    public float TimeLeft => timeLeft;
    /// <summary>The multiplier now: the kind's while it runs, 1 once it has ended.</summary>
    public float Factor => factor;
    public bool Running => factor != 1f;

    /// <summary>The stored time; a boost resumes at its multiplier and the first step ends a spent one.</summary>
    public void Load(IPrefsStore store)
    {
        timeLeft = store.GetFloat(kind.key, -1f);
        saved = timeLeft;
        factor = kind.multiplier;
        if (timeLeft <= 0) timeLeft = 0;
    }

    /// <summary>Writes the time left when it moved since the last write.</summary>
    public void Save(IPrefsStore store)
    {
        if (timeLeft == saved) return;
        store.SetFloat(kind.key, timeLeft);
        saved = timeLeft;
    }

    /// <summary>The next save writes the time whether it moved or not.</summary>
    public void MarkDirty() => saved = float.NaN;

    /// <summary>Counts down; true when the boost ended in this step. A countdown stops at zero, so an ended boost is stored as 0 once.</summary>
    public bool Step(float dt)
    {
        timeLeft = timeLeft > dt ? timeLeft - dt : 0f;
        if (timeLeft > 0 || factor == 1f) return false;
        factor = 1f;
        return true;
    }

    /// <summary>Adds time and stores it at once (it may have been paid for); true when the boost was not running.</summary>
    public bool Add(float seconds, IPrefsStore store)
    {
        bool was = factor == kind.multiplier;
        factor = kind.multiplier;
        if (timeLeft <= 0) timeLeft = seconds;
        else timeLeft += seconds;
        store.SetFloat(kind.key, timeLeft);
        saved = timeLeft;
        return !was;
    }

    /// <summary>No time left; the factor falls back to 1 in the next step.</summary>
    public void End()
    {
        timeLeft = 0f;
        factor = kind.multiplier;
    }

    /// <summary>Sets the factor outright (a debug override).</summary>
    public void Force(float value) => factor = value;
}
