namespace SnowClear.Platform.Runtime;

/// <summary>Seeded randomness for the logic, so that a run can be replayed.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
    }

    /// <summary>The seed of the stream now drawn from.</summary>
    public int Seed { get; private set; }

    /// <summary>Samples drawn since the seed; with it, the exact place in the stream (replays restore it).</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
        Draws = 0;
    }

    /// <summary>Puts the stream where a run had it: the seed, then as many samples skipped.</summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        for (long i = 0; i < draws; i++)
        {
            _random.NextDouble();
        }
        Draws = draws;
    }

    /// <summary>A float in min..max, both ends included.</summary>
    public float Range(float min, float max) => min + ((float)Sample() * (max - min));

    /// <summary>An integer in min..max-1; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        // A seeded stream takes two samples for a range wider than int.MaxValue, one otherwise.
        Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, max);
    }

    public float Value => (float)Sample();

    private double Sample()
    {
        Draws++;
        return _random.NextDouble();
    }

    public System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }
}
