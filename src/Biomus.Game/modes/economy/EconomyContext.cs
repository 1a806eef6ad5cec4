using Biomus.Engine;

namespace Biomus.Game.Modes.Economy;

/// <summary>The game managers, screen controllers and sounds of a mode's context.</summary>
public static class EconomyContext
{
    extension(ModeContext context)
    {
        /// <summary>The game manager of the mode being played (Bio's when both live).</summary>
        public ModeGameManager? Game => (ModeGameManager?)context.Live<BioGameManager>() ?? context.Live<MusGameManager>();
        public BioGameManager? BioGame => context.Live<BioGameManager>();
        public MusGameManager? MusGame => context.Live<MusGameManager>();
        public BioUIController? BioScreen => context.Live<BioUIController>();
        public MusUIController? MusScreen => context.Live<MusUIController>();
        public BioSoundManager? Sounds => context.Live<BioSoundManager>();
    }
}
