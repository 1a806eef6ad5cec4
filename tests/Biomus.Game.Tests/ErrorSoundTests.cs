/*
 * Checks that clicking the locked prestige button plays the refusal sound exactly once and
 * vibrates for 30, first in a TestGame and then in a MusGame. Each game has its own using block,
 * so the first is disposed before the second starts and BioSoundManager.Instance is read again for
 * the second.
 */
using Biomus.Engine;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Tests;

public class ErrorSoundTests
{
    [Fact]
    public void TheLockedPrestigeButtonIsRefusedAloudInEitherMode()
    {
        using (var bio = new TestGame())
        {
            var popup = Component.FindObjectOfType<PrestigePopup>(includeInactive: true)!;
            popup.gameObject.SetActive(true);
            popup.btnLocked!.gameObject.SetActive(true);
            // The play count is compared as a difference, so sounds played while loading do not
            // matter.
            int before = BioSoundManager.Instance!.soundNot.playCount;
            bio.host.Click(popup.btnLocked.gameObject);
            Assert.Equal(before + 1, BioSoundManager.Instance.soundNot.playCount);
            Assert.Contains(30, bio.host.Device.Vibrations);
        }
        using (var mus = new MusGame())
        {
            var popup = mus.refs.prestigePopup;
            popup.gameObject.SetActive(true);
            popup.btnLocked!.gameObject.SetActive(true);
            int before = BioSoundManager.Instance!.soundNot.playCount;
            mus.host.Click(popup.btnLocked.gameObject);
            Assert.Equal(before + 1, BioSoundManager.Instance.soundNot.playCount);
            Assert.Contains(30, mus.host.Device.Vibrations);
            // The refused click must not use up a prestige.
            Assert.Equal(0, mus.gm.PrestigeUsed);
        }
    }
}
