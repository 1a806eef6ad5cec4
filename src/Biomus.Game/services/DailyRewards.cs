/*
 * Runs a login calendar: it decides which day can be claimed, pays it, stores the progress in
 * Prefs and draws the tiles. The controller asks for the network time, then Init loads the last
 * claimed day, CheckLastTime compares the clock with the stored next claim moment, and the tiles
 * are rebuilt from the result. A click travels from ClaimButton to the controller, which pays
 * through DailyRewardClaimController, saves, and only then refreshes the items, since their
 * claimed flags are read back from Prefs. Between network answers Update moves the clock on by
 * frame time and reacts when the next day opens or the claim window runs out.
 */
using System.Collections;
using System.Globalization;
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Services;

/// <summary>
/// Custom makes the layout use customTableGridCols columns; OneRow lets the controller centre the
/// view on the current day instead.
/// </summary>
public enum TableGridType { OneRow = 0, Custom = -1 }

/// <summary>One calendar day.</summary>
public sealed class DailyRewardItem
{
    public string name = "";
    public bool rewardClaimed;
    /// <summary>The day can be claimed now.</summary>
    public bool rewardActive;
    public DailyRewardType rewardType;
    /// <summary>
    /// UpdateDailyRewards replaces this with the list held by the matching DailyRewardSprite, so
    /// the two share one list: changing it here changes it for other days of that type too.
    /// </summary>
    public List<string> rewardIcon = new();
    /// <summary>The amount as text, or "-1" for none.</summary>
    public string rewardValue = "-1";

    /// <summary>Marks the day claimed and grants it.</summary>
    public void ClaimReward(DailyRewardClaimController? grants)
    {
        // These flags live in memory only. The controller's SaveRewardData makes the claim
        // lasting, and UpdateDailyRewards later sets both flags again from Prefs.
        rewardClaimed = true;
        rewardActive = false;
        (grants ?? new DailyRewardClaimController()).Claim(this);
    }
}

/// <summary>The icons of one reward type; <see cref="amounts"/> are the captions shown under them.</summary>
public sealed class DailyRewardSprite
{
    public DailyRewardType type;
    public string? getRewardSound;
    public List<string> activeIcons = new();
    /// <summary>
    /// Matched to activeIcons by index; an icon without a caption gets empty text.
    /// </summary>
    public List<string> amounts = new();
}

/// <summary>
/// The seven-day login calendar. Each day unlocks at local midnight after the previous claim and may be
/// claimed until one day and one second after that; claiming walks through the days, the last day or a
/// missed day starts the calendar again. The date comes from the network time when it can.
/// Both modes share the keys, so progress is one calendar.
/// </summary>
public sealed class DailyRewardsController : Component
{
    public static DailyRewardsController? Instance => ModeContext.Current.Live<DailyRewardsController>();

    /// <summary>
    /// Holds the zero-based index of the last claimed day. The same text with "_" and an index,
    /// such as "DailyRewardDay_2" for the third day, holds 1 once that day is claimed.
    /// </summary>
    public const string PrefKey = "DailyRewardDay";
    /// <summary>
    /// Holds the moment the next day opens, not the moment of the claim: UpdateLastTime writes it
    /// and CheckLastTime reads it.
    /// </summary>
    public const string PrefTimeKey = "DailyRewardLastClaimDate";

