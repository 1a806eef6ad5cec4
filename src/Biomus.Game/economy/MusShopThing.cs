/*
 * Turns a tap on a shop item into a purchase from the museum's game manager. TryToBuy asks that
 * manager whether the crystals suffice, then BuyByType closes the shop and passes price and amount
 * to the manager call matching shopType. The price label is written at start, while the icon is
 * re-skinned at each enable, since the chosen category can change in between.
 */
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// One item of the museum's crystal shop: its icon shows the chosen category's coin, and cells and time
/// travel pay into that category.
/// </summary>
public sealed class MusShopThing : Component
{
    public ShopType shopType;
    /// <summary>
    /// Only tells items apart in the analytics event names: category 2 with num 1 logs
    /// "mus_Shop_Cells_2_1".
    /// </summary>
    public int num = 1;
    public string enDesc = "", ruDesc = "";
    public int price = 10;
    /// <summary>
    /// Its meaning depends on shopType; for Roulette it is a spin count and the cast to int drops
    /// any fraction, so 2.9 gives 2.
    /// </summary>
    public float valueToGive = 100f;
    public Label? priceTxt;
    public SpriteWidget? icon;

    protected override void Start() => SetUI();

    protected override void OnEnable()
    {
        var ui = MusUIController.Instance;
        var um = MusUpgradeManager.Instance;
        if (icon == null || ui == null || um == null) return;
        int c = um.currentCategory;
        // Sprite and tint are bounds-checked separately, so a category missing from one array
        // keeps the icon's previous value for that property alone.
        if (c >= 0 && c < ui.currencyIconsForShop.Length) icon.spriteName = ui.currencyIconsForShop[c];
        if (c >= 0 && c < ui.currencyColors.Length) icon.color = ui.currencyColors[c];
    }

    public void SetUI()
    {
        if (priceTxt != null) priceTxt.SetText(price.ToString(NumberFormat.Culture));
    }

    public void TryToBuy()
    {
        var gm = MusGameManager.Instance;
        if (gm == null) return;
        if (gm.CheckCrystals(price)) BuyByType();
    }

    /// <summary>
    /// Does not check the balance itself; TryToBuy does that before calling it.
    /// </summary>
    public void BuyByType()
    {
        var gm = MusGameManager.Instance;
        var ui = MusUIController.Instance;
        ui?.popupShop?.SetActive(false);
        if (gm == null) return;
        // Read before the purchase call, so the log names the category that was current when the
        // purchase began.
        int cat = gm.CurrentCategory;
        switch (shopType)
        {
            case ShopType.TimeTravel:
                gm.TimeTravelForCrystals(price, valueToGive);
                ui?.TweenCells(ui.tweenDefault);
                AnalyticsEventer.AddLog("mus_Shop_TimeTravel_" + cat + "_" + num);
                break;
            case ShopType.X2Speed:
                gm.X2ForCrystals(price, valueToGive);
                ui?.popupAfterX2?.SetActive(true);
                AnalyticsEventer.AddLog("mus_Shop_X2Speed_" + num);
                break;
            case ShopType.Cells:
                gm.CellsForCrystals(price, valueToGive);
                ui?.TweenCells(ui.tweenDefault);
                AnalyticsEventer.AddLog("mus_Shop_Cells_" + cat + "_" + num);
                break;
            case ShopType.Roulette:
                gm.LuckySpinsForCrystals(price, (int)valueToGive);
                AnalyticsEventer.AddLog("mus_Shop_Roulette_" + num);
                break;
        }
    }
}
