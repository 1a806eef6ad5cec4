using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Ads;

/// <summary>How the desktop's stand-in ads look: the full-window video and interstitial, and the banner strip.</summary>
public static class LocalAdLook
{
    /// <summary>
    /// The palette is shared by the video, the interstitial and the banner, so a change shows in
    /// several places: Badge, for example, also fills the video's progress bar and the banner's
    /// open pill.
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex("#02090C");
    public static readonly Color Screen = Color.FromHex("#0E3140");
    public static readonly Color ScreenEdge = Color.FromHex("#1F6E76");
    public static readonly Color Badge = Color.FromHex("#FFC93C");
    public static readonly Color OnBadge = Color.FromHex("#3A2600");
    public static readonly Color TextColor = Color.FromHex("#F4F8F7");
    public static readonly Color Muted = Color.FromHex("#9CC5C6");
    public static readonly Color BarBack = Color.FromHex("#1B3A44");
    public static readonly Color CloseIdle = Color.FromHex("#3A5058");
    public static readonly Color CloseReady = Color.FromHex("#2FA75A");
    public static readonly Color Promo = Color.FromHex("#7B5CFF");
    /// <summary>
    /// Has the same value as TextColor but the opposite role, a light surface under dark text, so
    /// the two are kept apart and can change separately.
    /// </summary>
    public static readonly Color Card = Color.FromHex("#F4F8F7");
    public static readonly Color CardText = Color.FromHex("#10262C");
    public static readonly Color CardMuted = Color.FromHex("#4D6A70");

    /// <summary>Height of the banner strip on the canvas for each banner size.</summary>
    public static float BannerHeight(BannerSize size) => size == BannerSize.Leaderboard ? 120f : 100f;


    // ---------------- full-window ads ----------------

    internal static GameObject BuildFullScreen(bool rewarded, out LocalAdScreen screen)
    {
        var root = new GameObject(rewarded ? "AdOverlay (rewarded)" : "AdOverlay (interstitial)");
        root.AddComponent<UIRoot>().sortingOrder = LocalAdNetwork.OverlayOrder;
        // The root survives a scene load, so it stays up until something destroys it; the caller
        // receives it as the return value for that purpose.
        GameObject.DontDestroyOnLoad(root);

        // covers the whole window and takes every touch meant for the game under it
        var back = Ui.Sprite(root, "Backdrop", "rect", new Vector2(360, 640), new Vector2(720, 1280), Backdrop);
        back.raycastTarget = true;

        // The component is added before its parts exist, so its fields are filled step by step
        // below. After an interstitial is built, progress and hint have not been set by these
        // builders; only the video sets them.
        screen = root.AddComponent<LocalAdScreen>();
        var s = screen;

        // the badge fits its word in every language
        Vector2 badgeSize = new(MathF.Max(64, TextMeasure.Current.Measure(Texts.Get("ad.ad"), 24).X + 28), 42);
        // The centre is 36 plus half the width, which pins the left edge at 36 while the badge
        // grows to the right. A word 30 wide gives 58 and is raised to the minimum of 64; a word
        // 60 wide gives 88.
        var badge = Ui.Sprite(root, "AdBadge", "rounded", new Vector2(36 + badgeSize.X / 2, 70), badgeSize, Badge);
        badge.cornerRadius = 10;
        var bl = Ui.Label(root, "AdBadgeText", new Vector2(36 + badgeSize.X / 2, 70), badgeSize, 24, Texts.Get("ad.ad"), OnBadge);
        bl.shadow = false;

        // the close button in the top-right corner
        var close = new GameObject("Close", root);
        Ui.Place(close, new Vector2(650, 70));
        var face = close.AddComponent<SpriteWidget>();
        face.spriteName = "icon/close";
        face.size = new Vector2(72, 72);
        face.cornerRadius = 36;
        // Only the starting colour differs between the two kinds. The click handler is attached
        // either way, so whether an early tap closes the ad is up to Close, not to this button.
        face.color = rewarded ? CloseIdle : CloseReady;
        close.AddComponent<Button>().onClick += s.Close;
        s.closeButton = close;
        s.closeFace = face;

        if (rewarded) BuildVideo(root, s, badgeSize);
        else BuildInterstitial(root, s);
        return root;
    }

