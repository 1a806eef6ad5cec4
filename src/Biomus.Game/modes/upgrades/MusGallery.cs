/*
 * Runs the museum gallery while it is open: tiles draw themselves from the exhibits' state and
 * handle taps, while tabs, pins and centring lists track what is being looked at. The exhibit on
 * show is held by MusUpgradeManager; GalleryScript's currentCat and currentObj follow browsing and
 * are read again from the manager before a jump or a restart. A tab click goes through
 * MusTabSwitcher.SwitchTab to the gallery, then takes the tile number from that list's PinScript,
 * which swipes keep current. GalleryScript.Start must have run before pins follow swipes and
 * before visible tiles redraw on CreatureUnlocked.
 */
using System.Text;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// One tile of the museum gallery: an exhibit's look by its state (coming soon, locked with its price,
/// being restored with its percentage, restored), its picture, and its tap: choose the exhibit, buy it,
/// or refuse. Every refresh derives the look from the exhibit and the completion keys.
/// </summary>
public sealed class MuseumThing : Component
{
    /// <summary>
    /// Indexes of the hall and of the exhibit within it. On a coming-soon tile creature lies past
    /// the last exhibit, so isSoon has to be tested before any lookup.
    /// </summary>
    public int category, creature;
    public bool isSoon;
    public GameObject? statusSoon, statusLocked, statusUpgadable, statusCompeled;
    public Label? currentPc;
    public SpriteWidget? portrait;
    public string portraitOn = "rounded", portraitOff = "rounded";
    /// <summary>Tint of the picture of an exhibit that is not restored yet.</summary>
    public Color portraitOffColor = new(0.42f, 0.42f, 0.48f);
    /// <summary>
    /// Price marks inside the locked status; Refresh leaves on just the one that matches the
    /// exhibit's priceType.
    /// </summary>
    public GameObject? priceCoins, priceCrystals, priceAds, pricePrev;
    public Label? txtCoins, txtCrystals, txtAds;
    public SpriteWidget? iconCoins;

    /// <summary>
    /// Set by Refresh and null until it finds the exhibit; ChooseMe judges the tap by what the last
    /// Refresh stored.
    /// </summary>
    private MusCreature? myCreature;
    private readonly StringBuilder buffer = new(24);

    public MusCreature? Exhibit => myCreature;

    private static MusUpgradeManager? UM => MusUpgradeManager.Instance;

    protected override void OnEnable() => Refresh();

    public void PublicOnEnable() => Refresh();

    public void HideAll()
    {
        Show(statusSoon, false);
        Show(statusLocked, false);
        Show(statusUpgadable, false);
        Show(statusCompeled, false);
    }

    /// <summary>
    /// Hides all four statuses first, then shows the one that applies, so no earlier state can
    /// linger. Without a manager or a matching exhibit the tile stays with no status at all.
    /// </summary>
    public void Refresh()
    {
        HideAll();
        if (isSoon)
        {
            Show(statusSoon, true);
            SetPortrait(false);
            return;
        }
        var um = UM;
        myCreature = um?.Exhibit(category, creature);
        if (um == null || myCreature == null) return;
        var c = myCreature;
        if (c.percentComplete >= 100) Show(statusCompeled, true);
        else if (c.isUnlocked) ShowRestoring(c);
        else
        {
            Show(statusLocked, true);
            Show(priceCoins, c.priceType == MusPrice.Coins);
            Show(priceCrystals, c.priceType == MusPrice.Crystals);
            Show(priceAds, c.priceType == MusPrice.Ads);
            Show(pricePrev, c.priceType == MusPrice.Previous);
            switch (c.priceType)
            {
                case MusPrice.Coins:
                    // Coins are priced by costFloat, while crystals use costInt; the shared buffer
                    // is reused for the formatted text.
                    if (txtCoins != null) txtCoins.SetText(NumberFormat.MoneyInto(buffer, c.costFloat, "{0:F1}"));
                    break;
                case MusPrice.Crystals:
                    if (txtCrystals != null) txtCrystals.text = c.costInt.ToString(NumberFormat.Culture);
                    break;
                case MusPrice.Ads:
                    if (txtAds != null) txtAds.text = "";
                    break;
                case MusPrice.Previous:
                    // For this price type costInt is not an amount but the index of the exhibit in
                    // the same hall that must be restored first. A costInt of 0 therefore means
                    // the hall's first exhibit.
                    var prev = um.Exhibit(category, c.costInt);
                    // Either the live percentage or the stored completion key is enough, so the
                    // tile also opens when the earlier exhibit reads below 100 but its key is
                    // above 0. The locked status set above is then swapped for the restoring one.
                    if ((prev != null && prev.percentComplete >= 100) || Prefs.GetInt(MusUpgradeInfo.CompletedKey(category, c.costInt), 0) > 0)
                    {
                        Show(statusLocked, false);
                        ShowRestoring(c);
                    }
                    break;
            }
        }
        // Must come after the statuses are settled, because SetPortrait reads which of them are
        // active to pick the tint.
        SetPortrait(statusCompeled != null && statusCompeled.ActiveSelf);
        if (um.currentCategory == category && um.currentCreature == creature) MoveSelector();
    }

