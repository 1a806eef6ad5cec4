/*
 * Boots the Bio scene in a headless host and gives tests short ways to its managers, prefs and
 * device. The constructor sets the recording audio, then Load registers and loads the scene and
 * keeps its Refs.
 */
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

/// <summary>A headless run of the real Bio scene.</summary>
public sealed class TestGame : IDisposable
{
    public readonly HeadlessHost host;
    public readonly RecordingAudio audio = new();
    public BioScene.Refs refs = null!;

    public TestGame(IPrefsStore? prefs = null, BioContent? content = null)
    {
        host = new HeadlessHost(prefs: prefs);
        host.World.Services.Set<IAudio>(audio);
        Load(content);
    }

    public void Load(BioContent? content = null)
    {
        // Without content the game's own scene registration is used; with content the Bio scene
        // alone is registered, built from it.
        if (content == null) GameScenes.Register(host.World);
        else host.Register(BioScene.Name, w => BioScene.Build(w, content));
        host.Load(BioScene.Name);
        // A failed build is reported here with the host's log, rather than later as a null
        // reference.
        refs = BioScene.Last ?? throw new InvalidOperationException("the Bio scene was not built: " + string.Join("\n", host.Log.Entries));
    }

    /// <summary>
    /// The managers are read through refs on each access, so they follow a later Load.
    /// </summary>
    public BioGameManager gm => refs.gameManager;
    public BioUpgradeManager um => refs.upgradeManager;
    public IPrefsStore prefs => host.Prefs;
    public HeadlessDevice device => host.Device;

    public void Dispose() => host.Dispose();
}