    private static void BuildVideo(GameObject root, LocalAdScreen s, Vector2 badgeSize)
    {
        // Starts 18 to the right of the badge's right edge, at x 118 for the narrowest badge,
        // which is why the badge size is passed in. The text is empty until the screen writes it.
        s.countdown = Ui.Label(root, "Countdown", new Vector2(36 + badgeSize.X + 18, 70), new Vector2(460, 50), 32, "", TextColor, TextAlign.Left);

        // the "video": a cell colony turning slowly
        var frame = Ui.Sprite(root, "VideoFrame", "rounded", new Vector2(360, 560), new Vector2(668, 468), ScreenEdge);
        // The frame is 8 larger than the video each way, leaving a border 4 wide; its radius is
        // the video's 26 plus that 4, so the corners stay parallel.
        frame.cornerRadius = 30;
        var video = Ui.Sprite(root, "Video", "rounded", new Vector2(360, 560), new Vector2(660, 460), Screen);
        video.cornerRadius = 26;
        // Cuts the children at the rounded edge, so moving parts that must stay inside the picture
        // belong under the video and not under the root.
        video.clipsChildren = true;

        var pulse = new GameObject("Pulse", video.gameObject);
        // The holder sits at the centre of its shapes, so scaling or turning it acts around that
        // point. The shapes inside still take canvas positions, not offsets from the holder.
        Ui.Place(pulse, new Vector2(360, 560));
        Ui.Sprite(pulse, "Glow", "glow", new Vector2(360, 560), new Vector2(420, 420), Color.FromHex("#7CFC9A66"));
        Ui.Sprite(pulse, "Body", "circle", new Vector2(360, 560), new Vector2(200, 200), Color.FromHex("#5FD67F"));
        Ui.Sprite(pulse, "Nucleus", "circle", new Vector2(372, 548), new Vector2(86, 86), Color.FromHex("#2F9E5A"));
        Ui.Sprite(pulse, "Spot", "circle", new Vector2(318, 600), new Vector2(30, 30), Color.FromHex("#FFD35A"));
        s.pulse = pulse.transform;

        var spinner = new GameObject("Orbit", video.gameObject);
        Ui.Place(spinner, new Vector2(360, 560));
        Ui.Sprite(spinner, "Ring", "ring", new Vector2(360, 560), new Vector2(330, 330), Color.FromHex("#1F6E7699"));
        var colours = new[] { "#FFD35A", "#7FD4FF", "#FF8A7A", "#A8F5BA", "#B79CFF" };
        for (int i = 0; i < colours.Length; i++)
        {
            // Spaces the dots evenly, 72 degrees apart for five colours, at radius 165, half the
            // ring's width of 330. Dot 0 lands at (525, 560) and dot 1 at about (411, 717). Sizes
            // fall by 3 from 40 to 28, so a list of more than 14 colours would reach a negative
            // size.
            float a = i * MathF.Tau / colours.Length;
            var p = new Vector2(360 + 165 * MathF.Cos(a), 560 + 165 * MathF.Sin(a));
            Ui.Sprite(spinner, "Small" + i, "circle", p, new Vector2(40 - i * 3, 40 - i * 3), Color.FromHex(colours[i]));
        }
        s.spinner = spinner.transform;

        var play = Ui.Sprite(root, "Playing", "icon/play", new Vector2(60, 362), new Vector2(44, 44), Color.FromHex("#00000066"));
        play.cornerRadius = 22;

        Ui.Label(root, "Title", new Vector2(360, 846), new Vector2(660, 56), 40, Texts.Get("ad.test_video_ad"), TextColor);
        var sub = Ui.Label(root, "Subtitle", new Vector2(360, 900), new Vector2(620, 40), 24,
            Texts.Get("ad.network_desktop"), Muted);
        sub.shadow = false;

        var barBack = Ui.Sprite(root, "ProgressBack", "rounded", new Vector2(360, 980), new Vector2(600, 18), BarBack);
        barBack.cornerRadius = 9;
        var bar = Ui.Sprite(root, "Progress", "rounded", new Vector2(360, 980), new Vector2(600, 18), Badge);
        bar.cornerRadius = 9;
        // The bar has the same rectangle as its background and shows only the filled share of its
        // width: 0 shows none of it, 0.5 shows 300 of the 600.
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0;
        s.progress = bar;

        s.hint = Ui.Label(root, "Hint", new Vector2(360, 1036), new Vector2(640, 40), 26, "", Muted);
        s.hint.shadow = false;
    }

