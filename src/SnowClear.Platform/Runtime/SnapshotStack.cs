namespace SnowClear.Platform.Runtime;

/// <summary>
/// Copies of a list taken for a pass that may change it (a call that adds a component, hides a
/// child), one array per nesting depth, kept and reused: the runtime's passes take no garbage.
/// Single-threaded, as the runtime is.
/// </summary>
internal sealed class SnapshotStack<T>
    where T : class
{
    // Deep enough for a trigger call that hides an object that hides its children, made up front.
    private const int Depths = 8;
    private const int Room = 16;

    private readonly List<T[]> _arrays = [];
    private int _depth;

    public SnapshotStack()
    {
        for (int i = 0; i < Depths; i++)
        {
            _arrays.Add(new T[Room]);
        }
    }

    /// <summary>A copy of <paramref name="from"/>; give it back with <see cref="Return"/>, innermost first.</summary>
    public T[] Take(IReadOnlyList<T> from, out int count)
    {
        count = from.Count;
        if (_depth == _arrays.Count)
        {
            _arrays.Add(new T[Math.Max(Room, count)]);
        }
        var array = _arrays[_depth];
        if (array.Length < count)
        {
            array = _arrays[_depth] = new T[Math.Max(count, array.Length * 2)];
        }
        _depth++;
        for (int i = 0; i < count; i++)
        {
            array[i] = from[i];
        }
        return array;
    }

    public void Return(T[] array, int count)
    {
        Array.Clear(array, 0, count);
        _depth--;
    }
}
