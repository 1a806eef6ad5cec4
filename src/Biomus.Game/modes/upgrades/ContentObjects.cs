/*
 * Turns the read-only content data into the mutable objects a scene plays with, for Bio creatures
 * and museum categories alike. Both builders work in two passes per owner: first they make the
 * items group by group, then ResolveRequires replaces the ids in the requirements with references
 * to those new items. Position numbers come from the loops, so the order of the content decides
 * them. The fact builders keep that same order, so a facts entry has the index of its creature or
 * category.
 */
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// Makes the scene's objects from the content files: the items of both modes with their requirements
/// linked and the facts of the fact line. The files' classes only read and check; what a scene holds is
/// made here, fresh for each scene.
/// </summary>
public static class ContentObjects
{
    /// <summary>
    /// The creature, group and index are the item's place in the content, so reordering the data
    /// changes them while the id stays. Requirements are not set here, because the items they point
    /// to may not exist yet.
    /// </summary>
    public static BioUpgradeInfo MakeItem(this BioContent content, ItemData d, int creature, int group, int index) => new()
    {
        creature = creature, group = group, index = index, id = d.id,
        textKey = d.textKey, myName = d.myName, ruName = d.ruName, icon = d.icon,
        basicCost = d.basicCost, costCoeff = d.costCoeff, maxLevel = d.maxLevel,
        boostPerLevel = d.Rate, isLast = d.isLast, bonusMaxLevel = d.bonusMaxLevel,
        part = d.part,
    };

    /// <summary>Fresh creatures with their items, requirements resolved.</summary>
    public static Creature[] MakeCreatures(this BioContent content)
    {
        var creatures = content.creatures;
        var result = new Creature[creatures.Length];
        for (int c = 0; c < creatures.Length; c++)
        {
            var cd = creatures[c];
            // Keeps the items by group and position, the same shape as the data, so that
            // ResolveRequires can match the two by index.
            var made = new BioUpgradeInfo[cd.groups.Length][];
            var groups = new GroupInfo[cd.groups.Length];
            for (int g = 0; g < cd.groups.Length; g++)
            {
                var items = cd.groups[g].items;
                made[g] = new BioUpgradeInfo[items.Length];
                for (int i = 0; i < items.Length; i++) made[g][i] = content.MakeItem(items[i], c, g, i);
                groups[g] = new GroupInfo(cd.groups[g].name, made[g]);
            }
            // Runs once all groups of the creature are made, since an item may wait for one in a
            // later group. The groups built above see the result because the links are set on the
            // item objects themselves.
            ResolveRequires(cd.groups, made);
            result[c] = new Creature
            {
                name = cd.name, isUnlocked = cd.isUnlocked, cost = cd.cost, costCrystalls = cd.costCrystalls,
                groupInfos = groups,
            };
        }
        return result;
    }

    /// <summary>
    /// Entry c belongs to creature c. The German texts go into the field dt.
    /// </summary>
    public static BioFacts MakeFacts(this BioContent content)
    {
        var creatures = content.creatures;
        var f = new BioFacts { creatureFacts = new CreatureFacts[creatures.Length] };
        for (int c = 0; c < creatures.Length; c++)
            f.creatureFacts[c] = new CreatureFacts { name = creatures[c].name, en = creatures[c].factsEn, ru = creatures[c].factsRu, dt = creatures[c].factsDe };
        return f;
    }

    /// <summary>
    /// The exhibit's position is stored in the creature field, so category and creature together
    /// identify the owner of a museum item.
    /// </summary>
    public static MusUpgradeInfo MakeItem(MusItemData d, int cat, int exh, int group, int index) => new()
    {
        category = cat, creature = exh, group = group, index = index, id = d.id,
        textKey = d.textKey, myName = d.myName, ruName = d.ruName, icon = d.icon,
        basicCost = d.basicCost, costCoeff = d.costCoeff, maxLevel = d.maxLevel, boostPerLevel = d.Rate,
        isLast = d.isLast, bonusMaxLevel = d.bonusMaxLevel, isReverse = d.isReverse, isBlock = d.isBlock,
    };

    /// <summary>
    /// Extras sit outside the exhibits: they carry ExtrasCategory with creature and group 0, so
    /// only the index tells them apart. ResolveRequires is not run for them. An index outside the
    /// extras list throws.
    /// </summary>
    public static MusUpgradeInfo MakeExtra(this MusContent content, int index) => MakeItem(content.extras[index], MusContent.ExtrasCategory, 0, 0, index);

