using System.Numerics;
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>One floating effect: a label (optional) that fades and moves.</summary>
public sealed class EffectClick : Component
{
    public TweenAlpha? ta;
    public TweenPosition? tp;
    public Label? howMuch;
    private readonly StringBuilder buffer = new(24);

    public void Tween(float _howMuch)
    {
        gameObject.SetActive(true);
        if (howMuch != null)
        {
            NumberFormat.MoneyInto(buffer, _howMuch, "{0:F1}").Insert(0, '+');
            BioGameManager.SetLabel(howMuch, buffer);
        }
        if (ta != null) { ta.ResetToBeginning(); ta.PlayForward(); }
        if (tp != null) { tp.ResetToBeginning(); tp.PlayForward(); }
    }

    public void SetColor(Color c)
    {
        if (howMuch != null) howMuch.color = c;
    }
}

/// <summary>The facts about one creature, by language.</summary>
public sealed class CreatureFacts
{
    public string name = "";
    public string[] ru = Array.Empty<string>();
    public string[] en = Array.Empty<string>();
    public string[] port = Array.Empty<string>();
    public string[] spain = Array.Empty<string>();
    public string[] italy = Array.Empty<string>();
    public string[] china = Array.Empty<string>();
    public string[] korea = Array.Empty<string>();
    public string[] dt = Array.Empty<string>();
    public string[] fr = Array.Empty<string>();
}

/// <summary>Fact texts of Bio mode, indexed by creature.</summary>
public sealed class BioFacts
{
    public CreatureFacts[] creatureFacts = Array.Empty<CreatureFacts>();
}

/// <summary>
/// The screen controller of Bio mode: balance labels, completion, facts, the feedback pools and the
/// number formatter. Fly-ins, fireworks and the popups join it with their features.
/// </summary>
public sealed partial class BioUIController : Component
{
    private static BioUIController? instance;
    private World? ownerWorld;

    /// <summary>The live instance of the current world, or null.</summary>
    public static BioUIController? Instance =>
        instance != null && !instance.destroyed && instance.ownerWorld == World.Current ? instance : null;

    public StringBuilder strBuilder = new(32);
    private BioGameManager? bioGameManager;

    public Label? moneyText, premiumText;
    public Label? infoText;
    public BioFacts bioFacts = new();
    public Label? percentCompleteCurrent;
    public SpriteWidget? percentCompleteFill;
    public GameObject? popupExtraClicks;
    public Label? extraCellsForClicks, extraCellsForClicksX10;
    public GameObject? tweenDefault;

    public EffectClick? effectX2;
    public EffectClick[] effectsClick = Array.Empty<EffectClick>();
    public EffectClick[] notEnough = Array.Empty<EffectClick>();
    public EffectClick[] notEnoughCrystals = Array.Empty<EffectClick>();
    public EffectClick[] notAds = Array.Empty<EffectClick>();
    public int currentClick, currentNotEnough, currentNotEnoughCrystal, currentNotAds;
    public TweenAlpha[] cellAlphas = Array.Empty<TweenAlpha>();
    public TweenPosition[] cellPoses = Array.Empty<TweenPosition>();
    public int currentCell;

    private int shownCrystals = int.MinValue;
    private float shownPercent = float.NaN;

    protected override void Awake()
    {
        instance = this;
        ownerWorld = World.Current;
        strBuilder = new StringBuilder(32);
    }

