using System.Collections;
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Shell;

/// <summary>
/// The loading panel of the boot scene: an animated "Loading" label with up to three dots, an optional
/// progress bar and percent text. It shows itself while a scene loads from the boot scene and hides when
/// no load is running. In the multi-screen variant each game mode has its own panel, picked from the
/// mode played last.
/// </summary>
public sealed class LoadingScreen : Component
{

    /// <summary>The registered loading screen of the current world, or null.</summary>
    public static LoadingScreen? Instance => ModeContext.Current.Live<LoadingScreen>();

    public bool dontDestroy = false;
    public GameObject? loadingScreen;
    public Label? loadingLabel;
    public string labelPerfix = "Loading";
    public string labelPerfixRu = Texts.In(Texts.Russian, "boot.loading");
    /// <summary>The prefix in German.</summary>
    public string labelPerfixDe = Texts.In(Texts.German, "boot.loading");
    public float labelUpdateTime = 1f;
    public bool isShown = false;
    private int currentPoints = 0;
    private int maxPoints = 3;
    public SpriteWidget? progressBarUI;
    public Label? progressPercentLabelUI;

    public bool isMulti = false;
    public int screensNum = 1;
    private int currentScreen;
    public GameObject[] loadingScreens = Array.Empty<GameObject>();
    public Label[] loadingLabels = Array.Empty<Label>();
    public SpriteWidget[] progressBarUIs = Array.Empty<SpriteWidget>();
    public Label[] progressPercentLabelUIs = Array.Empty<Label>();
    private float oldValue = 0f;

    private Coroutine? dots;

    public int CurrentPoints => currentPoints;
    public int CurrentScreen => currentScreen;
    public float OldValue => oldValue;

    private string Prefix => Texts.Language switch
    {
        Texts.Russian => labelPerfixRu,
        Texts.German => labelPerfixDe,
        _ => labelPerfix,
    };

    protected override void Awake()
    {
        currentScreen = Prefs.GetInt(LoadSceneGame.GameNumberKey, 0);
        // a number no screen stands for (a save from elsewhere) shows the first screen, as it loads the first mode
        if (isMulti && (currentScreen < 0 || currentScreen >= screensNum)) currentScreen = 0;
        if (isMulti)
        {
            for (int i = 0; i < screensNum; i++) loadingScreens[i].SetActive(false);
            loadingScreens[currentScreen].SetActive(true);
        }
        if (dontDestroy)
        {
            GameObject.DontDestroyOnLoad(gameObject);
            if (Instance != null && Instance != this)
            {
                Destroy(gameObject);
                return;
            }
        }
        Dependencies.Cache(this);
        if (loadingLabel != null) loadingLabel.text = Prefix;
        if (isMulti)
            for (int i = 0; i < screensNum; i++) loadingLabels[i].text = Prefix;
    }

    protected override void Start()
    {
        Device.Current.KeepScreenOn = true;
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    protected override void Update()
    {
        var scenes = World.Scenes;
        if (!isShown)
        {
            if (scenes.isLoading && scenes.ActiveScene.buildIndex == 0) Show();
        }
        else if (!scenes.isLoading)
        {
            Hide();
        }
    }

    public void Show()
    {
        loadingScreen?.SetActive(true);
        isShown = true;
        if (loadingLabel != null) loadingLabel.text = Prefix;
        if (isMulti)
        {
            for (int i = 0; i < screensNum; i++)
            {
                loadingScreens[i].SetActive(false);
                loadingLabels[i].text = Prefix;
            }
            loadingScreens[currentScreen].SetActive(true);
        }
    }

    public void Hide()
    {
        loadingScreen?.SetActive(false);
        isShown = false;
        if (loadingLabel != null) loadingLabel.text = Prefix;
        if (isMulti)
        {
            for (int i = 0; i < screensNum; i++)
            {
                loadingScreens[i].SetActive(false);
                loadingLabels[i].text = Prefix;
            }
        }
        currentPoints = 0;
        if (dots != null) { StopCoroutine(dots); dots = null; }
    }

    /// <summary>Starts the dot animation: one more dot every <see cref="labelUpdateTime"/> seconds of real time.</summary>
    public void LabelUpdate()
    {
        if (dots != null) StopCoroutine(dots);
        dots = StartCoroutine(Dots());
    }

    private IEnumerator Dots()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(labelUpdateTime);
            currentPoints++;
            if (loadingLabel != null)
            {
                if (currentPoints > maxPoints)
                {
                    currentPoints = 0;
                    loadingLabel.text = Prefix;
                }
                else loadingLabel.text += ".";
            }
            else if (currentPoints > maxPoints) currentPoints = 0;
            if (isMulti && loadingLabel != null)
                for (int i = 0; i < screensNum; i++) loadingLabels[i].text = loadingLabel.text;
        }
    }

    /// <summary>Shows a load progress between 0 and 1; a value not above the highest shown so far changes nothing.</summary>
    public void UpdateProgress(float value)
    {
        if (value <= oldValue) return;
        if (progressBarUI != null) progressBarUI.fillAmount = value;
        if (progressPercentLabelUI != null) progressPercentLabelUI.text = PercentText(value);
        if (isMulti)
        {
            for (int i = 0; i < screensNum; i++)
            {
                progressBarUIs[i].fillAmount = value;
                progressPercentLabelUIs[i].text = progressPercentLabelUI!.text;
            }
        }
        oldValue = value;
    }

    /// <summary>The whole percent, truncated, with the percent sign: 0.456 gives "45%".</summary>
    public static string PercentText(float value) => ((int)(value * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
