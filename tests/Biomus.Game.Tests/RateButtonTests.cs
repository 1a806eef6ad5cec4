/*
 * Drives the settings window and the popups in headless Bio and museum games, by real clicks and
 * the back signal instead of calling handlers. The controllers are found through the world or
 * static properties such as Instance and Last, so a test needs its game built first and disposed
 * before the next one. Windows are activated directly, and frames are stepped where the result
 * needs them.
 */
using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Services;
using Biomus.Game.Shell;

namespace Biomus.Game.Tests;

public class RateButtonTests
{
    [Fact]
    public void TheSettingsRateRowOpensTheRateWindowInBothModes()
    {
        using (var bio = new TestGame())
        {
            var settings = bio.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
            var rate = StarsRateController.Instance!;
            // Checked first, so the final assertion can only pass because of the click.
            Assert.False(rate.WindowShowing);
            settings.window!.SetActive(true);
            bio.host.Click(settings.rows["Rate"].gameObject);
            Assert.True(rate.WindowShowing);
        }
        using (var mus = new MusGame())
        {
            var settings = mus.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
            var rate = StarsRateController.Instance!;
            Assert.False(rate.WindowShowing);
            settings.window!.SetActive(true);
            mus.host.Step();
            Assert.True(settings.rows["Rate"].gameObject.ActiveSelf);
            mus.host.Click(settings.rows["Rate"].gameObject);
            Assert.True(rate.WindowShowing);
        }
    }

    [Fact]
    public void TheMuseumsSettingsMarkTheMuseumAndLeadBackToBio()
    {
        using var mus = new MusGame();
        var settings = mus.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
        // A child object named Current is the mark of the mode being played; it must be on the
        // museum button and missing from the Bio button.
        Assert.NotNull(settings.museumButton!.transform.Find("Current"));
        Assert.Null(settings.bioButton!.transform.Find("Current"));
        settings.window!.SetActive(true);
        mus.host.Click(settings.bioButton);
        // The click changes the scene over the following frames. Afterwards the Bio manager exists
        // and the museum's static Instance has been cleared.
        mus.host.Step(3, 0.016f);
        Assert.NotNull(BioGameManager.Instance);
        Assert.Null(MusGameManager.Instance);
    }

    [Fact]
    public void EscClosesTheMuseumsPopupsAsItDoesBios()
    {
        using var mus = new MusGame();
        var daily = DailyRewardPopup.Last!.window;
        var wheel = PrizeWheelPopup.Last!.window;
        foreach (var popup in new[] { daily, wheel, mus.refs.boosts.popupShop })
        {
            popup.SetActive(true);
            // One frame passes with the popup open before back is raised, and one after it, before
            // the popup is checked.
            mus.host.Step();
            ViewInput.Current.RaiseBack();
            mus.host.Step();
            Assert.False(popup.activeInHierarchy, popup.name + " stayed open");
        }
    }
}
