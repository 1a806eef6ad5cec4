/*
 * Supplies small economy content to the tests, both as JSON text and parsed into a BioContent.
 * SmallWith parses the constant anew on each call, lets the caller edit that tree and returns it
 * as text, so one test's change cannot reach another.
 */
using System.Text.Json.Nodes;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Tests;

/// <summary>A small content file: one creature, two groups, easy numbers (its names and facts are the tables' texts of the dog).</summary>
public static class Fixtures
{
    /// <summary>
    /// Ten heart levels at 9 each raise an income of 10 a second to 100, and also meet the lungs'
    /// requirement.
    /// </summary>
    public const string SmallJson = """
    {
      "prestigeTable": [1, 3],
      "upgradeMultipliers": [1, 10, 100],
      "extras": [
        { "id": "offline_max", "basicCost": 100, "costCoeff": 1.5, "maxLevel": 40 },
        { "id": "offline_length", "basicCost": 100, "costCoeff": 2, "maxLevel": 10 },
        { "id": "click_bonus", "basicCost": 100, "costCoeff": 2, "maxLevel": 150 }
      ],
      "creatures": [
        { "name": "dog", "isUnlocked": true, "cost": 0, "costCrystalls": 0,
          "groups": [
            { "name": "Organs", "items": [
              { "id": "heart", "basicCost": 10, "costCoeff": 1, "maxLevel": 5000, "boostPerLevel": 9 },
              { "id": "lungs", "basicCost": 20, "costCoeff": 2, "maxLevel": 5000, "boostPerLevel": 2,
                "requires": [ { "item": "heart", "level": 10 } ] }
            ] },
            { "name": "Outside", "items": [
              { "id": "fur", "basicCost": 10, "costCoeff": 1, "maxLevel": 100, "boostPerLevel": 2, "isLast": true }
            ] }
          ] }
      ]
    }
    """;

    public static BioContent Small() => BioContent.Parse(SmallJson, "small.json");

    /// <summary>The small file with one change made to its tree.</summary>
    public static string SmallWith(Action<JsonObject> change)
    {
        var root = JsonNode.Parse(SmallJson)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Both indexes count from zero in file order, so Item(root, 0, 1) is the lungs. The returned
    /// node belongs to the tree, so editing it edits root.
    /// </summary>
    public static JsonObject Item(JsonObject root, int group, int index) =>
        root["creatures"]![0]!["groups"]![group]!["items"]![index]!.AsObject();
}
