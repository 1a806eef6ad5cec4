using Biomus.Engine;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The bonus upgrade of a restorable part: the first five bonus levels cost coins of the chosen category,
/// the last two a rewarded video (granted at once with the free-ads switch).
/// </summary>
public sealed class MusUpgradeUpgrade : BonusButton
{
    public SpriteWidget? iconCoin;

    protected override UpgradeMode Mode => Context.Museum;

    /// <summary>Builds the button on the shared bonus card with the given coin icon.</summary>
    public static MusUpgradeUpgrade Build(GameObject parent, string name, string coinIcon)
    {
        var c = BonusButtonLayout.BuildCard(parent, name, coinIcon);
        var b = BonusButtonLayout.Wire<MusUpgradeUpgrade>(c);
        b.iconCoin = c.currencyIcon;
        return b;
    }
}
