using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>One short vibration, when the player has vibration on.</summary>
public sealed class VibrationListener : SceneSingleton<VibrationListener>
{
    public static void Vibration_Handle()
    {
        if (instance == null || !GetGameData.VibrationOn) return;
        Application.Vibrate();
    }
}