    public GameObject? dailyPopup;
    public GameObject? dailyRewardContainer;
    public GameObject? offlineDialog;
    public DailyRewardsPeriod rewardsPeriod = DailyRewardsPeriod.Week;
    /// <summary>
    /// Length of the claim window in seconds, 24 * 60 * 60 + 1. In debug mode it is also the wait
    /// from a claim to the next day.
    /// </summary>
    public int updateDayTime = 86401;
    public List<DailyRewardItem> dailyRewards = new();
    public List<DailyRewardSprite> rewardItemSprites = new();
    /// <summary>
    /// When set, each Init throws away dailyRewards and builds the list anew from the generated
    /// values below.
    /// </summary>
    public bool generateDailyRewards;
    public int generatedRewardStartValue = 100, generatedRewardStepValue = 50, generatedRewardBonusStep = 7;
    public DailyRewardType mainGeneratedRewardType = DailyRewardType.Money, bonusGeneratedRewardType = DailyRewardType.Crystals;
    public ClaimButton? claimButton;
    public bool useOpenButton;
    public bool hideOpenButtonIfRewardClaimed = true;
    public GameObject? openButton;
    public bool closeDailyRewardContainerOnStart;
    public bool useUIGenerator;
    /// <summary>Makes one day tile under the container.</summary>
    public Func<GameObject, DailyRewardItemView>? rewardItemTemplate;
    public GameObject? rewardItemsContainer;
    /// <summary>
    /// Paired with dailyRewards by index. With useUIGenerator the tiles are destroyed and made
    /// again on each refresh, so don't hold on to a view.
    /// </summary>
    public List<DailyRewardItemView> rewardItemViews = new();
    public bool useTable;
    public TableGridType tableGridType = TableGridType.OneRow;
    public int customTableGridCols = 4;
    public bool needDragScrollView = true;
    public GameObject? dragScrollView;
    /// <summary>
    /// Zero-based. After loading it is the last claimed day; CheckLastTime moves it to the
    /// claimable one in memory, and it is stored only by a claim.
    /// </summary>
    public int currentRewardDay;
    public bool debug;
    public Label? debugCountdownLabel;
    /// <summary>Pays the days; a plain one is made when none is set.</summary>
    public DailyRewardClaimController? claimController;
    /// <summary>True while the guided first minutes run (the calendar then stays closed at start).</summary>
    public Func<bool>? tutorialRunning;

    /// <summary>
    /// isUpdated stops Update from asking for the time on every frame once the next day has opened;
    /// a claim, or an answer saying the day is not open yet, clears it. needCountDown is true while
    /// a next claim moment is stored.
    /// </summary>
    private bool isUpdated, needCountDown, needToBeCentered, updateOnce = true;
    /// <summary>
    /// Taken from the network, then advanced by Update while needCountDown is set, so it can drift
    /// until the next answer.
    /// </summary>
    private DateTime currentDate;
    private DateTime nextClaimDate;
    /// <summary>
    /// Current time minus next claim moment: negative while waiting, zero when the day opens, then
    /// growing through the claim window.
    /// </summary>
    private TimeSpan difference;
    private readonly string prefKey = PrefKey, prefTimeKey = PrefTimeKey;
    /// <summary>
    /// Starts at a value the countdown will not reach, so the first figure is written; after that
    /// the label changes only when the whole second does.
    /// </summary>
    private int shownCountdown = int.MinValue;

    public DateTime CurrentDate => currentDate;
    public DateTime NextClaimDate => nextClaimDate;
    public bool NeedCountDown => needCountDown;
    public bool IsUpdated => isUpdated;
    /// <summary>False once the tiles have been laid out.</summary>
    public bool UpdateOnce => updateOnce;

    // ---------------- creation and start ----------------

