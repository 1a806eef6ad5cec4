using System.Numerics;
using System.Text;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Services;

namespace Biomus.Game.Shell;

/// <summary>
/// The statistics page of the settings (both modes): the counters the economy keeps as the game plays, and
/// a chart of the income per second over the last hour of play of this mode, one bar a minute on a
/// logarithmic scale. Opened from the settings, drawn over them; the figures refresh every second while it
/// is open; Esc or its close button returns to the settings.
/// </summary>
public sealed class StatisticsWindow : SettingsPage
{
    /// <summary>The value label of each line, by its preferences key (the play time under <see cref="PlayStats.PlaySecondsKey"/>).</summary>
    public readonly Dictionary<string, Label> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Left to right, so the last entry is the newest minute; DrawChart matches bars to samples by
    /// this order.
    /// </summary>
    public readonly List<SpriteWidget> bars = new();
    public Label? chartTop, chartEmpty;
    public bool museum;

    private readonly StringBuilder buffer = new(32);
    private float refresh;

    protected override void OnOpened() => Refresh();

    protected override void Update()
    {
        if (!isOpen) return;
        // Unscaled time keeps the figures moving even when the game's time scale is 0.
        refresh -= Time.unscaledDeltaTime;
        if (refresh > 0) return;
        Refresh();
    }

    /// <summary>
    /// The tiles of the page, three to a row, in the order they read: preferences key, the caption's text
    /// key, and how the value reads ('t' a duration, 'd' an amount, 'i' a count).
    /// </summary>
    public static (string key, string caption, char kind)[] Lines(bool museumMode) => new[]
    {
        (PlayStats.PlaySecondsKey, "stats.play_time", 't'),
        (PlayStats.TapsKey, "stats.taps", 'i'),
        (PlayStats.BestComboKey, "stats.best_combo", 'i'),
        (PlayStats.CellsEarnedKey, "stats.cells_earned", 'd'),
        (PlayStats.CoinsEarnedKey, "stats.coins_earned", 'd'),
        (PlayStats.LongestAwayKey, "stats.longest_away", 't'),
        (PlayStats.CreaturesKey, "stats.creatures", 'i'),
        (PlayStats.ExhibitsKey, "stats.exhibits", 'i'),
        (PlayStats.FullItemsKey, "stats.full_items", 'i'),
        (PlayStats.LevelsKey, "stats.levels", 'i'),
        (PlayStats.MaxBuysKey, "stats.max_buys", 'i'),
        (PlayStats.CombosKey, "stats.combos", 'i'),
        (PlayStats.PrestigesKey, "stats.prestiges", 'i'),
        (PlayStats.CrystalsEarnedKey, "stats.crystals_earned", 'i'),
        (PlayStats.CrystalsSpentKey, "stats.crystals_spent", 'i'),
        (PlayStats.VideosKey, "stats.videos", 'i'),
        (PlayStats.BoostsKey, "stats.boosts", 'i'),
        (PlayStats.VirusesKey, "stats.viruses", 'i'),
        (PlayStats.DaysKey, "stats.days", 'i'),
        (PlayStats.SpinsKey, "stats.spins", 'i'),
        (PlayStats.GiftsKey, "stats.gifts", 'i'),
    };

    /// <summary>"12 of 56 earned", under the tiles.</summary>
    public Label? achievementsValue;
    private Achievements? achievements;

    public void Refresh()
    {
        refresh = 1f;
        var store = Prefs.Store;
        foreach (var (key, _, kind) in Lines(museum))
        {
            if (!values.TryGetValue(key, out var label)) continue;
            switch (kind)
            {
                case 't': label.text = PlayTime(store.GetDouble(key)); break;
                case 'd': label.text = NumberFormat.MoneyInto(buffer, store.GetDouble(key), "{0:F2}").ToString(); break;
                default: label.text = NumberFormat.MoneyInto(buffer, store.GetInt(key), "{0:F2}").ToString(); break;
            }
        }
        if (achievementsValue != null && (achievements ??= Achievements.ForInstalledContent(store)) is { } m)
            achievementsValue.text = Texts.Format("achievement.page.summary", "earned", m.EarnedCount, "total", m.Count);
        DrawChart(PlayStats.Samples(store, museum ? PlayStats.MuseumIncomeKey : PlayStats.BioIncomeKey));
    }

    /// <summary>"3 h 05 min"; under an hour "12 min 30 s" (in the game's language).</summary>
    public static string PlayTime(double seconds) => PrizeText.PlayTime(seconds);

