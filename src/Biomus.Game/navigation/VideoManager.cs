using Biomus.Engine;

namespace Biomus.Game;

/// <summary>A video clip: its name and length in seconds.</summary>
public sealed class VideoClip
{
    public readonly string name;
    public readonly float length;

    public VideoClip(string name, float length)
    {
        this.name = name;
        this.length = length;
    }
}

/// <summary>Plays one clip on its object (the panel draws it).</summary>
public sealed class VideoPlayer : Component
{
    public VideoClip? clip;
}

/// <summary>One clip of the cross-promotion panel and where a tap on it leads.</summary>
public sealed class VideoRecord
{
    public VideoClip? video;
    public string androidLink = "";
    public string iosLink = "";
}

/// <summary>
/// The cross-promotion panel: shows its clips one after another, each for its own length, and a tap
/// reports the clip and opens its store page.
/// </summary>
public sealed class VideoManager : Component, IClickHandler
{
    public List<VideoRecord> videos = new();
    public float timer;
    public float showingTime;
    public int currentIndex;

    private VideoPlayer? player;

    protected override void Start()
    {
        player = GetComponent<VideoPlayer>();
        Show(0);
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer < showingTime || videos.Count == 0) return;
        Show(currentIndex + 1 >= videos.Count ? 0 : currentIndex + 1);
        timer = 0f;
    }

    private void Show(int index)
    {
        if (videos.Count == 0) return;
        currentIndex = index;
        var clip = videos[index].video;
        if (player != null) player.clip = clip;
        showingTime = clip?.length ?? 0f;
    }

    public void OnClick()
    {
        if (videos.Count == 0) return;
        var record = videos[currentIndex];
        AnalyticsEventer.AddLog("ClickThroughOnOurAd", new AnalyticsEventer_Parameter("Name", record.video?.name ?? ""));
        AnalyticsEventer.AddLog("Click_GIF_video" + (currentIndex + 1));
        Device.Current.OpenUrl(record.androidLink);
    }
}