    protected override void Awake()
    {
        Dependencies.Cache(this);
        if (closeDailyRewardContainerOnStart) CloseRewardsWindow();
        if (!debug) debugCountdownLabel?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    protected override void Start()
    {
        // InitRewards opens the window at once, and CheckLastTime shuts it again when the next day
        // is not open yet. The quiet path runs the same day rule without opening anything.
        if (!(tutorialRunning?.Invoke() ?? false)) InitRewards();
        else CheckQuietly();
    }

    /// <summary>
    /// While the guide keeps the calendar closed, the day is still looked up, so the calendar button shows
    /// only when a day can be claimed (a day claimed in the other mode hides it here too).
    /// </summary>
    private void CheckQuietly() => InternetTime.GetInternetTimeSafe(this, d =>
    {
        // Without a usable time nothing is loaded and no notice is shown, so the guide is not
        // disturbed.
        if (!Usable(d)) return;
        currentDate = d;
        Init();
    });

    /// <summary>The network error path hands back the local time of the same moment: that counts as no time.</summary>
    private static bool Usable(DateTime d) => d.Ticks != Clock.Now.Ticks;

    /// <summary>
    /// The notice has to sit outside dailyPopup in the object tree, because the popup is switched
    /// off here and would hide it too.
    /// </summary>
    private void ShowOffline()
    {
        dailyRewardContainer?.SetActive(false);
        offlineDialog?.SetActive(true);
        dailyPopup?.SetActive(false);
    }

    // ---------------- the window ----------------

    public void OpenRewardsWindow() => InitRewards();

    public void InitRewards()
    {
        // The button stays off until the answer arrives; CheckLastTime or UpdateDailyRewards turns
        // it on if the day can be claimed.
        claimButton?.DisableButton();
        dailyPopup?.SetActive(true);
        InternetTime.GetInternetTimeSafe(this, d =>
        {
            if (!Usable(d))
            {
                Debug.Log("FalseInit!");
                ShowOffline();
                return;
            }
            // currentDate must be set before Init, because the day rule measures from it.
            currentDate = d;
            Init();
            dailyRewardContainer?.SetActive(true);
            offlineDialog?.SetActive(false);
        });
    }

    public void CloseRewardsWindow()
    {
        dailyRewardContainer?.SetActive(false);
        offlineDialog?.SetActive(false);
        dailyPopup?.SetActive(false);
    }

    /// <summary>
    /// The order matters: the stored day is loaded first, CheckLastTime may advance or reset it,
    /// and the items, tiles and open button then follow from the final day. Reloading from Prefs
    /// makes repeated calls land on the same day instead of advancing twice.
    /// </summary>
    private void Init()
    {
        currentRewardDay = Prefs.GetInt(prefKey, 0);
        CheckLastTime();
        GenerateDailyRewards();
        CreateDailyRewardItemsUI();
        if (!needDragScrollView) dragScrollView?.SetActive(false);
        ApplyOpenButtonRule();
    }

    // hidden when not used or when today's day is claimed; shown again once a day can be claimed
    private void ApplyOpenButtonRule()
    {
        if (openButton == null) return;
        // ClaimToday reads the flag of currentRewardDay, so this must run after the day has been
        // moved on. Debug mode keeps the button visible after a claim.
        bool hide = !useOpenButton || (hideOpenButtonIfRewardClaimed && ClaimToday() && !debug);
        openButton.SetActive(!hide);
    }

    /// <summary>True when today's calendar day is already claimed.</summary>
    public bool ClaimToday() => Prefs.GetInt(prefKey + "_" + currentRewardDay, 0) == 1;

    // ---------------- the day rule ----------------

    private void CheckLastTime()
    {
        // No stored moment means no claim since the start or the last reset: the loaded day stays
        // as it is, and UpdateDailyRewards enables it if unclaimed.
        needCountDown = Prefs.HasKey(prefTimeKey);
        if (!needCountDown) return;
        nextClaimDate = StoredMoment.Read(prefTimeKey, currentDate);
        difference = currentDate - nextClaimDate;
        double d = difference.TotalSeconds;
        // Example: a claim on Monday at 14:30:15 stores Tuesday 00:00:00. Tuesday 09:00:00 gives
        // 32400, so the next day opens; Wednesday 00:00:00 gives 86400 and still counts; Wednesday
        // 00:00:02 gives 86402 and restarts the calendar.
        if (d >= 0 && d < updateDayTime)
        {
            // currentRewardDay must still be the last claimed day here, or a day would be skipped.
            // With a period of 7, index 5 moves to 6, while index 6 starts the calendar again.
            if (currentRewardDay < (int)rewardsPeriod - 1)
            {
                currentRewardDay++;
                claimButton?.EnableButton();
            }
            else ResetDailyRewards();
            isUpdated = true;
        }
        // The next day is not open yet. Closing the popup undoes the opening in InitRewards, and
        // clearing isUpdated lets Update ask again when the moment comes.
        if (d < 0)
        {
            isUpdated = false;
            claimButton?.DisableButton();
            dailyPopup?.SetActive(false);
            return;
        }
        if (d > updateDayTime)
        {
            ResetDailyRewards();
            isUpdated = true;
        }
    }

    /// <summary>
    /// Returns the list of the first entry with this type, or null when there is none; callers put
    /// an empty list in its place.
    /// </summary>
    private List<string>? IconsOf(DailyRewardType type)
    {
        foreach (var s in rewardItemSprites)
            if (s.type == type) return s.activeIcons;
        return null;
    }

    public DailyRewardSprite? SpriteOf(DailyRewardType type)
    {
        foreach (var s in rewardItemSprites)
            if (s.type == type) return s;
        return null;
    }

    /// <summary>
    /// Derives each item's state from Prefs and currentRewardDay, so at most one item is active:
    /// the current day, if unclaimed. Call it after either of them changes.
    /// </summary>
    private void UpdateDailyRewards()
    {
        if (dailyRewards.Count == 0)
        {
            Debug.LogError("Daily Rewards List is Empty!!!");
            return;
        }
        for (int i = 0; i < dailyRewards.Count; i++)
        {
            var item = dailyRewards[i];
            item.rewardIcon = IconsOf(item.rewardType) ?? new List<string>();
            item.rewardClaimed = Prefs.GetInt(prefKey + "_" + i, 0) == 1;
            if (i == currentRewardDay && !item.rewardClaimed)
            {
                item.rewardActive = true;
                claimButton?.EnableButton();
            }
            else item.rewardActive = false;
        }
    }

    private void GenerateDailyRewards()
    {
        if (generateDailyRewards)
        {
            dailyRewards.Clear();
            // Both values start equal but grow on their own counters, and the step itself grows.
            // With the defaults and seven days, the main days give 100, 150, 250, 400, 600 and
            // 850, and day 7 gives a bonus of 100.
            int mainValue = generatedRewardStartValue, bonusValue = generatedRewardStartValue;
            int mainCounter = 0, bonusCounter = 0;
            for (int n = 1; n <= (int)rewardsPeriod; n++)
            {
                // A bonus step of 0 turns bonus days off and also avoids a division by zero.
                bool bonus = generatedRewardBonusStep != 0 && n % generatedRewardBonusStep == 0;
                DailyRewardType type;
                int value;
                if (bonus)
                {
                    bonusValue += bonusCounter * generatedRewardStepValue;
                    bonusCounter++;
                    type = bonusGeneratedRewardType;
                    value = bonusValue;
                }
                else
                {
                    mainValue += mainCounter * generatedRewardStepValue;
                    mainCounter++;
                    type = mainGeneratedRewardType;
                    value = mainValue;
                }
                dailyRewards.Add(new DailyRewardItem
                {
                    name = type + "_" + value.ToString(CultureInfo.InvariantCulture),
                    rewardType = type,
                    rewardValue = value.ToString(CultureInfo.InvariantCulture),
                    rewardIcon = IconsOf(type) ?? new List<string>(),
                });
            }
        }
        UpdateDailyRewards();
    }

    // ---------------- tiles ----------------

    private void CreateDailyRewardItemsUI()
    {
        if (useUIGenerator)
        {
            // Rebuilding from nothing also drops any widening done to an old tile.
            foreach (var v in rewardItemViews)
                if (v != null && !v.destroyed) Destroy(v.gameObject);
            rewardItemViews.Clear();
            if (rewardItemTemplate != null && rewardItemsContainer != null)
                for (int i = 0; i < dailyRewards.Count; i++)
                {
                    var view = rewardItemTemplate(rewardItemsContainer);
                    view.gameObject.name = "Day" + (i + 1);
                    rewardItemViews.Add(view);
                }
        }
        else if (rewardItemViews.Count != dailyRewards.Count)
        {
            // Ready-made tiles must match the days in number; otherwise none is filled.
            Debug.LogError($"Daily reward tiles ({rewardItemViews.Count}) differ from the reward count ({dailyRewards.Count})");
            return;
        }
        for (int i = 0; i < dailyRewards.Count && i < rewardItemViews.Count; i++)
        {
            var item = dailyRewards[i];
            var look = SpriteOf(item.rewardType);
            rewardItemViews[i].InitItem(i, item.rewardIcon, look?.amounts, item.rewardClaimed, item.rewardActive, item.rewardValue);
        }
        needToBeCentered = true;
        // The layout waits for the end of the frame, after InitItem has filled the tiles: widening
        // a tile during Reposition needs the icon count stored there. On an inactive object no
        // layout is started.
        if (gameObject.activeInHierarchy) StartCoroutine(RefreshLayoutAtEndOfFrame());
    }

    private IEnumerator RefreshLayoutAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (rewardItemsContainer == null) yield break;
        var grid = rewardItemsContainer.GetComponent<Grid>();
        if (grid != null)
        {
            grid.maxPerLine = useTable && tableGridType == TableGridType.Custom ? customTableGridCols : 0;
            grid.Reposition();
        }
        // Centring applies only to a single row. The flag is cleared below, so when several
        // refreshes fall in one frame only the first coroutine centres.
        if (needToBeCentered && (!useTable || tableGridType == TableGridType.OneRow))
        {
            var center = dragScrollView?.GetComponent<CenterOnChild>() ?? rewardItemsContainer.transform.Parent?.gameObject.GetComponent<CenterOnChild>();
            if (center != null && currentRewardDay >= 0 && currentRewardDay < rewardItemViews.Count)
                center.CenterOn(rewardItemViews[currentRewardDay].transform);
        }
        needToBeCentered = false;
        updateOnce = false;
    }