    private void ShowRestoring(MusCreature c)
    {
        Show(statusUpgadable, true);
        // The cast drops the fraction, so 99.7 reads 99%; exhibits at 100 or more take the
        // restored branch and don't get here.
        if (currentPc != null) currentPc.text = ((int)c.percentComplete).ToString(NumberFormat.Culture) + "%";
    }

    private void SetPortrait(bool on)
    {
        if (portrait == null) return;
        portrait.spriteName = on ? portraitOn : portraitOff;
        // White for a restored exhibit and also for one being restored; locked and coming-soon
        // pictures get the dim tint.
        portrait.color = on || (statusUpgadable != null && statusUpgadable.ActiveSelf) ? Color.white : portraitOffColor;
    }

    /// <summary>
    /// Reads the displayed state rather than the price type, so a Previous exhibit whose condition
    /// is met counts as open.
    /// </summary>
    private bool LockedShowing => statusLocked != null && statusLocked.ActiveSelf;

    /// <summary>The tile's tap.</summary>
    public void ChooseMe()
    {
        var um = UM;
        var gm = this.Context.MusGame;
        // Tested before the general locked case: this lock is lifted by restoring another exhibit,
        // so the tap must not start a purchase.
        if (myCreature != null && myCreature.priceType == MusPrice.Previous && LockedShowing)
        {
            Debug.Log("Unlock Prev");
            gm?.SoundError();
            return;
        }
        if (LockedShowing)
        {
            Debug.Log("Locked!");
            // TryToBuy takes no arguments, so the exhibit has to be selected first. The Refresh
            // after it shows a purchase that went through at once; a later one arrives through
            // CreatureUnlocked.
            um?.SelectCreatureToBuy(category, creature);
            um?.TryToBuy();
            Refresh();
            return;
        }
        if (isSoon)
        {
            gm?.SoundError();
            Debug.Log("Soon!");
            return;
        }
        if (um == null) return;
        um.ChooseCreature(category, creature);
        // Choosing an exhibit closes the gallery, so the model behind it comes into view.
        this.Context.MusScreen?.popupModels?.SetActive(false);
        MoveSelector();
    }

    /// <summary>The tile's show control: choose the exhibit and offer sharing it.</summary>
    public void ShowMe()
    {
        Debug.Log("ShowMe");
        ChooseMe();
        this.Context.MusGame?.aboutSharing?.StartSharing();
    }

    /// <summary>
    /// One selector serves the whole gallery: it is moved under this tile, which takes it off the
    /// tile that had it.
    /// </summary>
    public void MoveSelector()
    {
        var sel = UM?.selector;
        if (sel == null || sel.destroyed) return;
        sel.transform.SetParent(transform);
        // The badge is laid out around a tile's centre, so a zero offset under the new parent puts
        // it in place.
        sel.transform.localPosition = System.Numerics.Vector3.Zero;
        if (!sel.ActiveSelf) sel.SetActive(true);
    }

