using Biomus.Engine;
using Biomus.Game;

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
}
