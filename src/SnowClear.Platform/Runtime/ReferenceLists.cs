namespace SnowClear.Platform.Runtime;

public static class ReferenceLists
{
    /// <summary>
    /// Removes the first entry that is <paramref name="item"/> itself. <see cref="List{T}.Remove"/>
    /// makes an equality comparer on its first use, which may fall in the middle of play.
    /// </summary>
    public static bool RemoveByReference<T>(this List<T> list, T item)
        where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
