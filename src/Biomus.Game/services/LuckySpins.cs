/*
 * Runs the lucky-spin wheel from payment to prize. RouletteManager turns the prize list into
 * sectors, and CustomTimeBasedItem decides whether the next spin costs a stored coin, a video or
 * crystals. A paid click ends in OnVideoShown, which takes the payment count down and calls
 * Roulette.ApplyRotation; Roulette.Update waits for the tween, gives the prize through the rewards
 * service and raises OnRouletteStopped, on which the button works out its state again. Coins,
 * videos left and the moment of the last free spin live in Prefs and StoredMoment under keys built
 * from itemIndex, so a changed counter must be stored before UpdateEffect reads it back.
 */
using System.Globalization;
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Services;

/// <summary>How the next spin is paid.</summary>
public enum RouletteState { Free = 0, Video = 1, Crystals = 2 }

/// <summary>One prize of the wheel as the designer sets it.</summary>
public sealed class RouletteItem
{
    public RewardType type;
    /// <summary>Weight in percent points.</summary>
    public int chance = 10;
    public string? sprite;
    public string? sound;
    public int quantity = 5;
    public int randomMultiplier = MetaContent.DefaultRandomMultiplier;
    /// <summary>
    /// X is the lower and Y the upper bound of the draw that replaces quantity when the manager's
    /// useRandomValues is on.
    /// </summary>
    public Vector2 randomValues = new(10, 200);
    /// <summary>The sector's colour on the wheel.</summary>
    public Color color = Color.white;
}

/// <summary>One sector of the wheel.</summary>
public sealed class RoulettePrize : Component
{
    public RewardType type;
    public int chance = 10;
    /// <summary>
    /// Degrees the wheel must turn, beyond whole turns, to bring this sector to zero rotation.
    /// </summary>
    public float angle;
    public string? sound;
    public string? sprite;
    public SpriteWidget? portrait;
    public int num;
    public Label? text;
    /// <summary>Writes the amount with its unit ("+10 min", "x2 5 min"); without it the bare figure.</summary>
    public Func<RewardType, int, string>? caption;
    /// <summary>Picks the icon the screen shows for a prize (the income boost in the mode's own currency); without it the item's own.</summary>
    public Func<RewardType, string?, string?>? icon;

    public void ItemInit(RewardType type, int chance, float angle, string? sprite, int quantity, string? sound)
    {
        this.type = type;
        this.chance = chance;
        this.angle = angle;
        this.sprite = sprite;
        this.sound = sound;
        num = quantity;
        if (text != null) text.text = caption != null ? caption(type, quantity) : quantity.ToString("0", CultureInfo.InvariantCulture);
        // Only the local sprite changes here; the field set above keeps the item's own sprite
        // name.
        if (icon != null) sprite = icon(type, sprite);
        if (portrait != null && sprite != null) portrait.spriteName = sprite;
        // Card prizes carry no amount, so the label is hidden and the portrait takes a fixed place
        // on the sector.
        if (type is RewardType.card1 or RewardType.card2)
        {
            text?.gameObject.SetActive(false);
            if (portrait != null) portrait.transform.localPosition = new Vector3(0, 120, 0);
        }
    }
}

/// <summary>
/// The prize wheel: a spin draws a prize by weight and turns the wheel from where it stands to that
/// prize plus four full turns; when the turn ends the prize is given through <see cref="RewardManager"/>.
/// </summary>
public sealed class Roulette : Component
{
    public static Roulette? Instance => ModeContext.Current.Live<Roulette>();

    /// <summary>
    /// Four turns of 360 degrees; Start and ApplyRotation must use the same value, because each
    /// spin subtracts it to find where the last one ended.
    /// </summary>
    public const float FullTurns = 1440f;