    // ---------------- claiming ----------------

    public void ClaimReward()
    {
        ClaimCurrentDailyReward();
        // The window closes at once, without waiting for the network answer.
        dailyPopup?.SetActive(false);
    }

    public void ClaimCurrentDailyReward()
    {
        // Disabled before the request, so a second click while the answer is pending cannot claim
        // the day again.
        claimButton?.DisableButton();
        InternetTime.GetInternetTimeSafe(this, d =>
        {
            if (!Usable(d)) { ShowOffline(); return; }
            isUpdated = false;
            currentDate = d;
            if (currentRewardDay >= 0 && currentRewardDay < dailyRewards.Count)
            {
                dailyRewards[currentRewardDay].ClaimReward(claimController);
                PlayStats.Count(Prefs.Store, PlayStats.DaysKey);
            }
            // Saving must come before the refresh: UpdateDailyRewards reads the claimed flag from
            // Prefs and would otherwise make the day active again.
            SaveRewardData();
            ApplyOpenButtonRule();
            UpdateDailyRewards();
            CreateDailyRewardItemsUI();
        });
    }

    private void SaveRewardData()
    {
        UpdateLastTime();
        Prefs.SetInt(prefKey, currentRewardDay);
        Prefs.SetInt(prefKey + "_" + currentRewardDay, 1);
        Prefs.Save();
    }