    private static void Show(GameObject? go, bool on)
    {
        // Skips objects already in the wanted state, so repeated refreshes don't switch them
        // needlessly.
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }
}

/// <summary>
/// The museum gallery: which category tab and which tile it looks at, jumping to the chosen exhibit, and
/// restarting the chosen exhibit for a reward of 15 crystals.
/// </summary>
public sealed class GalleryScript : Component
{
    public const int RestartCrystals = 15;

    /// <summary>
    /// The hall and tile being browsed, which can differ from the exhibit on show until
    /// JumpToChosen or ClickPrestige copies the manager's choice.
    /// </summary>
    public int currentCat, currentObj;
    public MusTabSwitcher? tabSwitcher;
    public CenterOnChild?[] wrapContents = Array.Empty<CenterOnChild?>();
    public PinScript[] pinScripts = Array.Empty<PinScript>();
    public MuseumThing[] allMuseumThings = Array.Empty<MuseumThing>();

    private static MusUpgradeManager? UM => MusUpgradeManager.Instance;

    protected override void Start()
    {
        var um = UM;
        if (um != null) { currentCat = um.currentCategory; currentObj = um.currentCreature; }
        // Hooked up from here for every list, so the pins of halls whose page is still hidden are
        // covered too.
        foreach (var p in pinScripts) p.Subscribe();
        if (um != null) um.CreatureUnlocked += RefreshAll;
    }

    protected override void OnDestroy()
    {
        var um = UM;
        if (um != null) um.CreatureUnlocked -= RefreshAll;
    }

    /// <summary>Every tile derives its look again (after a purchase that completed later, e.g. a video).</summary>
    public void RefreshAll()
    {
        // Hidden tiles are skipped because their own OnEnable refreshes them when their page is
        // shown.
        foreach (var t in allMuseumThings)
            if (t != null && !t.destroyed && t.gameObject.activeInHierarchy) t.Refresh();
    }

    public void UpdateCat(int i) => currentCat = i;
    public void UpdateObj(int i) => currentObj = i;

    public void UpdateObjByTab(int i)
    {
        // currentPin keeps the last centred tile of each list, so returning to a hall restores the
        // number it was left on.
        if (i >= 0 && i < pinScripts.Length) currentObj = pinScripts[i].currentPin;
    }

    public void JumpToChosen()
    {
        var um = UM;
        if (um == null) return;
        currentCat = um.currentCategory;
        currentObj = um.currentCreature;
        // Passing true also puts the list back at its start; the centring below then has to come
        // later, or the reset would undo it.
        tabSwitcher?.SwitchTab(currentCat, true);
        StartCoroutine(CenterAtEndOfFrame(currentCat, currentObj));
    }

    private System.Collections.IEnumerator CenterAtEndOfFrame(int cat, int obj)
    {
        // Waits until the frame in which the tab was switched and its list reset has finished.
        yield return WaitForEndOfFrame.Instance;
        if (cat < 0 || cat >= wrapContents.Length) yield break;
        var list = wrapContents[cat];
        var content = list?.GetComponent<ScrollView>()?.content;
        // A tile's child index equals its exhibit index, since the tiles are the content's only
        // children and are added in order. Any index out of range ends the jump quietly.
        if (list == null || content == null || obj < 0 || obj >= content.Children.Count) yield break;
        list.CenterOn(content.Children[obj]);
    }

    /// <summary>Restarts the chosen exhibit and pays 15 crystals for it.</summary>
    public void ClickPrestige()
    {
        var gm = this.Context.MusGame;
        var ui = this.Context.MusScreen;
        var um = UM;
        gm?.AddCrystals(RestartCrystals);
        ui?.TweenCrystals(ui.tweenDefault, RestartCrystals);
        // Takes the exhibit on show, not the one browsed to, so swiping through other tiles can't
        // change which exhibit is restarted.
        if (um != null) { currentCat = um.currentCategory; currentObj = um.currentCreature; }
        gm?.ResetSpecific(currentCat, currentObj);
        ui?.StartFireWorks();
        ui?.popupModels?.SetActive(false);
    }
}