    public int crystalPrice = 7;
    /// <summary>
    /// True from the start of a spin until its prize is due; the button reads it to refuse clicks
    /// and to stay disabled while the wheel turns.
    /// </summary>
    public bool isToGive;
    public Button? theButton;
    public SoundSource? rollSound = new("click");
    public SoundSource? getRewardSound = new("fanfare");
    private int destination;
    public Label? crystalsPriceLabel;
    public List<RoulettePrize> roulettePrizes = new();
    private TweenRotation? tr;
    private SoundSource? currentSound;

    /// <summary>Raised when a spin has ended and its prize was given.</summary>
    public static event Action? OnRouletteStopped { add => onRouletteStoppedHandlers.Add(value); remove => onRouletteStoppedHandlers.Remove(value); }
    private static readonly WorldEvent<Action> onRouletteStoppedHandlers = new();

    public int Destination => destination;
    public TweenRotation? Tween => tr;

    protected override void Awake()
    {
        Dependencies.Cache(this);
        tr = GetComponent<TweenRotation>();
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    protected override void Start()
    {
        // Looks again in case the tween was added to the object after Awake had run.
        tr ??= GetComponent<TweenRotation>();
        if (tr != null)
        {
            tr.from = Vector3.Zero;
            // Seeds the first spin: ApplyRotation takes 1440 off this target, so the wheel starts
            // from 0.
            tr.to = new Vector3(0, 0, FullTurns);
        }
        if (crystalsPriceLabel != null) crystalsPriceLabel.text = crystalPrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The prize index a draw of <paramref name="r"/> in [0, 100) lands on.</summary>
    public int PickDestination(int r)
    {
        // Adds up the weights until the sum passes r. With weights 30, 50 and 20, r = 29 gives
        // index 0, r = 30 gives 1 because 30 is not above 30, and r = 80 gives 2.
        int sum = 0;
        for (int i = 0; i < roulettePrizes.Count; i++)
        {
            sum += roulettePrizes[i].chance;
            if (sum > r) return i;
        }
        // Reached when the weights add up to r or less, or the list is empty; callers must still
        // check the index against the count.
        return 0;
    }

    public void ApplyRotation()
    {
        // Counts each spin here, whichever way it was paid.
        PlayStats.Count(Prefs.Store, PlayStats.SpinsKey);
        rollSound?.Play();
        currentSound = rollSound;
        int r = Biomus.Engine.Random.Range(0, 100);
        destination = PickDestination(r);
        if (tr != null && destination < roulettePrizes.Count)
        {
            // Removing the full turns from the old target leaves the angle where the wheel now
            // stands. After landing on a sector at 90 the target is 1530, so the next spin starts
            // at 90 without a jump. The start must be set before the target is overwritten.
            tr.from = new Vector3(0, 0, tr.to.Z - FullTurns);
            tr.to = new Vector3(0, 0, roulettePrizes[destination].angle + FullTurns);
            tr.ResetToBeginning();
            tr.PlayForward();
        }
        // Hands the rest to Update, which gives the prize once the tween stops, or on its next run
        // when there is no tween.
        isToGive = true;
        if (theButton != null) theButton.isEnabled = false;
    }

    protected override void Update()
    {
        if (isToGive && (tr == null || !tr.isPlaying))
        {
            // Cleared before the event is raised, because UpdateEffect enables the button again
            // only when this flag is down; it also keeps the prize from being given twice.
            isToGive = false;
            GivePrize();
            onRouletteStoppedHandlers.Handlers?.Invoke();
        }
    }

    public void GivePrize()
    {
        currentSound = null; // one-shot sounds end by themselves
        // With no sectors the index is 0 and equals the count, so nothing is given, yet the stop
        // event still follows.
        if (destination >= roulettePrizes.Count) return;
        var prize = roulettePrizes[destination];
        if (prize.sound != null) Audio.PlaySound(prize.sound);
        else getRewardSound?.Play();
        this.Context.Rewards?.AddCurrency(prize.type, prize.num);
    }
}

/// <summary>
/// The lucky spins of a mode: builds the wheel's sectors from the prize list and keeps the counter label;
/// spins are added by the daily calendar, viruses and the crystal shop.
/// </summary>
public sealed class RouletteManager : Component, ILuckySpinCoins
{
    public static RouletteManager? Instance => ModeContext.Current.Live<RouletteManager>();

    /// <summary>The game manager's spins manager, or the scene's one.</summary>
    public static RouletteManager? Current =>
        ModeGameManager.Active?.rouletteManager is RouletteManager { destroyed: false } m ? m : Instance;

    /// <summary>Makes one sector (with its <see cref="RoulettePrize"/>) under the wheel.</summary>
    public Func<GameObject, RoulettePrize>? sectorTemplate;
    public Roulette? roulette;
    public bool useHalfOffset = true;
    public bool useRandomValues = true;
    public RouletteItem[] items = Array.Empty<RouletteItem>();
    public Label? coinsLeftSmall;
    public Label? coinsLeftInside;
    public CustomTimeBasedItem? rouletteBtn;
    /// <summary>
    /// Copy of the button's coinsLeft, refreshed by LoadNewQuant; the button owns the real count.
    /// </summary>
    private int currentCoins;

    public int CurrentCoins => currentCoins;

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
        int n = items.Length;
        for (int i = 0; i < n; i++)
        {
            var it = items[i];
            if (useRandomValues)
            {
                // Writes into the item itself, replacing the designer's weight with an equal share
                // cut to a whole number: 8 items get 12 each, 96 in all, and draws of 96 to 99
                // fall back to index 0.
                it.chance = (int)(100f / n);
                // The draw is cut to a whole number before multiplying, so the amount is a
                // multiple of randomMultiplier: a draw of 37.9 with multiplier 5 gives 185.
                it.quantity = it.randomMultiplier * (int)Biomus.Engine.Random.Range(it.randomValues.X, it.randomValues.Y);
            }
            float angle = (float)i / n * 360f;
            // Moves the angle from a sector's edge to its middle: with 8 items the angles become
            // 22.5, 67.5 and so on instead of 0, 45.
            if (useHalfOffset) angle += 180f / n;
            // Without a wheel or template no sector is made, though the item's random values have
            // already been written.
            if (roulette == null || sectorTemplate == null) continue;
            var prize = sectorTemplate(roulette.gameObject);
            var go = prize.gameObject;
            go.name = "Prize" + (i + 1);
            go.transform.localPosition = Vector3.Zero;
            // The sector is turned back by its angle, so turning the wheel forward by the same
            // angle brings it to zero.
            go.transform.localRotation = QuaternionUtil.FromEuler(new Vector3(0, 0, -angle));
            prize.ItemInit(it.type, it.chance, angle, it.sprite, it.quantity, it.sound);
            roulette.roulettePrizes.Add(prize);
        }
        // Loads the stored coins into the button first, so the label below is right even if the
        // button's own Start has not run yet.
        rouletteBtn?.CheckLastTimeOnStart();
        LoadNewQuant();
    }

    public void AddCoins(int val)
    {
        if (rouletteBtn == null) return;
        rouletteBtn.coinsLeft += val;
        // Must be stored before UpdateEffect, which reads coinsLeft back from Prefs and would
        // otherwise drop the added coins.
        Prefs.SetInt(rouletteBtn.CoinsKey, rouletteBtn.coinsLeft);
        rouletteBtn.UpdateEffect();
        LoadNewQuant();
    }

    public void LoadNewQuant()
    {
        currentCoins = rouletteBtn?.coinsLeft ?? 0;
        if (currentCoins == 0 && rouletteBtn != null && rouletteBtn.available) Debug.Log("Extra Coin");
        if (coinsLeftSmall != null) coinsLeftSmall.text = currentCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateQuant() => LoadNewQuant();
}

/// <summary>An item with a refill timer: the moment of its last use is kept as a stored moment.</summary>
public abstract class TimeBasedItem : Component
{
    public int itemIndex;
    public float timeBetweenOperations = 3600f;
    public bool available;

    /// <summary>
    /// Root of the item's stored keys; two items with the same index would share their timer, and
    /// spin buttons their coins and videos too.
    /// </summary>
    public string TimeKey => "timebaseditem_" + itemIndex.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The spin button: pays a spin with a lucky spin, a video (five per refill) or 5 crystals, and refills an
/// empty lucky-spin counter by one when its timer runs out.
/// </summary>
public sealed class CustomTimeBasedItem : TimeBasedItem, ITimeBasedItem
{
    public const int CrystalSpinPrice = 5;

    public TypeOfReward rewardType = TypeOfReward.Video;
    public SpriteWidget? timeIndicator;
    public Label? timerLabel;
    public Roulette? rouletteScript;
    public GameObject? freeButton, videoButton, crystalsButton;
    private int maxVideo = 5;
    /// <summary>
    /// Counts the videos still left, not those shown: it starts at maxVideo, goes down with each
    /// video spin and at 0 leaves only crystals.
    /// </summary>
    public int rouletteVideoShown;
    public int coinsLeft;
    public RouletteState state = RouletteState.Free;
    private DateTime currentDate, oldDate;
    private TimeSpan difference;
    private RewardedVideoController? vc;
    /// <summary>
    /// Starts at -1, which the remaining seconds never reach, so the first update writes the label.
    /// </summary>
    private int shownSeconds = -1;

    public string CoinsKey => TimeKey + "_coins_left";
    public string VideoKey => TimeKey + "_video_shown";
    public int MaxVideo => maxVideo;
    public DateTime OldDate => oldDate;

    public CustomTimeBasedItem() { timeBetweenOperations = 3600f; }

    protected override void Start()
    {
        vc = RewardedVideoController.Instance;
        // Only logged: OnClick looks for the controller again when it is missing or destroyed.
        if (vc == null) Debug.LogError("RewardedVideoController not found!");
        CheckLastTimeOnStart();
    }

    protected override void OnEnable() => Roulette.OnRouletteStopped += OnStopped;
    protected override void OnDisable() => Roulette.OnRouletteStopped -= OnStopped;
    protected override void OnDestroy() => Roulette.OnRouletteStopped -= OnStopped;

    // the event is static: a button of a world that is gone leaves it
    private void OnStopped()
    {
        if (destroyed || World != World.Current) { Roulette.OnRouletteStopped -= OnStopped; return; }
        UpdateEffect();
    }

    public void CheckLastTimeOnStart()
    {
        currentDate = Clock.Now;
        oldDate = StoredMoment.Read(TimeKey, currentDate);
        // Equal moments mean no time has passed to judge by, so available stays as it is and
        // Update counts from oldDate.
        if (oldDate != currentDate)
        {
            // With the default of 3600 seconds, 3599 elapsed is still waiting and 3600 is
            // available.
            available = (currentDate - oldDate).TotalSeconds >= timeBetweenOperations;
            if (timeIndicator != null) timeIndicator.fillAmount = available ? 1f : 0f;
        }
        UpdateEffect();
    }

    protected override void Update()
    {
        currentDate = Clock.Now;
        double elapsed = 0;
        if (!available)
        {
            difference = currentDate - oldDate;
            elapsed = difference.TotalSeconds;
            float fill = Math.Clamp((float)(elapsed / timeBetweenOperations), 0f, 1f);
            if (timeIndicator != null) timeIndicator.fillAmount = fill;
            if (fill >= 1f)
            {
                available = true;
                // With an empty counter this call grants the refill coin and restores the videos.
                UpdateEffect();
            }
        }
        if (!available && timerLabel != null)
        {
            // "59 min 53 s" in the game's language, written once a second
            int left = (int)Math.Max(0, timeBetweenOperations - elapsed);
            if (left != shownSeconds)
            {
                shownSeconds = left;
                timerLabel.text = PrizeText.PlayTime(left);
            }
        }
    }

    /// <summary>
    /// Chooses how the next spin is paid from the stored counters and the timer, then shows the
    /// matching button. It overwrites the counters in memory, so callers store their changes first.
    /// </summary>
    public void UpdateEffect()
    {
        coinsLeft = Prefs.GetInt(CoinsKey, 0);
        rouletteVideoShown = Prefs.GetInt(VideoKey, maxVideo);
        bool spinning = rouletteScript != null && rouletteScript.isToGive;
        // No coin and the timer still running: the spin is paid with a video while any are left,
        // otherwise with crystals.
        if (coinsLeft < 1 && !available)
        {
            timerLabel?.gameObject.SetActive(true);
            freeButton?.SetActive(false);
            if (rouletteVideoShown < 1)
            {
                state = RouletteState.Crystals;
                rewardType = TypeOfReward.Free;
                videoButton?.SetActive(false);
                crystalsButton?.SetActive(true);
            }
            else
            {
                state = RouletteState.Video;
                rewardType = TypeOfReward.Video;
                videoButton?.SetActive(true);
                crystalsButton?.SetActive(false);
            }
            if (rouletteScript?.theButton != null && !spinning) rouletteScript.theButton.isEnabled = true;
            return;
        }
        // A coin in hand makes the spin available even before the timer has run out, for example
        // after AddCoins.
        available = true;
        rewardType = TypeOfReward.Free;
        state = RouletteState.Free;
        timerLabel?.gameObject.SetActive(false);
        // Only a finished timer gets here without a coin: it grants one and refills the videos. A
        // counter already at 3 stays at 3, and its videos are untouched.
        if (coinsLeft < 1)
        {
            coinsLeft = 1;
            rouletteVideoShown = maxVideo;
        }
        freeButton?.SetActive(true);
        videoButton?.SetActive(false);
        crystalsButton?.SetActive(false);
        if (rouletteScript?.theButton != null && !spinning) rouletteScript.theButton.isEnabled = true;
        // Stores the granted coin, or the next call would read 0 again.
        Prefs.SetInt(CoinsKey, coinsLeft);
        Prefs.SetInt(VideoKey, rouletteVideoShown);
    }

    public void OnClick()
    {
        if (rouletteScript != null && rouletteScript.isToGive) return;
        if (state is RouletteState.Free or RouletteState.Video)
        {
            // The controller found in Start may have been destroyed since, so it is looked up
            // again.
            if (vc == null || vc.destroyed) vc = RewardedVideoController.Instance;
            if (vc == null) return;
            if (state == RouletteState.Video)
            {
                // Only a video spin asks SoundAds, and a refusal ends the click with nothing
                // spent.
                var gm = ModeGameManager.Active;
                if (gm != null && !gm.SoundAds()) return;
            }
            // The controller must know this item before the dialog is opened and answered.
            vc.SetTimeBasedItem(this);
            vc.ShowRewardDialog(rewardType, true);
            vc.RewardDialogYes(false);
            return;
        }
        var g = ModeGameManager.Active;
        if (g == null) return;
        // Crystals skip the reward dialog: once the payment succeeds the spin starts at once
        // through the same method a video uses.
        if (Purchases.PayCrystals(g, CrystalSpinPrice)) OnVideoShown();
        else g.Screen?.popupNoCrystals?.SetActive(true);
    }

    /// <summary>
    /// Starts the paid spin and takes off its cost. It relies on the state set by the last
    /// UpdateEffect, which changes again only when a later UpdateEffect runs, normally when the
    /// wheel stops.
    /// </summary>
    public void OnVideoShown()
    {
        switch (state)
        {
            case RouletteState.Free:
                rouletteScript?.ApplyRotation();
                if (coinsLeft > 0)
                {
                    coinsLeft--;
                    Prefs.SetInt(CoinsKey, coinsLeft);
                }
                RouletteManager.Current?.LoadNewQuant();
                // Spending the last coin starts the wait; with coins left the button stays free.
                if (coinsLeft < 1) available = false;
                // Only free spins restart the timer, so video and crystal spins do not delay the
                // next refill.
                oldDate = Clock.Now;
                StoredMoment.Write(TimeKey, oldDate);
                break;
            case RouletteState.Video:
                rouletteScript?.ApplyRotation();
                if (rouletteVideoShown > 0)
                {
                    rouletteVideoShown--;
                    Prefs.SetInt(VideoKey, rouletteVideoShown);
                }
                AnalyticsEventer.AddLog("ADS_Roulette");
                break;
            case RouletteState.Crystals:
                rouletteScript?.ApplyRotation();
                break;
        }
        AdsManager.OnRewardedVideoShown -= OnVideoShown;
        // Lets go of the controller only if it still holds this item, so another item's
        // registration is not cleared.
        if (vc != null && !vc.destroyed && ReferenceEquals(vc.CurrentTimeBasedItem, this)) vc.ClearTimeBasedItem();
    }
}

/// <summary>Gives one prize and shows the prize window with its icon.</summary>
public sealed class RewardManager : Component
{
    public static RewardManager? Instance => ModeContext.Current.Live<RewardManager>();

    public GameObject? rewardWindow;
    public GameObject? rewardCr, rewardX2, rewardX2Clicks, rewardTime;
    /// <summary>Shows what was won ("+5", "+10:00").</summary>
    public Label? rewardText;

    protected override void Awake()
    {
        Dependencies.Cache(this);
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    /// <summary>
    /// Hides the icons of the last prize first, so at most one shows. A type without a case below
    /// only gets the window and its text. Without an active game manager the window still opens,
    /// but crystals, time travel and boosts are not credited.
    /// </summary>
    public void AddCurrency(RewardType type, int val)
    {
        rewardWindow?.SetActive(true);
        rewardCr?.SetActive(false);
        rewardX2?.SetActive(false);
        rewardX2Clicks?.SetActive(false);
        rewardTime?.SetActive(false);
        var gm = ModeGameManager.Active;
        var ui = gm?.Screen;
        if (rewardText != null) rewardText.text = Describe(type, val);
        switch (type)
        {
            case RewardType.money:
                Debug.Log("AddMoney+" + val);
                World.FindObjectOfType<RewardedVideoController>(includeInactive: true)?.AddCurrency(val, false);
                break;
            case RewardType.crystals:
                rewardCr?.SetActive(true);
                gm?.AddCrystals(val);
                if (ui != null)
                {
                    ui.TweenCrystals(ui.tweenDefault, val);
                    ui.StartFireWorks();
                }
                break;
            case RewardType.milk:
                Debug.Log("AddMilk+" + val);
                break;
            case RewardType.timetravel:
                rewardTime?.SetActive(true);
                gm?.TimeTravel(val);
                break;
            case RewardType.x2:
                rewardX2?.SetActive(true);
                gm?.AddX2(val);
                break;
            case RewardType.x2clicks:
                rewardX2Clicks?.SetActive(true);
                gm?.AddX2Clicks(val);
                break;
        }
    }

    /// <summary>The prize as the window tells it.</summary>
    public static string Describe(RewardType type, int val)
    {
        string n = val.ToString(CultureInfo.InvariantCulture);
        return type switch
        {
            RewardType.crystals => Texts.Plural("prize.crystals", val),
            RewardType.timetravel => Texts.Format("prize.time_travel", "time", PrizeText.Duration(val)),
            RewardType.x2 => Texts.Format("prize.x2", "time", PrizeText.Duration(val)),
            RewardType.x2clicks => Texts.Format("prize.x2_clicks", "time", PrizeText.Duration(val)),
            _ => "+" + n,
        };
    }
}
