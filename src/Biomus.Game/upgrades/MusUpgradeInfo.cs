using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>How a museum exhibit is opened.</summary>
public enum MusPrice
{
    /// <summary>Paying <c>costFloat</c> coins of the chosen category.</summary>
    Coins = 0,
    /// <summary>Paying <c>costInt</c> crystals.</summary>
    Crystals = 1,
    /// <summary>Completing exhibit <c>costInt</c> of the same category.</summary>
    Previous = 2,
    /// <summary>Watching a rewarded video.</summary>
    Ads = 3,
    /// <summary>Open from the start.</summary>
    Granted = 4,
}

/// <summary>A restorable group of an exhibit: its label and items in index order.</summary>
public struct MusGroupInfo
{
    public string name;
    public MusUpgradeInfo[] upgradeInfos;

    public MusGroupInfo(string name, MusUpgradeInfo[] upgradeInfos)
    {
        this.name = name;
        this.upgradeInfos = upgradeInfos;
    }
}

/// <summary>One museum exhibit: how it is opened, its completion and its 3D object.</summary>
public sealed class MusCreature
{
    public string name = "";
    public string myName = "", ruName = "";
    public string? smallIcon;
    public bool isUnlocked;
    public MusPrice priceType = MusPrice.Coins;
    public double costFloat;
    public int costInt;
    public float percentComplete;
    public float prestigeWeight = 1f;
    public GameObject? go;
    public MusGroupInfo[] groupInfos = Array.Empty<MusGroupInfo>();

    public string DisplayName => Device.IsRussian && ruName.Length > 0 ? ruName : myName.Length > 0 ? myName : name;

    public IEnumerable<MusUpgradeInfo> AllItems()
    {
        foreach (var g in groupInfos)
            foreach (var u in g.upgradeInfos) yield return u;
    }
}

/// <summary>A museum category: its own coin currency and its exhibits.</summary>
public sealed class MuseumCategory
{
    public string name = "";
    public string myName = "", ruName = "";
    public MusCreature[] creatures = Array.Empty<MusCreature>();

    public string DisplayName => Device.IsRussian && ruName.Length > 0 ? ruName : myName.Length > 0 ? myName : name;
}

/// <summary>
/// One restorable part of a museum exhibit (or one of the three museum extras). The price and rate
/// formulas are the Bio item's; the level keys carry the category, and a part may be a layer that goes
/// away as it levels (<see cref="isReverse"/>) or be covered by blocks that fall one by one.
/// </summary>
public class MusUpgradeInfo : BioUpgradeInfo
{
    public int category;
    /// <summary>A flat piece revealed like the model, never reversed.</summary>
    public MeshRenderer? sprite;
    public bool isReverse;
    public bool isBlock;
    public GameObject[] blocks = Array.Empty<GameObject>();
    private bool canDust;
    private int blocksSize = 1;
    public new MusUpgradeManager? upgradeManager;

    public const string LevelPrefix = "Mus_Upgrade";
    public const string BonusPrefix = "Mus_UpgradeA";
    public const string CompletedPrefix = "Mus_CreatureCompeted";

    public MusUpgradeInfo() { targetFill = 1f; }

    public new string LevelKey => LevelPrefix + category + "_" + creature + "_" + group + "_" + index;
    public new string BonusKey => BonusPrefix + category + "_" + creature + "_" + group + "_" + index;
    public bool CanDust => canDust;
    public int BlocksSize => blocksSize;

    public static string CompletedKey(int cat, int exh) => CompletedPrefix + cat + "_" + exh;

    public void InitMe(MusUpgradeManager? manager)
    {
        upgradeManager = manager;
        level = Prefs.GetInt(LevelKey, 0);
        if (level > maxLevel) level = maxLevel;
        if (isLast && level == maxLevel) Prefs.SetInt(CompletedKey(category, creature), 1);
        bonusLevel = Prefs.GetInt(BonusKey, 0);
        if (bonusLevel > bonusMaxLevel) bonusLevel = bonusMaxLevel;
        if (sprite != null) oldMaterial = sprite.material;
        if (model != null) oldMaterial = model.material;
        UpdateRate();
    }

    public new void Save() => Prefs.SetInt(LevelKey, level);

