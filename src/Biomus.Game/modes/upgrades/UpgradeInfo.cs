using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>A requirement of an item: another item at least at the given level.</summary>
public struct Require
{
    public int level;
    public UpgradeInfo? upgradeInfo;

    public Require(int level, UpgradeInfo? upgradeInfo)
    {
        this.level = level;
        this.upgradeInfo = upgradeInfo;
    }
}

/// <summary>
/// One upgradeable item of either mode: a part of a creature or exhibit, or one of the three extras. Holds
/// its level and bonus level (saved), its rate, the look of its piece of the 3D model, and the price
/// formulas of the upgrade economy. Each mode names the keys, the income it refreshes and the curve of
/// the dissolve; the museum adds its flat pieces, reversed layers and falling blocks.
/// </summary>
public abstract class UpgradeInfo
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
    public MeshRenderer? model;
    public Material? oldMaterial;
    public Material? trueMaterial;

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
    public float targetFill;
    public Component? myBonusUpgradeBtn;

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

    /// <summary>The curve of the dissolve (the manager's), or none for a straight line.</summary>
    protected abstract AnimationCurve? ShaderCurve { get; }
    /// <summary>Asks the mode's game manager to recompute the income per second.</summary>
    protected abstract void RecomputeIncome();
    /// <summary>The model goes away as the item levels up (a layer over an exhibit).</summary>
    protected virtual bool Reverse => false;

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

    /// <summary>Loads the item for a manager of its mode (none for the extras).</summary>
    public abstract void InitFor(UpgradeManagerBase? manager);

    /// <summary>Loads the item: level (cut to the maximum), completion mark, bonus level, the model's first material, rate.</summary>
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

    protected virtual void TakeOldMaterial()
    {
        if (model != null) oldMaterial = model.material;
    }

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

    /// <summary>
    /// The model follows the level: hidden at 0, dissolving in between, the finished material at the maximum.
    /// A reversed model does the opposite: solid at 0, dissolving away, hidden at the maximum.
    /// </summary>
    protected virtual void UpdateLook()
    {
        if (model == null) return;
        var go = model.gameObject;
        if (!Reverse) SetShown(go, level > 0);
        targetFill = 1f - (float)level / maxLevel;
        if (level < maxLevel)
        {
            if (Reverse) SetShown(go, true);
            model.material.SetFloat(Material.DissolveAmount, Curve(Reverse ? 1f - targetFill : targetFill));
        }
        else if (Reverse) SetShown(go, false);
        else if (trueMaterial != null) model.material = trueMaterial;
    }

    protected float Curve(float x)
    {
        var curve = ShaderCurve;
        return curve != null ? curve.Evaluate(x) : x;
    }

    /// <summary>Back to level 0 and bonus level 0, with the model's first material (used by prestige).</summary>
    public void ResetMe()
    {
        RestoreLook();
        bonusLevel = 0;
        Prefs.SetInt(BonusKey, bonusLevel);
        level = 0;
        AddLevels(0);
    }

    protected virtual void RestoreLook()
    {
        if (!Reverse && model != null && oldMaterial != null) model.material = oldMaterial;
    }

    public void SetBonus(Component? button) => myBonusUpgradeBtn = button;

    // ---- prices ----

    /// <summary>Levels one purchase adds with the given multiplier amount.</summary>
    public int LevelsToBuy(int multiplier) => Math.Min(maxLevel - level, multiplier);

    /// <summary>Price of a purchase of base levels (<see cref="Purchases.LevelsPrice"/>).</summary>
    public double BaseCost(int multiplier) => Purchases.LevelsPrice(this, multiplier);

    /// <summary>The pseudo level of the next bonus level: one fifth of the maximum per bonus level.</summary>
    public int BonusPseudoLevel => (bonusLevel + 1) * (maxLevel / 5);

    public double BonusCost()
    {
        int p = BonusPseudoLevel;
        return (basicCost + costCoeff * p) * 300d * Math.Pow(1.001, p);
    }

    public double ExtraCost() => basicCost * Math.Pow(costCoeff, level);

    protected static void SetShown(GameObject go, bool shown)
    {
        if (go.ActiveSelf != shown) go.SetActive(shown);
    }
}
