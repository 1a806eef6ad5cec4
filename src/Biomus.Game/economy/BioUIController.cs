using Biomus.Engine;

namespace Biomus.Game;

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
/// The screen controller of Bio mode: the shared screen, plus the creature facts in nine languages, the
/// popup of a newly available upgrade (with its video for a tenth of the levels) and an extra's price
/// selector.
/// </summary>
public sealed partial class BioUIController : ModeUIController
{
    private static BioUIController? instance;
    private World? ownerWorld;

    /// <summary>The live instance of the current world, or null.</summary>
    public static BioUIController? Instance =>
        instance != null && !instance.destroyed && instance.ownerWorld == World.Current ? instance : null;

    public BioFacts bioFacts = new();
    public GameObject? popupOfflineMoney, popup2xSpeed, rateIOS;

    // ---- state ----
    public BioUpgrade? itemTmp;
    public BioExtra? extraTmp;

    protected override void Awake()
    {
        instance = this;
        ownerWorld = World.Current;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    // the label goes under the button's great-grandparent (the panel holding the list)
    protected override Transform? PlusLevelHolder(GameObject myUpgrade) => myUpgrade.transform.Parent?.Parent?.Parent;

    public void RandomFact(int creature)
    {
        var facts = bioFacts.creatureFacts;
        if (creature >= facts.Length)
        {
            Debug.Log("Error!");
            return;
        }
        var f = facts[creature];
        ShowFactFrom(f.en, LocalFacts(f, Device.Current.Language));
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
        if (unlockedText != null) unlockedText.text = Device.IsRussian ? info.ruName : info.myName;
    }

    public void AdsAdd10Percent()
    {
        var gm = Manager ?? BioGameManager.Instance;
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
        if (priceSelectorName != null) priceSelectorName.text = item.DisplayName;
        if (priceSelectorIcon != null && item.icon != null) priceSelectorIcon.spriteName = item.icon.spriteName;
        if (priceSelectorPrice != null) priceSelectorPrice.SetText(NumberFormat.MoneyInto(strBuilder, item.cost, "{0:F1}"));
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
}