    public new void AddLevels(int l)
    {
        level += l;
        Save();
        if (l > 0) canDust = true;
        UpdateRate();
        MusGameManager.Instance?.UpdateGlobalBoost();
    }

    public new void SetLevel(int l)
    {
        level = l;
        AddLevels(0);
    }

    public new void BonusAddLevels(int l)
    {
        bonusLevel += l;
        Prefs.SetInt(BonusKey, bonusLevel);
        UpdateRate();
        MusGameManager.Instance?.UpdateGlobalBoost();
    }

    private float Curve(float x)
    {
        var curve = upgradeManager?.shaderCurve;
        return curve != null ? curve.Evaluate(x) : x;
    }

    public new void UpdateRate()
    {
        t = BonusMultiplier(bonusLevel);
        rate = t * boostPerLevel * level;

        if (isBlock) UpdateBlocks();

        if (sprite != null)
        {
            SetShown(sprite.gameObject, level > 0);
            targetFill = 1f - (float)level / maxLevel;
            if (level < maxLevel) sprite.material.SetFloat(Material.DissolveAmount, Curve(targetFill));
            else if (trueMaterial != null) sprite.material = trueMaterial;
        }

        if (model != null)
        {
            if (!isReverse) SetShown(model.gameObject, level > 0);
            targetFill = 1f - (float)level / maxLevel;
            if (level < maxLevel)
            {
                if (isReverse)
                {
                    SetShown(model.gameObject, true);
                    model.material.SetFloat(Material.DissolveAmount, Curve(1f - targetFill));
                }
                else model.material.SetFloat(Material.DissolveAmount, Curve(targetFill));
            }
            else if (isReverse) SetShown(model.gameObject, false);
            else if (trueMaterial != null) model.material = trueMaterial;
        }
    }

    /// <summary>Shows the blocks whose threshold the level has not passed; the first one to fall in a purchase raises dust.</summary>
    public void UpdateBlocks()
    {
        int n = blocks.Length;
        blocksSize = n;
        if (n == 0) return;
        int step = maxLevel / n;
        for (int k = 0; k < n; k++)
        {
            var b = blocks[k];
            if (b == null) continue;
            if (step * (k + 1) > level)
            {
                if (!b.ActiveSelf) b.SetActive(true);
            }
            else if (b.ActiveSelf)
            {
                b.SetActive(false);
                ShowDust(k);
                canDust = false;
            }
        }
    }

    /// <summary>Plays the dust and stones effects at the centre of block <paramref name="k"/>.</summary>
    public void ShowDust(int k)
    {
        if (!canDust || k < 0 || k >= blocks.Length) return;
        var um = upgradeManager;
        if (um == null) return;
        var centre = BlockCentre(blocks[k]);
        um.PlayDust(centre);
    }

    /// <summary>The world centre of the box fitted to a block's mesh (its position when it has none).</summary>
    public static Vector3 BlockCentre(GameObject block)
    {
        var r = block.GetComponent<MeshRenderer>();
        var world = block.transform.localToWorldMatrix;
        if (r?.mesh == null || r.mesh.primitives.Count == 0) return block.transform.position;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in r.mesh.primitives)
        {
            var m = p.LocalMatrix * world;
            for (int cx = -1; cx <= 1; cx += 2)
                for (int cy = -1; cy <= 1; cy += 2)
                    for (int cz = -1; cz <= 1; cz += 2)
                    {
                        var v = Vector3.Transform(new Vector3(cx * 0.5f, cy * 0.5f, cz * 0.5f), m);
                        min = Vector3.Min(min, v);
                        max = Vector3.Max(max, v);
                    }
        }
        return (min + max) / 2f;
    }

    public new void ResetMe()
    {
        if (sprite != null && oldMaterial != null) sprite.material = oldMaterial;
        if (!isReverse && model != null && oldMaterial != null) model.material = oldMaterial;
        bonusLevel = 0;
        Prefs.SetInt(BonusKey, bonusLevel);
        level = 0;
        AddLevels(0);
    }

    private static void SetShown(GameObject go, bool shown)
    {
        if (go.ActiveSelf != shown) go.SetActive(shown);
    }
}
