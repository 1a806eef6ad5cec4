/*
 * Runs Bio mode's creature list: which creatures are owned, how one is paid for, and how the
 * chosen one reaches the stand and the screen. InitCreaturesInfos settles ownership from the
 * content and Prefs. SelectCreatureToBuy opens the popup and stores creatureToBuy, which both
 * TryToBuy methods then pay for. A successful payment goes through UnlockCreature to
 * ChooseCreature and LoadCreature, which binds the icons and fills in the meshes. Ownership,
 * completion and the current creature are kept in Prefs, so the key texts tie this code to
 * existing saves.
 */
using System.Text;
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>The creature list, its purchase popup, choosing a creature and loading its icons and meshes.</summary>
public sealed partial class BioUpgradeManager
{
    public const string CreatureKeyPrefix = "Creature";
    /// <summary>
    /// Holds "Creature0" to "Creature31"; CreatureKey builds the text on the spot for an index
    /// outside that range.
    /// </summary>
    private static readonly string[] creatureKeys = MakeCreatureKeys(32);

    private static string[] MakeCreatureKeys(int n)
    {
        var keys = new string[n];
        for (int i = 0; i < n; i++) keys[i] = CreatureKeyPrefix + i;
        return keys;
    }

    /// <summary>The key a creature's purchase is kept under ("Creature" + i), made once, so an unlock makes no string.</summary>
    public static string CreatureKey(int i) => i >= 0 && i < creatureKeys.Length ? creatureKeys[i] : CreatureKeyPrefix + i;
    /// <summary>
    /// Completion is saved under exactly this text plus the creature number, and
    /// BioUpgradeInfo.CompletionKey builds the same key, so changing it would cut off completions
    /// already saved.
    /// </summary>
    public const string CreatureCompletedPrefix = "CreatureCompeted";
    public const string MusModeTutKey = "BioMusModeTut";
    /// <summary>The hidden creature, revealed once the panda is complete.</summary>
    public const int HiddenCreature = 3;
    public const int PandaCreature = 2;
    /// <summary>The creature that needs every animal before it complete.</summary>
    public const int AllAnimalsCreature = 5;
    /// <summary>
    /// The last two creatures, open in the content from the start although their first levels cost more than
    /// a newcomer could earn in weeks: each waits, as a conditional creature, for the one before it complete
    /// (the human for the gorilla, the unicorn for the human). A save that already plays one keeps it open.
    /// </summary>
    public const int HumanCreature = 6, UnicornCreature = 7;

    /// <summary>The creature a late creature waits for, or -1.</summary>
    public static int WaitsFor(int i) => i == HumanCreature || i == UnicornCreature ? i - 1 : -1;

    // ---- the purchase popup (scene) ----
    public GameObject? buyPopup;
    public SpriteWidget? creatureToBuyPortrait;
    public Label? creatureToBuyPrice;
    public Label? creatureToBuyPriceCrystalls;
    public GameObject? creatureRightPriceBtn;
    public GameObject? creatureRightFreeBtn;
    public GameObject? creatureNeed;
    public GameObject? creatureFree;
    public Label? creatureNeedInfo;
    public string? iconQuestion;
    public GameObject? musTut;
    public int creatureToBuy;

    // ---- scratch ----
    public GameObject? tmpForSprites;
    /// <summary>
    /// UpdateCreatureMeshes copies from the cache on the loaded model resource to the cache on the
    /// creature in the scene.
    /// </summary>
    public BioCache? from, to;
    public GameObject? tmp;

    private readonly StringBuilder creatureBuffer = new(24);

    internal bool ValidCreature(int i) => i >= 0 && i < creatures.Length;

    // ---------------- list look ----------------

    public void InitCreaturesInfos()
    {
        for (int i = 0; i < creatures.Length; i++)
        {
            var c = creatures[i];
            // A creature locked in the content opens when its purchase key is 1. A late one that
            // the content opens is locked again unless its key is 1 or the save plays it: a fresh
            // save locks 6 and 7, while a level above 0 in one organ of 6 keeps 6 open.
            if (!c.isUnlocked) c.isUnlocked = Prefs.GetInt(CreatureKey(i), 0) == 1;
            else if (WaitsFor(i) >= 0 && Prefs.GetInt(CreatureKey(i), 0) != 1 && !Playing(i))
                c.isUnlocked = false;
            ShowOwnership(c);
        }
        // Runs after the loop because it reads whether creature 3 is owned, which the loop has
        // just settled.
        ShowHiddenCreature();
    }

    /// <summary>
    /// Tells owned from locked but not chosen, so it turns fonBought on even for the current
    /// creature; LoadCreature has to run later to swap that for fonChosen.
    /// </summary>
    private static void ShowOwnership(Creature c)
    {
        if (c.portrait != null) c.portrait.alpha = c.isUnlocked ? 1f : 180f / 255f;
        c.fonLocked?.SetActive(!c.isUnlocked);
        c.fonBought?.SetActive(c.isUnlocked);
    }

