/*
 * Exercises the settings popup together with what its switches control: stored preferences, audio,
 * the info panel and the device. It also covers the back key, music fading and playlist order, and
 * the backup list of the save page. LoadScene registers and loads a small mode scene and refreshes
 * the popup and info fields whenever that scene is built, so after a reload the tests read the new
 * objects. A recording audio service is set in the constructor, before a scene can look for one.
 * The save page tests use a host of their own and a fixed list of backups.
 */
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Shell;

namespace Biomus.Game.Tests;

/// <summary>The settings switches and their popup, the music player and one-shot sounds.</summary>
public sealed class ShellSettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingAudio audio = new();
    private SettingsPopup popup = null!;
    private GameObject info = null!;

    public ShellSettingsTests() { host.World.Services.Set<IAudio>(audio); }

    public void Dispose() => host.Dispose();

    /// <summary>A scene with a canvas, a fact panel and the settings added in one call, as a mode scene does.</summary>
    private void LoadScene()
    {
        // The callback runs again on a later load of Mode, replacing both fields; references kept
        // from before that load point to the old scene.
        host.Register("Mode", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<UIRoot>();
            info = new GameObject("InfoPanel", canvas);
            popup = SettingsPopup.AddTo(canvas, new System.Numerics.Vector2(660, 40), infoPanel: info);
        });
        host.Load("Mode");
        host.Step();
    }

    /// <summary>
    /// In the same order as the values from States, so the two can be compared position by
    /// position.
    /// </summary>
    private static readonly string[] Keys =
        { "SoundVolumeController_isOn", "MusicVolumeController_isOn", "Vibration_isOn", "Shadow_isOn", "Info_isOn", "Rotation_isOn" };

    private bool[] States() => new[]
    {
        popup.sound!.isOn, popup.sound.isOnMusic, popup.vibration!.isOn, popup.shadows!.isOn, popup.shadows.isInfoOn, popup.rotation!.isOn,
    };

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(1)]
    public void EverySwitchReadsOnWhenNeverStoredAndOnlyOneIsOn(int? stored)
    {
        // The same number goes under all six keys. With null nothing is stored, which is the case
        // of a first start.
        if (stored is { } v) foreach (var k in Keys) host.Prefs.SetInt(k, v);
        LoadScene();
        // A missing key and 1 mean on; 0 and 2 both mean off, so the stored value is compared with
        // 1 and not merely tested for being non-zero.
        bool on = stored is null or 1;
        Assert.All(States(), s => Assert.Equal(on, s));
        Assert.Equal(!on, audio.Muted);
        Assert.Equal(on, info.activeInHierarchy);
        // the indicators show the state though the window is closed
        Assert.False(popup.isOpen);
        Assert.Equal(on, popup.vibration!.on!.ActiveSelf);
        Assert.Equal(!on, popup.vibration.off!.ActiveSelf);
    }

    [Fact]
    public void EscClosesTheOpenSettingsWindowAndOnlyIt()
    {
        LoadScene();
        bool fellThrough = false;
        // Runs only when the popup does not take the press, so the flag tells who handled it.
        ViewInput.Current.back += () => fellThrough = true;
        popup.Open();
        ViewInput.Current.RaiseBack();
        Assert.False(popup.isOpen);
        Assert.False(fellThrough);
        ViewInput.Current.RaiseBack(); // nothing open any more: the press goes on to the screen
        Assert.True(fellThrough);
    }

    [Fact]
    public void EscClosesTheSettingsWindowOnTheBioScreen()
    {
        GameScenes.Register(host.World);
        host.Load(BioScene.Name);
        host.Step(3);
        // The popup starts closed and may be inactive, so the search has to include inactive
        // objects.
        var settings = host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
        settings.Open();
        host.Step();
        ViewInput.Current.RaiseBack();
        Assert.False(settings.isOpen);
    }

    [Fact]
    public void TapsFlipStoreAndApplyAndTheNextSceneReadsThem()
    {
        LoadScene();
        popup.Open();
        host.Step();
        // Sound is left untouched: its state stays on, and it is the only key that remains
        // unstored.
        foreach (var name in new[] { "Vibration", "Shadows", "Rotation", "Info", "Music" }) host.TapWidget(popup.rows[name].GetComponent<Widget>()!);
        Assert.Equal(new[] { true, false, false, false, false, false }, States());
        // The default of -1 separates a key that was never written from one stored as 0.
        Assert.Equal(new[] { -1, 0, 0, 0, 0, 0 }, Keys.Select(k => host.Prefs.GetInt(k, -1)));
        Assert.False(info.activeInHierarchy);
        Assert.Equal(0f, audio.MusicVolume);
        // One click sound for each of the five taps. The one that turns music off still clicks, as
        // only the sound switch mutes effects.
        Assert.Equal(5, audio.Played.Count(p => p == "click"));

        // Loading the scene again builds new switches, so the states below can only come from the
        // stored preferences.
        host.Load("Mode");
        host.Step();
        Assert.Equal(new[] { true, false, false, false, false, false }, States());
        Assert.False(info.activeInHierarchy);
    }

    [Fact]
    public void SoundOffSilencesMusicTooButMusicOffIsKeptWhenSoundReturns()
    {
        LoadScene();
        // Gives the music time to fade in past the 0.3 checked below.
        host.Run(2f);
        var music = popup.music!;
        Assert.Contains(audio.CurrentMusic, SoundClips.BioPlaylist.Select(c => c.name));
        float volume = music.audioSource.volume;
        Assert.True(volume > 0.3f, $"music faded in to {volume}");

        popup.sound!.PublicOnClick();
        Assert.True(audio.Muted);
        Assert.True(popup.sound.musicOn!.ActiveSelf); // the music switch still shows on
        Assert.DoesNotContain("click", audio.Played); // turning sound off is silent

        // Music is switched off while everything is muted. When sound returns, that choice has to
        // hold: no longer muted, but a music volume of 0.
        popup.sound.PublicOnClickMusic();
        popup.sound.PublicOnClick();
        Assert.False(audio.Muted);
        Assert.Equal(0f, audio.MusicVolume);
        // Three presses so far and a single click: only the press that turned sound on was heard.
        Assert.Single(audio.Played, "click");
        popup.sound.PublicOnClickMusic();
        // Switching music on again brings back the level the source has at this moment, not a
        // fixed one.
        Assert.Equal(music.audioSource.volume, audio.MusicVolume);
    }

    [Fact]
    public void EscClosesTheOpenSettingsWindow()
    {
        LoadScene();
        popup.Open();
        Assert.True(popup.isOpen);
        ViewInput.Current.RaiseBack();
        Assert.False(popup.isOpen);
        int backs = 0;
        ViewInput.Current.back += () => backs++;
        ViewInput.Current.RaiseBack(); // closed: the press goes on
        Assert.Equal(1, backs);
    }

    [Fact]
    public void TheMuseumButtonSaysComingSoonWhileThatModeIsNotBuilt()
    {
        LoadScene();
        popup.Open();
        host.Step();
        // Mode is the only scene registered here, so the museum scene cannot be loaded and the
        // notice appears instead.
        host.TapWidget(popup.museumButton!.GetComponent<Widget>()!);
        Assert.Equal("Mode", host.World.Scenes.ActiveScene.name);
        Assert.Equal("Coming soon", host.World.FindObjectOfType<ShellNotice>()!.Text);
    }

    [Fact]
    public void VibrationGoesToTheDevice()
    {
        Vibration.Vibrate(20);
        Vibration.Vibrate(30);
        Assert.Equal(new[] { 20, 30 }, host.Device.Vibrations);
    }

    /// <summary>
    /// Makes a mixer with one clip per length, in seconds, named track0, track1 and so on in
    /// argument order.
    /// </summary>
    private GameSoundMixer MakeMixer(params float[] lengths)
    {
        GameSoundMixer mixer = null!;
        host.Build(() =>
        {
            mixer = new GameObject("Music").AddComponent<GameSoundMixer>();
            mixer.clips = lengths.Select((l, i) => new AudioClip("track" + i, l)).ToArray();
        });
        return mixer;
    }

    [Fact]
    public void ThePlaylistStartsAfterTheRandomTrack()
    {
        // a seed whose first draw from four tracks is the last one
        int seed = Enumerable.Range(0, 1000).First(s => new RandomSource(s).Range(0, 4) == 3);
        // Replaced before the mixer is built, so that its draw comes from the chosen seed.
        host.World.Random = new RandomSource(seed);
        var mixer = MakeMixer(30, 30, 30, 30);
        host.Step();
        Assert.Equal(0, mixer.CurrentTrack);
        Assert.Equal("track0", audio.CurrentMusic);
        mixer.ChangeMusic();
        Assert.Equal("track1", audio.CurrentMusic);
    }

    [Fact]
    public void MusicFadesInAndOutAndChangesASecondBeforeTheEnd()
    {
        var mixer = MakeMixer(12f);
        var source = mixer.audioSource;
        // Puts the fade at a known start, so the level after one second can be worked out.
        source.volume = 0f;
        host.Run(1f, 0.1f);
        Assert.Equal(0.18f, source.volume, 2); // a fifth of 0.9 per second
        host.Run(5f, 0.1f);
        // Six seconds at 0.18 would make 1.08, so this also shows that the fade in stops at 0.9.
        Assert.Equal(0.9f, source.volume, 1);
        // from 7 s to 10 s both windows apply to a 12 s clip and cancel
        host.Run(1.5f, 0.1f);
        // Taken at about 7.5 s; the next second ends at about 8.5 s, well inside the stretch where
        // the level holds.
        float before = source.volume;
        host.Run(1f, 0.1f);
        Assert.Equal(before, source.volume, 3);
        // past 10 s only the fade out applies, and at 11 s the clip starts again
        host.Run(2f, 0.1f);
        Assert.True(source.volume < before);
        // About 10.5 s have played, so the fade out is running but the change at 11 s is still
        // ahead.
        Assert.True(source.time > 10f);
        host.Run(0.6f, 0.1f);
        // At about 11.1 s the change has happened. With one clip the next track is the same one,
        // so only the position shows that it started again.
        Assert.True(source.time < 1f, $"the clip went on to {source.time}");
        Assert.Equal("track0", audio.CurrentMusic);
    }

}

