using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace SnowClear.Platform.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    // The engine keeps the pairs its broad phase found in an open hash table of at least 16,384
    // slots and reads every slot each step, however few pairs it holds: a snow-clearing level has
    // about 120, and that read was a quarter of its step. The table is cut to four times the
    // pairs in it instead, when the world is made and each time the engine grows it (never in
    // between, so play makes no new table while the pairs come and go). Same pairs, only in
    // other slots; their order was never fixed (the engine hashes pairs with the runtime's seed,
    // new in every process), and the deterministic solver sorts contacts by their pair anyway.
    private const int EnginePairSlots = 16384;
    private const int MinPairSlots = 512;

    private static readonly FieldInfo? PairTableField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private object? _pairTable;
    // The table's size after the last fit: a larger one means the engine grew it since.
    private int _pairSlots;
    private bool _fitsPairTable = true;

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void ResizePairTable([UnsafeAccessorType("Jitter2.Collision.PairHashSet, Jitter2")] object table, int slots);

    /// <summary>
    /// Whether the engine's pair table is kept to the pairs it holds (the default); off, it goes
    /// back to the engine's own size. For tests that compare the two.
    /// </summary>
    internal bool FitsPairTable
    {
        get => _fitsPairTable;
        set
        {
            _fitsPairTable = value;
            if (_pairTable != null)
            {
                if (value)
                {
                    FitPairTable();
                }
                else if (_world.DynamicTree.HashSetInfo.TotalSize < EnginePairSlots)
                {
                    ResizePairTable(_pairTable, EnginePairSlots);
                }
            }
        }
    }

    /// <summary>Slots in the engine's pair table now, and the pairs in it.</summary>
    internal (int Slots, int Pairs) PairTable => _world.DynamicTree.HashSetInfo;

    private void FindPairTable() => _pairTable = PairTableField?.GetValue(_world.DynamicTree);

    /// <summary>
    /// Shrinks the pair table to four times its pairs (at least <see cref="MinPairSlots"/>) when
    /// the world is made and whenever the engine has just grown it (it always grows to its own
    /// 16,384 slots or more). A table that merely holds fewer pairs than before is left as it is:
    /// shrinking it would make a new one mid-play, and the pairs that left may come back.
    /// </summary>
    private void FitPairTable()
    {
        if (_pairTable == null || !_fitsPairTable)
        {
            return;
        }
        var (slots, pairs) = _world.DynamicTree.HashSetInfo;
        if (slots <= _pairSlots)
        {
            _pairSlots = slots;
            return;
        }
        int fit = Math.Max(MinPairSlots, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, pairs * 4)));
        if (fit < slots)
        {
            ResizePairTable(_pairTable, fit);
            slots = fit;
        }
        _pairSlots = slots;
    }
}
