using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The purchase button of one part on the upgrade screen: shows the item's name, icon, level, level bar,
/// the income one purchase adds, the price and the levels one purchase adds, covers a locked item with its
/// requirements, and buys with the mode's currency once per tap and repeatedly, faster and faster, while
/// held. Buttons belong to the screen: choosing a creature or exhibit binds button j of screen group i to
/// item j of group i.
/// </summary>
public abstract class PurchaseButton : UpgradeButtonBase, IPressHandler, IClickHandler
{
    public Label? rateTxt;
    public GameObject? locker;
    public GameObject? unlocked;
    public GameObject? add;
    public Label?[] need = Array.Empty<Label?>();
    /// <summary>Colours of the level bar with levels left and when full (the bar sprites may be the same shape).</summary>
    public Color? fillColorLeft, fillColorFull;

    public bool wasLocked = true;
    public bool a;

    public float _longClickBegin = 0.5f;
    public float _lastPress = -1f;
    public int _presses;
    public bool isRealPressed;
    public bool isPressed;
    public float pressTimer;
    public float timerSoundError;
    public float timerSoundClick;

    /// <summary>The purchase the button offers now: its levels, price and the income they add.</summary>
    public PurchaseQuote quote;

    private int Request => Manager?.LevelsRequest ?? 1;
    private PurchaseQuote Offer(UpgradeInfo info) =>
        Purchases.Quote(info, PurchaseKind.Levels, Request, Mode.Balance, Mode.Game?.PrestigeBonus ?? 1f);

    // ---------------- binding and drawing ----------------

    public override void SetInfo(UpgradeInfo info)
    {
        myUpgradeInfo = info;
        if (icon != null) icon.spriteName = Mode.Icon(info);
        if (myName != null) myName.SetText(info.DisplayName);
        wasLocked = !CheckIsAvailable();
        UpdateCost();
        if (info.myBonusUpgradeBtn != null) info.myBonusUpgradeBtn.gameObject.SetActive(!wasLocked);
    }

    public override void UpdateCost()
    {
        var info = myUpgradeInfo;
        if (info != null)
        {
            levelsLeft = info.maxLevel - info.level;
            quote = Offer(info);
            cost = quote.Price;
        }
        UpdateUI();
    }

    public override void UpdateUI()
    {
        var info = myUpgradeInfo;
        if (info == null)
        {
            NoInfo();
            return;
        }
        if (levelTxt != null) levelTxt.SetText(buffer.Clear().Append(info.level));
        if (rateTxt != null)
        {
            NumberFormat.MoneyInto(buffer, quote.IncomeAdded, "{0:F1}").Append(NumberFormat.PerSecond);
            rateTxt.SetText(buffer);
            // a complete part adds nothing more: no "+1/sec" beside its "Complete"
            SetShown(rateTxt.gameObject, levelsLeft > 0);
        }
        if (costText != null)
        {
            costText.SetText(NumberFormat.MoneyInto(buffer, cost, "{0:F1}"));
            SetShown(costText.transform.Parent?.gameObject, levelsLeft > 0);
        }
        if (levelsToAddText != null)
            levelsToAddText.SetText(buffer.Clear().Append('+').Append(quote.Levels));

        a = CheckIsAvailable();
        SetShown(locker, !a);
        if (a && wasLocked)
        {
            Manager?.StopAllPresses();
            wasLocked = false;
            Debug.Log("UNLOCK " + info.myName);
            Mode.UnlockItem(this);
            if (info.myBonusUpgradeBtn != null) info.myBonusUpgradeBtn.gameObject.SetActive(true);
        }
        SetShown(unlocked, a);
        SetShown(add, levelsLeft > 0 && a);
        DrawFill(info, levelsLeft > 0, fillColorLeft, fillColorFull);
    }

    /// <summary>True when every requirement of the item is met; otherwise fills the requirement lines.</summary>
    public bool CheckIsAvailable()
    {
        var info = myUpgradeInfo;
        if (info == null) return false;
        var reqs = info.requires;
        int n = reqs.Length;
        if (n == 0) wasLocked = false;

        bool met = true;
        for (int k = 0; k < n; k++)
            if (!IsMet(reqs[k])) { met = false; break; }
        if (met) return true;

        var um = Manager;
        Color locked = um?.colorLocked ?? Color.red;
        Color unlockedColor = um?.colorUnlocked ?? Color.green;
        for (int k = 0; k < n; k++)
        {
            var line = k < need.Length ? need[k] : null;
            if (line == null) continue;
            if (n < 5)
            {
                SetShown(line.gameObject, true);
                var other = reqs[k].upgradeInfo;
                // "Needs Skull level 25": a bare "Skull : 25" said nothing of what the number was; a met one is
                // ticked, so met and unmet differ by more than their colour
                bool lineMet = IsMet(reqs[k]);
                buffer.Clear();
                if (lineMet) buffer.Append(MetMark);
                buffer.Append(Texts.Get("upgrade.needs")).Append(other == null ? "" : other.DisplayName)
                    .Append(Texts.Get("upgrade.level")).Append(reqs[k].level);
                line.SetText(buffer);
                line.color = lineMet ? unlockedColor : locked;
            }
            else SetShown(line.gameObject, false);
        }
        if (n >= 4 && need.Length > 0 && need[0] is { } first)
        {
            SetShown(first.gameObject, true);
            first.SetText(Texts.Get("upgrade.needs_every_part_complete"));
            first.color = locked;
        }
        for (int k = n; k < need.Length; k++)
            if (need[k] is { } rest) SetShown(rest.gameObject, false);
        return false;
    }

