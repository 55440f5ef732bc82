using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Pools of one-shot effects.</summary>
public sealed class EffectManager : SceneSingleton<EffectManager>
{
    public void InstantiateEffects() { wasInit = true; }

    /// <summary>Effects played since start, newest last (kind, position).</summary>
    public readonly List<(string Kind, System.Numerics.Vector3 Position)> played = new();

    /// <summary>Acid met black water: both go in a puff.</summary>
    public void Play_BlackWaterDestroy(System.Numerics.Vector3 position) => played.Add(("BlackWaterDestroy", position));

    /// <summary>Puts every running effect back in its pool.</summary>
    public void Clear() { }
}
