/*
 * Checks that the mode being played fills the shared AllCache with the other mode's models, one
 * slot every three seconds, and that the filled slots outlive a scene load. Start boots a headless
 * host past the guides; each test then advances simulated time with Run and looks at which slots
 * are filled. The second test also leaves the museum and returns, to show that its loop stops with
 * the scene and later resumes at the first empty slot.
 */
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Shell;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Game.Tests;

/// <summary>The resource cache preloading the other mode's models, on the real scenes of one run.</summary>
public class ModelCacheTests
{
    /// <summary>
    /// The preferences go in before the scene loads, so the scene already starts with them. The
    /// caller owns the host and disposes it.
    /// </summary>
    static HeadlessHost Start(string scene)
    {
        var host = new HeadlessHost();
        host.Prefs.SetInt("Upgrade0_0_0", 1);                 // past both guides
        host.Prefs.SetInt(MusTutorial.FirstUpgradeKey, 1);
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(2);
        return host;
    }

    [Fact]
    public void BioPreloadsTheMuseumsModelsOneEveryThreeSecondsAndTheMuseumShowsThoseModels()
    {
        using var host = Start(BioScene.Name);
        var cache = AllCache.Existing!;
        // musThings is one flat array, hall after hall, with a slot per exhibit; the loop below
        // therefore counts flat across both indices.
        int exhibits = MusContent.Default.categories.Sum(c => c.exhibits.Length);
        Assert.Equal(exhibits, cache.musThings.Length);
        Assert.All(cache.musThings, o => Assert.Null(o));

        host.Run(2.8f, 0.1f);
        Assert.Null(cache.musThings[0]);
        // 2.8 + 0.4 = 3.2 seconds: past the first load at 3, short of the second at 6.
        host.Run(0.4f, 0.1f);
        var first = cache.musThings[0];
        Assert.NotNull(first);
        Assert.Same(Resources.Load<GameObject>(MusResources.ModelPath(0, 0)), first);
        Assert.Null(cache.musThings[1]);

        host.Run(exhibits * 3f, 0.1f);
        int flat = 0;
        for (int cat = 0; cat < MusContent.Default.categories.Length; cat++)
            for (int exh = 0; exh < MusContent.Default.categories[cat].exhibits.Length; exh++, flat++)
                if (ExhibitArt.HasArt(MusContent.Default.categories[cat].exhibits[exh].name))
                    Assert.Same(Resources.Load<GameObject>(MusResources.ModelPath(cat, exh)), cache.musThings[flat]);

        // the museum's exhibit takes its meshes from the model loaded in Bio mode
        host.Load(MusScene.Name);
        host.Step(2);
        Assert.Same(cache, AllCache.Existing);
        Assert.Same(first, cache.musThings[0]);
        var shown = MusUpgradeManager.Instance!.museumCategories[0].creatures[0].go!.GetComponent<MusCache>()!;
        var preloaded = first!.GetComponent<MusCache>()!;
        Assert.True(shown.isLoaded);
        Assert.Contains(preloaded.meshes, m => m.mesh!.primitives.Count > 0);
        // Same, not Equal: the exhibit must reuse the preloaded mesh objects, not matching copies.
        for (int k = 0; k < preloaded.meshes.Length; k++) Assert.Same(preloaded.meshes[k].mesh, shown.meshes[k].mesh);
    }

    [Fact]
    public void TheMuseumPreloadsBiosCreaturesAndAModeSwitchStopsThePendingLoads()
    {
        using var host = Start(MusScene.Name);
        var cache = AllCache.Existing!;
        int creatures = BioContent.Default.creatures.Length;
        Assert.Equal(creatures, cache.bioThings.Length);
        host.Run(3.2f, 0.1f);
        Assert.Same(Resources.Load<GameObject>(BioResources.ModelPath(0)), cache.bioThings[0]);
        Assert.Null(cache.bioThings[1]);

        // leaving for Bio stops the museum's loop; Bio preloads the museum instead
        MusScene.Last!.modeSwitch.GetComponent<LoadLevelOnClick>()!.OnClick();
        host.Step(2);
        Assert.NotNull(BioGameManager.Instance);
        // Long enough to fill all the creature slots had the museum's loop gone on, so an empty
        // slot 1 proves that it stopped.
        host.Run(3f * creatures, 0.1f);
        Assert.Null(cache.bioThings[1]);
        Assert.NotNull(cache.musThings[0]);

        // coming back goes on from the first empty slot
        host.Load(MusScene.Name);
        host.Step();
        host.Run(3.2f, 0.1f);
        Assert.NotNull(cache.bioThings[1]);
        host.Run(3f * creatures, 0.1f);
        Assert.All(cache.bioThings, o => Assert.NotNull(o));
    }
}
