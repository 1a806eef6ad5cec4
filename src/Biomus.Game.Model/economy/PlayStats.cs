using System.Globalization;
using Biomus.Engine;

namespace Biomus.Game.Model.Economy;

/// <summary>
/// The player's statistics, counted as the game plays and kept in the save: play time, taps, the longest run
/// of taps without a half-second pause, cells and coins earned, creatures completed, exhibits restored,
/// prestiges, crystals earned and spent, videos watched, days claimed and spins, combos, gifts, viruses caught,
/// boosts, levels bought and items completed, purchases with MAX and the longest time away; and per mode a ring of the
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
    public const string CombosKey = "Stats_Combos";
    public const string GiftsKey = "Stats_Gifts";
    public const string VirusesKey = "Stats_Viruses";
    public const string BoostsKey = "Stats_Boosts";
    public const string LevelsKey = "Stats_LevelsBought";
    public const string FullItemsKey = "Stats_FullItems";
    public const string MaxBuysKey = "Stats_MaxBuys";
    /// <summary>The longest time away the game measured on a return, in seconds.</summary>
    public const string LongestAwayKey = "Stats_LongestAway";
    public const string BioIncomeKey = "Stats_IncomeBio";
    public const string MuseumIncomeKey = "Stats_IncomeMuseum";
    public const int RingSize = 60;
    public const float SampleSeconds = 60f;

    private readonly IPrefsStore store;
    private readonly bool museum;
    private int streak;
    private float sampleTimer = SampleSeconds;

    public PlayStats(IPrefsStore store, bool museum)
    {
        this.store = store;
        this.museum = museum;
        // the ring's keys are laid out as the mode starts, so that its samples during play add none
        PrepareRing(store, IncomeKey);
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

    private void AddRingSample(double value) => AddSample(store, IncomeKey, value);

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

    /// <summary>A run of taps reached the doubled combo.</summary>
    public void ComboReached() => Add(store, CombosKey);

    public void GiftOpened() => Add(store, GiftsKey);

    public void VirusCaught() => Add(store, VirusesKey);

    public void BoostUsed() => Add(store, BoostsKey);

    /// <summary>A return after <paramref name="seconds"/> away: the longest one is kept.</summary>
    public static void Returned(IPrefsStore save, double seconds)
    {
        if (double.IsFinite(seconds) && seconds > save.GetDouble(LongestAwayKey)) save.SetDouble(LongestAwayKey, seconds);
    }

    /// <summary>Adds <paramref name="n"/> to a counter of a save (for the counters kept outside the economy).</summary>
    public static void Count(IPrefsStore save, string key, int n = 1) => Add(save, key, n);

    private static void Add(IPrefsStore s, string key, int n = 1)
    {
        long v = (long)s.GetInt(key) + n;
        s.SetInt(key, (int)Math.Clamp(v, 0, int.MaxValue));
    }

    // ---------------- the income ring ----------------
    // Each sample is a number of its own, "KEY_0" to "KEY_59", with "KEY_Next" (the slot the next sample takes)
    // and "KEY_Count"; a sample a minute then writes two numbers and makes no text. Older saves kept the whole
    // ring as one text under KEY ("1.5;2;3"); it is read as it is and moved into the slots at the next sample.

    private sealed class RingKeys
    {
        public readonly string[] slots = new string[RingSize];
        public readonly string next, count;

        public RingKeys(string key)
        {
            for (int i = 0; i < RingSize; i++) slots[i] = key + "_" + i.ToString(CultureInfo.InvariantCulture);
            next = key + "_Next";
            count = key + "_Count";
        }
    }

    private static readonly Dictionary<string, RingKeys> ringKeys = new(StringComparer.Ordinal);

    private static RingKeys KeysOf(string key)
    {
        lock (ringKeys)
        {
            if (!ringKeys.TryGetValue(key, out var k)) ringKeys[key] = k = new RingKeys(key);
            return k;
        }
    }

    private static double Sane(double v) => double.IsFinite(v) && v > 0 ? v : 0;

    /// <summary>The samples of a ring, oldest first (a damaged entry reads as 0).</summary>
    public static List<double> Samples(IPrefsStore s, string key)
    {
        if (s.HasKey(key)) return OlderRing(s.GetString(key, ""));
        var k = KeysOf(key);
        int count = Math.Clamp(s.GetInt(k.count), 0, RingSize);
        int next = Math.Clamp(s.GetInt(k.next), 0, RingSize - 1);
        var list = new List<double>(count);
        for (int i = 0; i < count; i++) list.Add(Sane(s.GetDouble(k.slots[(next - count + i + RingSize) % RingSize])));
        return list;
    }

    /// <summary>Adds a sample to the ring, dropping the oldest past an hour.</summary>
    public static void AddSample(IPrefsStore s, string key, double value)
    {
        var k = PrepareRing(s, key);
        int count = Math.Clamp(s.GetInt(k.count), 0, RingSize);
        int next = Math.Clamp(s.GetInt(k.next), 0, RingSize - 1);
        s.SetDouble(k.slots[next], Sane(value));
        s.SetInt(k.next, (next + 1) % RingSize);
        if (count < RingSize) s.SetInt(k.count, count + 1);
    }

    /// <summary>
    /// Makes the ring's slots when the save has none (every one at once, so that later samples add no keys),
    /// or moves an older save's text into them, oldest at slot 0.
    /// </summary>
    private static RingKeys PrepareRing(IPrefsStore s, string key)
    {
        var k = KeysOf(key);
        if (s.HasKey(key))
        {
            var older = OlderRing(s.GetString(key, ""));
            for (int i = 0; i < RingSize; i++) s.SetDouble(k.slots[i], i < older.Count ? older[i] : 0);
            s.SetInt(k.count, older.Count);
            s.SetInt(k.next, older.Count % RingSize);
            s.DeleteKey(key);
        }
        else if (!s.HasKey(k.next))
        {
            for (int i = 0; i < RingSize; i++) s.SetDouble(k.slots[i], 0);
            s.SetInt(k.count, 0);
            s.SetInt(k.next, 0);
        }
        return k;
    }

    private static List<double> OlderRing(string text)
    {
        var list = new List<double>();
        if (text.Length == 0) return list;
        foreach (var part in text.Split(';'))
            list.Add(double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? Sane(v) : 0);
        if (list.Count > RingSize) list.RemoveRange(0, list.Count - RingSize);
        return list;
    }
}
