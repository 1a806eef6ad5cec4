using System.Numerics;
using Biomus.Engine;
using Biomus.Game;
using Biomus.Game.Economy.Virus;

namespace Biomus.Game.Tests;

/// <summary>Small things of the Bio screen a player notices: what a card, a window or the view shows at a given moment.</summary>
public sealed class ScreenDetailsTests : IDisposable
{
    private readonly TestGame game;

    public ScreenDetailsTests()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(BioTutorial.FirstUpgradeKey, 1);
        game = new TestGame(prefs);
        game.host.Step(3);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void ATapOnTheVirusWhereItCrossesThePrestigeButtonHitsTheVirusWhereverItsBobIs()
    {
        var fly = game.host.World.FindObjectOfType<VirusFly>(includeInactive: true)!;
        var prestige = game.host.World.FindObjectOfType<PrestigeButton>(includeInactive: true)!;
        var centre = prestige.GetComponent<Widget>()!.GetCanvasRect().center;
        fly.StartVirus();
        fly.tp!.enabled = false;
        fly.transform.localPosition = new Vector3(centre.X, centre.Y, 0);
        var ball = fly.transform.Find("Bob")!;
        foreach (float bob in new[] { -14f, 0f, 14f })
        {
            ball.localPosition = new Vector3(0, bob, 0);
            // the ball's edges, inside its round outline, where a finger aims at it
            foreach (var d in new[] { new Vector2(0, -80), new Vector2(0, 80), new Vector2(-80, 0), new Vector2(80, 0), new Vector2(56, 56) })
            {
                var at = centre + new Vector2(0, bob) + d;
                Assert.Same(fly.gameObject, UIInput.Current.HitTest(at)?.gameObject);
            }
        }
    }

    [Fact]
    public void ACompletePartShowsNoIncomeBesideComplete()
    {
        var skull = game.refs.groupButtons[0][0];
        Assert.True(skull.rateTxt!.gameObject.activeInHierarchy);
        skull.myUpgradeInfo!.level = skull.myUpgradeInfo.maxLevel;
        skull.UpdateCost();
        Assert.False(skull.rateTxt.gameObject.activeInHierarchy, "no \"+1/sec\" on a complete part");
    }

    [Fact]
    public void TheRatePromptsHintLeavesWithTheQuestion()
    {
        var pref = game.host.World.FindObjectOfType<StarRate_Pref>(includeInactive: true)!;
        Assert.True(pref.hint!.ActiveSelf);
        pref.ShowThanks();
        Assert.False(pref.hint.ActiveSelf);
        Assert.True(pref.textAfterRate!.gameObject.ActiveSelf);
    }

    [Fact]
    public void ReducedMotionKeepsTheModelStillAndFullMotionTurnsIt()
    {
        var orbit = game.host.World.FindObjectOfType<MouseOrbitZoom>()!;
        orbit.isAutoRot = true;
        foreach (bool reduced in new[] { true, false })
        {
            Motion.Reduced = reduced;
            var before = orbit.transform.localRotation;
            game.host.Step(30);
            Assert.Equal(reduced, before == orbit.transform.localRotation);
        }
    }

    [Fact]
    public void TheNotEnoughNoticeRisesAndFadesClearOfTheTabRows()
    {
        float tabsBottom = SceneKit.TabRow2 + SceneKit.TabHeight;
        for (int i = 0; i < 3; i++) game.refs.ui.NextNotEnough();
        for (int f = 0; f < 100; f++)
        {
            game.host.Step();
            foreach (var n in game.refs.ui.notEnough)
            {
                if (!n.gameObject.activeInHierarchy) continue;
                var pill = n.transform.Find("Pill")!.gameObject.GetComponent<Widget>()!;
                if (pill.EffectiveAlpha <= 0.01f) continue;
                Assert.True(pill.GetCanvasRect().y >= tabsBottom, $"frame {f}: the notice's top {pill.GetCanvasRect().y} lies over the tabs (to {tabsBottom})");
            }
        }
    }
}

/// <summary>The second tab row's chips (bonus, extras, creatures) in each language and text size.</summary>
public sealed class TabChipTests
{
    [Theory]
    [InlineData("English", false)]
    [InlineData("Russian", false)]
    [InlineData("Russian", true)]
    public void TheChipsTitlesShareOneSizeAndKeepClearOfTheirIcons(string language, bool large)
    {
        using var game = new TestGame();
        game.device.Language = language;
        TextSize.Large = large;
        game.Load();
        game.host.Step(2);
        var chips = game.refs.tabClicks.Where(t => t.iconPassive != null).ToArray();
        Assert.Equal(3, chips.Length);
        var sizes = chips.Select(c => c.myName!.DrawFontSize).Distinct().ToArray();
        Assert.Single(sizes);
        foreach (var c in chips)
        {
            var icon = c.iconPassive!.GetComponent<Widget>()!.GetCanvasRect();
            var title = c.myName!;
            var box = title.GetCanvasRect();
            float textLeft = box.center.X - title.PrintedSize.X / 2;
            Assert.True(textLeft >= icon.x + icon.width + 6, $"{title.text}: text from {textLeft}, icon to {icon.x + icon.width}");
            Assert.True(title.PrintedSize.X <= box.width + 0.5f, $"{title.text} fits its box");
        }
    }
}
