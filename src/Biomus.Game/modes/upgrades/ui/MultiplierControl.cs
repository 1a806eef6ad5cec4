using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;

namespace Biomus.Game.Modes.Upgrades.UI;

/// <summary>
/// The purchase multiplier control: a pill showing "X" and the amount (X1, X10, X100 ...); a tap moves the
/// upgrade manager to its next amount, back to the first after the last. The label is the manager's
/// <c>upgradeMultTxt</c>, which the manager rewrites whenever the amount changes.
/// </summary>
public sealed class MultiplierControl : Component, IClickHandler
{
    public Label? label;
    /// <summary>Moves the screen's manager to its next amount; handed in by the scene (without it, the Bio manager's).</summary>
    public Action? next;

    protected override void Start()
    {
        var um = this.Context.BioUpgrades;
        if (um == null || label == null) return;
        um.upgradeMultTxt ??= label;
        if (um.upgradeMultTxt == label && um.upgradeMultipliers.Length > 0)
            label.SetText(um.BuyMax ? UpgradeManagerBase.MaxLabel : "X" + um.upgradeMultiplier);
    }

    public void OnClick()
    {
        if (next != null) next();
        else this.Context.BioUpgrades?.NextMultiplier();
    }

    /// <summary>Builds the control (150 x 64, centred on its object) and hands its label to the manager when there is one.</summary>
    public static MultiplierControl Build(GameObject parent, string name = "Multiplier")
    {
        var root = new GameObject(name, parent);
        var hit = root.AddComponent<HitArea>();
        hit.size = new Vector2(150, 64);
        Ui.Sprite(root, "Shadow", "rounded", 0, 4, 150, 64, UpgradeLook.CardShadow, 22);
        var face = Ui.Sprite(root, "Face", "rounded", 0, 0, 150, 64, UpgradeLook.Accent, 22);
        var button = root.AddComponent<Button>();
        button.tintTarget = face;
        var c = root.AddComponent<MultiplierControl>();
        c.label = Ui.Text(root, "Amount", "X1", 0, 0, 140, 34, UpgradeLook.OnAccent, TextAlign.Center);
        var um = BioUpgradeManager.Instance;
        if (um != null) um.upgradeMultTxt = c.label;
        return c;
    }
}
