using System.Collections;
using System.Numerics;
using System.Text;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Modes.Economy;

/// <summary>
/// What both modes' screen controllers share: the balance and crystal labels (written when the economy
/// says they changed), the completion and prestige labels, the feedback pools (tap labels, small cells,
/// refusal notices, "+n" level labels), the fly-ins of cells and crystals, the fireworks, the tap gift's
/// popup, hiding the interface, the tab request and the number formatter.
/// </summary>
public abstract class ModeUIController : Component, IModeScreen, IPrestigeScreen
{
    public StringBuilder strBuilder = new(32);

    // ---- the interface as a whole ----
    public GameObject? guiMain, guiTabs, guiUpgrades;
    public GameObject? btnShowGUI, btnShare;

    // ---- labels ----
    public Label? moneyText, premiumText;
    public Label? prestigeUnderBtn;
    public Label? prestigePercentCurrent, prestigePercentNext, prestigePercentButton;
    public GameObject? prestigeBtnOn, prestigeBtnOff;
    /// <summary>The prestige button's face and animation, and the picture it shows while no prestige can be taken.</summary>
    public SpriteWidget? prestigeBtn;
    public SpriteAnimation? prestigeAnimation;
    public string? prestigeInactiveSprite;
    public Label? infoText;
    /// <summary>Income per second, and the time left of both boosts with the double-taps gauge (full at 300 s).</summary>
    public Label? cellsPerSecText;
    public Label? x2Left, x2ClicksLeft;
    public GameObject? x2ClicksFillBG;
    public SpriteWidget? x2ClicksFill;
    public GameObject? x2popupOn, x2popupOff, x2ClicksPopupOn, x2ClicksPopupOff;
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
    public Label? extraCellsForClicks, extraCellsForClicksX10;
    /// <summary>Fade-in of the gift popup's skip button.</summary>
    public TweenAlpha? btnExtraSkip;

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

    private ModeGameManager? bound;
    private readonly StringBuilder labelBuffer = new(32);
    private int shownCrystals = int.MinValue;
    private float shownPercent = float.NaN;

    /// <summary>The game manager this screen shows, once bound.</summary>
    protected ModeGameManager? Manager => bound is { destroyed: false } ? bound : null;

    // ---------------- following the economy ----------------

    /// <summary>Follows <paramref name="gm"/>'s economy from now on and shows its balances.</summary>
    public void Bind(ModeGameManager gm)
    {
        if (bound == gm) { ShowBalances(); return; }
        if (bound != null) Unbind(bound);
        bound = gm;
        var c = gm.Core;
        c.BalanceChanged += ShowMoney;
        c.CrystalsChanged += ShowCrystals;
        c.Tapped += OnTapped;
        c.ComboStarted += OnComboStarted;
        c.GiftOpened += OnGiftOpened;
        // the doubling's end redraws its colour and countdown too, not a second later
        c.IncomeChanged += WriteBoostLabels;
        c.BoostsTicked += WriteBoostLabels;
        NumberFormat.NotationChanged += RedrawAmounts;
        ShowBalances();
    }

    /// <summary>Another notation: the balances, the income and every price on the screen are written again.</summary>
    private void RedrawAmounts()
    {
        ShowBalances();
        WriteBoostLabels();
        Upgrades?.UpdateCostAll();
        RedrawModeAmounts();
    }

    /// <summary>The mode's own amounts on screen (its creature or exhibit prices), after a notation change.</summary>
    protected virtual void RedrawModeAmounts() { }

    public void Unbind(ModeGameManager gm)
    {
        if (bound != gm) return;
        var c = gm.Core;
        c.BalanceChanged -= ShowMoney;
        c.CrystalsChanged -= ShowCrystals;
        c.Tapped -= OnTapped;
        c.ComboStarted -= OnComboStarted;
        c.GiftOpened -= OnGiftOpened;
        c.IncomeChanged -= WriteBoostLabels;
        c.BoostsTicked -= WriteBoostLabels;
        NumberFormat.NotationChanged -= RedrawAmounts;
        bound = null;
    }

    /// <summary>The offline earnings popup the scene's services made, for the mode to hold or dress.</summary>
    public virtual void TakeOfflinePopup(GameObject? popup) { }

    protected override void OnDestroy()
    {
        if (bound != null) Unbind(bound);
    }

    private void ShowBalances()
    {
        ShowCrystals();
        ShowMoney();
    }