    /// <summary>What a met requirement line starts with.</summary>
    public const string MetMark = "\u2713 ";

    private static bool IsMet(Require r) => r.upgradeInfo == null || r.upgradeInfo.level >= r.level;

    // ---------------- buying ----------------

    /// <summary>Adds levels without looking at the price or the levels left, redraws and shows "+l" at the button.</summary>
    public override void BuyBoost(int l)
    {
        if (NoInfo()) return;
        myUpgradeInfo!.AddLevels(l);
        ShowLevelsAdded(l);
    }

    /// <summary>Redraws after levels were added and shows "+l" at the button.</summary>
    private void ShowLevelsAdded(int l)
    {
        UpdateUI();
        Mode.NextPlusLevel(l, gameObject);
    }

    /// <summary>The offer on the button (the multiplier's levels) would be bought by a tap now.</summary>
    public override bool CanBuyNow() => myUpgradeInfo is { } info && levelsLeft > 0 && Affordability.Level(Mode.Game, info, PurchaseKind.Levels, Request);

    /// <summary>One purchase attempt.</summary>
    public void ClickEvent()
    {
        var info = myUpgradeInfo;
        if (NoInfo()) return;
        var mode = Mode;
        bool tutorial = Tutorial;
        if (tutorial) mode.AddAnyClick();

        if (levelsLeft <= 0)
        {
            _presses = 0;
            if (!isPressed) mode.SoundError();
            return;
        }

        var bought = Purchases.Buy(mode.Game, info!, PurchaseKind.Levels, Request);
        if (!bought.CanBuy)
        {
            UpdateCost();
            if (isPressed && timerSoundError > 0) return;
            mode.NextNotEnough();
            mode.SoundError();
            timerSoundError = 0.15f;
            return;
        }

        ShowLevelsAdded(bought.Levels);
        Bump();
        Manager?.UpdateUIAll();
        UpdateCost();
        if (tutorial) mode.TutorialAddFill(5);

        if (levelsLeft > 0)
        {
            if (isPressed && timerSoundClick > 0) return;
            Sounds?.PlaySound(Sounds.soundClick);
            mode.Vibrate(20);
            timerSoundClick = 0.15f;
            return;
        }

        Sounds?.PlaySound(Sounds.soundFullUpgrade);
        EventComplete();
        mode.StartFireWorks();
        if (info!.isLast)
        {
            Debug.Log("End Creature");
            Sounds?.PlaySound(Sounds.soundWin);
            mode.CreatureCompleted(info, this);
        }
        // the purchase paid the crystals; the screen flies them in
        mode.TweenCrystals(Purchases.CompletionReward(info));
        mode.Vibrate(30);
        mode.ResetUpgradeTables();
    }

    /// <summary>Reports a fully levelled item.</summary>
    public void EventComplete()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        AnalyticsEventer.AddLog(Mode.EventPrefix + "Final_Object", new AnalyticsEventer_Parameter("Upgrade_Index", info.IndexText));
    }

    // ---------------- input and hold to buy ----------------

    /// <summary>The finger came up after a hold: the tap the toolkit delivers with that release is not a purchase.</summary>
    private bool releasedAfterHold;

    public void OnPress(bool pressed)
    {
        if (pressed)
        {
            isRealPressed = true;
            releasedAfterHold = false;
            _lastPress = Time.realtimeSinceStartup;
        }
        else
        {
            // the release comes before its tap, and may follow a hold an unlock already ended
            releasedAfterHold = Time.realtimeSinceStartup - _lastPress > _longClickBegin;
            isRealPressed = false;
            _presses = 0;
            isPressed = false;
        }
    }

    public void OnClick()
    {
        bool afterHold = releasedAfterHold;
        releasedAfterHold = false;
        if (!isPressed && !afterHold) ClickEvent();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        timerSoundClick -= dt;
        timerSoundError -= dt;

        if (Time.realtimeSinceStartup - _lastPress > _longClickBegin && isRealPressed) isPressed = true;
        else
        {
            _presses = 0;
            isPressed = false;
        }

        pressTimer -= dt;
        if (pressTimer <= 0 && isPressed)
        {
            pressTimer = GetPressSpeed();
            ClickEvent();
            _presses++;
        }
    }

    /// <summary>Seconds to the next repeated purchase: 1 / (presses / 3 + 2), kept within 0.035 .. 1.</summary>
    public float GetPressSpeed() => PressSpeed(_presses);

    public static float PressSpeed(int presses) => Math.Clamp(1f / (float)(presses / 3 + 2), 0.035f, 1f);

    /// <summary>Ends any hold: no repeated presses, not pressed.</summary>
    public void ForceDisablePress()
    {
        _presses = 0;
        isRealPressed = false;
        isPressed = false;
    }

    public override void ClearPresses() => ForceDisablePress();

    protected override void OnEnable() => ForceDisablePress();
    protected override void OnDisable() => ForceDisablePress();
}