/// <summary>The save page lists the newest backups and marks a damaged one, in both languages.</summary>
public sealed class SavePageBackupsTests
{
    /// <summary>
    /// Only the backup list matters to these tests; export and import simply report that nothing
    /// was done.
    /// </summary>
    private sealed class Transfer(IReadOnlyList<SaveBackups.Entry> list) : ISaveTransfer
    {
        public string? Export(out string message) { message = ""; return null; }
        public string? NewestImport() => null;
        public bool Import(string file, out string message) { message = ""; return false; }
        public IReadOnlyList<SaveBackups.Entry> Backups() => list;
    }

    [Theory]
    [InlineData("English", "en")]
    [InlineData("Russian", "ru")]
    [InlineData("German", "de")]
    public void ADamagedBackupIsMarked(string language, string code)
    {
        string mark = Texts.In(code, "save.backup_damaged");
        // One of the two entries below is damaged, so the placeholder is filled with 1.
        string summary = Texts.In(code, "save.backups_damaged").Replace("{n}", "1");
        using var host = new HeadlessHost();
        host.Device.Language = language;
        var t = new DateTime(2027, 1, 2, 18, 30, 0);
        // The first entry carries a reason for its damage as a last argument. The second leaves it
        // out and must be listed without the mark.
        var page = SavePage.Build(new GameObject("Canvas"), new Transfer(new SaveBackups.Entry[]
        {
            new(1, "/b/1.db", t, SaveBackups.Timed, 4096, "fails its integrity check"),
            new(2, "/b/2.db", t.AddMinutes(-10), SaveBackups.Timed, 4096),
        }));
        page.Open();
        var lines = page.backups!.text.Split('\n');
        // One line on top, one for each of the two backups, and the summary of damaged ones at the
        // end.
        Assert.Equal(4, lines.Length);
        Assert.Contains(mark, lines[1]);
        // The date and the 24-hour time look the same in all three languages.
        Assert.Contains("2027-01-02 18:30", lines[1]);
        Assert.DoesNotContain(mark, lines[2]);
        Assert.Equal(summary, lines[3]);
        Assert.True(page.backups.gameObject.ActiveSelf);
    }
}