    private void UpdateLastTime()
    {
        // Adds what is left of the day, giving the coming midnight. At 14:30:15 the span is 9 h,
        // 29 min and 45 s, which lands on 00:00:00; the 60 makes up for counting minutes only to
        // 59.
        var next = debug
            ? currentDate.AddSeconds(updateDayTime)
            : currentDate + new TimeSpan(23 - currentDate.Hour, 59 - currentDate.Minute, 60 - currentDate.Second);
        nextClaimDate = next;
        StoredMoment.Write(prefTimeKey, next);
        needCountDown = true;
    }

    public void ResetDailyRewards()
    {
        needCountDown = false;
        // The claimed flags are removed with the day and the time, since ClaimToday and the items
        // read them. CheckLastTime can call this method and is called back below, but with the
        // time key gone it returns early, so the two do not loop.
        Prefs.DeleteKey(prefKey);
        Prefs.DeleteKey(prefTimeKey);
        for (int i = 0; i < (int)rewardsPeriod; i++)
            if (Prefs.HasKey(prefKey + "_" + i)) Prefs.DeleteKey(prefKey + "_" + i);
        currentRewardDay = 0;
        CheckLastTime();
        UpdateDailyRewards();
        CreateDailyRewardItemsUI();
        claimButton?.EnableButton();
    }

