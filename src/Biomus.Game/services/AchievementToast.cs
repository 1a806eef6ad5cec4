using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Services;

/// <summary>
/// The notice of an achievement earned: a small card that slides down at the top of the screen, over the
/// balances and never over the cell or the price buttons, with its sound; it stays a few seconds and slides
/// back up. Several earned at once wait in a queue and show one after another. Nothing of it takes taps:
/// a tap where it shows reaches what lies beneath. Notices still waiting when the mode's scene goes (a mode
/// switch, a restart of the scene) are handed to the next scene's toast, so none earned is left untold.
/// </summary>
public sealed class AchievementToast : Component
{
    public const float SlideSeconds = 0.25f;
    public const float HoldSeconds = 2.6f;
    public const float Width = 560f, Height = 96f;
    /// <summary>How far below the canvas's top edge the card's centre rests.</summary>
    public const float RestY = 62f;

    public readonly struct Item
    {
        public readonly string title, caption, icon;
        public readonly int crystals;

        public Item(string title, string caption, string icon, int crystals)
        {
            this.title = title;
            this.caption = caption;
            this.icon = icon;
            this.crystals = crystals;
        }
    }

    public GameObject? card;
    public Label? titleLabel, captionLabel, rewardLabel;
    public SpriteWidget? iconSprite;
    public GameObject? reward;

    /// <summary>The notices a scene's toast left unshown, kept by the world until the next toast takes them.</summary>
    public sealed class Carried
    {
        public readonly Queue<Item> items = new(16);
    }

    private readonly Queue<Item> queue = new(16);
    private Item current;
    // "+N" for the rewards, made once each (the first hundred as the toast is built)
    private readonly Dictionary<int, string> rewardTexts = new(128);
    private float shownFor = -1f;
    private int shownCount;

    /// <summary>The notices waiting behind the one shown.</summary>
    public int Pending => queue.Count;
    /// <summary>A notice is on screen (sliding in, resting or sliding out).</summary>
    public bool Showing => shownFor >= 0;
    /// <summary>Notices shown since the scene began.</summary>
    public int ShownCount => shownCount;
    public string? CurrentTitle => Showing ? titleLabel?.text : null;

    public void Enqueue(Item item)
    {
        queue.Enqueue(item);
        if (!Showing) ShowNext();
    }

    private void ShowNext()
    {
        if (card == null || !queue.TryDequeue(out var item)) { shownFor = -1f; card?.SetActive(false); return; }
        current = item;
        if (titleLabel != null) titleLabel.text = item.title;
        if (captionLabel != null) captionLabel.text = item.caption;
        if (iconSprite != null) iconSprite.spriteName = item.icon;
        if (reward != null) reward.SetActive(item.crystals > 0);
        if (rewardLabel != null && item.crystals > 0) rewardLabel.text = RewardText(item.crystals);
        shownFor = 0f;
        shownCount++;
        card.SetActive(true);
        Place();
        var sounds = this.Context.Sounds;
        sounds?.PlaySound(sounds.soundAchievement);
    }

    private string RewardText(int n)
    {
        if (!rewardTexts.TryGetValue(n, out var s)) rewardTexts[n] = s = "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }

    protected override void Start()
    {
        // what the last scene's toast had still to tell comes first
        var carried = World.Services.Get<Carried>();
        if (carried == null) return;
        World.Services.Remove<Carried>();
        while (carried.items.TryDequeue(out var item)) Enqueue(item);
    }

    protected override void OnDestroy()
    {
        // the notice on screen goes on to the next scene unless it was already read (half its rest is over)
        bool currentUnread = Showing && shownFor < SlideSeconds + HoldSeconds / 2;
        if (!currentUnread && queue.Count == 0) return;
        var carried = World.Services.Get<Carried>();
        if (carried == null) World.Services.Set(carried = new Carried());
        if (currentUnread) carried.items.Enqueue(current);
        while (queue.TryDequeue(out var item)) carried.items.Enqueue(item);
        shownFor = -1f;
    }

    protected override void Update()
    {
        if (shownFor < 0) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= SlideSeconds * 2 + HoldSeconds) { ShowNext(); return; }
        Place();
    }

