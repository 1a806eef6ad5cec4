using System.Collections;
using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Analytics;
using Biomus.Game.Kit;

namespace Biomus.Game.Services;

/// <summary>Where the game's store page is: the address the application identifier is appended to.</summary>
public static class StoreSettings
{
    public const string DefaultStorePage = "https://store.biomus.example/app/";

    /// <summary>The store's page address (the world's own setting); empty switches the rate prompt off.</summary>
    public static string storePageAddress
    {
        get => address.Value!;
        set => address.Value = value ?? "";
    }

    private static readonly PerWorld<string> address = new(() => DefaultStorePage);

    /// <summary>The game's own page: the address followed by the application identifier (empty when no address is set).</summary>
    public static string GamePage(string? applicationId = null) =>
        string.IsNullOrEmpty(storePageAddress) ? "" : storePageAddress + (applicationId ?? Device.Current.ApplicationId);
}

/// <summary>
/// Opens, closes and records the five-star rate window. A scene without a store page switches the
/// prompt off: the controller removes itself when it starts.
/// </summary>
public sealed class StarsRateController : Component
{
    public const string WasRatedKey = "WasRated";
    public static StarsRateController? Instance => ModeContext.Current.Live<StarsRateController>();

    public int minValue_OpenUrl = 5;
    /// <summary>The window: made hidden with the scene (<see cref="Prepare"/>), or on the first opening after one was destroyed.</summary>
    public GameObject? rateWindow;
    public GameObject? windowParent;
    /// <summary>Resource path of the window's template (a <see cref="RateWindowTemplate"/>).</summary>
    public string windowPath = RateWindow.ResourcePath;
    public string andoidURL = "";
    /// <summary>Not used by this build.</summary>
    public string iosURL = "";
    private bool isRated;

    public bool IsRated => isRated;
    public bool WindowShowing => rateWindow != null && !rateWindow.destroyed && rateWindow.ActiveSelf;

    protected override void Awake()
    {
        Dependencies.Cache(this);
        BioGameManager.RateWindowWanted += OpenRateWindowFor;
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
        BioGameManager.RateWindowWanted -= OpenRateWindowFor;
    }

    // the live controller answers (a second one waiting in the scene stays quiet)
    private void OpenRateWindowFor(BioGameManager _)
    {
        if (Instance == this) OpenRateWindow();
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(andoidURL)) return;
        if (rateWindow != null && !rateWindow.destroyed) GameObject.Destroy(rateWindow);
        rateWindow = null;
        GameObject.Destroy(gameObject);
    }

    /// <summary>Makes the window now, hidden, unless one is ready; false when its template is missing.</summary>
    public bool Prepare()
    {
        if (rateWindow != null && !rateWindow.destroyed) return true;
        rateWindow = null;
        var template = Resources.Load<RateWindowTemplate>(windowPath);
        if (template == null)
        {
            Debug.LogError("No Info For " + windowPath);
            return false;
        }
        rateWindow = template.Create(windowParent);
        rateWindow.SetActive(false);
        return true;
    }

    public void OpenRateWindow()
    {
        if (!Prepare()) return;
        // over the popups made after it with the scene
        rateWindow!.transform.SetAsLastSibling();
        rateWindow.SetActive(true);
        isRated = false;
    }

    public void CloseRateWindow()
    {
        var dialog = this.Context.RateDialog;
        if (dialog != null) dialog.dialogOpened = false;
        if (rateWindow != null && !rateWindow.destroyed) rateWindow.SetActive(false);
    }

    public void DestroyRateWindow()
    {
        CloseRateWindow();
        if (rateWindow != null) GameObject.Destroy(rateWindow);
        rateWindow = null;
    }

    public void Rate(int value)
    {
        if (isRated) return;
        var pref = rateWindow != null && !rateWindow.destroyed ? rateWindow.GetComponentInChildren<StarRate_Pref>(true) : null;
        pref?.Rate(value, minValue_OpenUrl);
        var dialog = this.Context.RateDialog;
        if (dialog != null)
        {
            dialog.dialogOpened = false;
            if (value == minValue_OpenUrl) dialog.isUserClickButtonRate = true;
        }
        isRated = true;
        Prefs.SetInt(WasRatedKey, 1);
    }

    public void OpenUrl() => Device.Current.OpenUrl(andoidURL);
}

