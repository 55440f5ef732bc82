using Rivulet.Engine;

namespace Rivulet.Game.Presentation;

/// <summary>One short vibration, when the player has vibration on. A desktop has no motor: the game counts them.</summary>
public sealed class Vibration : SceneSingleton<Vibration>
{
    /// <summary>Vibrations asked of the device in this game.</summary>
    public int Count;

    public void Buzz()
    {
        if (Game.Record?.VibrationOn != true) return;
        Count++;
    }
}
