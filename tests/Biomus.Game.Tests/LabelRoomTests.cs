using Biomus.Engine;
using Biomus.Game.Content;

namespace Biomus.Game.Tests;

/// <summary>
/// Large text grows a label only as far as its own box lets it, so two labels side by side stay apart only
/// when their boxes do: on every card, popup and guide screen of both modes, in both languages, no label's
/// box runs into its neighbour's on the same row ("Lv" into the level, "Spins:" into the count).
/// </summary>
public sealed class LabelRoomTests
{
    [Theory]
    [InlineData("Bio", "English")]
    [InlineData("Bio", "Russian")]
    [InlineData("Mus", "English")]
    [InlineData("Mus", "Russian")]
    [InlineData("Bio", "German")]
    [InlineData("Mus", "German")]
    public void NoLabelRunsIntoItsNeighbour(string scene, string language)
    {
        using var host = new HeadlessHost();
        host.Device.Language = language;
        TextSize.Large = true;
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(3);

        var clashes = new List<string>();
        var labels = host.World.FindObjectsOfType<Label>(includeInactive: true).Where(l => l.gameObject.ActiveSelf && l.text.Length > 0);
        foreach (var row in labels.GroupBy(l => l.gameObject.parent))
        {
            var list = row.ToList();
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    Rect a = list[i].GetCanvasRect(), b = list[j].GetCanvasRect();
                    if (MathF.Abs(a.y + a.height / 2 - (b.y + b.height / 2)) > 4) continue; // not one row
                    float overlap = MathF.Min(a.x + a.width, b.x + b.width) - MathF.Max(a.x, b.x);
                    if (overlap > 0.5f) clashes.Add($"{PathOf(list[i].gameObject)} \"{list[i].text}\" and {list[j].gameObject.name} \"{list[j].text}\" share {overlap:F0} units");
                }
        }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes.Distinct().Take(20)));
    }

    private static string PathOf(GameObject g)
    {
        var s = g.name;
        for (var p = g.parent; p != null; p = p.parent) s = p.name + "/" + s;
        return s;
    }
}
