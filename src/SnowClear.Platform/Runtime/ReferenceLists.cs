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

    /// <summary>
    /// Removes every entry <paramref name="match"/> picks, keeping the others in order. The
    /// predicate is given <paramref name="state"/>, so a static one catches nothing and the call
    /// allocates nothing, where <see cref="List{T}.RemoveAll"/> with a capturing lambda would.
    /// </summary>
    public static int RemoveWhere<T, TState>(this List<T> list, TState state, Func<T, TState, bool> match)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (!match(item, state))
            {
                list[kept++] = item;
            }
        }
        int removed = list.Count - kept;
        list.RemoveRange(kept, removed);
        return removed;
    }
}