    // ---------------- the frame and the foreground ----------------

    protected override void Update()
    {
        if (!needCountDown) return;
        currentDate = currentDate.AddSeconds(Time.deltaTime);
        difference = currentDate - nextClaimDate;
        if (debug && debugCountdownLabel != null)
        {
            int secs = (int)difference.TotalSeconds;
            if (secs != shownCountdown) { shownCountdown = secs; debugCountdownLabel.text = secs.ToString(CultureInfo.InvariantCulture); }
        }
        // A claimed day waits for the next one to open. An unclaimed day whose window has run out
        // resets the calendar, even while the game stays open.
        if (ClaimToday())
        {
            if (difference.Ticks >= 0 && !isUpdated)
            {
                // Set before the request so later frames do not repeat it. If the network says
                // midnight has not come yet, CheckLastTime clears it and Update tries again.
                isUpdated = true;
                InternetTime.GetInternetTimeSafe(this, d =>
                {
                    if (!Usable(d)) { ShowOffline(); return; }
                    currentDate = d;
                    CheckLastTime();
                    UpdateDailyRewards();
                    CreateDailyRewardItemsUI();
                    ApplyOpenButtonRule();
                });
            }
        }
        else if (difference.TotalSeconds >= updateDayTime) ResetDailyRewards();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // On return, the time is fetched anew, as frame time does not measure the stay in the
        // background; Update then applies the day rule to the corrected date.
        if (paused) return;
        InternetTime.GetInternetTimeSafe(this, d =>
        {
            if (!Usable(d)) { ShowOffline(); return; }
            currentDate = d;
        });
    }
}

/// <summary>The button that claims today's reward; reacts only while enabled.</summary>
public sealed class ClaimButton : Component
{
    public bool isEnabled = true;
    public Button? button;
    public SpriteWidget? sprite;
    public Label? label;
    public DailyRewardsController? drc;

    protected override void Awake()
    {
        // References set beforehand are kept; gaps are filled from this object and its children.
        button ??= GetComponent<Button>();
        sprite ??= GetComponent<SpriteWidget>();
        label ??= GetComponentInChildren<Label>();
        if (button != null) button.onClick += OnClick;
    }

    protected override void Start()
    {
        drc ??= this.Context.DailyRewards;
        if (drc == null) Debug.LogError("DailyRewardsController.Instance not found!");
    }

    public void OnClick()
    {
        // Checked apart from the button's own state, so the rule holds even when no Button was
        // found.
        if (!isEnabled) return;
        (drc ?? this.Context.DailyRewards)?.ClaimReward();
    }

    public void EnableButton() => Set(true);
    public void DisableButton() => Set(false);

    private void Set(bool on)
    {
        isEnabled = on;
        if (button != null) button.isEnabled = on;
    }
}

