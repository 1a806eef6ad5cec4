/*
 * Binds one museum extra to its card and raises its level by one for coins or for a rewarded
 * video. UpdateCost caches the levels left, the price and whether the present level offers a
 * video, and OnClick decides from those cached values. A video level opens the price selector if
 * there is one and otherwise goes straight to the video. Both payments end in BuyBoost, a refresh
 * through the manager, and UpdateCost, which must come before the check for the last level. Build
 * only wires the widgets, so SetInfo has to follow before the card can show or sell anything.
 */
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// One of the museum's three extras (offline share, offline time, tap power): one level at a time for
/// coins of the chosen category at an exponential price; from level 2 every even level may be had for a
/// rewarded video instead, through the price selector.
/// </summary>
public sealed class MusExtra : Component, IClickHandler
{
    /// <summary>
    /// Both event tables are indexed by the extra's index, so their order must match it: index 1
    /// logs the offline time events.
    /// </summary>
    private static readonly string[] videoEvents = { "ADS_mus_OfflineCells", "ADS_mus_OfflineTime", "ADS_mus_UpgradeClicks" };
    private static readonly string[] finalEvents = { "mus_Final_OfflineLimit", "mus_Final_OfflineTime", "mus_Final_ClicksUpgrade" };

    public double cost = 1d;
    /// <summary>
    /// The declared type matters: AddLevels in MusUpgradeInfo hides the base method instead of
    /// overriding it, so a call through a BioUpgradeInfo reference would run the base version.
    /// </summary>
    public MusUpgradeInfo? myUpgradeInfo;
    public TweenScale? ts;
    public Label? myName;
    public SpriteWidget? icon;
    /// <summary>The two coin icons (price and card) that follow the category.</summary>
    public SpriteWidget?[] iconsCoin = new SpriteWidget?[2];
    public Label? levelTxt;
    public SpriteWidget? levelFill;
    public Label? costText;
    public Label? levelsToAddText;
    public bool isAds;
    public GameObject? priceCells, priceAds, iconCells, iconAds, add;
    public int levelsLeft;
    public Color? fillColorLeft, fillColorFull;

    private readonly StringBuilder buffer = new(24);
    private static MusGameManager? GM => MusGameManager.Instance;
    private static MusUpgradeManager? UM => MusUpgradeManager.Instance;
    private static BioSoundManager? Sounds => BioSoundManager.Instance;

    public string DisplayName => myUpgradeInfo?.DisplayName ?? "";

    public void SetInfo(MusUpgradeInfo info)
    {
        myUpgradeInfo = info;
        // Data without an icon name leaves the sprite the card was built with.
        if (icon != null && info.icon != null) icon.spriteName = info.icon;
        if (myName != null) BioGameManager.SetLabel(myName, DisplayName);
        UpdateCost();
    }

    public void UpdateCost()
    {
        var info = myUpgradeInfo;
        if (info != null)
        {
            levelsLeft = info.maxLevel - info.level;
            cost = info.ExtraCost();
        }
        // UpdateUI must come after IsAds, since it hides the price objects again when no level is
        // left.
        IsAds();
        UpdateUI();
    }

