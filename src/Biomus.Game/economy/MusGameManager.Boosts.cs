/*
 * Sells cells, time travel, spins and the doubling for crystals, and gives shared screens access
 * to the museum through IModeEconomy and IModeScreen. Each exchange keeps one order: CheckCrystals
 * decides, SpendCrystals takes the price, then the goods are granted, so a refused purchase
 * returns before either later step. The screen half backs its interface members with its own popup
 * and label fields.
 */
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>The crystal exchanges of the museum: cells and time travel pay into the chosen category.</summary>
public sealed partial class MusGameManager : IModeEconomy
{
    float IModeEconomy.X2Clicks => x2clicks;
    double IModeEconomy.IncomePerSecond => CurrentBoost;

    /// <summary>The museum has no prize wheel: it sells no spins.</summary>
    public ILuckySpinCoins? LuckySpins => null;

    public void CellsForCrystals(int price, double val)
    {
        if (!CheckCrystals(price)) return;
        SpendCrystals(price);
        AddCells(val);
    }

    public void TimeTravelForCrystals(int price, float val)
    {
        if (!CheckCrystals(price)) return;
        SpendCrystals(price);
        TimeTravel(val);
    }

    public void LuckySpinsForCrystals(int price, int val)
    {
        if (!CheckCrystals(price)) return;
        SpendCrystals(price);
        LuckySpins?.AddCoins(val);
    }

    public void X2ForCrystals(int price, float val)
    {
        if (!CheckCrystals(price)) return;
        SpendCrystals(price);
        AddX2(val);
    }
}

public sealed partial class MusUIController : IModeScreen
{
    public GameObject? popupShop, popupTimeTravel, popupAfterX2;

    /// <summary>
    /// These three popups can be assigned through the interface; the three members after them can
    /// only be read through it.
    /// </summary>
    GameObject? IModeScreen.PopupShop { get => popupShop; set => popupShop = value; }
    GameObject? IModeScreen.PopupTimeTravel { get => popupTimeTravel; set => popupTimeTravel = value; }
    GameObject? IModeScreen.PopupAfterX2 { get => popupAfterX2; set => popupAfterX2 = value; }
    GameObject? IModeScreen.PopupExtraClicks => popupExtraClicks;
    Label? IModeScreen.ExtraCellsForClicksX10 => extraCellsForClicksX10;
    GameObject? IModeScreen.TweenDefault => tweenDefault;
}