/// <summary>One day tile: icons with their amounts, the amount label, the day label, claimed and active marks.</summary>
public sealed class DailyRewardItemView : Component
{
    public SpriteWidget? rewardIcon;
    public Label? rewardValueLabel, dayLabel;
    public GameObject? claimedBg, activeBg;
    /// <summary>Extra icon slots and their captions (a day may pay several things).</summary>
    public SpriteWidget[] icons = Array.Empty<SpriteWidget>();
    public Label[] amounts = Array.Empty<Label>();
    public Color dayColorOn = Color.black, dayColorOff = Color.gray;
    /// <summary>The figures' colour; on today's tile they take <see cref="dayColorOn"/> like the day.</summary>
    public Color amountColor = Color.white;
    /// <summary>The tile colour of an icon by its sprite name.</summary>
    public Func<string, Color>? iconColor;
    /// <summary>The tile's backgrounds (widened with it) and its claimed mark (kept in its corner).</summary>
    public SpriteWidget[] backs = Array.Empty<SpriteWidget>();
    public Transform? cornerMark;
    /// <summary>The tile's width; a wide tile sets its prizes side by side, a narrow one one under the other.</summary>
    public float width = 188f;
    public bool wide;
    /// <summary>
    /// Kept from the last layout so Widen can place the prizes again without the icon list.
    /// </summary>
    private int shownCount;

    public void InitItem(int dayIndex, string? icon, bool isClaimed, bool isActive, string rewardValue) =>
        InitItem(dayIndex, icon == null ? null : new List<string> { icon }, null, isClaimed, isActive, rewardValue);

    public void InitItem(int dayIndex, IReadOnlyList<string>? iconList, IReadOnlyList<string>? captions, bool isClaimed, bool isActive, string rewardValue)
    {
        // A tile may use this single slot, the icons array, or both; the single slot shows just
        // the first icon.
        if (rewardIcon != null && iconList is { Count: > 0 }) rewardIcon.spriteName = iconList[0];
        for (int i = 0; i < icons.Length; i++)
        {
            // Slots beyond the icon list are hidden along with their captions; icons beyond the
            // slots are not shown.
            bool has = iconList != null && i < iconList.Count;
            icons[i].gameObject.SetActive(has);
            if (has)
            {
                icons[i].spriteName = iconList![i];
                if (iconColor != null) icons[i].color = iconColor(iconList[i]);
            }
            if (i < amounts.Length)
            {
                amounts[i].gameObject.SetActive(has);
                if (has)
                {
                    amounts[i].text = captions != null && i < captions.Count ? captions[i] : "";
                    amounts[i].color = isActive ? dayColorOn : amountColor;
                }
            }
        }
        if (icons.Length > 0) LayoutIcons(iconList?.Count ?? 0);
        if (rewardValueLabel != null)
        {
            bool show = rewardValue != "-1";
            rewardValueLabel.gameObject.SetActive(show);
            if (show) rewardValueLabel.text = rewardValue;
        }
        if (dayLabel != null)
        {
            dayLabel.text = Texts.Get("daily.day") + (dayIndex + 1).ToString(CultureInfo.InvariantCulture);
            dayLabel.color = isClaimed || isActive ? dayColorOn : dayColorOff;
        }
        ClaimItem(isClaimed);
        ActiveItem(isActive);
    }

    /// <summary>Spreads the tile to <paramref name="w"/> units, its prizes side by side.</summary>
    public void Widen(float w)
    {
        width = w;
        wide = true;
        foreach (var back in backs) back.size = new System.Numerics.Vector2(w, back.size.Y);
        LayoutIcons(shownCount);
    }