/// <summary>One star of the rate window.</summary>
public sealed class StarRate : Component, IClickHandler
{
    /// <summary>The lit star, shown over the dim one.</summary>
    public GameObject? activeStar;
    public int value = 1;
    public TweenAlpha? tweenAlpha;

    public bool IsLit => activeStar != null && activeStar.ActiveSelf;

    public void OnClick()
    {
        var controller = this.Context.Rate;
        if (controller == null) return;
        controller.Rate(value);
        string v = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        AnalyticsEventer.AddLog("Rate_Game", new AnalyticsEventer_Parameter("star", v));
        AnalyticsEventer.AddLog("Rate_Game" + v);
    }

    public void SetActiveStar(bool active)
    {
        activeStar?.SetActive(active);
        if (!active || tweenAlpha == null) return;
        tweenAlpha.ResetToBeginning();
        tweenAlpha.PlayForward();
    }
}

/// <summary>The rate window's own behaviour: its texts and the stars lighting up one by one.</summary>
public sealed class StarRate_Pref : Component
{
    public Label? textRate;
    public Label? textAfterRate;
    public StarRate[] stars = Array.Empty<StarRate>();
    public GameObject? starsParent;
    /// <summary>"Tap a star": it goes with the question once the stars were tapped.</summary>
    public GameObject? hint;
    public float deltaEnableStar = 0.15f;

    protected override void Start()
    {
        var table = this.Context.LanguageTexts;
        if (textRate != null && table != null) textRate.text = table.GetText(LanguageTexts.RateText) ?? "";
    }

    public void Rate(int value, int minValue) => StartCoroutine(RateSequence(value, minValue));

    private IEnumerator RateSequence(int value, int minValue)
    {
        ShowThanks();
        int n = Math.Min(value, stars.Length);
        for (int i = 0; i < n; i++)
        {
            stars[i]?.SetActiveStar(true);
            yield return new WaitForSeconds(deltaEnableStar);
        }
        if (value >= minValue)
        {
            this.Context.Rate?.OpenUrl();
            GameObject.Destroy(gameObject);
            yield break;
        }
        yield return new WaitForSeconds(2f);
        if (!gameObject.destroyed) GameObject.Destroy(gameObject);
    }

    public void ShowThanks()
    {
        if (textAfterRate != null)
        {
            var table = this.Context.LanguageTexts;
            if (table != null) textAfterRate.text = table.GetText(LanguageTexts.RateThanks) ?? "";
            textAfterRate.gameObject.SetActive(true);
        }
        textRate?.gameObject.SetActive(false);
        hint?.SetActive(false);
    }
}

/// <summary>The rate window's close button: hides the window, or destroys it (and reports the close).</summary>
public sealed class StarRate_BtnClose : Component, IClickHandler
{
    public bool isJustClose;

    public void OnClick()
    {
        var controller = this.Context.Rate;
        if (isJustClose)
        {
            controller?.CloseRateWindow();
            return;
        }
        controller?.DestroyRateWindow();
        AnalyticsEventer.AddLog("Close_Rate");
    }
}

/// <summary>A button that opens the rate window.</summary>
public sealed class ButtonRate : Component, IClickHandler
{
    /// <summary>Not used.</summary>
    public string ID = "";

    public void OnClick() => this.Context.Rate?.OpenRateWindow();

    // a screen without the rate window offers no button for it
    protected override void Start()
    {
        if (this.Context.Rate == null) gameObject.SetActive(false);
    }
}

/// <summary>How the rate reminder counts its time.</summary>
public enum TimeCountType
{
    /// <summary>Seconds of play.</summary>
    InGame = 0,
    /// <summary>No reminder.</summary>
    Offline = 1,
    /// <summary>Wall-clock time since a stored moment.</summary>
    Both = 2,
}

/// <summary>
/// The rate reminder: opens the rate window after an hour of play (then, unless it reminds only once,
/// every week), as long as the player has not given five stars.
/// </summary>
public sealed class RateDialog : Component
{
    public const string IsUserClickButtonRateKey = "IsUserClickButtonRate";
    public const string ShowCountKey = "RateDialogReminderShowCount";
    public const string LastDateKey = "RateDialogReminderLastDate";
    public static RateDialog? Instance => ModeContext.Current.Live<RateDialog>();

