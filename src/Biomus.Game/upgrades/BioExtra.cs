/*
 * Prices, draws and sells the levels of one extra, and supplies default tables for offline
 * earnings. SetInfo binds the button to a BioUpgradeInfo, and UpdateCost derives the price, the
 * levels left and the kind of payment from its level before redrawing. A click then buys with
 * cells at once or opens the price selector. The video route ends later, in a handler that AdsBuy
 * subscribes to the rewarded video event. Because cost, levelsLeft and isAds are cached,
 * UpdateCost has to run after the level changes.
 */
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// Default tables of the offline earnings, used while the scene's offline controller does not bring its
/// own: the share of the income paid for time away (percent) and the longest paid absence (minutes), each
/// indexed by the level of its extra.
/// </summary>
public static class OfflineTables
{
    /// <summary>10 % at level 0, then 2 % more per level up to 90 % at level 40.</summary>
    public static readonly float[] percents = MakePercents();

    /// <summary>30 minutes at level 0 up to 12 hours at level 10.</summary>
    public static readonly float[] minutes = { 30, 60, 90, 120, 180, 240, 300, 360, 480, 600, 720 };

    private static float[] MakePercents()
    {
        // The level is used directly as the index, so levels 0 to 40 need 41 entries.
        var p = new float[41];
        for (int i = 0; i < p.Length; i++) p[i] = 10f + 2f * i;
        return p;
    }
}

/// <summary>
/// One of the three extras (offline share, offline time, tap power): bought one level at a time at an
/// exponential price; from level 2 every even level may be had for a rewarded video instead of cells,
/// through the price selector.
/// </summary>
public sealed class BioExtra : Component, IUpgradeButton, IClickHandler
{
    /// <summary>
    /// Both event tables are indexed by the extra's index, so their order has to match it; callers
    /// check the range first.
    /// </summary>
    private static readonly string[] videoEvents = { "ADS_OfflineCells", "ADS_OfflineTime", "ADS_UpgradeClicks" };
    private static readonly string[] finalEvents = { "Final_OfflineLimit", "Final_OfflineTime", "Final_ClicksUpgrade" };

    /// <summary>
    /// Price of the next level as of the last UpdateCost; the money check and the payment both read
    /// this copy.
    /// </summary>
    public double cost = 1d;
    public BioUpgradeInfo? myUpgradeInfo;
    public TweenScale? ts;
    public Label? myName;
    public SpriteWidget? icon;
    public Label? levelTxt;
    public SpriteWidget? levelFill;
    public Label? costText;
    public Label? levelsToAddText;
    public bool isAds;
    public GameObject? priceCells;
    public GameObject? priceAds;
    public GameObject? iconCells;
    public GameObject? iconAds;
    public GameObject? add;
    public int levelsLeft;
    /// <summary>Colours of the level bar with levels left and when full.</summary>
    public Color? fillColorLeft, fillColorFull;

    private BioGameManager? gameManager;
    private BioUpgradeManager? upgradeManager;
    private BioUIController? uiController;
    private readonly StringBuilder buffer = new(24);

    /// <summary>
    /// A missing or destroyed reference fails the pattern and is fetched again from Instance, so
    /// the button survives a replaced manager.
    /// </summary>
    private BioGameManager? GM => gameManager is { destroyed: false } ? gameManager : gameManager = BioGameManager.Instance;
    private BioUpgradeManager? UM => upgradeManager is { destroyed: false } ? upgradeManager : upgradeManager = BioUpgradeManager.Instance;
    private BioUIController? UI => uiController is { destroyed: false } ? uiController : uiController = BioUIController.Instance;
    private static BioSoundManager? Sounds => BioSoundManager.Instance;

    /// <summary>The name shown for the bound extra (Russian on a Russian device).</summary>
    public string DisplayName => myUpgradeInfo == null ? "" : Device.IsRussian ? myUpgradeInfo.ruName : myUpgradeInfo.myName;

    public void SetInfo(BioUpgradeInfo info)
    {
        gameManager = BioGameManager.Instance;
        upgradeManager = BioUpgradeManager.Instance;
        uiController = BioUIController.Instance;
        myUpgradeInfo = info;
        if (icon != null && info.icon != null) icon.spriteName = info.icon;
        if (myName != null) BioGameManager.SetLabel(myName, DisplayName);
        UpdateCost();
    }

    /// <summary>
    /// Levels left and cost are set first, since UpdateUI draws from them. IsAds has to precede
    /// UpdateUI, which may hide the price objects again at the maximum level.
    /// </summary>
    public void UpdateCost()
    {
        var info = myUpgradeInfo;
        if (info != null)
        {
            levelsLeft = info.maxLevel - info.level;
            // The price grows by the factor costCoeff per level: with basicCost 100 and costCoeff
            // 2, level 3 costs 100 * 2^3 = 800.
            cost = info.ExtraCost();
        }
        IsAds();
        UpdateUI();
    }

    /// <summary>Whether the next level is offered for a video as well: even levels from 2 on.</summary>
    public static bool IsVideoLevel(int level) => level >= 2 && level % 2 == 0;

