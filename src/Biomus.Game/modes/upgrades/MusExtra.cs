using Biomus.Engine;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>One of the museum's three extras, paid with coins of the chosen category; its coin icons follow the category.</summary>
public sealed class MusExtra : ExtraButton
{
    /// <summary>The two coin icons (price and card) that follow the category.</summary>
    public SpriteWidget?[] iconsCoin = new SpriteWidget?[2];

    protected override UpgradeMode Mode => Context.Museum;

    /// <summary>Builds the extra on the shared extra card with the given coin icon.</summary>
    public static MusExtra Build(GameObject parent, string name, string coinIcon)
    {
        var c = ExtraButtonLayout.BuildCard(parent, name, coinIcon);
        var b = ExtraButtonLayout.Wire<MusExtra>(c);
        b.iconsCoin = new SpriteWidget?[] { c.currencyIcon, null };
        return b;
    }
}
