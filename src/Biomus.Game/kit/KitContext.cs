using Biomus.Engine;

namespace Biomus.Game.Kit;

/// <summary>The language table of a context.</summary>
public static class KitContext
{
    extension(ModeContext context)
    {
        public LanguageTexts? LanguageTexts => context.Live<LanguageTexts>();
    }
}
