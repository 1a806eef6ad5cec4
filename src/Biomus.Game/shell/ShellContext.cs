using Biomus.Engine;

namespace Biomus.Game.Shell;

/// <summary>The music and loading screen of a context.</summary>
public static class ShellContext
{
    extension(ModeContext context)
    {
        public GameSoundMixer? Mixer => context.Live<GameSoundMixer>();
        public LoadingScreen? LoadingScreen => context.Live<LoadingScreen>();
    }
}