    public void IsAds()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        isAds = BioExtra.IsVideoLevel(info.level);
        SetShown(priceCells, !isAds);
        SetShown(iconCells, !isAds);
        SetShown(priceAds, isAds);
        SetShown(iconAds, isAds);
    }

    public void UpdateUI()
    {
        var info = myUpgradeInfo;
        if (info == null)
        {
            Debug.Log("No Info For " + name);
            return;
        }
        if (levelTxt != null) BioGameManager.SetLabel(levelTxt, buffer.Clear().Append(info.level));
        // The cast prevents integer division: level 3 of 10 fills 0.3, where whole numbers would
        // give 0 until the last level.
        if (levelFill != null) levelFill.fillAmount = (float)info.level / info.maxLevel;
        if (costText != null)
        {
            BioGameManager.SetLabel(costText, NumberFormat.MoneyInto(buffer, cost, "{0:F1}"));
            // Hides the label's parent, and with it the whole price holder, once the extra is
            // full.
            SetShown(costText.transform.Parent?.gameObject, levelsLeft > 0);
        }
        if (levelsToAddText != null)
        {
            // The default text, kept for index 2 and for a level outside the tables. Index 0 shows
            // a percentage and index 1 a duration, whose minutes are turned into seconds: an entry
            // of 90 is passed as 5400.
            buffer.Clear().Append("+1");
            if (info.index == 0 && info.level >= 0 && info.level < OfflineTables.percents.Length)
                buffer.Clear().AppendFormat(NumberFormat.Culture, "{0:0}", OfflineTables.percents[info.level]).Append('%');
            else if (info.index == 1 && info.level >= 0 && info.level < OfflineTables.minutes.Length)
                NumberFormat.HoursInto(buffer, OfflineTables.minutes[info.level] * 60f);
            BioGameManager.SetLabel(levelsToAddText, buffer);
        }
        SetShown(add, levelsLeft > 0);
        if (levelsLeft < 1)
        {
            SetShown(priceCells, false);
            SetShown(priceAds, false);
            SetShown(iconCells, false);
            SetShown(iconAds, false);
        }
        if (levelFill != null)
        {
            var um = UM;
            if (um != null) levelFill.spriteName = levelsLeft > 0 ? um.levelFillYellow : um.levelFillGreen;
            // A null tint leaves the widget's colour alone, so a card without these colours is
            // told apart by its sprite only.
            var tint = levelsLeft > 0 ? fillColorLeft : fillColorFull;
            if (tint is { } c) levelFill.color = c;
        }
    }

    public void OnClick()
    {
        // The tap is only counted here; unlike the organ bonus button, the extra still has to be
        // paid for in the tutorial.
        if (MusUpgradeManager.Instance?.IsTutorial ?? false) GM?.AddAnyClick();
        if (!isAds) TryBuyForCells();
        else if (levelsLeft <= 0) GM?.SoundError();
        else if (MusUIController.Instance is { popupPriceSelector: not null } ui) ui.OpenPriceSelector(this);
        else AdsBuy();
    }

    public bool CheckIsEnoughMoney() => GM is { } gm && gm.CheckMoney(cost);

    /// <summary>
    /// Does not look at isAds, so a level that offers a video can be bought with coins too.
    /// </summary>
    public void TryBuyForCells()
    {
        var gm = GM;
        if (levelsLeft > 0 && gm != null && CheckIsEnoughMoney())
        {
            MusUIController.Instance?.ClosePriceSelector();
            // Fixes the amount that passed the check, so a recalculated cost cannot change what is
            // charged.
            double price = cost;
            BuyBoost(1);
            if (ts != null) { ts.ResetToBeginning(); ts.PlayForward(); }
            gm.SpendMoney(price);
            UM?.UpdateUIAll();
            UpdateCost();
            // UpdateCost has just renewed levelsLeft: buying level 10 of 10 starts with 1 left and
            // arrives here with 0, which selects the full-upgrade sound and the final event.
            if (levelsLeft <= 0)
            {
                Sounds?.PlaySound(Sounds.soundFullUpgrade);
                EventComplete();
                gm.Vibrate(30);
            }
            else
            {
                Sounds?.PlaySound(Sounds.soundClick);
                gm.Vibrate(20);
            }
        }
        else if (levelsLeft > 0)
        {
            MusUIController.Instance?.NextNotEnough();
            gm?.SoundError();
        }
        else gm?.SoundError();
    }

    /// <summary>
    /// Adds levels without a price or limit check, and AddLevels does not cap them either; the
    /// caller must know that a level is left.
    /// </summary>
    public void BuyBoost(int l)
    {
        var info = myUpgradeInfo;
        if (info == null)
        {
            Debug.Log("No Info For " + name);
            return;
        }
        info.AddLevels(l);
        UpdateUI();
    }

    public void AdsBuy()
    {
        var gm = GM;
        // Without a game manager the check handed over returns false. The reward arrives later
        // through AfterAdsBuy.
        RewardedVideoController.Request(AfterAdsBuy, gm != null ? gm.SoundAds : () => false, museumMode: true);
    }

    public void AfterAdsBuy()
    {
        // Drops the subscription before granting the level, so the next video event does not grant
        // another; removing a handler that is not subscribed does nothing.
        AdsManager.OnRewardedVideoShown -= AfterAdsBuy;
        MusUIController.Instance?.ClosePriceSelector();
        BuyBoost(1);
        UM?.UpdateUIAll();
        UpdateCost();
        Sounds?.PlaySound(levelsLeft <= 0 ? Sounds.soundFullUpgrade : Sounds.soundClick);
        var info = myUpgradeInfo;
        if (info != null && info.index >= 0 && info.index < videoEvents.Length) AnalyticsEventer.AddLog(videoEvents[info.index]);
    }

    public void EventComplete()
    {
        var info = myUpgradeInfo;
        if (info != null && info.index >= 0 && info.index < finalEvents.Length) AnalyticsEventer.AddLog(finalEvents[info.index]);
    }

    /// <summary>Builds the extra on the shared extra card with the given coin icon.</summary>
    public static MusExtra Build(GameObject parent, string name, string coinIcon)
    {
        var c = ExtraButtonLayout.BuildCard(parent, name, coinIcon);
        var b = c.root.AddComponent<MusExtra>();
        b.myName = c.name;
        b.icon = c.icon;
        // The card has a single currency icon, so the second slot stays null and code that walks
        // the array must allow for that.
        b.iconsCoin = new SpriteWidget?[] { c.currencyIcon, null };
        b.levelTxt = c.level;
        b.levelFill = c.fill;
        b.costText = c.cost;
        b.levelsToAddText = c.levelsToAdd;
        // This is the cost label's own object, while UpdateUI switches its parent. Hiding
        // priceCells on a video level therefore leaves the parent as it is.
        b.priceCells = c.cost.gameObject;
        b.priceAds = c.priceAds;
        b.iconCells = c.iconCells;
        b.iconAds = c.iconAds;
        b.add = c.add;
        b.ts = c.bump;
        b.fillColorLeft = UpgradeLook.Filling;
        b.fillColorFull = UpgradeLook.Full;
        return b;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
