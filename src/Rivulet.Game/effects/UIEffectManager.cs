using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Coin flights and fireworks over the UI.</summary>
public sealed class UIEffectManager : SceneSingleton<UIEffectManager>
{
    public int fireworksPlayed;

    public void OnStart() { wasInit = true; }

    public void ClearEffect() { }

    /// <summary>The full-screen firework of a win.</summary>
    public void DoEffect() => fireworksPlayed++;
}
