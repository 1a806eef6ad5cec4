/*
 * Adds the two mode guides to ModeContext as properties, looked up afresh on each read and null
 * when none is live.
 */
using Biomus.Engine;

namespace Biomus.Game.Modes.Navigation;

/// <summary>The guides of a context.</summary>
public static class NavigationContext
{
    extension(ModeContext context)
    {
        public BioTutorial? BioGuide => context.Live<BioTutorial>();
        public MusTutorial? MusGuide => context.Live<MusTutorial>();
    }
}
