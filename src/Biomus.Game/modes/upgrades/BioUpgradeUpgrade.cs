namespace Biomus.Game.Modes.Upgrades;

/// <summary>The bonus upgrade of an organ, the first five bonus levels paid with cells.</summary>
public sealed class BioUpgradeUpgrade : BonusButton
{
    protected override UpgradeMode Mode => Context.Bio;
}
