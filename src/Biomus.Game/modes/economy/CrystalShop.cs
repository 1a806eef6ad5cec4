using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Economy;

/// <summary>What an item of the crystal shop grants.</summary>
public enum ShopType { TimeTravel = 0, X2Speed = 1, Cells = 2, Roulette = 3, any = 4 }

/// <summary>
/// One item of the crystal shop: its price in crystals and what it grants, through the game manager of the
/// mode that placed it (in the museum its icon shows the chosen hall's coin, and cells and time travel
/// pay into that hall).
/// </summary>
public sealed class ShopThing : Component
{
    public ShopType shopType;
    public int num = 1;
    public string enDesc = "", ruDesc = "";
    public int price = 10;
    public float valueToGive = 100f;
    public string? sprite;
    public Label? priceTxt;
    public SpriteWidget? icon;
    public ModeGameManager? gameManager;

    private ModeGameManager? GM => gameManager is { destroyed: false } ? gameManager : gameManager = ModeGameManager.Active;

    protected override void Start() => SetUI();

    protected override void OnEnable()
    {
        if (icon != null) GM?.Screen?.SkinShopIcon(icon);
    }

    public void SetUI()
    {
        if (priceTxt != null) priceTxt.SetText(price.ToString(NumberFormat.Culture));
        if (icon != null && sprite != null) icon.spriteName = sprite;
    }

    /// <summary>The crystals cover the price now (what the price pill shows).</summary>
    public bool CanAfford() => Biomus.Game.Modes.Upgrades.UI.Affordability.Crystals(GM, price);

    /// <summary>The buy button: the not-enough-crystals feedback, or the purchase.</summary>
    public void TryToBuy()
    {
        var gm = GM;
        if (gm == null) return;
        if (gm.CheckCrystals(price)) BuyByType();
    }

    public void BuyByType()
    {
        var gm = GM;
        var ui = gm?.Screen;
        ui?.popupShop?.SetActive(false);
        if (gm == null) return;
        string m = gm.EventInfix;
        switch (shopType)
        {
            case ShopType.TimeTravel:
                gm.TimeTravelForCrystals(price, valueToGive);
                ui?.TweenCells(ui.tweenDefault);
                AnalyticsEventer.AddLog(m + "Shop_TimeTravel_" + gm.CurrencyTag + num);
                break;
            case ShopType.X2Speed:
                gm.X2ForCrystals(price, valueToGive);
                ui?.popupAfterX2?.SetActive(true);
                AnalyticsEventer.AddLog(m + "Shop_X2Speed_" + num);
                break;
            case ShopType.Cells:
                gm.CellsForCrystals(price, valueToGive);
                ui?.TweenCells(ui.tweenDefault);
                AnalyticsEventer.AddLog(m + "Shop_Cells_" + gm.CurrencyTag + num);
                break;
            case ShopType.Roulette:
                gm.LuckySpinsForCrystals(price, (int)valueToGive);
                AnalyticsEventer.AddLog(m + "Shop_Roulette_" + num);
                break;
        }
    }
}

/// <summary>The shop's scroll view and its sections.</summary>
public sealed class ShopScrollManager : Component
{
    public ScrollView? shopScroll;
    public GameObject? crystalsBegin;
    public GameObject? roulette;
    /// <summary>The lucky spins' title and the video offer of spins: hidden with <see cref="roulette"/>.</summary>
    public GameObject? rouletteTitle, rouletteSpacer;
    /// <summary>Canvas units of one scroll step.</summary>
    public float scrollUnit = 100f;

    // a scene without a prize wheel sells no spins
    protected override void Start()
    {
        if (ModeEconomy.Active is { } gm && gm.LuckySpins == null) CloseUnnesessary();
    }

    /// <summary>Scrolls the shop toward its crystals section.</summary>
    public void GoToCrystals()
    {
        if (shopScroll == null) return;
        float steps = Prefs.GetInt(BioGameManager.GameNumberKey, 0) == 1 ? -7.5f : -4f;
        shopScroll.MoveRelative(new Vector2(0, steps * scrollUnit));
    }

    public void CloseUnnesessary()
    {
        roulette?.SetActive(false);
        rouletteTitle?.SetActive(false);
        rouletteSpacer?.SetActive(false);
    }
}
