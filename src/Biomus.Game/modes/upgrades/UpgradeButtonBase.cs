using System.Text;
using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// What the three kinds of upgrade button share: the bound item, its price, the card's common widgets,
/// the mode they buy in, and the steps of a purchase paid with the mode's currency.
/// </summary>
public abstract class UpgradeButtonBase : Component, IUpgradeButton
{
    public double cost = 1d;
    public UpgradeInfo? myUpgradeInfo;
    public int levelsLeft;
    public TweenScale? ts;
    public Label? myName;
    public SpriteWidget? icon;
    public Label? levelTxt;
    public SpriteWidget? levelFill;
    public Label? costText;
    public Label? levelsToAddText;

    protected readonly StringBuilder buffer = new(24);
    private ModeContext? context;

    /// <summary>The context of the button's scene, handed in before it wakes.</summary>
    protected ModeContext Context => context ??= ModeContext.Of(World);

    protected override void Resolve(DependencyContainer dependencies) => context = ModeContext.From(dependencies);

    /// <summary>Puts a button of any kind on a card object and hands it the widgets every card has.</summary>
    public static T AddTo<T>(GameObject root, Label name, SpriteWidget icon, Label level, SpriteWidget fill, Label cost, Label levelsToAdd, TweenScale bump)
        where T : UpgradeButtonBase, new()
    {
        var b = root.AddComponent<T>();
        b.myName = name;
        b.icon = icon;
        b.levelTxt = level;
        b.levelFill = fill;
        b.costText = cost;
        b.levelsToAddText = levelsToAdd;
        b.ts = bump;
        return b;
    }

    /// <summary>The mode the button buys in.</summary>
    protected abstract UpgradeMode Mode { get; }

    protected UpgradeManagerBase? Manager => Mode.Manager;
    protected bool Tutorial => Manager?.IsTutorial ?? false;
    protected BioSoundManager? Sounds => Context.Sounds;

    public abstract void SetInfo(UpgradeInfo info);
    public abstract void UpdateCost();
    public abstract void UpdateUI();
    /// <summary>Ends any hold-to-buy in progress (only the purchase buttons repeat).</summary>
    public virtual void ClearPresses() { }

    public bool CheckIsEnoughMoney() => Mode.CheckMoney(cost);

    /// <summary>
    /// A level is left and its purchase would go through now: what the price look shows, asked of the same
    /// quote the purchase makes.
    /// </summary>
    public virtual bool CanBuyNow() => myUpgradeInfo is { } info && levelsLeft > 0 && Affordability.Level(Mode.Game, info, Kind, 1);

    /// <summary>Logs the missing item under the button's name; true when there is none.</summary>
    protected bool NoInfo()
    {
        if (myUpgradeInfo != null) return false;
        // a row the screen does not show has nothing to say
        if (gameObject.activeInHierarchy) Debug.Log("No Info For " + name);
        return true;
    }

    /// <summary>Plays the card's bump from the start.</summary>
    protected void Bump()
    {
        if (ts == null) return;
        ts.ResetToBeginning();
        ts.PlayForward();
    }

    /// <summary>
    /// One level for the currency: with a level left and enough of it, <see cref="BeforeBuy"/>, the level, the
    /// bump, the payment, the redraw of the screen and the new price, then true. Too little: the not-enough notice
    /// and the refusal sound; no level left: the refusal sound.
    /// </summary>
    protected bool PayForOneLevel()
    {
        var mode = Mode;
        var info = myUpgradeInfo;
        if (info != null && levelsLeft > 0
            && Purchases.Quote(mode.Game, info, Kind, 1).CanBuy)
        {
            BeforeBuy();
            Purchases.Buy(mode.Game, info, Kind, 1);
            UpdateUI();
            Bump();
            Manager?.UpdateUIAll();
            UpdateCost();
            return true;
        }
        if (levelsLeft > 0) mode.NextNotEnough();
        mode.SoundError();
        return false;
    }

    /// <summary>What a paid level of this button raises.</summary>
    protected virtual PurchaseKind Kind => PurchaseKind.Extra;

    /// <summary>Runs before a level is paid for (the extras close their price selector).</summary>
    protected virtual void BeforeBuy() { }

    public abstract void BuyBoost(int l);

    /// <summary>The name of the bound item (Russian on a Russian device).</summary>
    public string DisplayName => myUpgradeInfo?.DisplayName ?? "";

    /// <summary>The level bar's sprite and tint: the manager's "levels left" or "full" look.</summary>
    protected void DrawFill(UpgradeInfo info, bool left, Color? tintLeft, Color? tintFull)
    {
        if (levelFill == null) return;
        levelFill.fillAmount = (float)info.level / info.maxLevel;
        var um = Manager;
        if (um != null) levelFill.spriteName = left ? um.levelFillYellow : um.levelFillGreen;
        if ((left ? tintLeft : tintFull) is { } c) levelFill.color = c;
    }

    protected static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
