namespace Biomus.Engine;

/// <summary>List helpers that compare by reference.</summary>
internal static class ListSame
{
    /// <summary>
    /// Removes the first entry that is <paramref name="item"/> itself. The list's own Remove asks for the
    /// type's equality comparer, which the runtime makes on its first use, so the first removal of a kind
    /// would allocate in the middle of play.
    /// </summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
