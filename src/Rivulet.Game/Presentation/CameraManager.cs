using Rivulet.Engine;

namespace Rivulet.Game.Presentation;

/// <summary>Holds the level camera and the interface camera; nudges the interface down on very tall screens.</summary>
public sealed class CameraManager : SceneSingleton<CameraManager>
{
    public Camera? MainCam;
    public Camera? UiCam;
    public CameraZoom? CameraZoom;

    public void OnStart()
    {
        if (UiCam != null)
        {
            float aspect = UiCam.Aspect;
            if (aspect >= 0.44776118f && aspect <= 0.46391752f)
            {
                var v = UiCam.Viewport;
                UiCam.Viewport = (v.X, -0.04f, v.Width, v.Height);
            }
        }
        CameraZoom?.OnStart();
        Started = true;
    }

    public Camera? GetMainCamera() => MainCam;
    public Camera? GetUICamera() => UiCam;
}
