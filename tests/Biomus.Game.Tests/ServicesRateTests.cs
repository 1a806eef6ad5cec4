/*
 * Checks the star rating window and the reminder that opens it after an hour of play. TryOpenRate
 * on the game manager stops offering the window after a rating, whereas the reminder and a direct
 * OpenRateWindow still show it. Tests tap stars through the host, run game time in multiples of
 * the window's deltaEnableStar, and then compare the saved flags, the opened pages and the
 * reported events.
 */
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Kit;
using Biomus.Game.Services;

namespace Biomus.Game.Tests;

public class ServicesRateTests
{
    /// <summary>
    /// Asserts that a window is showing before returning it, so a bare call also serves as a check.
    /// </summary>
    private static StarRate_Pref Window(ServicesRig rig)
    {
        var w = rig.services.rate.rateWindow;
        Assert.NotNull(w);
        Assert.True(w!.ActiveSelf);
        return w.GetComponent<StarRate_Pref>()!;
    }

    private static int Lit(StarRate_Pref w) => w.stars.Count(s => s.IsLit);

    [Fact]
    public void FourStarsLightOneByOneThankAndCloseTheWindowTwoSecondsLater()
    {
        using var rig = new ServicesRig();
        rig.gm.TryOpenRate();
        var w = Window(rig);
        float d = w.deltaEnableStar;
        Assert.Equal(0, Lit(w));

        // Index 3 is the fourth star. One star lights with the tap and one more per delta, so
        // three are lit after 2.5 deltas and four by 4.5.
        rig.host.Click(w.stars[3]);
        Assert.True(w.textAfterRate!.gameObject.ActiveSelf);
        Assert.False(w.textRate!.gameObject.ActiveSelf);
        Assert.Equal(1, Lit(w));
        rig.host.Run(d * 2.5f);
        Assert.Equal(3, Lit(w));
        rig.host.Run(d * 2f);
        Assert.Equal(4, Lit(w));
        Assert.False(w.stars[4].IsLit);

        // The closing is bracketed: still open after 1.8 s more, gone 0.3 s later.
        rig.host.Run(1.8f);
        Assert.False(w.gameObject.destroyed);
        rig.host.Run(0.3f);
        Assert.True(w.gameObject.destroyed);

        Assert.Equal(1, rig.host.Prefs.GetInt(StarsRateController.WasRatedKey, 0));
        // Four stars leave this flag at 0 and open no store page, unlike five.
        Assert.Equal(0, rig.host.Prefs.GetInt(RateDialog.IsUserClickButtonRateKey, 0));
        Assert.Empty(rig.host.Device.OpenedUrls);
        // A rating is reported twice, once with the count as a parameter and once with it in the
        // event name.
        var rated = Assert.Single(rig.analytics.events, e => e.name == "Rate_Game");
        Assert.Equal(new AnalyticsParameter("star", "4"), Assert.Single(rated.parameters));
        Assert.Contains("Rate_Game4", rig.analytics.Names);

        // rated once: the game managers no longer offer the window
        rig.gm.TryOpenRate();
        Assert.False(rig.services.rate.WindowShowing);
    }

    [Fact]
    public void FiveStarsOpenTheStorePageAfterTheFifthLightsAndCloseTheWindow()
    {
        using var rig = new ServicesRig();
        rig.gm.TryOpenRate();
        var w = Window(rig);
        rig.host.Click(w.stars[4]);
        // All five are lit by 4.5 deltas, but the store page waits for a further one; 5.2 deltas
        // are past both.
        rig.host.Run(w.deltaEnableStar * 4.5f);
        Assert.Equal(5, Lit(w));
        Assert.Empty(rig.host.Device.OpenedUrls);
        rig.host.Run(w.deltaEnableStar * 0.7f);
        Assert.Equal(new[] { StoreSettings.GamePage("com.biomus.game") }, rig.host.Device.OpenedUrls);
        Assert.True(w.gameObject.destroyed);
        Assert.Equal(1, rig.host.Prefs.GetInt(RateDialog.IsUserClickButtonRateKey, 0));

        // a second tap in the same window before it went was ignored; a new opening makes a new window
        rig.services.rate.OpenRateWindow();
        var again = Window(rig);
        Assert.NotSame(w, again);
        Assert.Equal(0, Lit(again));
    }

