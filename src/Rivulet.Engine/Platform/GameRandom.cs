namespace Rivulet.Engine.Platform;

/// <summary>Seedable random numbers. Each scene has its own (<see cref="Scene.Random"/>); --seed makes a run repeatable.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed) { Seed = seed; random = new Random(seed); }
    public GameRandom() : this(Environment.TickCount) { }

    public int Seed { get; private set; }
    public void Reseed(int seed) { Seed = seed; random = new Random(seed); }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)random.NextDouble();

    public bool Chance(float probability) => random.NextDouble() < probability;
}