    /// <summary>
    /// Switches between the cell and video price objects according to the current level: levels 0,
    /// 1 and 3 show cells, levels 2 and 4 show the video.
    /// </summary>
    public void IsAds()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        isAds = IsVideoLevel(info.level);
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
        // The cast keeps the division from being done in integers, which would leave the bar empty
        // until the last level.
        if (levelFill != null) levelFill.fillAmount = (float)info.level / info.maxLevel;
        if (costText != null)
        {
            BioGameManager.SetLabel(costText, NumberFormat.MoneyInto(buffer, cost, "{0:F1}"));
            SetShown(costText.transform.Parent?.gameObject, levelsLeft > 0);
        }

        if (levelsToAddText != null)
        {
            // "+1" stays as the text for index 2, and for a level that lies outside its table.
            buffer.Clear().Append("+1");
            if (info.index == 0)
            {
                var table = ScreenHooks.OfflinePercents(GM);
                // Shows the share at the current level, not the gain: with the default table,
                // level 3 reads "16%".
                if (info.level >= 0 && info.level < table.Length)
                    buffer.Clear().AppendFormat(NumberFormat.Culture, "{0:0}", table[info.level]).Append('%');
            }
            else if (info.index == 1)
            {
                // the controller's TimeParser format, written into this button's buffer
                var table = ScreenHooks.OfflineMinutes(GM);
                // The table holds minutes and the formatter is given seconds, so 180 minutes at
                // level 4 become 10800.
                if (info.level >= 0 && info.level < table.Length) NumberFormat.HoursInto(buffer, table[info.level] * 60f);
            }
            BioGameManager.SetLabel(levelsToAddText, buffer);
        }

        SetShown(add, levelsLeft > 0);
        // Extras 0 and 1 show their current value rather than a gain, so add stays visible at the
        // maximum level and only the price objects are hidden.
        if (info.index == 0 || info.index == 1)
        {
            SetShown(add, true);
            if (levelsLeft < 1)
            {
                SetShown(priceCells, false);
                SetShown(priceAds, false);
                SetShown(iconCells, false);
                SetShown(iconAds, false);
            }
        }

        if (levelFill != null)
        {
            var um = UM;
            if (um != null) levelFill.spriteName = levelsLeft > 0 ? um.levelFillYellow : um.levelFillGreen;
            var tint = levelsLeft > 0 ? fillColorLeft : fillColorFull;
            if (tint is { } c) levelFill.color = c;
        }
    }

    /// <summary>
    /// The video branch tests levelsLeft itself because an even maximum level, such as 40, still
    /// sets isAds; the cell branch leaves that test to TryBuyForCells.
    /// </summary>
    public void OnClick()
    {
        if (UM?.IsTutorial ?? false) GM?.AddAnyClick();
        if (!isAds) TryBuyForCells();
        else if (levelsLeft <= 0) GM?.SoundError();
        else ScreenHooks.OpenPriceSelector(UI, this);
    }

    public bool CheckIsEnoughMoney() => GM is { } gm && cost <= gm.Money;

    /// <summary>
    /// Does not look at isAds, so a video level can be paid with cells here too. A full extra gives
    /// only the error sound, while a lack of cells also shows the notice.
    /// </summary>
    public void TryBuyForCells()
    {
        var gm = GM;
        if (levelsLeft > 0 && gm != null && CheckIsEnoughMoney())
        {
            ScreenHooks.ClosePriceSelector(UI);
            // Keeps the price of the level being bought, because UpdateCost replaces cost with
            // that of the next level.
            double price = cost;
            BuyBoost(1);
            if (ts != null) { ts.ResetToBeginning(); ts.PlayForward(); }
            gm.SpendMoney(price);
            UM?.UpdateUIAll();
            // Refreshes levelsLeft before the test below; with the old value, buying the last
            // level would look like an ordinary purchase.
            UpdateCost();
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
            UI?.NextNotEnough();
            gm?.SoundError();
        }
        else gm?.SoundError();
    }

    /// <summary>
    /// Checks neither price nor maximum level. Its redraw still uses the old cost and levelsLeft,
    /// so callers follow it with UpdateCost.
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
        if (gm == null || !gm.SoundAds()) return;
        // Removing the handler before adding it keeps a single subscription when an earlier video
        // was requested but not finished; otherwise one video would grant several levels.
        AdsManager.OnRewardedVideoShown -= AfterAdsBuy;
        AdsManager.OnRewardedVideoShown += AfterAdsBuy;
        RewardedVideoController.Instance?.ShowVideoBanner();
    }

    /// <summary>
    /// Runs when the rewarded video event is raised. It unsubscribes first, so later videos shown
    /// for other purposes do not add levels here, and it spends no cells.
    /// </summary>
    public void AfterAdsBuy()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsBuy;
        ScreenHooks.ClosePriceSelector(UI);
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

    /// <summary>
    /// Accepts null for parts the layout did not set, and calls SetActive only when the state
    /// really changes.
    /// </summary>
    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