    private void ShowMoney()
    {
        if (bound != null) UpdateMoney(bound.Core.Balance);
        Upgrades?.RepriceForBalance();
    }

    private void ShowCrystals()
    {
        if (bound != null) UpdateCrystals(bound.Core.Crystals);
    }

    private void OnTapped(double amount)
    {
        NextEffectClick(amount);
        NextEffectCell();
    }

    private void OnComboStarted() => effectX2?.Tween(0);

    private void OnGiftOpened(double reward)
    {
        popupExtraClicks?.SetActive(true);
        if (btnExtraSkip != null)
        {
            btnExtraSkip.ResetToBeginning();
            btnExtraSkip.PlayForward();
        }
        if (extraCellsForClicks != null)
            extraCellsForClicks.SetText(NumberFormat.MoneyInto(strBuilder, reward, "{0:F1}").Insert(0, '+'));
        if (extraCellsForClicksX10 != null)
            extraCellsForClicksX10.SetText(NumberFormat.MoneyInto(strBuilder, reward * 10d, "{0:F1}").Insert(0, '+'));
    }

    /// <summary>The income label: the chosen currency's income per second times the doubling.</summary>
    public void WriteIncomeLabel()
    {
        var gm = bound;
        if (cellsPerSecText == null || gm == null) return;
        cellsPerSecText.SetText(NumberFormat.MoneyInto(labelBuffer, gm.Core.Income * gm.Core.X2, "{0:F1}").Append(NumberFormat.PerSecond));
        cellsPerSecText.color = gm.Core.X2 > 1.5f ? gm.colorX2 : gm.colorX1;
    }

    /// <summary>Once a second and whenever the income changes: the income label, its colour, both boost countdowns and the double-taps gauge.</summary>
    private void WriteBoostLabels()
    {
        var gm = bound;
        if (gm == null) return;
        var c = gm.Core;
        WriteIncomeLabel();
        bool doubled = c.X2 > 1.5f;
        if (x2Left != null)
        {
            if (doubled) x2Left.SetText(NumberFormat.BoostTimeInto(labelBuffer, c.X2TimeLeft));
            else x2Left.text = "00:00";
            x2Left.color = doubled ? gm.colorX2 : Color.white;
        }
        bool taps = c.X2Clicks > 1f;
        if (x2ClicksFillBG != null && x2ClicksFillBG.ActiveSelf != taps) x2ClicksFillBG.SetActive(taps);
        if (x2ClicksLeft != null)
        {
            if (taps) x2ClicksLeft.SetText(NumberFormat.BoostTimeInto(labelBuffer, c.X2ClicksTimeLeft));
            else x2ClicksLeft.text = "00:00";
            x2ClicksLeft.color = taps ? gm.colorX2 : Color.white;
        }
        if (taps && x2ClicksFill != null) x2ClicksFill.fillAmount = c.X2ClicksTimeLeft / ModeGameManager.X2ClicksGaugeSeconds;
    }

    // ---------------- formatting ----------------

    public string MoneyParser(double val, string format) => NumberFormat.MoneyInto(strBuilder, val, format).ToString();
    public string TimeParser(float val) => NumberFormat.HoursInto(strBuilder, val).ToString();
    public string MinSec(float val) => NumberFormat.MinSecInto(strBuilder, val).ToString();

    // ---------------- labels ----------------

    public void UpdateMoney(double val)
    {
        if (moneyText == null) return;
        moneyText.SetText(NumberFormat.MoneyInto(strBuilder, val, "{0:F2}"));
    }

    public void UpdateCrystals(int val)
    {
        if (premiumText == null || val == shownCrystals) return;
        shownCrystals = val;
        premiumText.SetText(strBuilder.Clear().Append(val)); // written in place: a crystal paid in play makes no text
    }

    public void UpdateCurrentPercent(float v)
    {
        if (v == shownPercent) return;
        shownPercent = v;
        if (percentCompleteCurrent != null)
            percentCompleteCurrent.SetText(strBuilder.Clear().Append((int)MathF.Round(v, MidpointRounding.AwayFromZero)).Append('%')); // whole percents, written in place
        if (percentCompleteFill != null) percentCompleteFill.fillAmount = v / 100f;
    }

    public void UpdatePrestige(float val)
    {
        if (prestigeUnderBtn == null) return;
        prestigeUnderBtn.SetText(NumberFormat.MultiplierInto(strBuilder, val));
    }