/// <summary>The page pins of one gallery list: the pin of the centred tile is lit.</summary>
public sealed class PinScript : Component
{
    public CenterOnChild? wrapContent;
    public GameObject[] pins = Array.Empty<GameObject>();
    public GalleryScript? gs;
    public int currentPin;
    private bool subscribed;

    /// <summary>
    /// Can be called repeatedly: the flag keeps OnCenter attached once, and OnDestroy detaches only
    /// what was attached.
    /// </summary>
    public void Subscribe()
    {
        if (wrapContent == null || subscribed) return;
        wrapContent.onCenter += OnCenter;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (wrapContent != null && subscribed) wrapContent.onCenter -= OnCenter;
    }

    public void OnCenter(GameObject centered)
    {
        foreach (var p in pins) if (p.ActiveSelf) p.SetActive(false);
        // The sibling index doubles as the pin index, so tiles and pins must be created in the
        // same order and number.
        int number = centered.transform.GetSiblingIndex();
        if (number >= 0 && number < pins.Length) pins[number].SetActive(true);
        // The pins are relit on every call, but the gallery is told only of a change; centring
        // tile 2 twice reports it once.
        if (number != currentPin)
        {
            currentPin = number;
            gs?.UpdateObj(number);
        }
    }
}

/// <summary>
/// The gallery's category tabs: shows one list per category and tells the gallery which one is shown;
/// reopening a tab puts its list back at the start when asked to.
/// </summary>
public sealed class MusTabSwitcher : Component
{
    public SpriteWidget[] tabs = Array.Empty<SpriteWidget>();
    public MusTabClick[] tabClicks = Array.Empty<MusTabClick>();
    public GameObject[] panels = Array.Empty<GameObject>();
    public Label[] titles = Array.Empty<Label>();
    public Color tabActive = UpgradeLook.Accent, tabPassive = Color.gray;
    public Color txtColorActive = Color.white, txtColorPassive = Color.gray;
    public GalleryScript? gs;
    /// <summary>
    /// -1 means no tab has been shown yet; Start then opens the current hall, and otherwise keeps
    /// the tab already chosen.
    /// </summary>
    private int activeTab = -1;

    public int ActiveTab => activeTab;

    protected override void Start()
    {
        if (activeTab < 0) SwitchTab(this.Context.MusUpgrades?.currentCategory ?? 0, false);
    }

    public void SwitchTab(int num, bool repos)
    {
        // An unknown number changes nothing, leaving activeTab and the visible page as they were.
        if (num < 0 || num >= panels.Length) return;
        activeTab = num;
        for (int i = 0; i < panels.Length; i++)
        {
            bool on = i == num;
            if (i < tabs.Length && tabs[i] != null) tabs[i].color = on ? tabActive : tabPassive;
            if (i < titles.Length && titles[i] != null) titles[i].color = on ? txtColorActive : txtColorPassive;
            if (panels[i] != null && panels[i].ActiveSelf != on) panels[i].SetActive(on);
        }
        // Runs after the page is switched on, and only on request: tab clicks pass false so each
        // list keeps its place.
        if (repos) panels[num].GetComponentInChildren<ScrollView>()?.ResetPosition();
        gs?.UpdateCat(num);
    }
}

/// <summary>A gallery tab: shows its category and tells the gallery which tile that list is on.</summary>
public sealed class MusTabClick : Component, IClickHandler
{
    public int num;
    public MusTabSwitcher? ts;

    public void OnClick()
    {
        if (ts == null) return;
        ts.SwitchTab(num, false);
        // Must follow SwitchTab, which sets the hall; this adds the tile that hall's list was last
        // centred on.
        ts.gs?.UpdateObjByTab(num);
        BioSoundManager.Instance?.PlaySound(BioSoundManager.Instance.soundClick);
    }
}
