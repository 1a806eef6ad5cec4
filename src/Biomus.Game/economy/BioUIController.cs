using System.Collections;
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

    public void Tween(double _howMuch)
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
/// The screen controller of Bio mode: balance and completion labels, facts, the feedback pools (tap labels,
/// small cells, refusal notices, "+n" level labels), the fly-ins of cells and crystals, the fireworks, the
/// popups of a newly available upgrade and of an extra's price, the tab request, hiding the interface,
/// and the number formatter.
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

    // ---- the interface as a whole ----
    public GameObject? guiMain, guiTabs, guiUpgrades;
    public GameObject? btnShowGUI, btnShare;

    // ---- labels ----
    public Label? moneyText, premiumText;
    public Label? prestigeUnderBtn;
    public Label? prestigePercentCurrent, prestigePercentNext, prestigePercentButton;
    public GameObject? prestigeBtnOn, prestigeBtnOff;
    public Label? infoText;
    public BioFacts bioFacts = new();
    public Label? percentCompleteCurrent;
    public SpriteWidget? percentCompleteFill;
    public SpriteWidget? currentCreatureSmallIcon;

    // ---- upgrade panels ----
    public ScrollView[] upgradePanels = Array.Empty<ScrollView>();
    public Table[] upgradeTables = Array.Empty<Table>();
    public BioTabSwitcher? ts;

    // ---- popups ----
    public GameObject? popupUnlocked;
    public Label? unlockedText;
    public SpriteWidget? unlockedIcon;
    public GameObject? popupPriceSelector;
    public Label? priceSelectorName;
    public SpriteWidget? priceSelectorIcon;
    public Label? priceSelectorPrice;
    public GameObject? popupShop, popupExtraClicks, popupTimeTravel, popupNoCrystals, popupAfterX2;
    public GameObject? popupOfflineMoney, popup2xSpeed, rateIOS;
    public Label? extraCellsForClicks, extraCellsForClicksX10;

    // ---- effects ----
    public GameObject? fireCamera;
    public ParticleEffect[] fireParticles = Array.Empty<ParticleEffect>();
    public TweenAlpha[] cellAlphas = Array.Empty<TweenAlpha>();
    public TweenPosition[] cellPoses = Array.Empty<TweenPosition>();
    public int currentCell;
    public GameObject? tweenDefault;
    public GroupCells? cellTweener, crystalsTweener;
    public EffectClick? effectX2;
    public EffectClick[] effectsClick = Array.Empty<EffectClick>();
    public EffectClick[] notEnough = Array.Empty<EffectClick>();
    public EffectClick[] notEnoughCrystals = Array.Empty<EffectClick>();
    public EffectClick[] notAds = Array.Empty<EffectClick>();
    public EffectClick[] plusLevel = Array.Empty<EffectClick>();
    public int currentClick, currentNotEnough, currentNotEnoughCrystal, currentNotAds, currentPlusLevel;
    /// <summary>How far a "+n" level label rises from the button (canvas units, up).</summary>
    public float plusLevelRise = 70f;

    // ---- held for the screen, not used by the code ----
    public bool effectSettings;
    public float cellAngle;

    // ---- state ----
    public BioUpgrade? itemTmp;
    public BioExtra? extraTmp;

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

    private BioGameManager? GM => bioGameManager is { destroyed: false } ? bioGameManager : bioGameManager = BioGameManager.Instance;

    // ---------------- formatting ----------------

    public string MoneyParser(double val, string format) => NumberFormat.MoneyInto(strBuilder, val, format).ToString();
    public string TimeParser(float val) => NumberFormat.HoursInto(strBuilder, val).ToString();
    public string MinSec(float val) => NumberFormat.MinSecInto(strBuilder, val).ToString();

    // ---------------- labels ----------------

    public void UpdateMoney(double val)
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

    public void UpdatePrestige(float val)
    {
        if (prestigeUnderBtn == null) return;
        strBuilder.Clear().AppendFormat(NumberFormat.Culture, "{0:0.000}X", val);
        BioGameManager.SetLabel(prestigeUnderBtn, strBuilder);
    }

    public void UpdatePrestigeInfo(bool isOn, int current, int next, int percentAvailable)
    {
        prestigeBtnOn?.SetActive(isOn);
        prestigeBtnOff?.SetActive(!isOn);
        if (prestigePercentButton != null) BioGameManager.SetLabel(prestigePercentButton, strBuilder.Clear().Append(percentAvailable).Append('%'));
        if (prestigePercentCurrent != null) BioGameManager.SetLabel(prestigePercentCurrent, strBuilder.Clear().Append(current).Append('%'));
        if (prestigePercentNext != null) BioGameManager.SetLabel(prestigePercentNext, strBuilder.Clear().Append(next).Append('%'));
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

    public void NextEffectClick(double val)
    {
        var e = Next(effectsClick, ref currentClick);
        if (e == null) return;
        e.Tween(val);
        var gm = GM;
        e.SetColor(gm == null || gm.manyClicks < 1.5f ? Color.white : gm.colorX2);
    }

    public void NextNotEnough() => Next(notEnough, ref currentNotEnough)?.Tween(0);
    public void NextNotEnoughCrystals() => Next(notEnoughCrystals, ref currentNotEnoughCrystal)?.Tween(0);
    public void NextNotAds() => Next(notAds, ref currentNotAds)?.Tween(0);

    /// <summary>
    /// Shows "+val" rising from a button. The label moves to the button and under the button's
    /// great-grandparent (the panel holding the list), so the list's clipping does not cut it; its rise is
    /// aimed from there before it plays.
    /// </summary>
    public void NextPlusLevel(int val, GameObject? myUpgrade)
    {
        var e = Next(plusLevel, ref currentPlusLevel);
        if (e == null) return;
        if (myUpgrade != null)
        {
            var t = e.transform;
            var holder = myUpgrade.transform.Parent?.Parent?.Parent;
            if (holder != null && t.Parent != holder) t.SetParent(holder);
            t.position = myUpgrade.transform.position;
            if (e.tp != null)
            {
                e.tp.worldSpace = false;
                e.tp.from = t.localPosition;
                e.tp.to = t.localPosition + new Vector3(0, -plusLevelRise, 0);
            }
        }
        e.Tween(val);
    }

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

    // ---------------- fly-ins and fireworks ----------------

    /// <summary>Ten cells fly from <paramref name="_tr"/> to the cell counter.</summary>
    public void TweenCells(GameObject? _tr) => cellTweener?.StartTweenFrom(_tr, 10);

    /// <summary>One crystal per crystal granted flies to the crystal counter (as many as the group holds).</summary>
    public void TweenCrystals(GameObject? _tr, int num) => crystalsTweener?.StartTweenFrom(_tr, num);

    /// <summary>Shows the fireworks layer, bursts every effect, and hides the layer one second of game time later.</summary>
    public void StartFireWorks()
    {
        fireCamera?.SetActive(true);
        for (int i = 0; i < fireParticles.Length; i++)
        {
            var p = fireParticles[i];
            if (p == null || p.destroyed) continue;
            p.Clear();
            p.Play();
        }
        Invoke(HideFireWorks, 1f);
    }

    private void HideFireWorks() => fireCamera?.SetActive(false);

    // ---------------- the unlocked upgrade ----------------

    /// <summary>Offers a newly available upgrade: its icon and name, and a video for a tenth of its levels.</summary>
    public void UnlockItem(BioUpgrade item)
    {
        itemTmp = item;
        var info = item.myUpgradeInfo;
        if (info == null) return;
        popupUnlocked?.SetActive(true);
        ts?.SetNew(info.group);
        if (unlockedIcon != null && item.icon != null) unlockedIcon.spriteName = item.icon.spriteName;
        if (unlockedText != null) BioGameManager.SetLabel(unlockedText, Device.IsRussian ? info.ruName : info.myName);
    }

    public void AdsAdd10Percent()
    {
        var gm = GM;
        if (gm == null || !gm.SoundAds()) return;
        AdsManager.OnRewardedVideoShown -= AfterAdsAdd10Percent;
        AdsManager.OnRewardedVideoShown += AfterAdsAdd10Percent;
        RewardedVideoController.Instance?.ShowVideoBanner();
    }

    public void AfterAdsAdd10Percent()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsAdd10Percent;
        var item = itemTmp;
        if (item != null && !item.destroyed)
        {
            var info = item.myUpgradeInfo;
            if (info != null)
            {
                item.BuyBoost(info.maxLevel / 10);
                BioUpgradeManager.Instance?.UpdateUIAll();
                item.UpdateCost();
                AnalyticsEventer.AddLog("ADS_10Percent");
            }
        }
        itemTmp = null;
        popupUnlocked?.SetActive(false);
    }

    /// <summary>Closes the unlocked popup without the video.</summary>
    public void CloseUnlocked()
    {
        itemTmp = null;
        popupUnlocked?.SetActive(false);
    }

    // ---------------- the price selector of an extra ----------------

    public void OpenPriceSelector(BioExtra item)
    {
        extraTmp = item;
        if (item.myUpgradeInfo == null) return;
        // the texts go in before the popup shows, so whatever copies them when it is enabled sees the new ones
        if (priceSelectorName != null) BioGameManager.SetLabel(priceSelectorName, item.DisplayName);
        if (priceSelectorIcon != null && item.icon != null) priceSelectorIcon.spriteName = item.icon.spriteName;
        if (priceSelectorPrice != null) BioGameManager.SetLabel(priceSelectorPrice, MoneyParser(item.cost, "{0:F1}"));
        popupPriceSelector?.SetActive(true);
    }

    public void PriceSelectorLeft()
    {
        if (extraTmp != null && !extraTmp.destroyed) extraTmp.AdsBuy();
    }

    public void PriceSelectorRight()
    {
        if (extraTmp != null && !extraTmp.destroyed) extraTmp.TryBuyForCells();
    }

    // ---------------- the interface ----------------

    public void GUIHide()
    {
        guiMain?.SetActive(false);
        guiTabs?.SetActive(false);
        guiUpgrades?.SetActive(false);
        btnShowGUI?.SetActive(true);
        btnShare?.SetActive(true);
    }

    public void GUIShow()
    {
        guiMain?.SetActive(true);
        guiTabs?.SetActive(true);
        guiUpgrades?.SetActive(true);
        btnShowGUI?.SetActive(false);
        btnShare?.SetActive(false);
    }

    public void ShowTab(int index) => ts?.SwitchTab(index, false);

    public void ReposeUpgradePanels()
    {
        for (int i = 0; i < upgradePanels.Length; i++) upgradePanels[i]?.ResetPosition();
    }

    public void ResetUpgradeTables()
    {
        for (int i = 0; i < upgradeTables.Length; i++) upgradeTables[i]?.Reposition();
    }

    public void ResetUpgradeTablesDelayed() => StartCoroutine(ResetAtEndOfFrame());

    private IEnumerator ResetAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        ResetUpgradeTables();
    }
}
