namespace Furrow.Engine;

/// <summary>
/// The game's random numbers, one generator per host so that a run started with a seed
/// (<c>--seed N</c>) repeats exactly. Without a seed it starts from the clock.
/// </summary>
public sealed class RandomSource : EngineModule
{
    System.Random random = new();

    public int? Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new System.Random(seed);
    }

    public System.Random Generator => random;

    public static RandomSource ForHost() => EngineHost.Require().GetOrAddModule(() => new RandomSource());
}

/// <summary>Static access to the current host's <see cref="RandomSource"/>.</summary>
public static class Rng
{
    static System.Random G => RandomSource.ForHost().Generator;

    public static void InitState(int seed) => RandomSource.ForHost().Reseed(seed);

    /// <summary>A number in [0, 1].</summary>
    public static float Value => MathF.Min(1f, (float)G.NextDouble());

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max) — the upper bound is excluded; min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : G.Next(min, max);
}
