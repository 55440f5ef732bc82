using Rivulet.Engine;

namespace Rivulet.Game.Presentation;

/// <summary>
/// Keeps the visible width of a 9:16 screen on narrower ones and animates the main camera's size to
/// each level's own size.
/// </summary>
public sealed class CameraZoom : GameComponent
{
    public const float ReferenceAspect = 0.5625f;

    public Camera? Cam;
    public Camera? CamOther;
    public float ZoomSpeed = 25f;
    public float MinZoom = 5f;
    public float MaxZoom = 20f;
    public float ZoomDefault = 10f;
    public bool Zooming;
    public float ZoomTarget;
    public float CurrentSize;
    public float Direction;

    protected override void Awake() => Scene.Singletons.Set(this);

    public void OnStart()
    {
        Cam ??= Scene.MainCamera;
        if (Cam == null) return;
        if (Cam.Aspect < ReferenceAspect) ZoomDefault = ZoomDefault * ReferenceAspect / Cam.Aspect;
        Apply(ZoomDefault);
        Zooming = false;
    }

    /// <summary>Animates the camera to show <paramref name="size"/> (half the visible height) on a 9:16 screen.</summary>
    public void ZoomTo(float size)
    {
        Cam ??= Scene.MainCamera;
        if (Cam != null && Cam.Aspect < ReferenceAspect) size = size * ReferenceAspect / Cam.Aspect;
        ZoomTarget = size;
        Direction = CurrentSize < size ? 1 : CurrentSize > size ? -1 : 0;
        Zooming = Direction != 0;
    }

    protected override void Update()
    {
        if (!Zooming) return;
        float size = Math.Clamp(CurrentSize + Direction * ZoomSpeed * Time.DeltaTime, MinZoom, MaxZoom);
        bool arrived = Direction == 0 || (Direction > 0 && size >= ZoomTarget) || (Direction < 0 && size <= ZoomTarget);
        if (arrived)
        {
            Apply(ZoomTarget);
            Zooming = false;
        }
        else Apply(size);
    }

    private void Apply(float size)
    {
        CurrentSize = size;
        if (Cam != null) Cam.OrthographicSize = size;
        if (CamOther != null) CamOther.OrthographicSize = size;
    }
}
