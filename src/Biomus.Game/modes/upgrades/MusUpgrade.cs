using Biomus.Engine;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The purchase button of one restorable part of an exhibit, paid with the coins of the chosen category;
/// its coin icon follows the category.
/// </summary>
public sealed class MusUpgrade : PurchaseButton
{
    public SpriteWidget? iconCoin;

    protected override UpgradeMode Mode => Context.Museum;

    /// <summary>Builds the button on the shared purchase card with the given coin icon.</summary>
    public static MusUpgrade Build(GameObject parent, string name, string coinIcon)
    {
        var c = PurchaseButtonLayout.BuildCard(parent, name, coinIcon);
        var b = PurchaseButtonLayout.Wire<MusUpgrade>(c);
        b.iconCoin = c.currencyIcon;
        return b;
    }
}