    public void UpdatePrestigeInfo(bool isOn, int current, int next, int percentAvailable)
    {
        prestigeBtnOn?.SetActive(isOn);
        prestigeBtnOff?.SetActive(!isOn);
        if (prestigePercentButton != null) prestigePercentButton.SetText(strBuilder.Clear().Append(percentAvailable).Append('%'));
        // the popup's multipliers read as the one under the button: x1.5, not 150%
        if (prestigePercentCurrent != null) prestigePercentCurrent.SetText(NumberFormat.MultiplierInto(strBuilder, current / 100f));
        if (prestigePercentNext != null) prestigePercentNext.SetText(NumberFormat.MultiplierInto(strBuilder, next / 100f));
    }

    /// <summary>The button plays its animation while a prestige can be taken, and shows its inactive image otherwise.</summary>
    public void ShowPrestigeButton(bool available)
    {
        if (available)
        {
            prestigeAnimation?.Play();
            return;
        }
        prestigeAnimation?.Pause();
        if (prestigeBtn != null && prestigeInactiveSprite != null) prestigeBtn.spriteName = prestigeInactiveSprite;
    }

    /// <summary>Shows one fact, drawn from <paramref name="en"/>, or from <paramref name="local"/> when the device's language has facts.</summary>
    protected void ShowFactFrom(string[] en, string[]? local)
    {
        string? text = en.Length > 0 ? en[Biomus.Engine.Random.Range(0, en.Length)] : null;
        if (local != null && local.Length > 0) text = local[Biomus.Engine.Random.Range(0, local.Length)];
        if (infoText != null && text != null) infoText.text = text;
    }

    // ---------------- feedback pools ----------------

    private static EffectClick? Next(EffectClick[] pool, ref int current)
    {
        if (pool.Length == 0) return null;
        if (current >= pool.Length) current = 0;
        var e = pool[current];
        current = (current + 1) % pool.Length;
        return e;
    }

    public void NextEffectClick(double val)
    {
        var e = Next(effectsClick, ref currentClick);
        if (e == null) return;
        e.Tween(val);
        var gm = Manager;
        e.SetColor(gm == null || gm.manyClicks < 1.5f ? Color.white : gm.colorX2);
    }

    public void NextNotEnough() => Next(notEnough, ref currentNotEnough)?.Tween(0);
    public void NextNotEnoughCrystals() => Next(notEnoughCrystals, ref currentNotEnoughCrystal)?.Tween(0);
    public void NextNotAds() => Next(notAds, ref currentNotAds)?.Tween(0);

    /// <summary>Where a "+n" label rising from <paramref name="myUpgrade"/> is placed, so that no list clips it.</summary>
    protected abstract Transform? PlusLevelHolder(GameObject myUpgrade);

    /// <summary>Shows "+val" rising from a button; its rise is aimed from its new holder before it plays.</summary>
    public void NextPlusLevel(int val, GameObject? myUpgrade)
    {
        var e = Next(plusLevel, ref currentPlusLevel);
        if (e == null) return;
        if (myUpgrade != null)
        {
            var t = e.transform;
            var holder = PlusLevelHolder(myUpgrade);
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
        tp.to = new Vector3(MathF.Cos(angle) * 50f, MathF.Sin(angle) * 50f, tp.to.Z);
        tp.ResetToBeginning();
        tp.PlayForward();
        currentCell = (currentCell + 1) % cellAlphas.Length;
    }

    // ---------------- fly-ins and fireworks ----------------

    /// <summary>Ten cells fly from <paramref name="_tr"/> to the balance counter.</summary>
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

    /// <summary>A shop item's icon as it shows: the mode may give it its currency's look.</summary>
    public virtual void SkinShopIcon(SpriteWidget icon) { }

    // ---------------- the newly available upgrade ----------------

    /// <summary>The upgrade shown in the unlocked popup, and the extra shown in the price selector.</summary>
    public PurchaseButton? itemTmp;
    public ExtraButton? extraTmp;

    /// <summary>The mode's upgrade manager (to redraw every button after a free tenth).</summary>
    protected abstract UpgradeManagerBase? Upgrades { get; }

    /// <summary>The mode's own news of a newly available upgrade.</summary>
    protected virtual void OnUnlocked(UpgradeInfo info) { }

    /// <summary>Offers a newly available upgrade: its icon and name, and a video for a tenth of its levels.</summary>
    /// <summary>An unlock that came while the guide ran: its popup waits for the guide's end, not to cover its last words.</summary>
    private PurchaseButton? pendingUnlock;

    public void UnlockItem(PurchaseButton item)
    {
        if (Upgrades?.IsTutorial ?? false)
        {
            pendingUnlock = item;
            return;
        }
        itemTmp = item;
        var info = item.myUpgradeInfo;
        if (info == null) return;
        popupUnlocked?.SetActive(true);
        OnUnlocked(info);
        if (unlockedIcon != null && item.icon != null) unlockedIcon.spriteName = item.icon.spriteName;
        if (unlockedText != null) unlockedText.text = info.DisplayName;
    }

    protected override void LateUpdate()
    {
        if (pendingUnlock == null || (Upgrades?.IsTutorial ?? false)) return;
        var item = pendingUnlock;
        pendingUnlock = null;
        if (!item.destroyed) UnlockItem(item);
    }

    public void AdsAdd10Percent() => Manager?.RequestVideo(AfterAdsAdd10Percent);

    public void AfterAdsAdd10Percent()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsAdd10Percent;
        var item = itemTmp;
        if (item is { destroyed: false, myUpgradeInfo: { } info })
        {
            item.BuyBoost(info.maxLevel / 10);
            Upgrades?.UpdateUIAll();
            item.UpdateCost();
            AnalyticsEventer.AddLog("ADS_" + (Manager?.EventInfix ?? "") + "10Percent");
        }
        CloseUnlocked();
    }

