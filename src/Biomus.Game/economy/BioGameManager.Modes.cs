/*
 * Exposes the economy and the screen to mode, prestige and virus code through narrow interfaces.
 * The members are explicit, so callers need the interface type to reach them. The Bind methods
 * store scene objects that the virus and prestige code use later.
 */
using Biomus.Engine;

namespace Biomus.Game;

public sealed partial class BioGameManager : IModeEconomy, IPrestigeEconomy, IVirusEconomy
{
    int IVirusEconomy.VirusLooks => virusModels.Length;

    void IVirusEconomy.BindViruses(VirusFly fly, GameObject[] looks, GameObject[] popups, IVirusOffers offers)
    {
        // The order of looks matters: TapVirus steps through them by index and bursts the virus
        // after the last, while popups are picked at random.
        virusFly = fly;
        virusModels = looks;
        virusPopups = popups;
        // Offers of another type become null, and TapVirus then skips counting the cells to give.
        virusAds = offers as VirusAds;
    }

    float IModeEconomy.X2Clicks => x2clicks;
    double IModeEconomy.IncomePerSecond => globalBoost;

    bool IPrestigeEconomy.CanPrestige => PrestigeAvailable();
    string? IPrestigeEconomy.PrestigeInactiveSprite => prestigeInactiveSprite;

    void IPrestigeEconomy.BindPrestigeButton(SpriteWidget face, SpriteAnimation anim, string inactiveSprite)
    {
        prestigeBtn = face;
        prestigeAnimation = anim;
        // RefreshPrestigeButton swaps the image only once both the face and this name are set.
        prestigeInactiveSprite = inactiveSprite;
    }
}

public sealed partial class BioUIController : IModeScreen, IPrestigeScreen
{
    GameObject? IModeScreen.PopupShop { get => popupShop; set => popupShop = value; }
    GameObject? IModeScreen.PopupTimeTravel { get => popupTimeTravel; set => popupTimeTravel = value; }
    GameObject? IModeScreen.PopupAfterX2 { get => popupAfterX2; set => popupAfterX2 = value; }
    GameObject? IModeScreen.PopupExtraClicks => popupExtraClicks;
    Label? IModeScreen.ExtraCellsForClicksX10 => extraCellsForClicksX10;
    GameObject? IModeScreen.TweenDefault => tweenDefault;

    void IPrestigeScreen.BindPrestigeButton(Label underButton) => prestigeUnderBtn = underButton;

    void IPrestigeScreen.BindPrestigePopup(GameObject btnOn, GameObject btnOff, Label percentButton, Label percentCurrent, Label percentNext)
    {
        prestigeBtnOn = btnOn;
        prestigeBtnOff = btnOff;
        prestigePercentButton = percentButton;
        prestigePercentCurrent = percentCurrent;
        prestigePercentNext = percentNext;
    }
}