    // ---------------- the purchase popup ----------------

    public void SelectCreatureToBuy(int i)
    {
        if (!ValidCreature(i)) return;
        var c = creatures[i];
        // Both TryToBuy methods take their creature from this field, so it must stay the one the
        // popup shows.
        creatureToBuy = i;
        buyPopup?.SetActive(true);
        if (creatureToBuyPortrait != null && c.portrait != null) creatureToBuyPortrait.spriteName = c.portrait.spriteName;
        if (creatureToBuyPrice != null) creatureToBuyPrice.text = NumberFormat.MoneyInto(creatureBuffer, c.cost, "{0:F1}").ToString();
        if (creatureToBuyPriceCrystalls != null) creatureToBuyPriceCrystalls.text = c.costCrystalls.ToString(NumberFormat.Culture);

        // A cost above 1 counts as a price in cells, and the method ends there. At 1 or below the
        // free button shows instead, and a conditional creature also shows either what it still
        // needs or that it can be taken.
        if (c.cost > 1f)
        {
            creatureRightPriceBtn?.SetActive(true);
            creatureRightFreeBtn?.SetActive(false);
            return;
        }
        creatureRightPriceBtn?.SetActive(false);
        creatureRightFreeBtn?.SetActive(true);
        if (i == AllAnimalsCreature || i == HiddenCreature || WaitsFor(i) >= 0)
        {
            if (creatureNeedInfo != null) creatureNeedInfo.text = ConditionText(i);
            bool free = FreeUnlockMet(i);
            creatureNeed?.SetActive(!free);
            creatureFree?.SetActive(free);
        }
    }

    /// <summary>What a conditional creature waits for ("Panda 100%"); empty for the others.</summary>
    public static string ConditionText(int i) => i switch
    {
        HiddenCreature => Texts.Get("creatures.panda_100"),
        AllAnimalsCreature => Texts.Get("creatures.all_animals_100"),
        HumanCreature => Texts.Get("creatures.gorilla_100"),
        UnicornCreature => Texts.Get("creatures.human_100"),
        _ => "",
    };

    /// <summary>Whether a conditional creature may be taken for free now (false for the others).</summary>
    public bool FreeUnlockMet(int i)
    {
        if (i == HiddenCreature) return Completed(PandaCreature);
        if (WaitsFor(i) >= 0) return Completed(WaitsFor(i));
        if (i != AllAnimalsCreature) return false;
        // Creatures 0 to 4 include the hidden one, so a save with 0, 1, 2 and 4 complete but not 3
        // still gets false.
        for (int k = 0; k <= 4; k++)
            if (!Completed(k)) return false;
        return true;
    }

    /// <summary>The save plays this creature already: chosen, or with a level bought.</summary>
    private bool Playing(int i)
    {
        // The fallback is 0, so a save without a stored choice counts as playing creature 0 and
        // does not hold a late creature open.
        if (Prefs.GetInt(CurrentCreatureKey, 0) == i) return true;
        var c = creatures[i];
        foreach (var g in c.groupInfos)
            foreach (var u in g.upgradeInfos)
                if (Prefs.GetInt(u.LevelKey, 0) > 0) return true;
        return false;
    }

    private static bool Completed(int creature) => Prefs.GetInt(CreatureCompletedPrefix + creature, 0) > 0;

    public void TryToBuyCreature(int i)
    {
        if (!ValidCreature(creatureToBuy)) return;
        var c = creatures[creatureToBuy];
        var gm = this.Context.BioGame;
        // Nothing is unlocked or logged unless Pay returns true.
        if (Purchases.Pay(gm, c.cost))
        {
            int bought = creatureToBuy;
            UnlockCreature(bought);
            AnalyticsEventer.AddLog("BuyCreature_" + bought + "_ForCells");
        }
        else
        {
            this.Context.BioScreen?.NextNotEnough();
            gm?.SoundError();
        }
    }

    public void TryToBuyCreatureCrystals(int i)
    {
        if (!ValidCreature(creatureToBuy)) return;
        var c = creatures[creatureToBuy];
        var gm = this.Context.BioGame;
        if (gm == null) return;
        if (!Purchases.PayCrystals(gm, c.costCrystalls))
        {
            this.Context.BioScreen?.popupNoCrystals?.SetActive(true);
            return;
        }
        int bought = creatureToBuy;
        UnlockCreature(bought);
        AnalyticsEventer.AddLog("BuyCreature_" + bought + "_ForCrystals");
    }

