using Biomus.Engine;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>The purchase button of one organ, bought with cells.</summary>
public sealed class BioUpgrade : PurchaseButton
{
    /// <summary>The analytics event of a completed creature, by creature number.</summary>
    public static readonly string[] CreatureCompleteEvents =
    {
        "Dog_Complete", "Cat_Complete", "Panda_Complete", "Bear_Complete",
        "Fish_Complete", "Gorilla_Complete", "Human_Complete", "Unicorn_Complete",
    };

    /// <summary>Raised when completing creature 0 before any prestige offers the rate prompt.</summary>
    public static event Action<BioUpgrade>? RatePromptOffered { add => ratePromptOfferedHandlers.Add(value); remove => ratePromptOfferedHandlers.Remove(value); }
    private static readonly WorldEvent<Action<BioUpgrade>> ratePromptOfferedHandlers = new();

    internal static void OfferRatePrompt(BioUpgrade button) => ratePromptOfferedHandlers.Handlers?.Invoke(button);

    protected override UpgradeMode Mode => Context.Bio;
}
