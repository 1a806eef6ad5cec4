using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// Gives the sprite-frame animation beside it the frames of a named animation from the cache: at once
/// when the cache already holds them, otherwise after <see cref="loadDelay"/> seconds.
/// </summary>
public sealed class AnimLoader : Component
{
    public string animName = "";
    public float loadDelay = 1f;
    public bool isLoaded;
    public float timer;

    protected override void Start()
    {
        timer = loadDelay;
        var cache = AllCache.Existing;
        if (cache != null && cache.CheckIsLoaded(animName)) Attach();
    }

    protected override void Update()
    {
        if (isLoaded) return;
        timer -= Time.deltaTime;
        if (timer <= 0) Attach();
    }

    private void Attach()
    {
        var cache = AllCache.Existing;
        var anim = GetComponent<SpriteAnimation>();
        if (cache != null && anim != null) anim.frames = cache.RequestAnimationByName(animName) ?? Array.Empty<string>();
        isLoaded = true;
        enabled = false;
    }
}

/// <summary>Puts the sprite found at <see cref="path"/> on the sprite widget of its object, once, when it starts.</summary>
public sealed class SpriteLoader : Component
{
    public string path = "";

    protected override void Start()
    {
        var w = GetComponent<SpriteWidget>();
        if (w == null) return;
        var sprite = Resources.Load<string>(path);
        if (sprite != null) w.spriteName = sprite;
        else if (SpriteCatalog.IsKnown(path)) w.spriteName = path;
    }
}

/// <summary>Plays every listed animation on the first frame and again every 5 seconds.</summary>
public sealed class SpriteAnimations : Component
{
    public SpriteAnimation[] animations = Array.Empty<SpriteAnimation>();
    private float timer;

    protected override void Update()
    {
        timer -= Time.deltaTime;
        if (timer > 0) return;
        foreach (var a in animations)
        {
            if (a == null) continue;
            a.ResetToBeginning();
            a.Play();
        }
        timer = 5f;
    }
}