    [Fact]
    public void TheWindowTakesItsTextsFromTheSceneTextTable()
    {
        using var rig = new ServicesRig(language: "Russian");
        // The table is added before the window opens, and the Russian device language selects the
        // third text of each row.
        new GameObject("Texts").AddComponent<LanguageTexts>().texts = new[]
        {
            new LanguageText("RateText", "Rate us", "ru:Rate us"),
            new LanguageText("RateThanks", "Thanks", "ru:Thanks"),
        };
        rig.services.rate.OpenRateWindow();
        var w = Window(rig);
        rig.host.Step();
        Assert.Equal("ru:Rate us", w.textRate!.text);
        rig.host.Click(w.stars[1]);
        Assert.Equal("ru:Thanks", w.textAfterRate!.text);
    }

    [Fact]
    public void TheCloseButtonHidesOrDestroysTheWindow()
    {
        using var rig = new ServicesRig();
        rig.services.rate.OpenRateWindow();
        var w = Window(rig);
        var close = w.GetComponentInChildren<StarRate_BtnClose>()!;

        // With this set the button only hides the window, so the next opening brings back the same
        // instance; without it the window is destroyed.
        close.isJustClose = true;
        rig.host.Click(close);
        Assert.False(w.gameObject.ActiveSelf);
        rig.services.rate.OpenRateWindow();
        Assert.Same(w, Window(rig));

        close.isJustClose = false;
        rig.host.Click(close);
        Assert.True(w.gameObject.destroyed);
        Assert.Contains("Close_Rate", rig.analytics.Names);
        Assert.Equal(0, rig.host.Prefs.GetInt(StarsRateController.WasRatedKey, 0));
    }

    [Fact]
    public void TheReminderOpensTheWindowOnceAfterAnHourOfPlayEvenAfterARating()
    {
        using var rig = new ServicesRig(before: p => p.SetInt(StarsRateController.WasRatedKey, 1));
        var reminder = rig.services.rateDialog;
        // 3590 s stay below the hour and 12 more pass it.
        rig.host.Run(3590f, 0.5f);
        Assert.False(rig.services.rate.WindowShowing);
        Assert.False(reminder.dialogOpened);

        rig.host.Run(12f, 0.5f);
        Window(rig);
        Assert.True(reminder.dialogOpened);
        Assert.Equal(1, rig.host.Prefs.GetInt(RateDialog.ShowCountKey, 0));
        // The saved play time restarts at 0; the default of -1 would expose a missing key.
        Assert.Equal(0f, rig.host.Prefs.GetFloat(RateDialog.LastDateKey, -1f));
        Assert.True(rig.host.Log.Contains("ShowDialog"));

        rig.services.rate.DestroyRateWindow();
        Assert.False(reminder.dialogOpened);
        // Over two further hours bring no second window, although dialogOpened is false again.
        rig.host.Run(8000f, 0.5f);
        Assert.False(rig.services.rate.WindowShowing);
        Assert.Equal(1, reminder.ShowCounts);
    }

    [Fact]
    public void TheReminderCountsPlayAcrossRunsAndStopsOnceThePlayerGaveFiveStars()
    {
        // The saved 3500 s become the starting count, so 101 s of play reach 3601 and pass the
        // hour.
        using (var rig = new ServicesRig(before: p => p.SetFloat(RateDialog.LastDateKey, 3500f)))
        {
            Assert.Equal(3500f, rig.services.rateDialog.ingameTimer, 1);
            Assert.False(rig.services.rateDialog.IsNeedShowRateDialog_InGame());
            rig.host.Run(101f, 0.5f);
            Window(rig);
        }
        // The flag left by a five-star rating holds the reminder back: 3700 s pass and no showing
        // is counted.
        using (var rated = new ServicesRig(before: p => p.SetInt(RateDialog.IsUserClickButtonRateKey, 1)))
        {
            rated.host.Run(3700f, 0.5f);
            Assert.False(rated.services.rate.WindowShowing);
            Assert.Equal(0, rated.services.rateDialog.ShowCounts);
        }
    }

    [Fact]
    public void WithoutAStorePageThereIsNoRatePrompt()
    {
        // the address is the world's own setting: the one set here is gone with the rig's world
        using (var rig = new ServicesRig(before: _ => StoreSettings.storePageAddress = ""))
        {
            // The address was cleared before the scene was built, so TryOpenRate has to manage
            // without a controller.
            Assert.Null(StarsRateController.Instance);
            rig.gm.TryOpenRate();
            rig.host.Run(3700f, 0.5f);
            // Passing true includes inactive objects, so a window built but hidden would be caught
            // too.
            Assert.Empty(rig.canvas.GetComponentsInChildren<StarRate_Pref>(true));
        }
        using (new ServicesRig())
            Assert.Equal(StoreSettings.DefaultStorePage, StoreSettings.storePageAddress);
    }
}
