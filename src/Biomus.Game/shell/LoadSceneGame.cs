using System.Collections;
using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Shell;

/// <summary>
/// The scene selector of the boot scene: picks the mode played last ("GameNumber": 0 Bio, 1 Museum) and
/// loads its scene asynchronously, feeding the load's progress to the loading screen once per frame.
/// </summary>
public sealed class LoadSceneGame : Component
{
    public const string GameNumberKey = "GameNumber";
    public const string BioSceneName = "Bio";
    public const string MusSceneName = "Mus";

    public string levelName = "";
    public bool isMultiLoad;
    /// <summary>
    /// Loaded instead when the chosen scene is not in the build order (Museum mode is not built yet);
    /// empty to load the chosen one regardless.
    /// </summary>
    public string fallbackLevelName = "";

    private Coroutine? loading;

    /// <summary>The load started by the boot sequence, once it began.</summary>
    public AsyncOperation? Operation { get; private set; }

    public void SelectScene()
    {
        int n = Prefs.GetInt(GameNumberKey, 0);
        if (n == 0) levelName = BioSceneName;
        else if (n == 1) levelName = MusSceneName;
    }

    protected override void Start() => OnClick();

    public void OnClick()
    {
        if (isMultiLoad) SelectScene();
        if (string.IsNullOrEmpty(levelName)) return;
        if (!string.IsNullOrEmpty(fallbackLevelName) && fallbackLevelName != levelName
            && World.Scenes.BuildIndexOf(levelName) < 0)
        {
            Debug.LogWarning($"Scene '{levelName}' is not in the build yet: loading '{fallbackLevelName}' instead");
            levelName = fallbackLevelName;
        }
        if (loading != null) StopCoroutine(loading);
        loading = StartCoroutine(LoadAsync(levelName));
    }

    private IEnumerator LoadAsync(string scene)
    {
        yield return WaitForEndOfFrame.Instance;
        var op = SceneManager.LoadSceneAsync(scene);
        Operation = op;
        var screen = this.Context.LoadingScreen;
        if (screen == null) yield break;
        screen.LabelUpdate();
        while (!op.isDone)
        {
            screen.UpdateProgress(op.progress);
            yield return null;
        }
        yield return op;
    }
}

/// <summary>A mode-switch button: records the moment of leaving for offline earnings, stops the model cache and loads its scene at once.</summary>
public sealed class LoadLevelOnClick : Component, IClickHandler
{
    public string levelName = "";

    public void OnClick()
    {
        // a mode that is not in the build yet: say so and stay
        if (!string.IsNullOrEmpty(levelName) && ModeSwitch.ShowComingSoonIfMissing(levelName)) return;
        // each mode's game manager stores its moment of leaving, for the offline earnings
        var context = ModeContext.Of(World);
        RecordLeaving(context.BioGame?.offlineController);
        RecordLeaving(context.MusGame?.offlineController);
        AllCache.Existing?.StopLoading();
        if (string.IsNullOrEmpty(levelName)) return;
        SceneManager.LoadScene(levelName);
    }


    /// <summary>Asks an offline-earnings controller to store the moment of leaving (its public "PublicSetOfflineTime").</summary>
    internal static void RecordLeaving(Component? offlineController)
    {
        if (offlineController == null || offlineController.destroyed) return;
        var m = offlineController.GetType().GetMethod("PublicSetOfflineTime", Type.EmptyTypes);
        if (m == null) { Debug.LogWarning($"{offlineController.GetType().Name} cannot record the moment of leaving"); return; }
        m.Invoke(offlineController, null);
    }
}