    /// <summary>Fresh categories with their exhibits and items, requirements resolved.</summary>
    public static MuseumCategory[] MakeCategories(this MusContent content)
    {
        var categories = content.categories;
        var result = new MuseumCategory[categories.Length];
        for (int cat = 0; cat < categories.Length; cat++)
        {
            var cd = categories[cat];
            var exhibits = new MusCreature[cd.exhibits.Length];
            for (int e = 0; e < exhibits.Length; e++)
            {
                var ed = cd.exhibits[e];
                var made = new MusUpgradeInfo[ed.groups.Length][];
                var groups = new MusGroupInfo[ed.groups.Length];
                for (int g = 0; g < groups.Length; g++)
                {
                    var items = ed.groups[g].items;
                    made[g] = new MusUpgradeInfo[items.Length];
                    for (int i = 0; i < items.Length; i++) made[g][i] = MakeItem(items[i], cat, e, g, i);
                    groups[g] = new MusGroupInfo(ed.groups[g].name, made[g]);
                }
                // Called per exhibit, so an id has to be unique only within its exhibit and a
                // requirement cannot reach into another one.
                ResolveRequires(ed.groups, made);
                // Only an exhibit priced as Granted starts unlocked. The portrait is looked up by
                // category and exhibit position, so moving an exhibit in the content also changes
                // which portrait it asks for.
                exhibits[e] = new MusCreature
                {
                    name = ed.name, textKey = ed.textKey, myName = ed.myName, ruName = ed.ruName, priceType = ed.priceType,
                    costFloat = ed.costFloat, costInt = ed.costInt, prestigeWeight = (float)ed.prestigeWeight,
                    isUnlocked = ed.priceType == MusPrice.Granted, groupInfos = groups,
                    smallIcon = MusResources.PortraitSprite(cat, e),
                };
            }
            result[cat] = new MuseumCategory { name = cd.name, textKey = cd.textKey, myName = cd.myName, ruName = cd.ruName, creatures = exhibits };
        }
        return result;
    }

    /// <summary>The facts shown on the fact line: per category one list of the category's and its exhibits' facts.</summary>
    public static MusFacts MakeFacts(this MusContent content)
    {
        var categories = content.categories;
        var f = new MusFacts { categoryFacts = new MusCategoryFacts[categories.Length] };
        for (int c = 0; c < categories.Length; c++)
        {
            var cd = categories[c];
            // New lists are made because the exhibits' facts are appended below, which must not
            // alter the content. Category facts come first: 2 of them with exhibits of 3 and 1
            // give a list of 6.
            var en = new List<string>(cd.factsEn);
            var ru = new List<string>(cd.factsRu);
            var de = new List<string>(cd.factsDe);
            foreach (var e in cd.exhibits) { en.AddRange(e.factsEn); ru.AddRange(e.factsRu); de.AddRange(e.factsDe); }
            // The merged list is wrapped as a single entry under the category's name, so
            // creatureFacts here has length 1 and is not indexed by exhibit.
            f.categoryFacts[c] = new MusCategoryFacts
            {
                name = cd.name,
                creatureFacts = new[] { new CreatureFacts { name = cd.name, en = en.ToArray(), ru = ru.ToArray(), dt = de.ToArray() } },
            };
        }
        return f;
    }

    /// <summary>Links each made item to the items it waits for, by id within its owner.</summary>
    public static void ResolveRequires(IReadOnlyList<IItemGroup> data, IReadOnlyList<UpgradeInfo[]> made)
    {
        // Ids are matched exactly, including case. If two items of one owner share an id, the
        // later one replaces the earlier without an error.
        var byId = new Dictionary<string, UpgradeInfo>(StringComparer.Ordinal);
        foreach (var items in made) foreach (var u in items) byId[u.id] = u;
        // Both arguments must have the same groups and item counts in the same order, since made
        // is indexed with the positions of data.
        for (int g = 0; g < data.Count; g++)
            for (int i = 0; i < data[g].Items.Count; i++)
            {
                var req = data[g].Items[i].requires;
                var arr = new Require[req.Length];
                // A requirement of level 5 on id "a" becomes a Require holding 5 and the made item
                // "a". An id that no item of this owner has throws KeyNotFoundException, so scene
                // creation stops there.
                for (int r = 0; r < req.Length; r++) arr[r] = new Require(req[r].level, byId[req[r].item]);
                // An item without requirements gets an empty array, not null. Only a field of the
                // existing item is written; the slots of made are left alone, as its rows are
                // really arrays of a derived type.
                made[g][i].requires = arr;
            }
    }
}
