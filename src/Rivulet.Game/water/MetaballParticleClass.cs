using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>One water particle. Pieces tell its kind by its tag ("Water", "BlackWater", "Axit") and its colour by <see cref="water_ColorId"/>.</summary>
public sealed class MetaballParticleClass : Component
{
    public int water_ColorId;
}
