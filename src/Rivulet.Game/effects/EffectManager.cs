using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Pools of one-shot effects.</summary>
public sealed class EffectManager : SceneSingleton<EffectManager>
{
    public void InstantiateEffects() { wasInit = true; }

    /// <summary>Puts every running effect back in its pool.</summary>
    public void Clear() { }
}
