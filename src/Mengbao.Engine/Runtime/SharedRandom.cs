namespace Mengbao.Engine.Runtime;

/// <summary>
/// The engine's shared pseudo-random generator. Seeding it with the same value gives the same sequence
/// on every run (the client seeds it at start-up). Main thread only.
/// </summary>
public sealed class SharedRandom
{
    private Random random;

    public SharedRandom(int seed = 0) => random = new Random(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>A value in [0, 1).</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>A value in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
}
