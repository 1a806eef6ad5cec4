using Biomus.Engine;
using Biomus.Game.Modes.Economy.Virus;

namespace Biomus.Game.Modes.Economy;

/// <summary>
/// What the shared boost, shop and prestige screens need from a mode's game manager. Both modes'
/// managers satisfy it, so one builder lays out the same screens over either economy.
/// </summary>
public interface IModeEconomy
{
    int Crystalls { get; }
    float X2 { get; }
    /// <summary>The tap multiplier: 2 while double taps run.</summary>
    float X2Clicks { get; }
    float X2TimeLeft { get; }
    float X2ClicksTimeLeft { get; }
    /// <summary>Income per second of the shown currency, before doubling.</summary>
    double IncomePerSecond { get; }
    ILuckySpinCoins? LuckySpins { get; }

    bool CheckCrystals(int c);
    void SoundError();

    void AdsX2();
    void AdsX2Clicks();
    void AdsTimeTravel();
    void AdsExtraClicks();
    void AdsCrystals(int val);

    void CellsForCrystals(int price, double val);
    void TimeTravelForCrystals(int price, float val);
    void LuckySpinsForCrystals(int price, int val);
    void X2ForCrystals(int price, float val);
}

/// <summary>What the shared boost and shop screens need from a mode's screen controller.</summary>
public interface IModeScreen
{
    GameObject? PopupShop { get; set; }
    GameObject? PopupTimeTravel { get; set; }
    GameObject? PopupAfterX2 { get; set; }
    GameObject? PopupExtraClicks { get; }
    Label? ExtraCellsForClicksX10 { get; }
    GameObject? TweenDefault { get; }
    void TweenCells(GameObject? from);
}

public static class ModeEconomy
{
    /// <summary>The game manager of the mode being played, or null outside a mode scene.</summary>
    public static IModeEconomy? Active => (IModeEconomy?)BioGameManager.Instance ?? MusGameManager.Instance;
}

/// <summary>What the prestige button and popup need from a mode's game manager.</summary>
public interface IPrestigeEconomy
{
    float PrestigeBonus { get; }
    int PrestigeUsed { get; }
    bool PrestigeAtMax { get; }
    /// <summary>The next prestige can be taken now.</summary>
    bool CanPrestige { get; }
    void UpdatePrestigeInfo();
    void PrestigeYes();
    void SoundError();
}

/// <summary>What the prestige button and popup need from a mode's screen controller.</summary>
public interface IPrestigeScreen
{
    void UpdatePrestige(float val);
    /// <summary>Hands the screen the button's label, face and animation; it plays the animation while a prestige is available.</summary>
    void BindPrestigeButton(Label underButton, SpriteWidget face, SpriteAnimation anim, string inactiveSprite);
    void BindPrestigePopup(GameObject btnOn, GameObject btnOff, Label percentButton, Label percentCurrent, Label percentNext);
}

public static class ModePrestige
{
    public static IPrestigeEconomy? Active => (IPrestigeEconomy?)BioGameManager.Instance ?? MusGameManager.Instance;
}

/// <summary>What the flying virus and its offers need from a mode's game manager.</summary>
public interface IVirusEconomy
{
    int CurrentVirusColor { get; }
    int VirusLooks { get; }
    void TapVirus();
    void BindViruses(VirusFly fly, GameObject[] looks, GameObject[] popups, IVirusOffers offers);
}

/// <summary>The video offers a burst virus opens.</summary>
public interface IVirusOffers
{
    Label? CellsToGiveTxt { get; set; }
    /// <summary>Sets the amount of the cells offer.</summary>
    void CountCellsToGive(double _cellsToGive);
    void AdsX2();
    void AdsTimeTravel();
    void AdsExtraCells();
    void AdsLuckySpins();
    void CloseAllPopups();
}
