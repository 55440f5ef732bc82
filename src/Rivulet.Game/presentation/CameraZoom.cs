/*
 * Sets the orthographic size of the main camera and an optional second one. OnStart applies the
 * default size at once, ZoomSize stores a target and direction, and Update moves towards it until
 * it arrives. Apply records each size in currentZoomTmp, from which the next zoom starts.
 */
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>
/// Keeps the visible width of a 9:16 screen on narrower ones and animates the main camera's size to
/// each level's own size.
/// </summary>
public sealed class CameraZoom : Component
{
    public const float ReferenceAspect = 0.5625f;
    /// <summary>The last one created in the scene.</summary>
    public static CameraZoom? instance => Singleton<CameraZoom>.Instance;

    public Camera? cam;
    public Camera? cam_Other;
    public float zoomSpeed = 25f;
    public float minZoom = 5f;
    public float maxZoom = 20f;
    public float zoomDefault = 10f;
    public bool isZooming;
    public float zoomTarget;
    public float currentZoomTmp;
    public float dir;

    protected override void Awake() => Scene.Singletons.Set(this);

    public void OnStart()
    {
        cam ??= Scene.MainCamera;
        if (cam == null) return;
        // Visible width is proportional to size times aspect. At aspect 0.45 a size of 10 becomes
        // 12.5, and 12.5 × 0.45 equals 10 × 0.5625.
        if (cam.Aspect < ReferenceAspect) zoomDefault = zoomDefault * ReferenceAspect / cam.Aspect;
        Apply(zoomDefault);
        isZooming = false;
    }

    public static void ZoomSize_Handle(float size) => instance?.ZoomSize(size);
    public static bool IsZooming() => instance?.isZooming ?? false;

    public void ZoomSize(float size)
    {
        cam ??= Scene.MainCamera;
        if (cam != null && cam.Aspect < ReferenceAspect) size = size * ReferenceAspect / cam.Aspect;
        zoomTarget = size;
        // Zero means the size already matches, so no animation starts.
        dir = currentZoomTmp < size ? 1 : currentZoomTmp > size ? -1 : 0;
        isZooming = dir != 0;
    }

    protected override void Update()
    {
        if (!isZooming) return;
        float size = Math.Clamp(currentZoomTmp + dir * zoomSpeed * Time.DeltaTime, minZoom, maxZoom);
        // The test depends on direction because a step may pass the target; Apply then sets the
        // exact target. From 10 to 12.5 at speed 25 takes about 0.1 s.
        bool arrived = dir == 0 || (dir > 0 && size >= zoomTarget) || (dir < 0 && size <= zoomTarget);
        if (arrived)
        {
            Apply(zoomTarget);
            isZooming = false;
        }
        else Apply(size);
    }

    private void Apply(float size)
    {
        currentZoomTmp = size;
        if (cam != null) cam.OrthographicSize = size;
        if (cam_Other != null) cam_Other.OrthographicSize = size;
    }
}
