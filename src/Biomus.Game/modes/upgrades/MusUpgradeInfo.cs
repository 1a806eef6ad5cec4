using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Upgrades;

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
    /// <summary>The key of the name in the string tables (from the content).</summary>
    public string textKey = "";
    public string? smallIcon;
    public bool isUnlocked;
    public MusPrice priceType = MusPrice.Coins;
    public double costFloat;
    public int costInt;
    public float percentComplete;
    public float prestigeWeight = 1f;
    public GameObject? go;
    public MusGroupInfo[] groupInfos = Array.Empty<MusGroupInfo>();

    public string DisplayName => textKey.Length > 0 && Texts.Has(textKey) ? Texts.Get(textKey)
        : Texts.IsRussian && ruName.Length > 0 ? ruName : myName.Length > 0 ? myName : name;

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
    /// <summary>The key of the name in the string tables (from the content).</summary>
    public string textKey = "";
    public MusCreature[] creatures = Array.Empty<MusCreature>();

    public string DisplayName => textKey.Length > 0 && Texts.Has(textKey) ? Texts.Get(textKey)
        : Texts.IsRussian && ruName.Length > 0 ? ruName : myName.Length > 0 ? myName : name;
}

/// <summary>
/// One restorable part of a museum exhibit (or one of the three museum extras). The level keys carry the
/// category; a part may be a flat piece revealed beside its model, a layer that goes away as it levels
/// (<see cref="isReverse"/>), or be covered by blocks that fall one by one with dust.
/// </summary>
public class MusUpgradeInfo : UpgradeInfo
{
    public int category;
    /// <summary>A flat piece revealed like the model, never reversed.</summary>
    public MeshRenderer? sprite;
    public bool isReverse;
    public bool isBlock;
    public GameObject[] blocks = Array.Empty<GameObject>();
    private bool canDust;
    private int blocksSize = 1;
    public MusUpgradeManager? upgradeManager;

    public const string LevelPrefix = "Mus_Upgrade";
    public const string BonusPrefix = "Mus_UpgradeA";
    public const string CompletedPrefix = "Mus_CreatureCompeted";

    public MusUpgradeInfo() { targetFill = 1f; }

    protected override string MakeLevelKey() => LevelPrefix + category + "_" + creature + "_" + group + "_" + index;
    protected override string MakeBonusKey() => BonusPrefix + category + "_" + creature + "_" + group + "_" + index;
    protected override int KeyCategory => category;
    public override string CompletionKey => CompletedKey(category, creature);
    public override string IndexText => category + "_" + creature + "_" + group + "_" + index;
    protected override AnimationCurve? ShaderCurve => upgradeManager?.shaderCurve;
    protected override bool Reverse => isReverse;
    public bool CanDust => canDust;
    public int BlocksSize => blocksSize;

    public static string CompletedKey(int cat, int exh) => CompletedPrefix + cat + "_" + exh;

    public void InitMe(MusUpgradeManager? manager)
    {
        upgradeManager = manager;
        Load();
    }

    public override void InitFor(UpgradeManagerBase? manager) => InitMe(manager as MusUpgradeManager);

    protected override void TakeOldMaterial()
    {
        if (sprite != null) oldMaterial = sprite.material;
        base.TakeOldMaterial();
    }

    protected override void RecomputeIncome() => MusGameManager.Instance?.UpdateGlobalBoost();

    protected override void OnLevelsAdded() => canDust = true;

    protected override void UpdateLook()
    {
        if (isBlock) UpdateBlocks();
        if (sprite != null)
        {
            SetShown(sprite.gameObject, level > 0);
            targetFill = 1f - (float)level / maxLevel;
            if (level < maxLevel) sprite.material.SetFloat(Material.DissolveAmount, Curve(targetFill));
            else if (trueMaterial != null) sprite.material = trueMaterial;
        }
        base.UpdateLook();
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

    protected override void RestoreLook()
    {
        if (sprite != null && oldMaterial != null) sprite.material = oldMaterial;
        base.RestoreLook();
    }
}