    protected override void Start()
    {
        bioGameManager = BioGameManager.Instance;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---------------- formatting ----------------

    public string MoneyParser(float val, string format) => NumberFormat.MoneyInto(strBuilder, val, format).ToString();
    public string TimeParser(float val) => NumberFormat.HoursInto(strBuilder, val).ToString();
    public string MinSec(float val) => NumberFormat.MinSecInto(strBuilder, val).ToString();

    // ---------------- labels ----------------

    public void UpdateMoney(float val)
    {
        if (moneyText == null) return;
        BioGameManager.SetLabel(moneyText, NumberFormat.MoneyInto(strBuilder, val, "{0:F2}"));
    }

    public void UpdateCrystals(int val)
    {
        if (premiumText == null || (val == shownCrystals && premiumText.text != null)) return;
        shownCrystals = val;
        premiumText.text = val.ToString(NumberFormat.Culture);
    }

    public void UpdateCurrentPercent(float v)
    {
        if (v == shownPercent) return;
        shownPercent = v;
        if (percentCompleteCurrent != null)
        {
            strBuilder.Clear();
            strBuilder.AppendFormat(NumberFormat.Culture, "{0:0}%", v);
            BioGameManager.SetLabel(percentCompleteCurrent, strBuilder);
        }
        if (percentCompleteFill != null) percentCompleteFill.fillAmount = v / 100f;
    }

    public void RandomFact(int creature)
    {
        var facts = bioFacts.creatureFacts;
        if (creature >= facts.Length)
        {
            Debug.Log("Error!");
            return;
        }
        var f = facts[creature];
        string? text = f.en.Length > 0 ? f.en[Biomus.Engine.Random.Range(0, f.en.Length)] : null;
        string[]? local = LocalFacts(f, Device.Current.Language);
        if (local != null && local.Length > 0) text = local[Biomus.Engine.Random.Range(0, local.Length)];
        if (infoText != null && text != null) BioGameManager.SetLabel(infoText, text);
    }

    private static string[]? LocalFacts(CreatureFacts f, string language) => language switch
    {
        "Russian" => f.ru,
        "Portuguese" => f.port,
        "Spanish" => f.spain,
        "Italian" => f.italy,
        "Chinese" => f.china,
        "Korean" => f.korea,
        "German" => f.dt,
        "French" => f.fr,
        _ => null,
    };

    // ---------------- feedback pools ----------------

    private static EffectClick? Next(EffectClick[] pool, ref int current)
    {
        if (pool.Length == 0) return null;
        if (current >= pool.Length) current = 0;
        var e = pool[current];
        current++;
        if (current >= pool.Length) current = 0;
        return e;
    }

    public void NextEffectClick(float val)
    {
        var e = Next(effectsClick, ref currentClick);
        if (e == null) return;
        e.Tween(val);
        var gm = bioGameManager ?? BioGameManager.Instance;
        e.SetColor(gm == null || gm.manyClicks < 1.5f ? Color.white : gm.colorX2);
    }

    public void NextNotEnough() => Next(notEnough, ref currentNotEnough)?.Tween(0);
    public void NextNotEnoughCrystals() => Next(notEnoughCrystals, ref currentNotEnoughCrystal)?.Tween(0);
    public void NextNotAds() => Next(notAds, ref currentNotAds)?.Tween(0);

    public void NextEffectCell()
    {
        if (cellAlphas.Length == 0 || cellPoses.Length == 0) return;
        if (currentCell >= cellAlphas.Length || currentCell >= cellPoses.Length) currentCell = 0;
        var ta = cellAlphas[currentCell];
        var tp = cellPoses[currentCell];
        ta.ResetToBeginning();
        ta.PlayForward();
        float angle = Biomus.Engine.Random.Range(0f, 360f) * 0.017453292f;
        var to = tp.to;
        tp.to = new Vector3(MathF.Cos(angle) * 50f, MathF.Sin(angle) * 50f, to.Z);
        tp.ResetToBeginning();
        tp.PlayForward();
        currentCell++;
        if (currentCell >= cellAlphas.Length) currentCell = 0;
    }

    // Fly-ins of cells and crystals, and the fireworks, join here with their effects.
    public void TweenCells(GameObject? from) => CellFlyIn(from);
    public void StartFireWorks() => FireWorks();
    partial void CellFlyIn(GameObject? from);
    partial void FireWorks();
}