    public TimeCountType timeCountType = TimeCountType.InGame;
    public bool showOnce = true;
    public float autoSaveTime = 30f;
    public float firstShowTime = 3600f;
    public float secondShowTime = 604800f;
    public GameObject? dialogContainer;
    public bool canShowInRuntime = true;
    private string rateUrl = "";
    private int showCounts;
    private float currentShowTime;
    private DateTime currentDate, oldDate;
    private TimeSpan difference;
    public bool dialogOpened;
    public bool isShowIfUserClickButtonRate;
    public float ingameTimer;

    public int ShowCounts => showCounts;
    public float CurrentShowTime => currentShowTime;
    public string RateUrl => rateUrl;
    public TimeSpan Difference => difference;

    public bool isUserClickButtonRate
    {
        get => Prefs.GetInt(IsUserClickButtonRateKey, 0) == 1;
        set => Prefs.SetInt(IsUserClickButtonRateKey, value ? 1 : 0);
    }

    protected override void Awake()
    {
        Dependencies.Cache(this);
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    protected override void Start()
    {
        rateUrl = StoreSettings.GamePage();
        CloseUserDialog();
        showCounts = Prefs.GetInt(ShowCountKey, 0);
        currentShowTime = showCounts == 0 ? firstShowTime : secondShowTime;
        if (timeCountType == TimeCountType.Both && showCounts == 0 && !Prefs.HasKey(LastDateKey))
            StoredMoment.Write(LastDateKey, Clock.Now);
        if (timeCountType == TimeCountType.InGame)
        {
            ingameTimer = Prefs.GetFloat(LastDateKey, 0f);
        }
        else if (timeCountType == TimeCountType.Both)
        {
            currentDate = Clock.Now;
            oldDate = StoredMoment.Read(LastDateKey, currentDate);
            difference = currentDate - oldDate;
            if (oldDate != currentDate && difference.TotalSeconds >= currentShowTime) ShowDialog();
        }
    }

    protected override void Update()
    {
        switch (timeCountType)
        {
            case TimeCountType.InGame:
                if (showOnce && showCounts > 0) return;
                ingameTimer += Time.deltaTime;
                if (ingameTimer % autoSaveTime * 1000f < 10f) Prefs.SetFloat(LastDateKey, ingameTimer);
                if (!dialogOpened && canShowInRuntime && ingameTimer >= currentShowTime) ShowDialog();
                break;
            case TimeCountType.Both:
                if (dialogOpened || !canShowInRuntime) return;
                currentDate = Clock.Now;
                difference = currentDate - oldDate;
                if (difference.TotalSeconds >= currentShowTime) ShowDialog();
                break;
        }
    }

    public void ShowDialog()
    {
        if (showOnce && showCounts > 0) return;
        if (!isShowIfUserClickButtonRate && isUserClickButtonRate) return;
        Debug.Log("ShowDialog");
        showCounts += 1;
        dialogOpened = true;
        currentShowTime = secondShowTime;
        currentDate = Clock.Now;
        oldDate = currentDate;
        StoredMoment.Write(LastDateKey, currentDate);
        Prefs.SetInt(ShowCountKey, showCounts);
        if (timeCountType == TimeCountType.InGame)
        {
            ingameTimer = 0f;
            Prefs.SetFloat(LastDateKey, 0f);
        }
        this.Context.Rate?.OpenRateWindow();
    }

    public void TryShowDialog()
    {
        if (!dialogOpened && ingameTimer >= currentShowTime) ShowDialog();
    }

    public bool IsNeedShowRateDialog_InGame() => !(showOnce && showCounts > 0) && ingameTimer >= currentShowTime;

    public void Rate()
    {
        isUserClickButtonRate = true;
        Device.Current.OpenUrl(rateUrl);
        dialogOpened = false;
        dialogContainer?.SetActive(false);
    }

    public void CloseUserDialog()
    {
        dialogOpened = false;
        dialogContainer?.SetActive(false);
    }
}
