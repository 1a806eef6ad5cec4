/*
 * Drives what Museum mode displays. Callers push in balances, percentages and category changes,
 * and the controller writes them to labels and icons, skipping crystal and percent values already
 * shown. Floating effects come from fixed pools that Next hands out in rotation, while each popup
 * keeps its item in itemTmp or extraTmp from opening until a button or video reward uses it.
 * ChangeCurrencyView repaints the coin icons for a category, and CoinSkiner components also catch
 * up by themselves when they start or are enabled. Instance yields the controller only after its
 * Awake has run in the current world.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>Facts of one museum category; the first entry of <see cref="creatureFacts"/> is the one shown.</summary>
public sealed class MusCategoryFacts
{
    public string name = "";
    public CreatureFacts[] creatureFacts = Array.Empty<CreatureFacts>();
}

/// <summary>Fact texts of Museum mode, by category.</summary>
public sealed class MusFacts
{
    /// <summary>
    /// Indexed by category number; RandomFact checks the range before reading.
    /// </summary>
    public MusCategoryFacts[] categoryFacts = Array.Empty<MusCategoryFacts>();
}

/// <summary>A currency icon that follows the chosen museum category.</summary>
public sealed class CoinSkiner : Component
{
    public SpriteWidget? mySprite;
    public string[] coinSprites = Array.Empty<string>();

    public void ReskinMe(int c)
    {
        // A disabled icon ignores the change and picks up the current category through Follow when
        // it is enabled again.
        if (!enabled) return;
        mySprite ??= GetComponent<SpriteWidget>();
        if (mySprite == null)
        {
            Debug.LogError("WTF NO SPRITE FOR ME?");
            return;
        }
        // A category without a sprite leaves the icon as it was.
        if (c >= 0 && c < coinSprites.Length) mySprite.spriteName = coinSprites[c];
    }

    protected override void Start() => Follow();
    protected override void OnEnable() => Follow();

    /// <summary>
    /// Called from both Start and OnEnable, so an icon enabled before the upgrade manager exists
    /// gets a second chance to read the category.
    /// </summary>
    private void Follow()
    {
        var um = MusUpgradeManager.Instance;
        if (um != null) ReskinMe(um.currentCategory);
    }
}

/// <summary>
/// The screen controller of Museum mode: the chosen category's coin label and icons, crystals, the
/// completion of the chosen exhibit, category facts, the feedback pools, fly-ins, fireworks, the popups of
/// a newly available part and of an extra's price, and hiding the interface.
/// </summary>
public sealed partial class MusUIController : Component
{
    private static MusUIController? instance;
    private World? ownerWorld;

    /// <summary>
    /// A controller that is destroyed or was woken in another world counts as absent, so callers
    /// must handle null even while the static field is still set.
    /// </summary>
    public static MusUIController? Instance =>
        instance != null && !instance.destroyed && instance.ownerWorld == World.Current ? instance : null;

    /// <summary>
    /// Shared by the money, price and percent texts, each of which clears it first; the content
    /// must reach a label or become a string before the next formatting call.
    /// </summary>
    public StringBuilder strBuilder = new(32);

    public GameObject? guiMain, guiTabs, guiUpgrades, btnShowGUI, btnShare;
    public Label? moneyText, premiumText, infoText, percentCompleteCurrent;
    public SpriteWidget? percentCompleteFill, currentCreatureSmallIcon;
    public MusFacts musFacts = new();

    public ScrollView[] upgradePanels = Array.Empty<ScrollView>();
    public Table[] upgradeTables = Array.Empty<Table>();
    public BioTabSwitcher? ts;

    public GameObject? popupUnlocked;
    public Label? unlockedText;
    public SpriteWidget? unlockedIcon;
    public GameObject? popupPriceSelector;
    public Label? priceSelectorName, priceSelectorPrice;
    public SpriteWidget? priceSelectorIcon;
    public GameObject? popupExtraClicks, popupNoCrystals, popupModels, popupNeedPreviousCreature, newCreatureIcon, extraTutorial1;
    public Label? extraCellsForClicks, extraCellsForClicksX10;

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
    public GameObject? plusLevelParent;
    public float plusLevelRise = 80f;

    /// <summary>Coin sprites by category, for the shop and for every coin icon of the screen.</summary>
    public string[] currencyIconsForShop = Array.Empty<string>();
    public string[] currencySprites = Array.Empty<string>();
    public SpriteWidget[] whereToChange_UI2Ds = Array.Empty<SpriteWidget>();
    public CoinSkiner[] whereToChange_skiners = Array.Empty<CoinSkiner>();
    /// <summary>Tint of each category's coin icons (the drawn glyphs take the widget colour).</summary>
    public Color[] currencyColors = Array.Empty<Color>();

    /// <summary>
    /// Set by UnlockItem and emptied by CloseUnlocked; the video reward goes to whatever part is
    /// held here when it arrives.
    /// </summary>
    public MusUpgrade? itemTmp;
    public MusExtra? extraTmp;

    /// <summary>
    /// Start values no real update is expected to equal, so the first one gets written; NaN in
    /// particular differs from every float, itself included.
    /// </summary>
    private int shownCrystals = int.MinValue;
    private float shownPercent = float.NaN;

    protected override void Awake()
    {
        instance = this;
        ownerWorld = World.Current;
    }

    protected override void OnDestroy()
    {
        // Clears the field only while it still points here, so a newer controller that took over
        // in its own Awake stays registered.
        if (instance == this) instance = null;
    }

    private static MusGameManager? GM => MusGameManager.Instance;

    public string MoneyParser(double val, string format) => NumberFormat.MoneyInto(strBuilder, val, format).ToString();

    // ---------------- labels ----------------

    public void UpdateMoney(double val)
    {
        if (moneyText == null) return;
        BioGameManager.SetLabel(moneyText, NumberFormat.MoneyInto(strBuilder, val, "{0:F2}"));
    }

    public void UpdateCrystals(int val)
    {
        // Returns before remembering the value when the label is missing, so the same count is
        // still written once a label is assigned. A label whose text is null is also rewritten.
        if (premiumText == null || (val == shownCrystals && premiumText.text != null)) return;
        shownCrystals = val;
        premiumText.text = val.ToString(NumberFormat.Culture);
    }

    public void UpdateCurrentPercent(float v)
    {
        if (v == shownPercent) return;
        shownPercent = v;
        if (percentCompleteCurrent != null)
            BioGameManager.SetLabel(percentCompleteCurrent, strBuilder.Clear().AppendFormat(NumberFormat.Culture, "{0:0}%", v));
        // The label rounds to a whole percent but the bar keeps the fraction: 37.6 shows as 38%
        // with a fill of 0.376.
        if (percentCompleteFill != null) percentCompleteFill.fillAmount = v / 100f;
    }

    /// <summary>A fact of the category (from its first fact list), Russian on a Russian device when there is one.</summary>
    public void RandomFact(int category, int creature)
    {
        var cats = musFacts.categoryFacts;
        if (category < 0 || category >= cats.Length || cats[category].creatureFacts.Length == 0)
        {
            Debug.Log("Error!");
            return;
        }
        var f = cats[category].creatureFacts[0];
        // The English fact is the fallback: it is drawn first and replaced only if a Russian one
        // applies. If neither list yields a text, the label keeps its previous fact.
        string? text = f.en.Length > 0 ? f.en[Biomus.Engine.Random.Range(0, f.en.Length)] : null;
        if (Device.IsRussian && f.ru.Length > 0) text = f.ru[Biomus.Engine.Random.Range(0, f.ru.Length)];
        if (infoText != null && text != null) BioGameManager.SetLabel(infoText, text);
    }

    /// <summary>Shows category <paramref name="c"/>'s currency on every coin icon of the screen and its balance and income.</summary>
    public void ChangeCurrencyView(int c)
    {
        // Skiners use their own sprite lists and change only the sprite; the widgets below go
        // through Reskin, which also applies the tint.
        foreach (var s in whereToChange_skiners) s?.ReskinMe(c);
        foreach (var w in whereToChange_UI2Ds) Reskin(w, c);
        if (GM?.gs is { } gallery)
            foreach (var t in gallery.allMuseumThings) Reskin(t.iconCoins, c);
        var um = MusUpgradeManager.Instance;
        if (um != null)
        {
            if (um.groupBtns.Length > 0)
                foreach (var b in um.groupBtns[0]) Reskin(b.iconCoin, c);
            foreach (var row in um.groupBtns)
                foreach (var b in row) Reskin(b.iconCoin, c);
            Reskin(um.upgradeTut?.iconCoin, c);
            foreach (var e in new[] { um.btnOfflineMax, um.btnOfflineLength, um.btnClickBonus, um.upgradeClicksTut })
                if (e != null) foreach (var ic in e.iconsCoin) Reskin(ic, c);
            foreach (var b in um.groupUpgradeUpgrades) Reskin(b.iconCoin, c);
            Reskin(um.upgradeUpgradeTut?.iconCoin, c);
        }
        // The icons are done by now; this has the game manager refresh the texts that depend on
        // the currency.
        GM?.UpdateCurrencyTypeTexts();
    }

    /// <summary>
    /// Sprite and tint are range-checked separately, so a category with a sprite but no colour
    /// entry changes its glyph and keeps the old tint.
    /// </summary>
    private void Reskin(SpriteWidget? w, int c)
    {
        if (w == null) return;
        if (c >= 0 && c < currencySprites.Length) w.spriteName = currencySprites[c];
        if (c >= 0 && c < currencyColors.Length) w.color = currencyColors[c];
    }

    // ---------------- feedback pools ----------------

    private static EffectClick? Next(EffectClick[] pool, ref int current)
    {
        if (pool.Length == 0) return null;
        // Guards against an index left beyond the end, for example after a shorter pool was
        // assigned.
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
        var gm = GM;
        // Set on every use because a pooled effect keeps the colour of its previous tap; a click
        // multiplier of 1.5 or more gets the x2 colour.
        e.SetColor(gm == null || gm.manyClicks < 1.5f ? Color.white : gm.colorX2);
    }

    public void NextNotEnough() => Next(notEnough, ref currentNotEnough)?.Tween(0);
    public void NextNotEnoughCrystals() => Next(notEnoughCrystals, ref currentNotEnoughCrystal)?.Tween(0);
    public void NextNotAds() => Next(notAds, ref currentNotAds)?.Tween(0);

    /// <summary>Shows "+val" rising from a button, re-parented under <see cref="plusLevelParent"/> so no list clips it.</summary>
    public void NextPlusLevel(int val, GameObject? myUpgrade)
    {
        var e = Next(plusLevel, ref currentPlusLevel);
        if (e == null) return;
        if (myUpgrade != null)
        {
            var t = e.transform;
            // Re-parent before placing: the tween below works in local coordinates, so
            // localPosition has to be read relative to the final parent.
            if (plusLevelParent != null && t.Parent != plusLevelParent.transform) t.SetParent(plusLevelParent.transform);
            t.position = myUpgrade.transform.position;
            if (e.tp != null)
            {
                e.tp.worldSpace = false;
                e.tp.from = t.localPosition;
                // Y decreases upwards here, hence the minus: with a rise of 80, a start at Y 200
                // ends at Y 120.
                e.tp.to = t.localPosition + new Vector3(0, -plusLevelRise, 0);
            }
        }
        // Must follow the endpoint setup, since Tween rewinds the movement to its start and plays
        // it. Without a source button the effect reuses its earlier endpoints.
        e.Tween(val);
    }

    /// <summary>
    /// Sends the next cell out in a random direction. Entries of cellAlphas and cellPoses with the
    /// same index belong to one cell.
    /// </summary>
    public void NextEffectCell()
    {
        if (cellAlphas.Length == 0 || cellPoses.Length == 0) return;
        // The index wraps by the length of cellAlphas alone, so this check also covers a shorter
        // cellPoses: with 8 and 5 entries, index 5 restarts at 0.
        if (currentCell >= cellAlphas.Length || currentCell >= cellPoses.Length) currentCell = 0;
        var ta = cellAlphas[currentCell];
        var tp = cellPoses[currentCell];
        ta.ResetToBeginning();
        ta.PlayForward();
        // The factor converts degrees to radians; the target lies on a circle of radius 50, so 90
        // degrees gives about (0, 50). Z is kept.
        float angle = Biomus.Engine.Random.Range(0f, 360f) * 0.017453292f;
        tp.to = new Vector3(MathF.Cos(angle) * 50f, MathF.Sin(angle) * 50f, tp.to.Z);
        tp.ResetToBeginning();
        tp.PlayForward();
        currentCell = (currentCell + 1) % cellAlphas.Length;
    }

    public void TweenCells(GameObject? from) => cellTweener?.StartTweenFrom(from, 10);
    public void TweenCrystals(GameObject? from, int num) => crystalsTweener?.StartTweenFrom(from, num);

    public void StartFireWorks()
    {
        fireCamera?.SetActive(true);
        foreach (var p in fireParticles)
        {
            if (p == null || p.destroyed) continue;
            // Drops particles left from an earlier burst before the new one plays.
            p.Clear();
            p.Play();
        }
        Invoke(HideFireWorks, 1f);
    }

    private void HideFireWorks() => fireCamera?.SetActive(false);

    // ---------------- the unlocked part ----------------

    public void UnlockItem(MusUpgrade item)
    {
        // Stored before the info check, so a part without info is remembered although no popup
        // opens; AfterAdsAdd10Percent checks the info again before paying.
        itemTmp = item;
        var info = item.myUpgradeInfo;
        if (info == null) return;
        popupUnlocked?.SetActive(true);
        if (unlockedIcon != null && item.icon != null) unlockedIcon.spriteName = item.icon.spriteName;
        if (unlockedText != null) BioGameManager.SetLabel(unlockedText, info.DisplayName);
    }

    /// <summary>
    /// Without a game manager the condition passed along is one that answers false.
    /// </summary>
    public void AdsAdd10Percent() =>
        RewardedVideoController.Request(AfterAdsAdd10Percent, GM != null ? GM.SoundAds : () => false, museumMode: true);

    public void AfterAdsAdd10Percent()
    {
        // Unsubscribes first, so a later video shown for another offer does not pay this one
        // again.
        AdsManager.OnRewardedVideoShown -= AfterAdsAdd10Percent;
        var item = itemTmp;
        // The part may have been destroyed or the popup closed while the video ran; then nothing
        // is granted and only the closing remains.
        if (item is { destroyed: false, myUpgradeInfo: { } info })
        {
            // A tenth of the maximum level: 100 levels give a boost of 10.
            item.BuyBoost(info.maxLevel / 10);
            MusUpgradeManager.Instance?.UpdateUIAll();
            item.UpdateCost();
            AnalyticsEventer.AddLog("ADS_mus_10Percent");
        }
        CloseUnlocked();
    }

    public void CloseUnlocked()
    {
        // Forgetting the part here means a reward arriving after the popup was closed finds
        // nothing to boost.
        itemTmp = null;
        popupUnlocked?.SetActive(false);
    }

    // ---------------- the price selector of an extra ----------------

    public void OpenPriceSelector(MusExtra item)
    {
        extraTmp = item;
        if (item.myUpgradeInfo == null) return;
        if (priceSelectorName != null) BioGameManager.SetLabel(priceSelectorName, item.DisplayName);
        if (priceSelectorIcon != null && item.icon != null) priceSelectorIcon.spriteName = item.icon.spriteName;
        if (priceSelectorPrice != null) BioGameManager.SetLabel(priceSelectorPrice, MoneyParser(item.cost, "{0:F1}"));
        // Opened last, once name, icon and price are filled in, so the previous extra's data does
        // not show.
        popupPriceSelector?.SetActive(true);
    }

    /// <summary>
    /// Offers the video purchase; PriceSelectorRight pays with cells. Both act on the extra last
    /// passed to OpenPriceSelector and leave the popup open themselves.
    /// </summary>
    public void PriceSelectorLeft()
    {
        if (extraTmp is { destroyed: false }) extraTmp.AdsBuy();
    }

    public void PriceSelectorRight()
    {
        if (extraTmp is { destroyed: false }) extraTmp.TryBuyForCells();
    }

    /// <summary>
    /// Leaves extraTmp set, which is why both buttons test that the extra is not destroyed.
    /// </summary>
    public void ClosePriceSelector() => popupPriceSelector?.SetActive(false);

    // ---------------- the interface ----------------

    public void GUIHide()
    {
        guiMain?.SetActive(false);
        guiTabs?.SetActive(false);
        guiUpgrades?.SetActive(false);
        // Switched opposite to the three panels, as the way back to GUIShow.
        btnShowGUI?.SetActive(true);
    }

    public void GUIShow()
    {
        guiMain?.SetActive(true);
        guiTabs?.SetActive(true);
        guiUpgrades?.SetActive(true);
        btnShowGUI?.SetActive(false);
    }

    public void ShowTab(int index) => ts?.SwitchTab(index, false);

    public void ReposeUpgradePanels()
    {
        foreach (var p in upgradePanels) p?.ResetPosition();
    }

    public void ResetUpgradeTables()
    {
        foreach (var t in upgradeTables) t?.Reposition();
    }

    /// <summary>
    /// Waits for the end of the frame so the tables are laid out after rows changed during this
    /// frame have settled.
    /// </summary>
    public void ResetUpgradeTablesDelayed() => StartCoroutine(ResetAtEndOfFrame());

    private IEnumerator ResetAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        ResetUpgradeTables();
    }
}
