using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The models the resource cache preloads for the mode not being played. Either mode scene may be the first
/// of a run, so the cache registers the other mode's resources itself (factories only: a model is built when
/// its slot is filled) and gets one slot per model of that mode's content.
/// </summary>
public static class ModeResources
{
    /// <summary>Registers Bio mode's creatures; the number of "Bio" + N slots, or -1 when its content cannot be read.</summary>
    public static int RegisterBio(ResourceRegistry registry) =>
        Read(() => BioResources.Register(registry, BioContent.Default), "creatures");

    /// <summary>Registers Museum mode's exhibits; the number of "Mus" + N slots, or -1 when its content cannot be read.</summary>
    public static int RegisterMuseum(ResourceRegistry registry) =>
        Read(() => MusResources.Register(registry, MusContent.Default), "exhibits");

    private static int Read(Func<int> register, string what)
    {
        try { return register(); }
        catch (ContentException e)
        {
            // the mode itself says so when it is opened; here the other mode just goes without preloading
            Debug.LogWarning($"The {what} of the other mode are not preloaded: {e.Message}");
            return -1;
        }
    }

    /// <summary><paramref name="slots"/> with room for <paramref name="count"/> models, keeping those already loaded.</summary>
    public static GameObject?[] Fit(GameObject?[] slots, int count)
    {
        if (count <= slots.Length) return slots;
        var grown = new GameObject?[count];
        Array.Copy(slots, grown, slots.Length);
        return grown;
    }
}
