/*
 * Builds the museum's tap medallion with its sparks and floating labels, and the two particle
 * effects of the restoration. BuildScene calls BuildTap only after BuildTopBar, which sets the
 * coin icon and the skin list that BuildTap reads and extends. BuildDust leaves its effects on the
 * upgrade manager.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Content;

public static partial class MusScene
{
    // ---------------- the tap medallion ----------------

    private static void BuildTap(Refs r, GameObject main, MusUIController ui, MusGameManager gm, GameObject fx, Color colorX2)
    {
        var c = TapCentre;
        r.tapButton = SceneKit.TapTarget(main, "TapCoin", "TapGlow", c, TapSize, 1.8f, Look.TapGlow, Look.TapRim, () => gm.ClickCell(0), out var body);
        // 16 less than the 150 target, so a rim of 8 shows all round.
        var face = Ui.Sprite(body, "Face", "circle", c, new Vector2(TapSize - 16, TapSize - 16), Look.TapFace);
        // The corner radius is half the side (46.5 of 93), which rounds the sprite to a full
        // circle.
        var coin = Ui.Sprite(body, "Coin", CoinSprite, c, new Vector2(TapSize * 0.62f, TapSize * 0.62f), UpgradeLook.Accent, TapSize * 0.31f);
        Ui.Sprite(body, "Shine", "glow", c + new Vector2(-28, -34), new Vector2(70, 50), Color.white.WithAlpha(0.35f));
        var skin = coin.gameObject.AddComponent<CoinSkiner>();
        skin.mySprite = coin;
        skin.coinSprites = ui.currencySprites;
        // Append keeps the top bar's skin; a plain assignment here would drop it.
        ui.whereToChange_skiners = ui.whereToChange_skiners.Append(skin).ToArray();
        ui.whereToChange_UI2Ds = new[] { coin, r.coinIcon };
        r.tapButton.tintTarget = face;

        SceneKit.TapBurst(fx, "TapSparks", "Spark", c, 2.1f, 14, Look.Dust, UpgradeLook.Accent, null, ui);

        // the medallion sits at the right: the labels drift up and to the left, over the exhibit
        SceneKit.TapLabels(fx, i =>
        {
            // Steps of 3 modulo 10 scatter neighbours: i = 0, 1, 2, 3, 4 gives -45, -15, 15, 45,
            // -25, and ten labels pass before an offset repeats.
            float dx = ((i * 3) % 10 - 4.5f) * 10f;
            var from = new Vector2(c.X + dx - 20, c.Y - 70 - (i % 3) * 14f);
            // The sideways drift runs from -58 to -22, so even the rightmost label moves left.
            return (from, from + new Vector2(dx * 0.4f - 40, -130));
        }, 38, colorX2, Color.FromHex("#1C1206"), ui);
    }

    // ---------------- dust of the restoration ----------------

    private static void BuildDust(MusUpgradeManager um, GameObject fx)
    {
        var holder = new GameObject("Dust", fx);
        ParticleEffect Make(string name, string sprite, Color c, int count, float s0, float s1, float speed, float gravity)
        {
            var p = new GameObject(name, holder).AddComponent<ParticleEffect>();
            p.spriteName = sprite;
            // With no steady emission, particles come only from the burst.
            p.burstCount = count; p.emissionRate = 0; p.duration = 0.1f;
            p.lifetimeMin = 0.7f; p.lifetimeMax = 1.3f;
            p.speedMin = speed * 0.3f; p.speedMax = speed;
            p.gravity = new Vector2(0, gravity); p.drag = 1.6f;
            p.startSize = s0; p.endSize = s1;
            p.startColor = c; p.endColor = c.WithAlpha(0f); p.color = c;
            p.spawnRadius = 30f;
            return p;
        }
        // Y grows downwards, so negative gravity lifts the swelling dust while the stones below
        // drop and shrink.
        um.dust = Make("DustCloud", "glow", Look.Dust, 36, 40f, 90f, 160f, -30f);
        um.stones = Make("Stones", "rounded", Look.Stone, 18, 16f, 10f, 320f, 900f);
    }
}
