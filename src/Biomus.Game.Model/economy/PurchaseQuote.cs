namespace Biomus.Game.Model.Economy;

/// <summary>What a purchase of an item raises.</summary>
public enum PurchaseKind
{
    /// <summary>Base levels of a part (the purchase buttons, hold-to-buy, MAX).</summary>
    Levels,
    /// <summary>One bonus level of a part (the first five are paid, the last two are a video's).</summary>
    Bonus,
    /// <summary>One level of an extra: the offline share, the offline length, tap power.</summary>
    Extra,
}

/// <summary>Why a purchase cannot be made now.</summary>
public enum PurchaseRefusal
{
    None,
    /// <summary>No level left to buy.</summary>
    Full,
    /// <summary>The balance does not pay the price.</summary>
    TooPoor,
    /// <summary>This level is had for a rewarded video only.</summary>
    VideoOnly,
    /// <summary>No mode is being played.</summary>
    NoGame,
}

/// <summary>How several base levels bought at once are priced.</summary>
public enum BulkPricing
{
    /// <summary>Each level at its own price: N levels cost what N single purchases would.</summary>
    SumOfLevels,
    /// <summary>Every level at the current level's price.</summary>
    CurrentLevelTimesN,
}

/// <summary>
/// A purchase as the screen offers it and the economy makes it: the levels it adds, what it spends and the
/// income per second it adds (the prestige multiplier included), and why it cannot be made if it cannot.
/// </summary>
public readonly record struct PurchaseQuote(int Levels, double Price, double IncomeAdded, PurchaseRefusal Refusal)
{
    public bool CanBuy => Refusal == PurchaseRefusal.None;
}