    /// <summary>
    /// Expects closeButton to be set on the screen already. With a null there, HideWhileShown would
    /// do nothing and the ring would stay on under the close button.
    /// </summary>
    private static void BuildInterstitial(GameObject root, LocalAdScreen s)
    {
        // the seconds before the close button shows, where it will be
        var ring = Ui.Sprite(root, "Wait", "ring", new Vector2(650, 70), new Vector2(64, 64), Muted);
        // A child of the ring, so the number disappears together with it.
        s.countdown = Ui.Label(ring.gameObject, "WaitText", new Vector2(650, 70), new Vector2(64, 64), 28, "", TextColor);
        s.countdown.shadow = false;
        // the ring is only there while the close button is not
        root.AddComponent<HideWhileShown>().Set(ring.gameObject, s.closeButton!);

        // Same size as the card but 10 lower and added before it, so just a strip shows below the
        // card. It hangs on the root because the card would clip it.
        var shadow = Ui.Sprite(root, "CardShadow", "rounded", new Vector2(360, 650), new Vector2(600, 800), Color.FromHex("#00000080"));
        shadow.cornerRadius = 32;
        var card = Ui.Sprite(root, "Card", "rounded", new Vector2(360, 640), new Vector2(600, 800), Card);
        card.cornerRadius = 32;
        card.clipsChildren = true;

        // the coloured top of the card: rounded like the card above, square where it meets the white below
        var head = Ui.Sprite(card.gameObject, "Header", "rounded", new Vector2(360, 410), new Vector2(600, 340), Promo);
        head.cornerRadius = 32;
        // The header spans y 240 to 580 with corners of radius 32. This square strip covers 540 to
        // 580, enough to fill both lower corners.
        Ui.Sprite(card.gameObject, "HeaderBase", "rect", new Vector2(360, 560), new Vector2(600, 40), Promo);
        var pulse = new GameObject("Pulse", card.gameObject);
        Ui.Place(pulse, new Vector2(360, 410));
        Ui.Sprite(pulse, "Glow", "glow", new Vector2(360, 410), new Vector2(360, 360), Color.FromHex("#FFFFFF55"));
        var star = Ui.Sprite(pulse, "Star", "icon/star", new Vector2(360, 410), new Vector2(170, 170), Color.FromHex("#FFC93C"));
        star.cornerRadius = 40;
        s.pulse = pulse.transform;

        var spinner = new GameObject("Sparkles", card.gameObject);
        Ui.Place(spinner, new Vector2(360, 410));
        for (int i = 0; i < 6; i++)
        {
            // Six dots 60 degrees apart at radius 130 from the star's centre: the first at (490,
            // 410), the next at about (425, 523), which keeps them within the header.
            float a = i * MathF.Tau / 6;
            Ui.Sprite(spinner, "Sparkle" + i, "circle", new Vector2(360 + 130 * MathF.Cos(a), 410 + 130 * MathF.Sin(a)), new Vector2(18, 18), Color.FromHex("#FFFFFFAA"));
        }
        s.spinner = spinner.transform;

        var title = Ui.Label(card.gameObject, "Title", new Vector2(360, 640), new Vector2(540, 96), 38,
            Texts.Get("ad.test_interstitial_ad"), CardText);
        title.wrap = true;
        title.shadow = false;
        var body = Ui.Label(card.gameObject, "Body", new Vector2(360, 760), new Vector2(520, 120), 26,
            Texts.Get("ad.interstitial_text"), CardMuted);
        body.wrap = true;
        body.shadow = false;

        var cta = new GameObject("LearnMore", card.gameObject);
        Ui.Place(cta, new Vector2(360, 935));
        var ctaFace = cta.AddComponent<SpriteWidget>();
        ctaFace.spriteName = "rounded";
        ctaFace.size = new Vector2(360, 84);
        ctaFace.cornerRadius = 42;
        ctaFace.color = Promo;
        // Goes to Click, a different path from the close button's Close.
        cta.AddComponent<Button>().onClick += s.Click;
        var ctaText = Ui.Label(cta, "Text", new Vector2(360, 935), new Vector2(340, 84), 32, Texts.Get("ad.learn_more"), TextColor);
        ctaText.shadow = false;
    }

    // ---------------- the banner ----------------

