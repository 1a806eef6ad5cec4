using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Modes.Navigation
{
    /// <summary>
    /// The guided first minutes of Museum mode, the twin of <see cref="BioTutorial"/>: tap the medallion five
    /// times, fill a bar with levels of the first restoration step, and off you go. It runs only for a player
    /// with no levels of the first exhibit's first and last steps and no prestige.
    /// </summary>
    public sealed class MusTutorial : ModeTutorial<MusTutorial>
    {
        public const string FirstUpgradeKey = "Mus_Upgrade0_0_0_0";
        public const string LastCheckKey = "Mus_Upgrade0_0_5_2";

        /// <summary>True while a new player has bought neither the first nor the last step of the guide and never restarted.</summary>
        public static bool Running() =>
            Prefs.GetInt(FirstUpgradeKey, 0) == 0 && Prefs.GetInt(LastCheckKey, 0) == 0 && Prefs.GetInt(BioGameManager.PrestigeUsedKey, 0) == 0;

        protected override string FirstKey => FirstUpgradeKey;
        protected override string LastKey => LastCheckKey;
        protected override bool Guides(ModeGameManager gm) => gm is MusGameManager;
    }

    /// <summary>A tap on its object moves the museum's guide on (a button on a guide screen).</summary>
    public sealed class MusTutorialNext : Component, IClickHandler
    {
        public bool isDelay;

        public void OnClick() => this.Context.MusGuide?.NextScreen(isDelay);
    }
}

namespace Biomus.Game.Modes.Navigation
{
    /// <summary>
    /// The screens of the museum's guide, on their own canvas above the game screen and below its popups:
    /// tap the medallion five times; buy twenty levels of the first restoration step (the bar fills by five a
    /// purchase, with the real first button of the list left open); a last word pointing at the museum tab.
    /// </summary>
    public static class MusTutorialScreens
    {
        public const int SortingOrder = BioTutorialScreens.SortingOrder;


        public static MusTutorial Build(MusScene.Refs r)
        {
            var (canvas, tut) = BioTutorialScreens.GuideCanvas<MusTutorial>("MusTutorialCanvas", r.ui.guiUpgrades?.transform);

            var um = r.upgradeManager;
            var first = um.ValidCreature(0, 0) && um.museumCategories[0].creatures[0].groupInfos.Length > 0
                && um.museumCategories[0].creatures[0].groupInfos[0].upgradeInfos.Length > 0
                ? um.museumCategories[0].creatures[0].groupInfos[0].upgradeInfos[0] : null;
            string step = first?.DisplayName ?? Texts.Get("guide.first_step");

            var screens = new List<GameObject>();

            // 0: tap the medallion
            // the coin stands by the right edge above the "Hide" button: the hand comes from the left, the ring stays small
            screens.Add(BioTutorialScreens.TapScreen(canvas, MusScene.TapCentre, MusScene.TapSize, Texts.Get("guide.tap_coin"),
                Texts.Get("guide.tap_coin_text"),
                handFromLeft: true, ringGrowth: 1.3f));

            // 1: twenty levels of the first step, on the list's own first button in the spotlight; the words over the view
            {
                var s = BioTutorialScreens.Screen(canvas, "Screen1_Buy");
                float top = SceneKit.PanelTop;
                var focus = s.AddComponent<TutorialFocus>();
                focus.holes = new[] { new Rect(16, top + 2, 688, 128) };
                focus.radius = 20;
                const float h = 230;
                var card = BioTutorialScreens.Card(s, BioTutorialScreens.ViewCardX, BioTutorialScreens.ViewCardTop + h / 2, BioTutorialScreens.ViewCardWidth, h,
                    Texts.Get("guide.start_restoration"),
                    Texts.Format("guide.mus_step_body", "step", step), bodyY: -26, bodyH: 96);
                BioTutorialScreens.FillBar(tut, card, BioTutorialScreens.ViewCardWidth, h / 2 - 24);
                // one level a purchase, so twenty purchases fill the bar
                s.AddComponent<ActionOnEnable>().myEvent = () => { r.ui.ShowTab(0); SingleLevels(um); };
                screens.Add(s);
            }

            // 2: off you go
            {
                var s = BioTutorialScreens.Screen(canvas, "Screen2_Done");
                var tab = r.tabClicks.Length > MusScene.MuseumTab ? r.tabClicks[MusScene.MuseumTab].GetComponent<SpriteWidget>() : null;
                BioTutorialScreens.DoneScreen(s, tab, Texts.Get("guide.well_done"),
                    Texts.Get("guide.mus_done_text"),
                    Texts.Get("guide.play")).AddComponent<MusTutorialNext>();
                screens.Add(s);
            }

            tut.screens = screens.ToArray();
            return tut;
        }

        private static void SingleLevels(MusUpgradeManager um)
        {
            int one = Array.IndexOf(um.upgradeMultipliers, 1);
            if (one < 0 || um.currentMultiplier == one) return;
            um.currentMultiplier = one;
            um.ApplyMultiplier();
        }
    }
}
