using Biomus.Engine;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// One upgradeable item of Bio mode: an organ of a creature, or one of the three extras. Its keys are
/// "Upgrade" and "UpgradeA" with the creature, group and index; an old save's first three skin levels are
/// doubled once.
/// </summary>
public class BioUpgradeInfo : UpgradeInfo
{
    public BioUpgradeManager? upgradeManager;

    public const string CatPatchKey = "CatPatch";

    protected override string MakeLevelKey() => "Upgrade" + creature + "_" + group + "_" + index;
    protected override string MakeBonusKey() => "UpgradeA" + creature + "_" + group + "_" + index;
    public override string CompletionKey => BioUpgradeManager.CreatureCompletedPrefix + creature;
    public override string IndexText => creature + "_" + group + "_" + index;
    protected override AnimationCurve? ShaderCurve => upgradeManager?.shaderCurve;

    public void InitMe(BioUpgradeManager? manager)
    {
        upgradeManager = manager;
        Load();
    }

    public override void InitFor(UpgradeManagerBase? manager) => InitMe(manager as BioUpgradeManager);

    protected override int LoadLevel()
    {
        int l = base.LoadLevel();
        if (creature == 0 && group == 5 && index >= 0 && index <= 2 && Prefs.GetInt(CatPatchKey, 1) == 1)
        {
            l *= 2;
            Prefs.SetInt(LevelKey, l);
        }
        return l;
    }

    protected override void RecomputeIncome() => BioGameManager.Instance?.UpdateGlobalBoost();
}