    internal static GameObject BuildBanner(BannerSize size, Color background, Action onClick)
    {
        float h = BannerHeight(size);
        // Centres the strip so that its lower edge meets the canvas bottom; a standard banner, 100
        // high, has its centre 50 above it.
        float y = UIRoot.Height - h / 2;
        var root = new GameObject("AdBanner");
        root.AddComponent<UIRoot>().sortingOrder = LocalAdNetwork.BannerOrder;
        // The inset takes the strip's own height, so both follow BannerHeight and cannot drift
        // apart.
        root.AddComponent<ScreenInset>().bottom = h;

        var strip = Ui.Sprite(root, "Strip", "rect", new Vector2(360, y), new Vector2(720, h), background);
        strip.gameObject.AddComponent<Button>().onClick += onClick;
        // Keeps the strip at full size while pressed, so it does not pull away from the window's
        // edges. The strip carries the click handler; the open pill below is only a picture.
        strip.GetComponent<Button>()!.pressedScale = 1f;
        Ui.Sprite(root, "Edge", "rect", new Vector2(360, UIRoot.Height - h + 1), new Vector2(720, 2), Color.FromHex("#FFFFFF22"));

        Vector2 badgeSize = new(MathF.Max(46, TextMeasure.Current.Measure(Texts.Get("ad.ad"), 18).X + 20), 30);
        var badge = Ui.Sprite(root, "AdBadge", "rounded", new Vector2(14 + badgeSize.X / 2, UIRoot.Height - h + 22), badgeSize, Badge);
        badge.cornerRadius = 7;
        var bl = Ui.Label(root, "AdBadgeText", badge.CanvasPosition, badgeSize, 18, Texts.Get("ad.ad"), OnBadge);
        bl.shadow = false;

        // Moves the icon and texts right as a translated badge widens, by 0.85 of the extra width.
        // The narrowest badge, 46, gives 80; a badge of 66 gives 97, and the gap between badge and
        // icon shrinks from 18 to 15.
        float iconX = 60 + 20 + (badgeSize.X - 46) * 0.85f;
        var icon = Ui.Sprite(root, "Icon", "icon/gift", new Vector2(iconX + 26, y + 8), new Vector2(56, 56), Promo);
        icon.cornerRadius = 14;
        float tx = iconX + 70;
        var title = Ui.Label(root, "Title", new Vector2(tx, y - 6), new Vector2(400, 36), 26, Texts.Get("ad.test_banner_ad"), TextColor, TextAlign.Left);
        title.shadow = false;
        // The nominal ad size shown as text, unrelated to the 120 or 100 the strip takes on the
        // canvas. It is appended directly to the translated text, so any space between them must
        // come from that text.
        string dims = size == BannerSize.Leaderboard ? "728×90" : "320×50";
        var sub = Ui.Label(root, "Subtitle", new Vector2(tx, y + 26), new Vector2(400, 28), 19,
            Texts.Get("ad.local_ad_network") + dims, Muted, TextAlign.Left);
        sub.shadow = false;

        var cta = Ui.Sprite(root, "Open", "rounded", new Vector2(640, y + 6), new Vector2(124, 52), Badge);
        cta.cornerRadius = 26;
        var ct = Ui.Label(root, "OpenText", new Vector2(640, y + 6), new Vector2(120, 52), 22, Texts.Get("ad.open"), OnBadge);
        ct.shadow = false;
        return root;
    }
}

/// <summary>Shows one object only while another is hidden (the interstitial's wait ring under its close button).</summary>
public sealed class HideWhileShown : Component
{
    /// <summary>
    /// Both stay null until Set is called, and until then LateUpdate leaves everything as it is.
    /// </summary>
    private GameObject? target, other;

    public void Set(GameObject target, GameObject other)
    {
        this.target = target;
        this.other = other;
    }

    /// <summary>
    /// Compares the two objects every frame instead of being told of a change: close button hidden
    /// means ring on, close button shown means ring off. The component sits on the ad's root, so
    /// its own object stays active when it hides the ring.
    /// </summary>
    protected override void LateUpdate()
    {
        // Once either object is destroyed the other keeps its last state.
        if (target == null || other == null || target.destroyed || other.destroyed) return;
        bool want = !other.ActiveSelf;
        if (target.ActiveSelf != want) target.SetActive(want);
    }
}