    /// <summary>The card's place in its slide: from above the canvas down to rest, then back up.</summary>
    private void Place()
    {
        if (card == null) return;
        float t = shownFor;
        float total = SlideSeconds * 2 + HoldSeconds;
        float k = t < SlideSeconds ? t / SlideSeconds : t > total - SlideSeconds ? (total - t) / SlideSeconds : 1f;
        k = Math.Clamp(k, 0f, 1f);
        k = 1f - (1f - k) * (1f - k); // eases out as it arrives
        float hidden = -Height / 2 - 12f;
        card.transform.localPosition = new Vector3(UIRoot.Width / 2, hidden + (RestY - hidden) * k, 0);
    }

    // ---------------- building ----------------

    /// <summary>The toast on a canvas of its own above the scene's windows, hidden until something is earned.</summary>
    public static AchievementToast Build()
    {
        var canvas = new GameObject("AchievementToastCanvas");
        canvas.AddComponent<UIRoot>().sortingOrder = 45;
        var toast = canvas.AddComponent<AchievementToast>();
        var card = new GameObject("Card", canvas);
        toast.card = card;
        // the children are laid out round the card's centre, which the slide moves
        Vector2 c = Vector2.Zero;
        Ui.Rounded(card, "Shadow", c + new Vector2(0, 6), new Vector2(Width, Height), UpgradeLook.CardShadow, 26);
        Ui.Rounded(card, "Rim", c, new Vector2(Width, Height), UpgradeLook.Accent, 26);
        Ui.Rounded(card, "Face", c, new Vector2(Width - 6, Height - 6), UpgradeLook.Panel, 24);
        Ui.Sprite(card, "IconBack", "circle", c + new Vector2(-Width / 2 + 52, 0), new Vector2(70, 70), UpgradeLook.IconBack);
        toast.iconSprite = Ui.Sprite(card, "Icon", "icon/star", c + new Vector2(-Width / 2 + 52, 0), new Vector2(56, 56), UpgradeLook.Accent, 16);
        toast.captionLabel = Ui.Label(card, "Caption", c + new Vector2(-Width / 2 + 98, -20), new Vector2(330, 28), 22, "", UpgradeLook.Muted, TextAlign.Left);
        toast.captionLabel.shadow = false;
        toast.titleLabel = Ui.Label(card, "Title", c + new Vector2(-Width / 2 + 98, 14), new Vector2(330, 40), 30, "", UpgradeLook.Text, TextAlign.Left);
        FitLabel.On(toast.titleLabel, 20f);
        var reward = new GameObject("Reward", card);
        toast.reward = reward;
        Ui.Rounded(reward, "Back", c + new Vector2(Width / 2 - 66, 0), new Vector2(104, 52), UpgradeLook.IconBack, 26);
        Ui.Sprite(reward, "Crystal", "icon/crystal", c + new Vector2(Width / 2 - 96, 0), new Vector2(34, 34), SceneLook.Crystal, 10);
        toast.rewardLabel = Ui.Label(reward, "Amount", c + new Vector2(Width / 2 - 76, 0), new Vector2(64, 36), 28, "", UpgradeLook.Accent, TextAlign.Left);
        // nothing of the card takes a tap
        foreach (var w in card.GetComponentsInChildren<Widget>(includeInactive: true)) w.raycastTarget = false;
        for (int n = 1; n <= 100; n++) toast.RewardText(n);
        // the labels' buffers are made for the longest texts now, so a notice in play makes nothing
        foreach (var l in new[] { toast.titleLabel, toast.captionLabel, toast.rewardLabel })
        {
            l.SetText(new string(' ', 80));
            l.SetText("");
        }
        card.SetActive(false);
        return toast;
    }
}
