using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Modes.Economy;

/// <summary>Facts of one museum category; the first entry of <see cref="creatureFacts"/> is the one shown.</summary>
public sealed class MusCategoryFacts
{
    public string name = "";
    public CreatureFacts[] creatureFacts = Array.Empty<CreatureFacts>();
}

/// <summary>Fact texts of Museum mode, by category.</summary>
public sealed class MusFacts
{
    public MusCategoryFacts[] categoryFacts = Array.Empty<MusCategoryFacts>();
}

/// <summary>A currency icon that follows the chosen museum category.</summary>
public sealed class CoinSkiner : Component
{
    public SpriteWidget? mySprite;
    public string[] coinSprites = Array.Empty<string>();

    public void ReskinMe(int c)
    {
        if (!enabled) return;
        mySprite ??= GetComponent<SpriteWidget>();
        if (mySprite == null)
        {
            Debug.LogError("WTF NO SPRITE FOR ME?");
            return;
        }
        if (c >= 0 && c < coinSprites.Length) mySprite.spriteName = coinSprites[c];
    }

    protected override void Start() => Follow();
    protected override void OnEnable() => Follow();

    private void Follow()
    {
        var um = this.Context.MusUpgrades;
        if (um != null) ReskinMe(um.currentCategory);
    }
}

/// <summary>
/// The screen controller of Museum mode: the shared screen, plus the chosen hall's coin on every currency
/// icon, the hall facts, the popup of a newly available part and an extra's price selector.
/// </summary>
public sealed partial class MusUIController : ModeUIController<MusUIController>
{
    public MusFacts musFacts = new();
    public GameObject? popupModels, popupNeedPreviousCreature, newCreatureIcon, extraTutorial1;
    public GameObject? plusLevelParent;

    /// <summary>Coin sprites by category, for the shop and for every coin icon of the screen.</summary>
    public string[] currencyIconsForShop = Array.Empty<string>();
    public string[] currencySprites = Array.Empty<string>();
    public SpriteWidget[] whereToChange_UI2Ds = Array.Empty<SpriteWidget>();
    public CoinSkiner[] whereToChange_skiners = Array.Empty<CoinSkiner>();
    /// <summary>Tint of each category's coin icons (the drawn glyphs take the widget colour).</summary>
    public Color[] currencyColors = Array.Empty<Color>();

    public MusUIController() { plusLevelRise = 80f; }

    private static MusGameManager? GM => MusGameManager.Instance;

    protected override bool ShareWhileHidden => false;

    /// <summary>The offline popup's currency marks follow the chosen hall's coin.</summary>
    public override void TakeOfflinePopup(GameObject? popup)
    {
        if (popup == null) return;
        var coins = new List<SpriteWidget>(whereToChange_UI2Ds);
        foreach (var w in popup.GetComponentsInChildren<SpriteWidget>(includeInactive: true))
            if (w.spriteName == UpgradeLook.CellIcon) { w.spriteName = MusScene.CoinSprite; w.cornerRadius = Math.Min(w.size.X, w.size.Y) / 2; coins.Add(w); }
        whereToChange_UI2Ds = coins.ToArray();
    }

    /// <summary>A shop item shows the chosen category's coin.</summary>
    public override void SkinShopIcon(SpriteWidget icon)
    {
        var um = this.Context.MusUpgrades;
        if (um == null) return;
        int c = um.currentCategory;
        if (c >= 0 && c < currencyIconsForShop.Length) icon.spriteName = currencyIconsForShop[c];
        if (c >= 0 && c < currencyColors.Length) icon.color = currencyColors[c];
    }

    protected override Transform? PlusLevelHolder(GameObject myUpgrade) => plusLevelParent?.transform;

    /// <summary>A fact of the category (from its first fact list), Russian on a Russian device when there is one.</summary>
    public void RandomFact(int category, int creature)
    {
        var cats = musFacts.categoryFacts;
        if (category < 0 || category >= cats.Length || cats[category].creatureFacts.Length == 0)
        {
            Debug.Log("Error!");
            return;
        }
        var f = cats[category].creatureFacts[0];
        ShowFactFrom(f.en, Texts.Language switch { Texts.Russian => f.ru, Texts.German => f.dt, _ => null });
    }

    /// <summary>Shows category <paramref name="c"/>'s currency on every coin icon of the screen and its balance and income.</summary>
    public void ChangeCurrencyView(int c)
    {
        foreach (var s in whereToChange_skiners) s?.ReskinMe(c);
        foreach (var w in whereToChange_UI2Ds) Reskin(w, c);
        // the gallery's tiles keep their own hall's coin: an exhibit is paid in it
        var um = this.Context.MusUpgrades;
        if (um != null)
        {
            if (um.groupBtns.Length > 0)
                foreach (var b in um.groupBtns[0]) Reskin(b.iconCoin, c);
            foreach (var row in um.groupBtns)
                foreach (var b in row) Reskin(b.iconCoin, c);
            Reskin(um.upgradeTut?.iconCoin, c);
            foreach (var e in new[] { um.btnOfflineMax, um.btnOfflineLength, um.btnClickBonus, um.upgradeClicksTut })
                if (e != null) foreach (var ic in e.iconsCoin) Reskin(ic, c);
            foreach (var b in um.groupUpgradeUpgrades) Reskin(b.iconCoin, c);
            Reskin(um.upgradeUpgradeTut?.iconCoin, c);
        }
        GM?.UpdateCurrencyTypeTexts();
    }

    private void Reskin(SpriteWidget? w, int c)
    {
        if (w == null) return;
        if (c >= 0 && c < currencySprites.Length) w.spriteName = currencySprites[c];
        if (c >= 0 && c < currencyColors.Length) w.color = currencyColors[c];
    }

    protected override UpgradeManagerBase? Upgrades => this.Context.MusUpgrades;
}
