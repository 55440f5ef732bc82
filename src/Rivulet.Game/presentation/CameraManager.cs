using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Holds the level camera and the interface camera; nudges the interface down on very tall screens.</summary>
public sealed class CameraManager : SceneSingleton<CameraManager>
{
    public Camera? mainCam;
    public Camera? uiCam;
    public CameraZoom? cameraZoom;

    public void OnStart()
    {
        if (uiCam != null)
        {
            float aspect = uiCam.Aspect;
            if (aspect >= 0.44776118f && aspect <= 0.46391752f)
            {
                var v = uiCam.Viewport;
                uiCam.Viewport = (v.X, -0.04f, v.Width, v.Height);
            }
        }
        cameraZoom?.OnStart();
        wasInit = true;
    }

    public Camera? GetMainCamera() => mainCam;
    public Camera? GetUICamera() => uiCam;
}