    private void DrawChart(List<double> samples)
    {
        double max = 0, min = double.MaxValue;
        foreach (var v in samples) if (v > 0) { max = Math.Max(max, v); min = Math.Min(min, v); }
        if (chartEmpty != null) chartEmpty.gameObject.SetActive(max <= 0);
        // the chart's top figure is the hour's best minute, and says so: it is not the income of now
        if (chartTop != null)
            chartTop.text = max > 0 ? Texts.Format("stats.chart_peak", "amount", NumberFormat.MoneyInto(buffer, max, "{0:F1}").Append(NumberFormat.PerSecond).ToString()) : "";
        // bars fill from the right: the newest minute is the last bar
        double lo = max > 0 ? Math.Log10(Math.Max(min, max / 1e6)) - 0.3 : 0, hi = max > 0 ? Math.Log10(max) : 1;
        int offset = bars.Count - samples.Count;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            int k = i - offset;
            double v = k >= 0 && k < samples.Count ? samples[k] : 0;
            if (v <= 0) { bar.gameObject.SetActive(false); continue; }
            bar.gameObject.SetActive(true);
            float f = hi > lo ? (float)Math.Clamp((Math.Log10(v) - lo) / (hi - lo), 0.04, 1) : 1f;
            float h = ChartHeight * f;
            bar.size = new Vector2(bar.size.X, h);
            var p = bar.transform.localPosition;
            bar.transform.localPosition = new Vector3(p.X, chartBottom - h / 2 - bar.transform.Parent!.position.Y, 0);
            bar.color = StateColors.Full;
        }
    }

    private float chartBottom;
    private const float ChartHeight = 150f;

    // ---------------- building ----------------

    static Color Muted => SettingsLook.Muted;
    static Color ChartBack => SettingsLook.Well;

    /// <summary>Builds the page under <paramref name="parent"/> with its window closed.</summary>
    public static StatisticsWindow Build(GameObject parent, bool museumMode)
    {
        var root = new GameObject("Statistics", parent);
        var page = root.AddComponent<StatisticsWindow>();
        page.museum = museumMode;
        var lines = Lines(museumMode);
        const int perRow = 3;
        const float tileW = 194f, tileH = 76f, gap = 9f, line = 46f;
        int rows = (lines.Length + perRow - 1) / perRow;
        float panelH = 130 + rows * (tileH + gap) + line + 48 + ChartHeight + 60;
        var panel = BuildWindow(page, root, 660, panelH, "stats.title", out float top);
        var window = page.window!;

        float y = top + 110;
        for (int i = 0; i < lines.Length; i++)
        {
            var (key, textKey, _) = lines[i];
            float cx = 360 + (i % perRow - 1) * (tileW + gap), cy = y + i / perRow * (tileH + gap) + tileH / 2;
            var tile = Ui.Sprite(panel, "Tile_" + key, SpriteCatalog.Rounded, new Vector2(cx, cy), new Vector2(tileW, tileH), ChartBack);
            tile.cornerRadius = 12;
            var caption = Ui.LocalizedLabel(panel, "Caption_" + key, new Vector2(cx, cy - 17), new Vector2(tileW - 16, 28), 21, textKey);
            caption.color = Muted;
            FitLabel.On(caption, 15f);
            var value = Ui.Caption(panel, "Value_" + key, new Vector2(cx, cy + 15), new Vector2(tileW - 16, 36), 30, "0");
            value.color = SettingsLook.Text;
            FitLabel.On(value, 20f);
            page.values[key] = value;
        }
        y += rows * (tileH + gap) + line / 2;

        var achCaption = Ui.LocalizedLabel(panel, "Caption_Achievements", new Vector2(60, y), new Vector2(300, line - 6), 28, "achievement.page.row");
        achCaption.pivot = new Vector2(0, 0.5f);
        achCaption.align = TextAlign.Left;
        achCaption.color = Muted;
        page.achievementsValue = Ui.Caption(panel, "Value_Achievements", new Vector2(660, y), new Vector2(300, line - 6), 28, "");
        page.achievementsValue.color = SettingsLook.Text;
        page.achievementsValue.pivot = new Vector2(1, 0.5f);
        page.achievementsValue.align = TextAlign.Right;
        y += line / 2 + 8;

        y += 20;
        var chartTitle = Ui.LocalizedLabel(panel, "ChartTitle", new Vector2(60, y), new Vector2(400, 36), 24, "stats.chart_title");
        chartTitle.pivot = new Vector2(0, 0.5f);
        chartTitle.align = TextAlign.Left;
        chartTitle.color = Muted;
        page.chartTop = Ui.Caption(panel, "ChartTop", new Vector2(660, y), new Vector2(200, 36), 24, "");
        page.chartTop.pivot = new Vector2(1, 0.5f);
        page.chartTop.align = TextAlign.Right;
        page.chartTop.color = SettingsLook.Text;
        y += 30;
        var chart = Ui.Sprite(panel, "Chart", SpriteCatalog.Rounded, new Vector2(360, y + ChartHeight / 2 + 6), new Vector2(600, ChartHeight + 12), ChartBack);
        chart.cornerRadius = 12;
        page.chartBottom = y + ChartHeight + 6;
        const float barStep = 580f / PlayStats.RingSize;
        for (int i = 0; i < PlayStats.RingSize; i++)
        {
            var bar = Ui.Sprite(chart.gameObject, "Bar" + i, SpriteCatalog.Rect, new Vector2(70 + barStep * (i + 0.5f), page.chartBottom - 1), new Vector2(barStep - 2, 2), StateColors.Full);
            bar.gameObject.SetActive(false);
            page.bars.Add(bar);
        }
        page.chartEmpty = Ui.LocalizedLabel(chart.gameObject, "Empty", new Vector2(360, y + ChartHeight / 2 + 6), new Vector2(560, 40), 24, "stats.chart_empty");
        page.chartEmpty.color = Muted;

        window.SetActive(false);
        return page;
    }
}
