using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Pools of one-shot effects.</summary>
public sealed class EffectManager : SceneSingleton<EffectManager>
{
    public void InstantiateEffects() { wasInit = true; }

    /// <summary>Effects played since start, newest last (kind, position).</summary>
    public readonly List<(string Kind, System.Numerics.Vector3 Position)> played = new();

    /// <summary>Acid met black water, or spoiled water reached a tank: a dark puff.</summary>
    public void Play_BlackWaterDestroy(System.Numerics.Vector3 position) => played.Add(("BlackWaterDestroy", position));
    public void Play_AxitDestroy(System.Numerics.Vector3 position) => played.Add(("AxitDestroy", position));
    /// <summary>A drop of the right colour went into a tank.</summary>
    public void Play_WaterCollect(System.Numerics.Vector3 position, Color color) => played.Add(("WaterCollect", position));
    /// <summary>A drop was destroyed (wrong tank, hazard).</summary>
    public void Play_WaterDestroy(System.Numerics.Vector3 position, Color color) => played.Add(("WaterDestroy", position));
    /// <summary>A tank filled up; <paramref name="praise"/> picks the praise text.</summary>
    public void Play_TankFull(System.Numerics.Vector3 position, int praise) => played.Add(($"TankFull{praise}", position));

    /// <summary>Puts every running effect back in its pool.</summary>
    public void Clear() { }
}
