using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Tests;

/// <summary>Popups that open by themselves never take a tap meant for what lies under them.</summary>
public class PopupGuardTests
{
    private static TestGame SkullOneShortOfTheSpine()
    {
        var prefs = new MemoryPrefs();
        prefs.SetDouble(BioGameManager.MoneyKey, 1e6);
        prefs.SetInt("Upgrade0_0_0", 24);
        prefs.SetInt("Upgrade0_5_2", 1); // a returning player: no guide
        var g = new TestGame(prefs);
        g.host.Step(5);
        return g;
    }

    private static int Coins(TestGame g) => g.audio.Played.Count(n => n == "coin");

    [Fact]
    public void TappingTheCellWhileTheUnlockPopupOpensKeepsEveryTapOnTheCell()
    {
        using var g = SkullOneShortOfTheSpine();
        int answers = 0;
        g.refs.unlockedVideo.onClick += () => answers++;
        g.refs.unlockedClose.onClick += () => answers++;
        var cell = BioScene.CellCentre;
        var skull = g.refs.groupButtons[0][0];

        int taps = 0, before = Coins(g);
        for (int i = 0; i < 40; i++)
        {
            // 15 taps a second; the tenth comes with the purchase that opens the popup
            if (i == 10) g.host.Click(skull);
            g.host.PointerDown(cell);
            g.host.Step(2);
            g.host.PointerUp(cell);
            g.host.Step(2);
            taps++;
        }

        Assert.True(g.refs.popupUnlocked.activeInHierarchy);
        Assert.Equal(0, answers);
        Assert.Equal(taps, Coins(g) - before);
        // the card stands clear of the cell
        var panel = g.refs.popupUnlocked.transform.Find("Panel")!.gameObject.GetComponent<HitArea>()!.GetCanvasRect();
        Assert.True(panel.yMax < cell.Y - BioScene.CellSize / 2, $"the card reaches down to {panel.yMax}");
    }

    [Fact]
    public void APopupLetsPressesThroughForItsFirstMomentAndNeverTakesOneBegunBeforeIt()
    {
        using var g = SkullOneShortOfTheSpine();
        int answers = 0;
        g.refs.unlockedVideo.onClick += () => answers++;
        g.refs.popupUnlocked.SetActive(true);
        var video = g.refs.unlockedVideo.GetComponentInChildren<Widget>()!.GetCanvasRect().center;
        g.refs.popupUnlocked.SetActive(false);

        // a press that began before the popup showed is released over its button: no answer
        g.host.PointerDown(video);
        g.host.Step();
        g.refs.popupUnlocked.SetActive(true);
        g.host.Step(30);
        g.host.PointerUp(video);
        g.host.Step();
        Assert.Equal(0, answers);

        // reopened: a tap in its first 0.3 s goes through, a later one is taken
        g.refs.popupUnlocked.SetActive(false);
        g.refs.popupUnlocked.SetActive(true);
        g.host.Step(6);            // 0.1 s
        g.host.ClickAt(video);
        Assert.Equal(0, answers);
        g.host.Run(0.3f);
        g.host.ClickAt(video);
        Assert.Equal(1, answers);
    }
}
