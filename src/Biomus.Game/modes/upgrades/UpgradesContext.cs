using Biomus.Engine;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>The modes' purchases, upgrade managers and 3D view controls of a context.</summary>
public static class UpgradesContext
{
    extension(ModeContext context)
    {
        /// <summary>What Bio's purchase buttons ask of their mode.</summary>
        public BioUpgradeMode Bio => context.Own(static c => new BioUpgradeMode(c));
        /// <summary>What the museum's purchase buttons ask of their mode.</summary>
        public MusUpgradeMode Museum => context.Own(static c => new MusUpgradeMode(c));
        public BioUpgradeManager? BioUpgrades => context.Live<BioUpgradeManager>();
        public MusUpgradeManager? MusUpgrades => context.Live<MusUpgradeManager>();
        public MouseOrbitZoom? Orbit => context.Live<MouseOrbitZoom>();
    }
}
