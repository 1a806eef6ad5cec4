using Biomus.Engine;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// One upgradeable item of either mode on screen: the economy's item (<see cref="UpgradeItem"/>: level,
/// bonus level, rate, prices) with the look of its piece of the 3D model and its bonus button. Each mode
/// names the keys, the income it refreshes and the curve of the dissolve; the museum adds its flat pieces,
/// reversed layers and falling blocks.
/// </summary>
public abstract class UpgradeInfo : UpgradeItem
{
    public MeshRenderer? model;
    public Material? oldMaterial;
    public Material? trueMaterial;
    public float targetFill;
    public Component? myBonusUpgradeBtn;

    /// <summary>The curve of the dissolve (the manager's), or none for a straight line.</summary>
    protected abstract AnimationCurve? ShaderCurve { get; }
    /// <summary>The model goes away as the item levels up (a layer over an exhibit).</summary>
    protected virtual bool Reverse => false;

    /// <summary>Loads the item for a manager of its mode (none for the extras).</summary>
    public abstract void InitFor(UpgradeManagerBase? manager);

    protected override void TakeOldMaterial()
    {
        if (model != null) oldMaterial = model.material;
    }

    /// <summary>
    /// The model follows the level: hidden at 0, dissolving in between, the finished material at the maximum.
    /// A reversed model does the opposite: solid at 0, dissolving away, hidden at the maximum.
    /// </summary>
    protected override void UpdateLook()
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

    protected override void RestoreLook()
    {
        if (!Reverse && model != null && oldMaterial != null) model.material = oldMaterial;
    }

    public void SetBonus(Component? button) => myBonusUpgradeBtn = button;

    protected static void SetShown(GameObject go, bool shown)
    {
        if (go.ActiveSelf != shown) go.SetActive(shown);
    }
}
