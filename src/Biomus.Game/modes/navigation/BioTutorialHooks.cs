using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Modes.Economy
{
    // Where the game manager and the upgrade manager meet the guide.

    public sealed partial class BioGameManager
    {
        /// <summary>On the guide's first screen the fifth counted click moves it on.</summary>
        partial void TutorialTap()
        {
            var t = BioTutorial.Instance;
            if (t != null && t.isTutorial && t.currentScreen == 0 && anyClicks == 5) t.NextScreen(false);
        }
    }
}

namespace Biomus.Game.Modes.Upgrades
{
    public sealed partial class BioUpgradeManager
    {
        partial void TutorialActive(ref bool active) => active = BioTutorial.Instance?.isTutorial ?? false;
    }
}