    /// <summary>Closes the unlocked popup without the video.</summary>
    public void CloseUnlocked()
    {
        itemTmp = null;
        popupUnlocked?.SetActive(false);
    }

    // ---------------- the price selector of an extra ----------------

    public void OpenPriceSelector(ExtraButton item)
    {
        extraTmp = item;
        if (item.myUpgradeInfo == null) return;
        // the texts go in before the popup shows, so whatever copies them when it is enabled sees the new ones
        if (priceSelectorName != null) priceSelectorName.text = item.myUpgradeInfo.DisplayName;
        if (priceSelectorIcon != null && item.icon != null) priceSelectorIcon.spriteName = item.icon.spriteName;
        if (priceSelectorPrice != null) priceSelectorPrice.SetText(NumberFormat.MoneyInto(strBuilder, item.cost, "{0:F1}"));
        popupPriceSelector?.SetActive(true);
    }

    public void PriceSelectorLeft()
    {
        if (extraTmp is { destroyed: false }) extraTmp.AdsBuy();
    }

    public void PriceSelectorRight()
    {
        if (extraTmp is { destroyed: false }) extraTmp.TryBuyForCells();
    }

    public void ClosePriceSelector() => popupPriceSelector?.SetActive(false);

    // ---------------- the interface ----------------

    /// <summary>The share button shows while the interface is hidden.</summary>
    protected virtual bool ShareWhileHidden => true;

    public void GUIHide() => ShowGui(false);
    public void GUIShow() => ShowGui(true);

    private void ShowGui(bool on)
    {
        guiMain?.SetActive(on);
        guiTabs?.SetActive(on);
        guiUpgrades?.SetActive(on);
        btnShowGUI?.SetActive(!on);
        if (ShareWhileHidden) btnShare?.SetActive(!on);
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

    // ---------------- the shared boost, shop and prestige screens ----------------

    GameObject? IModeScreen.PopupShop { get => popupShop; set => popupShop = value; }
    GameObject? IModeScreen.PopupTimeTravel { get => popupTimeTravel; set => popupTimeTravel = value; }
    GameObject? IModeScreen.PopupAfterX2 { get => popupAfterX2; set => popupAfterX2 = value; }
    GameObject? IModeScreen.PopupExtraClicks => popupExtraClicks;
    Label? IModeScreen.ExtraCellsForClicksX10 => extraCellsForClicksX10;
    GameObject? IModeScreen.TweenDefault => tweenDefault;

    void IPrestigeScreen.BindPrestigeButton(Label underButton, SpriteWidget face, SpriteAnimation anim, string inactiveSprite)
    {
        prestigeUnderBtn = underButton;
        prestigeBtn = face;
        prestigeAnimation = anim;
        prestigeInactiveSprite = inactiveSprite;
    }

    void IPrestigeScreen.BindPrestigePopup(GameObject btnOn, GameObject btnOff, Label percentButton, Label percentCurrent, Label percentNext)
    {
        prestigeBtnOn = btnOn;
        prestigeBtnOff = btnOff;
        prestigePercentButton = percentButton;
        prestigePercentCurrent = percentCurrent;
        prestigePercentNext = percentNext;
    }
}
