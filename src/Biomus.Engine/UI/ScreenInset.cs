namespace Biomus.Engine;

/// <summary>
/// Marks a strip along the bottom of the canvas (an ad banner, say) that covers what lies under it; a
/// vertical scroll view reaching into the strip lets its content scroll clear of it.
/// </summary>
public sealed class ScreenInset : Component
{
    private sealed class Registry { public readonly List<ScreenInset> active = new(); }

    /// <summary>Height of the covered strip at the bottom edge, in the units of its own object (its scale makes it canvas units).</summary>
    public float bottom;

    protected override void OnEnable() => Get(create: true)!.active.Add(this);
    protected override void OnDisable() => Get(create: false)?.active.Remove(this);

    /// <summary>The tallest covered strip at the bottom of the canvas right now, in canvas units (0 when none).</summary>
    public static float Bottom
    {
        get
        {
            var r = Get(create: false);
            if (r == null) return 0f;
            float b = 0f;
            foreach (var i in r.active)
            {
                float h = i.bottom * MathF.Abs(i.transform.localScale.Y);
                if (h > b) b = h;
            }
            return b;
        }
    }

    private static Registry? Get(bool create)
    {
        var services = World.Current.Services;
        var r = services.Get<Registry>();
        if (r == null && create) services.Set(r = new Registry());
        return r;
    }
}