    // one prize: a large icon over its figure; a wide tile: prizes side by side, each figure under its
    // icon; otherwise one row per prize, the icon at the left and the figure after it
    private void LayoutIcons(int count)
    {
        shownCount = count;
        // Keeps the mark 24 units inside the right edge at any width: x is 72 for a width of 192.
        if (cornerMark != null) cornerMark.localPosition = new System.Numerics.Vector3(width / 2 - 24, cornerMark.localPosition.Y, 0);
        for (int i = 0; i < icons.Length && i < count; i++)
        {
            var label = i < amounts.Length ? amounts[i] : null;
            if (count == 1 || wide)
            {
                // Shares the width, less 10 units at each side, equally and centres the group on
                // 0. Three prizes on a tile 604 wide get a step of about 194.7 and sit at -194.7,
                // 0 and 194.7.
                float step = (width - 20) / count;
                float x = (i - (count - 1) / 2f) * step;
                Place(icons[i].transform, x, 0);
                icons[i].size = new System.Numerics.Vector2(50, 50);
                if (label == null) continue;
                Place(label.transform, x, 44);
                label.align = TextAlign.Center;
                label.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
                label.fontSize = 24;
                label.size = new System.Numerics.Vector2(step - 8, label.size.Y);
            }
            else
            {
                // Three or more rows are packed closer. Rows centre on y = 20, below the day
                // label: two prizes sit at -1 and 41, three at -14, 20 and 54.
                float rowStep = count > 2 ? 34 : 42;
                float y = 20 + (i - (count - 1) / 2f) * rowStep;
                float left = -width / 2 + 12;
                Place(icons[i].transform, left + 17, y);
                icons[i].size = new System.Numerics.Vector2(34, 34);
                if (label == null) continue;
                Place(label.transform, left + 40, y);
                label.align = TextAlign.Left;
                label.pivot = new System.Numerics.Vector2(0, 0.5f);
                label.fontSize = 22;
                // The caption runs from its left edge to 10 units before the tile's right edge: at
                // width 192 it starts at -44 and is 130 wide.
                label.size = new System.Numerics.Vector2(width / 2 - 10 - (left + 40), label.size.Y);
            }
        }
    }

    private static void Place(Transform t, float x, float y) => t.localPosition = new System.Numerics.Vector3(x, y, t.localPosition.Z);

    public void ClaimItem(bool value) => claimedBg?.SetActive(value);
    public void ActiveItem(bool value) => activeBg?.SetActive(value);
}

/// <summary>Pays a claimed calendar day through the mode's game manager, screen and lucky spins.</summary>
public class DailyRewardClaimController
{
    public virtual void Claim(DailyRewardItem item)
    {
        switch (item.rewardType)
        {
            case DailyRewardType.Money: Debug.Log("Money Added +" + ParseInt(item.rewardValue)); break;
            case DailyRewardType.Crystals: Debug.Log("Crystals Added +" + ParseInt(item.rewardValue)); break;
            case DailyRewardType.GameItem: Debug.Log("ClaimGameItem +" + item.rewardValue); break;
            case DailyRewardType.Custom: Debug.Log("ClaimCustom +" + item.rewardValue); break;
            default:
                // One reward type can stand for several prizes, and each is paid in turn; the
                // amounts come from DailyPrizes, not from rewardValue.
                foreach (var (kind, amount) in DailyPrizes.Of(item.rewardType))
                    switch (kind)
                    {
                        case DailyPrizeKind.Crystals: Crystals(amount); break;
                        case DailyPrizeKind.TimeTravel: TimeTravel(amount); break;
                        case DailyPrizeKind.Spins: Spins(amount); break;
                    }
                break;
        }
    }

    private static int ParseInt(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static void Crystals(int n)
    {
        // With no active game manager nothing is added and no animation plays; with a manager but
        // no screen, the crystals are added without the animation.
        var gm = ModeGameManager.Active;
        gm?.AddCrystals(n);
        var ui = gm?.Screen;
        ui?.TweenCrystals(ui.tweenDefault, 10);
    }

    private static void TimeTravel(float seconds) => ModeGameManager.Active?.TimeTravel(seconds);

    private static void Spins(int n) => RouletteManager.Current?.AddCoins(n);
}
