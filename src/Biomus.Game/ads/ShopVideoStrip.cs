using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Ads;

/// <summary>
/// The crystal shop's strip under its video offers: the tokens won from videos and from the wheel, a
/// "+100" button that pays tokens for a video and wobbles now and then to be noticed, and, while no video
/// is ready, a waiting note in place of every video button of the section.
/// </summary>
public static class ShopVideoStrip
{
    public sealed class Refs
    {
        public Label balance = null!;
        public Button addForVideo = null!;
        public AdsAddCrystalls pay = null!;
        public AdsRotation wobble = null!;
        public RewardedAdsChecker checker = null!;
        public GameObject waiting = null!;
    }

    public const int TokensForVideo = 100;

    private static readonly Color Token = Color.FromHex("#FFB347");


    /// <summary>
    /// Builds the strip at <paramref name="y"/> of the shop's scroll content (then moves <paramref name="y"/>
    /// past it); <paramref name="videoButtons"/> are the section's other video buttons, hidden with the strip's
    /// own while no video is ready. The tokens show through the rewarded-video controller of the scene.
    /// </summary>
    public static Refs Build(GameObject content, GameObject videoRow, ref float y, IReadOnlyList<Button> videoButtons)
    {
        var r = new Refs();
        var strip = Ui.Node(content, "VideoTokens", 0, y);
        Ui.Sprite(strip, "Back", "rounded", 320, 44, 620, 84, UpgradeLook.Card, 22);
        Ui.Sprite(strip, "Icon", "icon/star", 48, 44, 44, 44, Token, 14);
        Ui.Text(strip, "Title", Texts.Get("shop.tokens"), 84, 30, 240, 24, UpgradeLook.Muted);
        r.balance = Ui.Text(strip, "Balance", "0", 84, 60, 110, 28, Token);
        // what the tokens are: a count of luck the wheel and the videos add to (nothing is bought with them)
        var note = Ui.Text(strip, "Note", Texts.Get("shop.tokens_note"), 196, 44, 206, 18, UpgradeLook.Muted);
        note.wrap = true;
        note.size = new Vector2(206, 70);

        r.addForVideo = Ui.Pill(strip, "AddForVideo", 520, 44, 170, 58, UpgradeLook.Video, "+" + TokensForVideo, UpgradeLook.Text, 26, UpgradeLook.VideoIcon);
        var add = r.addForVideo.gameObject;
        r.pay = add.AddComponent<AdsAddCrystalls>();
        var turn = add.AddComponent<TweenRotation>();
        turn.from = new Vector3(0, 0, -7f);
        turn.to = new Vector3(0, 0, 7f);
        turn.duration = 0.18f;
        turn.style = TweenStyle.PingPong;
        turn.enabled = false;
        r.wobble = add.AddComponent<AdsRotation>();
        r.wobble.tr = turn;

        var waiting = Ui.Node(videoRow, "WaitingForVideo", 0, 0);
        Ui.Text(waiting, "Text", Texts.Get("shop.waiting_video"), 320, 96, 600, 28, UpgradeLook.Muted, TextAlign.Center);
        waiting.SetActive(false);
        r.waiting = waiting;

        var guarded = new List<GameObject>();
        foreach (var b in videoButtons) guarded.Add(b.gameObject);
        guarded.Add(add);
        // the checker polls while the shop is open: it sits on the strip, which is shown with the shop
        r.checker = strip.AddComponent<RewardedAdsChecker>();
        r.checker.bufferingIcon = waiting;
        r.checker.objectsToDisable = guarded.ToArray();

        World.Current.FindObjectOfType<RewardedVideoController>(includeInactive: true)?.ShowCurrencyOn(r.balance);
        y += 110;
        return r;
    }
}