    public void UnlockCreature(int i)
    {
        if (!ValidCreature(i)) return;
        var c = creatures[i];
        c.isUnlocked = true;
        Prefs.SetInt(CreatureKey(i), 1);
        // Has to come before ChooseCreature: run afterwards, it would turn fonBought back on
        // beside the fonChosen mark that LoadCreature sets.
        ShowOwnership(c);
        buyPopup?.SetActive(false);
        ChooseCreature(i);
        CheckQuestions();
        this.Context.BioScreen?.StartFireWorks();
    }

    public void CheckQuestions()
    {
        // The key reads as 1 until it is written, so musTut is shown on the first call only; later
        // calls just refresh the hidden creature.
        if (Prefs.GetInt(MusModeTutKey, 1) == 1)
        {
            musTut?.SetActive(true);
            Prefs.SetInt(MusModeTutKey, 0);
        }
        ShowHiddenCreature();
    }

    /// <summary>Creature 3 shows as a question mark named "SECRET" until the panda is complete or it is owned.</summary>
    private void ShowHiddenCreature()
    {
        if (!ValidCreature(HiddenCreature)) return;
        var c = creatures[HiddenCreature];
        // Ownership alone is enough, so a creature 3 bought before the panda is complete still
        // shows its own portrait and name.
        bool revealed = Completed(PandaCreature) || c.isUnlocked;
        if (revealed)
        {
            if (c.portrait != null && c.bigPortrait != null) c.portrait.spriteName = c.bigPortrait;
            if (c.nameTxt != null) c.nameTxt.text = Texts.Get("creatures.bear");
        }
        else
        {
            if (c.portrait != null && iconQuestion != null) c.portrait.spriteName = iconQuestion;
            if (c.nameTxt != null) c.nameTxt.text = Texts.Get("creatures.secret");
        }
    }

    // ---------------- choosing and loading ----------------

    public void ChooseCreature(int creature)
    {
        if (!ValidCreature(creature)) return;
        // The old creature goes back to the bought look and is hidden while currentCreature still
        // points at it. Choosing the current creature again hides it here, and LoadCreature shows
        // it once more.
        if (ValidCreature(currentCreature))
        {
            var prev = creatures[currentCreature];
            prev.fonBought?.SetActive(true);
            prev.fonChosen?.SetActive(false);
            prev.go?.SetActive(false);
        }
        currentCreature = creature;
        Prefs.SetInt(CurrentCreatureKey, creature);
        LoadCreature();
    }

    public void LoadCreature()
    {
        if (!ValidCreature(currentCreature)) return;
        int ci = currentCreature;
        var c = creatures[ci];

        tmpForSprites = ResourceObjects.Load(BioResources.OrgansPath(ci));
        // Missing icons are logged but do not stop the load: tmpOrgansSprites becomes null and the
        // creature is still bound and shown.
        if (tmpForSprites == null) Debug.LogError("WTF NO SPRITES 1");
        tmpOrgansSprites = tmpForSprites?.GetComponent<OrgansSprites>();

        // The array cast copies nothing, so BindScreen receives the groups' own item arrays, one
        // per group in content order.
        BindScreen(Array.ConvertAll(c.groupInfos, g => (UpgradeInfo[])g.upgradeInfos));

        var ui = this.Context.BioScreen;
        ui?.ShowTab(0);

        c.fonBought?.SetActive(false);
        c.fonChosen?.SetActive(true);

        // Meshes are filled in before the object is activated, so a creature chosen for the first
        // time does not appear with its empty placeholders.
        UpdateCreatureMeshes();
        c.go?.SetActive(true);

        if (ui?.currentCreatureSmallIcon != null && c.smallIcon != null) ui.currentCreatureSmallIcon.spriteName = c.smallIcon;

        UpdatePercents();
        ui?.RandomFact(ci);
        ui?.ts?.HideNews();
    }

    public void UpdateCreatureMeshes()
    {
        if (!ValidCreature(currentCreature)) return;
        int ci = currentCreature;
        to = creatures[ci].go?.GetComponent<BioCache>();
        // A creature is filled once; choosing it again keeps the meshes it has. The failed loads
        // below return before isLoaded is set, so they are tried again the next time it is chosen.
        if (to == null || to.isLoaded) return;

        tmp = ResourceObjects.Load(BioResources.ModelPath(ci));
        if (tmp == null)
        {
            Debug.LogError("WTF NO FROM");
            return;
        }
        from = tmp.GetComponent<BioCache>();
        if (from == null)
        {
            Debug.LogError("WTF NO CACHE");
            return;
        }
        // Parts are matched by position alone, so both caches must list the items in the same
        // order, group by group. With 12 parts here and 10 loaded, the first 10 get meshes and the
        // last 2 keep their placeholders.
        for (int k = 0; k < to.meshes.Length; k++)
        {
            if (k >= from.meshes.Length) break;
            var target = to.meshes[k];
            if (target != null && from.meshes[k] != null) target.mesh = from.meshes[k].mesh;
        }
        to.isLoaded = true;
    }
}
