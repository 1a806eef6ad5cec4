using Biomus.Engine;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>A group of a creature: a designer label and its items in index order.</summary>
public struct GroupInfo
{
    public string name;
    public BioUpgradeInfo[] upgradeInfos;

    public GroupInfo(string name, BioUpgradeInfo[] upgradeInfos)
    {
        this.name = name;
        this.upgradeInfos = upgradeInfos;
    }
}

/// <summary>The purchase buttons of one screen group; button j shows item j of that group.</summary>
public struct GroupBtn
{
    public IUpgradeButton[] upgradeBtns;

    public GroupBtn(IUpgradeButton[] upgradeBtns) { this.upgradeBtns = upgradeBtns; }
}

/// <summary>One creature of Bio mode and how the creature list shows it.</summary>
public sealed class Creature
{
    public string name = "";
    public string? smallIcon;
    public string? bigPortrait;
    public SpriteWidget? portrait;
    public Label?[] percents = new Label?[2];
    public Label? nameTxt;
    public bool isUnlocked;
    public double cost;
    public int costCrystalls;
    public GameObject? fonChosen, fonLocked, fonBought;
    public float percentComplete;
    public GameObject? go;
    public GroupInfo[] groupInfos = Array.Empty<GroupInfo>();

    public IEnumerable<BioUpgradeInfo> AllItems()
    {
        foreach (var g in groupInfos)
            foreach (var u in g.upgradeInfos) yield return u;
    }
}

/// <summary>
/// What the upgrade manager asks of a purchase button (organ levels, bonus levels and extras).
/// </summary>
public interface IUpgradeButton
{
    /// <summary>Binds the button to an item.</summary>
    void SetInfo(UpgradeInfo info);
    /// <summary>Recomputes the price, then redraws.</summary>
    void UpdateCost();
    /// <summary>Redraws without recomputing the price.</summary>
    void UpdateUI();
    /// <summary>Ends any hold-to-buy in progress: no repeated presses, not pressed.</summary>
    void ClearPresses() { }
}
