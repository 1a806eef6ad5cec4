namespace Biomus.Engine;

/// <summary>The one seedable random source of a world.</summary>
public sealed class RandomSource
{
    private System.Random rng;
    public RandomSource(int seed) { rng = new System.Random(seed); }
    public void InitState(int seed) => rng = new System.Random(seed);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * t;
    }

    /// <summary>An integer in [min, max): the upper end excluded; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => Range(0f, 1f);
}

public static class Random
{
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static float value => World.Current.Random.value;
    public static void InitState(int seed) => World.Current.Random.InitState(seed);
}
