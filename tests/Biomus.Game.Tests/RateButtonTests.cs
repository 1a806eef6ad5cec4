using Biomus.Engine;
using Biomus.Game;

namespace Biomus.Game.Tests;

public class RateButtonTests
{
    [Fact]
    public void TheSettingsRateRowOpensTheRateWindowAndHidesWhereThereIsNone()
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
            // the museum has no rate window yet: its row is not offered
            Assert.Null(StarsRateController.Instance);
            settings.window!.SetActive(true);
            mus.host.Step();
            Assert.False(settings.rows["Rate"].gameObject.ActiveSelf);
        }
    }
}
