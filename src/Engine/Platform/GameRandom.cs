namespace SixFields.Engine.Platform;

/// <summary>Uniform random numbers from a seed, so a seeded run repeats.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) { _random = new Random(seed); }

    public void Reseed(int seed)
    {
        _random = new Random(seed);
        Draws = 0;
    }

    /// <summary>Samples taken from the seeded source since the seed (a replay that starts mid-session skips as many).</summary>
    public long Draws { get; private set; }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)Sample();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)Sample();

    /// <summary>An integer in [min, max) (min when the range is empty).</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // The seeded source takes two samples for a range wider than int.MaxValue, one otherwise.
        Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, max);
    }

    /// <summary>Takes that many samples, so the source stands where a recorded run's stood.</summary>
    public void Skip(long draws)
    {
        for (long i = 0; i < draws; i++) Sample();
    }

    private double Sample()
    {
        Draws++;
        return _random.NextDouble();
    }
}

/// <summary>Random numbers from the running game's seeded source.</summary>
public static class Rng
{
    public static float Value => Runtime.Current.Random.Value;
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
}
