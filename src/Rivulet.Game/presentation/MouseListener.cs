using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The finger in level coordinates, read afresh on every call.</summary>
public sealed class MouseListener : SceneSingleton<MouseListener>
{
    public Camera? cam;
    public Camera? uiCam;
    public Vector3 currentMousePos_Screen;
    public Vector3 currentMousePos_World;

    public void OnStart()
    {
        cam = CameraManager.instance?.GetMainCamera() ?? Scene.MainCamera;
        uiCam = CameraManager.instance?.GetUICamera();
        wasInit = true;
    }

    public static Vector3 GetMousePosition_World_Handle() => instance?.GetMousePosition_World() ?? Vector3.Zero;

    public Vector3 GetMousePosition_World()
    {
        cam ??= CameraManager.instance?.GetMainCamera() ?? Scene.MainCamera;
        var p = Scene.Input.PointerPosition;
        if (cam == null) return new Vector3(p, 0);
        // The level lies at depth 0: convert at the camera's distance from it.
        currentMousePos_Screen = new Vector3(p.X, p.Y, -cam.Transform.Position.Z);
        currentMousePos_World = cam.ScreenToWorldPoint(currentMousePos_Screen);
        return currentMousePos_World;
    }
}
