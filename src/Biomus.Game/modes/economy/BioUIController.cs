using Biomus.Engine;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Modes.Economy;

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
public sealed partial class BioUIController : ModeUIController<BioUIController>
{
    public BioFacts bioFacts = new();
    public GameObject? popupOfflineMoney, popup2xSpeed, rateIOS;

    public override void TakeOfflinePopup(GameObject? popup) => popupOfflineMoney = popup;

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
        ShowFactFrom(f.en, Texts.Language switch { Texts.Russian => f.ru, Texts.German => f.dt, _ => LocalFacts(f, Device.Current.Language) });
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

    // a newly available organ marks its group's tab as new
    protected override void OnUnlocked(UpgradeInfo info) => ts?.SetNew(info.group);

    protected override UpgradeManagerBase? Upgrades => this.Context.BioUpgrades;
}
