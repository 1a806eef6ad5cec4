using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Model.Economy;

/// <summary>A requirement of an item: another item at least at the given level.</summary>
public struct Require
{
    public int level;
    public UpgradeItem? upgradeInfo;

    public Require(int level, UpgradeItem? upgradeInfo)
    {
        this.level = level;
        this.upgradeInfo = upgradeInfo;
    }
}

/// <summary>
/// What an upgradeable item of either mode is to the economy: its identity and names, its level and bonus
/// level (saved under the mode's keys), its rate and its prices (<see cref="ItemPrices"/>). The screens add
/// the look of its piece of the 3D model (<c>UpgradeInfo</c>); each mode names the keys and the income it
/// refreshes.
/// </summary>
public abstract class UpgradeItem
{
    // identity
    public int creature;
    public int group;
    public int index;

    // presentation
    public string myName = "empty";
    /// <summary>The key of the name in the string tables (from the content); empty for an item made in code, which shows <see cref="myName"/> or <see cref="ruName"/>.</summary>
    public string textKey = "";
    public string ruName = Texts.In(Texts.Russian, "upgrade.empty_name");
    public string? icon;

    // economy
    public double basicCost = 10d;
    public double costCoeff = 1d;
    public int maxLevel = 5000;
    public double boostPerLevel = 2d;
    public bool isLast;
    public Require[] requires = Array.Empty<Require>();
    public int bonusMaxLevel = 7;

    // state
    public int level;
    public int bonusLevel;
    public double rate;
    public float t;

    /// <summary>The designer's id of the item within its creature (names requirements in the content file).</summary>
    public string id = "";
    /// <summary>Optional description of the item's piece of the 3D model, as written in the content file.</summary>
    public System.Text.Json.Nodes.JsonObject? part;

    /// <summary>The key of the saved level (made once for the item's numbers, so a purchase writes it without building text).</summary>
    public string LevelKey
    {
        get
        {
            RefreshKeys();
            return levelKey!;
        }
    }

    /// <summary>The key of the saved bonus level.</summary>
    public string BonusKey
    {
        get
        {
            RefreshKeys();
            return bonusKey!;
        }
    }

    private string? levelKey, bonusKey;
    private (int, int, int, int) keyNumbers;

    private void RefreshKeys()
    {
        var numbers = (KeyCategory, creature, group, index);
        if (levelKey != null && numbers == keyNumbers) return;
        keyNumbers = numbers;
        levelKey = MakeLevelKey();
        bonusKey = MakeBonusKey();
    }

    protected abstract string MakeLevelKey();
    protected abstract string MakeBonusKey();
    /// <summary>The number before the creature in the keys (the museum's category), if any.</summary>
    protected virtual int KeyCategory => 0;
    /// <summary>The key that marks the item's creature or exhibit as completed once.</summary>
    public abstract string CompletionKey { get; }
    /// <summary>The item's numbers as analytics report them ("0_5_2").</summary>
    public abstract string IndexText { get; }

    /// <summary>Asks the mode's game manager to recompute the income per second.</summary>
    protected abstract void RecomputeIncome();

    public int LevelsLeft => maxLevel - level;
    public string DisplayName
    {
        get
        {
            if (textKey.Length > 0 && Texts.Has(textKey)) return Texts.Get(textKey);
            // an item made in code has its two names only
            return Texts.Language == Texts.Russian ? ruName : myName;
        }
    }

    /// <summary>Loads the item: level (cut to the maximum), completion mark, bonus level, the look's first state, rate.</summary>
    protected void Load()
    {
        level = LoadLevel();
        if (level > maxLevel) level = maxLevel;
        if (isLast && level == maxLevel) Prefs.SetInt(CompletionKey, 1);
        bonusLevel = Prefs.GetInt(BonusKey, 0);
        if (bonusLevel > bonusMaxLevel) bonusLevel = bonusMaxLevel;
        TakeOldMaterial();
        UpdateRate();
    }

    /// <summary>The saved level (a mode may migrate old saves here).</summary>
    protected virtual int LoadLevel() => Prefs.GetInt(LevelKey, 0);

    /// <summary>Keeps what the look starts from, before the first rate and look are worked out.</summary>
    protected virtual void TakeOldMaterial() { }

    public void Save() => Prefs.SetInt(LevelKey, level);

    public void AddLevels(int l)
    {
        bool wasFull = level >= maxLevel;
        level += l;
        Save();
        if (l > 0 && creature >= 0 && KeyCategory >= 0)
        {
            // a part of a creature or exhibit (the extras are neither): counted for the player's statistics
            PlayStats.Count(Prefs.Store, PlayStats.LevelsKey, l);
            if (!wasFull && level >= maxLevel) PlayStats.Count(Prefs.Store, PlayStats.FullItemsKey);
        }
        if (l > 0) OnLevelsAdded();
        UpdateRate();
        RecomputeIncome();
    }

    /// <summary>Called when a purchase added levels, before the rate and look are recomputed.</summary>
    protected virtual void OnLevelsAdded() { }

    public void SetLevel(int l)
    {
        level = l;
        AddLevels(0);
    }

    public void BonusAddLevels(int l)
    {
        bonusLevel += l;
        Prefs.SetInt(BonusKey, bonusLevel);
        UpdateRate();
        RecomputeIncome();
    }

    /// <summary>The bonus multiplier of the rate for a bonus level: +10 % per level up to 5, then +25 %.</summary>
    public static float BonusMultiplier(int bonusLevel) =>
        bonusLevel <= 5 ? 1f + 0.1f * bonusLevel : 1f + 0.5f + 0.25f * (bonusLevel - 5);

    public void UpdateRate()
    {
        t = BonusMultiplier(bonusLevel);
        rate = t * (boostPerLevel * level);
        UpdateLook();
    }

    /// <summary>Shows the level on screen (the piece of the model); nothing for an item without one.</summary>
    protected virtual void UpdateLook() { }

    /// <summary>Back to level 0 and bonus level 0, with the look's first state (used by prestige).</summary>
    public void ResetMe()
    {
        RestoreLook();
        bonusLevel = 0;
        Prefs.SetInt(BonusKey, bonusLevel);
        level = 0;
        AddLevels(0);
    }

    /// <summary>Puts the look back as it was before the first level.</summary>
    protected virtual void RestoreLook() { }

    // ---- prices ----

    /// <summary>Levels one purchase adds with the given multiplier amount.</summary>
    public int LevelsToBuy(int multiplier) => Math.Min(maxLevel - level, multiplier);

    /// <summary>Price of a purchase of base levels (<see cref="ItemPrices.LevelsPrice"/>).</summary>
    public double BaseCost(int multiplier) => ItemPrices.LevelsPrice(this, multiplier);

    /// <summary>The pseudo level of the next bonus level: one fifth of the maximum per bonus level.</summary>
    public int BonusPseudoLevel => (bonusLevel + 1) * (maxLevel / 5);

    public double BonusCost()
    {
        int p = BonusPseudoLevel;
        return (basicCost + costCoeff * p) * 300d * Math.Pow(1.001, p);
    }

    public double ExtraCost() => basicCost * Math.Pow(costCoeff, level);
}
