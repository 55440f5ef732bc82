using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Presentation;

/// <summary>The finger in level coordinates, read afresh on every call.</summary>
public sealed class PointerTracker : SceneSingleton<PointerTracker>
{
    public Camera? Cam;
    public Camera? UiCam;
    public Vector3 LastScreen;
    public Vector3 LastWorld;

    public void OnStart()
    {
        Cam = Game.Cameras?.GetMainCamera() ?? Scene.MainCamera;
        UiCam = Game.Cameras?.GetUICamera();
        Started = true;
    }

    public Vector3 WorldPosition()
    {
        Cam ??= Game.Cameras?.GetMainCamera() ?? Scene.MainCamera;
        var p = Scene.Input.PointerPosition;
        if (Cam == null) return new Vector3(p, 0);
        // The level lies at depth 0: convert at the camera's distance from it.
        LastScreen = new Vector3(p.X, p.Y, -Cam.Transform.Position.Z);
        LastWorld = Cam.ScreenToWorldPoint(LastScreen);
        return LastWorld;
    }
}
