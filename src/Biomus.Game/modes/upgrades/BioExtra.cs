namespace Biomus.Game.Modes.Upgrades;

/// <summary>One of the three Bio extras, paid with cells.</summary>
public sealed class BioExtra : ExtraButton
{
    protected override UpgradeMode Mode => Context.Bio;
}
