using Rivulet.Engine;

namespace Rivulet.Desktop.Audio;

/// <summary>Connects a scene's sound requests to the Raylib player when the scene becomes current.</summary>
public static class AudioHookup
{
    public static void Attach(Scene scene, RaylibAudio audio)
    {
    }
}
