using System.Numerics;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Services;

/// <summary>Makes the calendar's days and looks and the wheel's prizes from the meta file, fresh for each popup.</summary>
public static class MetaObjects
{
    /// <summary>The seven calendar days for the controller.</summary>
    public static List<DailyRewardItem> MakeDays(this MetaContent meta)
    {
        var list = new List<DailyRewardItem>();
        foreach (var d in meta.daily.days) list.Add(new DailyRewardItem { name = d.type.ToString(), rewardType = d.type, rewardValue = d.value });
        return list;
    }

    public static List<DailyRewardSprite> MakeLooks(this MetaContent meta)
    {
        var list = new List<DailyRewardSprite>();
        foreach (var l in meta.daily.looks)
        {
            var s = new DailyRewardSprite { type = l.type, amounts = DailyPrizes.Captions(l.type) };
            foreach (var icon in l.icons) s.activeIcons.Add(icon.icon);
            list.Add(s);
        }
        return list;
    }

    /// <summary>Fresh prize items (the wheel may rewrite their chances and quantities).</summary>
    public static RouletteItem[] MakePrizes(this MetaContent meta)
    {
        var prizes = meta.wheel.prizes;
        var a = new RouletteItem[prizes.Length];
        for (int i = 0; i < a.Length; i++)
        {
            var p = prizes[i];
            var item = new RouletteItem { type = p.type, chance = p.chance, quantity = p.quantity, sprite = p.icon, color = p.color };
            item.randomMultiplier = p.randomMultiplier;
            if (p.randomValues is { } rv) item.randomValues = new Vector2((float)rv[0], (float)rv[1]);
            a[i] = item;
        }
        return a;
    }
}
