using System.Globalization;
using System.Text;
using Biomus.Engine;

namespace Biomus.Game.Economy.Core;

/// <summary>
/// The player's statistics, counted as the game plays and kept in the save: play time, taps, the longest run
/// of taps without a half-second pause, cells and coins earned, creatures completed, exhibits restored,
/// prestiges, crystals earned and spent, videos watched, days claimed and spins; and per mode a ring of the
/// income per second, one sample a minute of play, for the last hour.
/// </summary>
public sealed class PlayStats
{
    public const string PlaySecondsKey = "Stats_PlaySeconds";
    public const string TapsKey = "Stats_Taps";
    public const string BestComboKey = "Stats_BestCombo";
    public const string CellsEarnedKey = "Stats_CellsEarned";
    public const string CoinsEarnedKey = "Stats_CoinsEarned";
    public const string CreaturesKey = "Stats_CreaturesCompleted";
    public const string ExhibitsKey = "Stats_ExhibitsRestored";
    public const string PrestigesKey = "Stats_Prestiges";
    public const string CrystalsEarnedKey = "Stats_CrystalsEarned";
    public const string CrystalsSpentKey = "Stats_CrystalsSpent";
    public const string VideosKey = "Stats_VideosWatched";
    public const string DaysKey = "Stats_DaysClaimed";
    public const string SpinsKey = "Stats_Spins";
    public const string BioIncomeKey = "Stats_IncomeBio";
    public const string MuseumIncomeKey = "Stats_IncomeMuseum";
    public const int RingSize = 60;
    public const float SampleSeconds = 60f;

    private readonly IPrefsStore store;
    private readonly bool museum;
    private int streak;
    private float sampleTimer = SampleSeconds;
    // the ring of this mode, kept here between samples so a sample a minute parses nothing; it is read again
    // when the stored text is not the one written last (a save put back, the statistics cleared)
    private readonly double[] ring = new double[RingSize];
    private int ringCount, ringStart;
    private string? ringText;
    private readonly StringBuilder ringBuilder = new(RingSize * 24);

    public PlayStats(IPrefsStore store, bool museum)
    {
        this.store = store;
        this.museum = museum;
    }

    public string EarnedKey => museum ? CoinsEarnedKey : CellsEarnedKey;
    public string IncomeKey => museum ? MuseumIncomeKey : BioIncomeKey;

    /// <summary>A frame of play: its time counts, and a minute of play adds an income sample.</summary>
    public void Played(float dt, double incomePerSecond)
    {
        if (!(dt > 0)) return;
        store.SetDouble(PlaySecondsKey, store.GetDouble(PlaySecondsKey) + dt);
        sampleTimer -= dt;
        if (sampleTimer > 0) return;
        sampleTimer = SampleSeconds;
        AddRingSample(incomePerSecond);
    }

    private void AddRingSample(double value)
    {
        string key = IncomeKey;
        var stored = store.GetString(key, "");
        if (!ReferenceEquals(stored, ringText))
        {
            var list = Samples(store, key);
            ringCount = list.Count;
            ringStart = 0;
            for (int i = 0; i < list.Count; i++) ring[i] = list[i];
        }
        double v = double.IsFinite(value) && value > 0 ? value : 0;
        if (ringCount < RingSize) ring[(ringStart + ringCount++) % RingSize] = v;
        else { ring[ringStart] = v; ringStart = (ringStart + 1) % RingSize; }
        var sb = ringBuilder.Clear();
        Span<char> digits = stackalloc char[32];
        for (int i = 0; i < ringCount; i++)
        {
            if (i > 0) sb.Append(';');
            ring[(ringStart + i) % RingSize].TryFormat(digits, out int n, "R", CultureInfo.InvariantCulture);
            sb.Append(digits[..n]);
        }
        ringText = sb.ToString();
        store.SetString(key, ringText);
    }

    public void Tapped()
    {
        Add(store, TapsKey);
        streak++;
        if (streak > store.GetInt(BestComboKey)) store.SetInt(BestComboKey, streak);
    }

    /// <summary>Half a second without a tap: the run of taps is over.</summary>
    public void StreakEnded() => streak = 0;

    public int Streak => streak;

    public void Earned(double amount)
    {
        if (amount > 0 && double.IsFinite(amount)) store.SetDouble(EarnedKey, store.GetDouble(EarnedKey) + amount);
    }

    public void CrystalsChanged(int n)
    {
        if (n > 0) Add(store, CrystalsEarnedKey, n);
        else if (n < 0) Add(store, CrystalsSpentKey, -n);
    }

    public void Prestiged() => Add(store, PrestigesKey);

    /// <summary>Adds <paramref name="n"/> to a counter of a save (for the counters kept outside the economy).</summary>
    public static void Count(IPrefsStore save, string key, int n = 1) => Add(save, key, n);

    private static void Add(IPrefsStore s, string key, int n = 1)
    {
        long v = (long)s.GetInt(key) + n;
        s.SetInt(key, (int)Math.Clamp(v, 0, int.MaxValue));
    }

    // ---------------- the income ring ----------------

    /// <summary>The samples of a ring, oldest first (a damaged entry reads as 0).</summary>
    public static List<double> Samples(IPrefsStore s, string key)
    {
        var list = new List<double>();
        var text = s.GetString(key, "");
        if (text.Length == 0) return list;
        foreach (var part in text.Split(';'))
            list.Add(double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && v >= 0 ? v : 0);
        if (list.Count > RingSize) list.RemoveRange(0, list.Count - RingSize);
        return list;
    }

    public static void AddSample(IPrefsStore s, string key, double value)
    {
        var list = Samples(s, key);
        list.Add(double.IsFinite(value) && value > 0 ? value : 0);
        if (list.Count > RingSize) list.RemoveRange(0, list.Count - RingSize);
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(';');
            sb.Append(list[i].ToString("R", CultureInfo.InvariantCulture));
        }
        s.SetString(key, sb.ToString());
    }
}
