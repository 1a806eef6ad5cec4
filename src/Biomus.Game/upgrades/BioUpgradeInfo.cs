using Biomus.Engine;

namespace Biomus.Game;

/// <summary>A requirement of an item: another item at least at the given level.</summary>
public struct Require
{
    public int level;
    public BioUpgradeInfo? upgradeInfo;

    public Require(int level, BioUpgradeInfo? upgradeInfo)
    {
        this.level = level;
        this.upgradeInfo = upgradeInfo;
    }
}

/// <summary>
/// One upgradeable item of Bio mode: an organ of a creature, or one of the three extras. Holds its level
/// and bonus level (saved), its rate, and the price formulas of the upgrade economy.
/// </summary>
public class BioUpgradeInfo
{
    // identity
    public int creature;
    public int group;
    public int index;

    // presentation
    public string myName = "empty";
    public string ruName = "пусто";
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
    public BioUpgradeManager? upgradeManager;

    /// <summary>The designer's id of the item within its creature (names requirements in the content file).</summary>
    public string id = "";
    /// <summary>Optional description of the item's piece of the 3D model, as written in the content file.</summary>
    public System.Text.Json.Nodes.JsonObject? part;

    public const string CatPatchKey = "CatPatch";

    public string LevelKey => "Upgrade" + creature + "_" + group + "_" + index;
    public string BonusKey => "UpgradeA" + creature + "_" + group + "_" + index;
    public int LevelsLeft => maxLevel - level;
    public string DisplayName => Device.IsRussian ? ruName : myName;

    public void InitMe(BioUpgradeManager? manager)
    {
        upgradeManager = manager;
        level = Prefs.GetInt(LevelKey, 0);
        if (creature == 0 && group == 5 && index >= 0 && index <= 2 && Prefs.GetInt(CatPatchKey, 1) == 1)
        {
            level *= 2;
            Save();
        }
        if (level > maxLevel) level = maxLevel;
        if (isLast && level == maxLevel) Prefs.SetInt("CreatureCompeted" + creature, 1);
        bonusLevel = Prefs.GetInt(BonusKey, 0);
        if (bonusLevel > bonusMaxLevel) bonusLevel = bonusMaxLevel;
        if (model != null) oldMaterial = model.material;
        UpdateRate();
    }

    public void Save() => Prefs.SetInt(LevelKey, level);

    public void AddLevels(int l)
    {
        level += l;
        Save();
        UpdateRate();
        BioGameManager.Instance?.UpdateGlobalBoost();
    }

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
        BioGameManager.Instance?.UpdateGlobalBoost();
    }

    /// <summary>The bonus multiplier of the rate for a bonus level: +10 % per level up to 5, then +25 %.</summary>
    public static float BonusMultiplier(int bonusLevel) =>
        bonusLevel <= 5 ? 1f + 0.1f * bonusLevel : 1f + 0.5f + 0.25f * (bonusLevel - 5);

    public void UpdateRate()
    {
        double a = boostPerLevel * level;
        t = BonusMultiplier(bonusLevel);
        rate = t * a;

        if (model == null) return;
        var go = model.gameObject;
        if (level <= 0) { if (go.ActiveSelf) go.SetActive(false); }
        else if (!go.ActiveSelf) go.SetActive(true);
        targetFill = 1f - (float)level / maxLevel;
        if (level < maxLevel)
        {
            var curve = upgradeManager?.shaderCurve;
            float amount = curve != null ? curve.Evaluate(targetFill) : targetFill;
            model.material.SetFloat(Material.DissolveAmount, amount);
        }
        else if (trueMaterial != null)
        {
            model.material = trueMaterial;
        }
    }

    public void ResetMe()
    {
        if (model != null && oldMaterial != null) model.material = oldMaterial;
        bonusLevel = 0;
        Prefs.SetInt(BonusKey, bonusLevel);
        level = 0;
        AddLevels(0);
    }

    public void SetBonus(Component? button) => myBonusUpgradeBtn = button;

    // ---- prices ----

    /// <summary>Levels one purchase adds with the given multiplier amount.</summary>
    public int LevelsToBuy(int multiplier) => Math.Min(maxLevel - level, multiplier);

    /// <summary>Price of a purchase of base levels; every level is priced at the current level.</summary>
    public double BaseCost(int multiplier)
    {
        int n = LevelsToBuy(multiplier);
        return (basicCost + costCoeff * level) * n * Math.Pow(1.001, level);
    }

    /// <summary>The pseudo level of the next bonus level: one fifth of the maximum per bonus level.</summary>
    public int BonusPseudoLevel => (bonusLevel + 1) * (maxLevel / 5);

    public double BonusCost()
    {
        int p = BonusPseudoLevel;
        return (basicCost + costCoeff * p) * 300d * Math.Pow(1.001, p);
    }

    public double ExtraCost() => basicCost * Math.Pow(costCoeff, level);
}
