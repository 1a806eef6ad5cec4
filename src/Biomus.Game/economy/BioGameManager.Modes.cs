namespace Biomus.Game;

public sealed partial class BioGameManager : IModeEconomy
{
    float IModeEconomy.X2Clicks => x2clicks;
    float IModeEconomy.IncomePerSecond => globalBoost;
}

public sealed partial class BioUIController : IModeScreen
{
    Biomus.Engine.GameObject? IModeScreen.PopupShop { get => popupShop; set => popupShop = value; }
    Biomus.Engine.GameObject? IModeScreen.PopupTimeTravel { get => popupTimeTravel; set => popupTimeTravel = value; }
    Biomus.Engine.GameObject? IModeScreen.PopupAfterX2 { get => popupAfterX2; set => popupAfterX2 = value; }
    Biomus.Engine.GameObject? IModeScreen.PopupExtraClicks => popupExtraClicks;
    Biomus.Engine.Label? IModeScreen.ExtraCellsForClicksX10 => extraCellsForClicksX10;
    Biomus.Engine.GameObject? IModeScreen.TweenDefault => tweenDefault;
}
