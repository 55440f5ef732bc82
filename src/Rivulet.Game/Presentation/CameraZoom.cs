using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Presentation;

/// <summary>
/// Keeps the visible width of a 9:16 screen on narrower ones and takes the main camera to each level's
/// frame: the size animates, and the rig the camera hangs on glides to the frame's centre with it (the
/// camera's own position is left to the shake).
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
    /// <summary>Where the rig is going, and where it was when the zoom began.</summary>
    public Vector2 CentreTarget, CentreFrom;
    private float _sizeFrom;

    protected override void Awake() => Scene.Singletons.Set(this);

    public void OnStart()
    {
        Cam ??= Scene.MainCamera;
        if (Cam == null) return;
        if (Cam.Aspect < ReferenceAspect) ZoomDefault = ZoomDefault * ReferenceAspect / Cam.Aspect;
        Apply(ZoomDefault);
        Zooming = false;
    }

    /// <summary>Animates the camera to show <paramref name="size"/> (half the visible height) on a 9:16 screen, looking where it looks now.</summary>
    public void ZoomTo(float size) => ZoomTo(new CameraFrame(CentreTarget, size));

    /// <summary>Animates the camera to <paramref name="frame"/> (its size is for a 9:16 screen; narrower ones see more).</summary>
    public void ZoomTo(CameraFrame frame)
    {
        Cam ??= Scene.MainCamera;
        float size = frame.Size;
        if (Cam != null && Cam.Aspect < ReferenceAspect) size = size * ReferenceAspect / Cam.Aspect;
        ZoomTarget = size;
        _sizeFrom = CurrentSize;
        CentreFrom = Transform.Position.XY();
        CentreTarget = frame.Centre;
        Direction = CurrentSize < size ? 1 : CurrentSize > size ? -1 : 0;
        Zooming = Direction != 0;
        if (!Zooming) Look(CentreTarget);
    }

    protected override void Update()
    {
        if (!Zooming) return;
        float size = Math.Clamp(CurrentSize + Direction * ZoomSpeed * Time.DeltaTime, MinZoom, MaxZoom);
        bool arrived = Direction == 0 || (Direction > 0 && size >= ZoomTarget) || (Direction < 0 && size <= ZoomTarget);
        if (arrived)
        {
            Apply(ZoomTarget);
            Look(CentreTarget);
            Zooming = false;
        }
        else
        {
            Apply(size);
            Look(Vector2.Lerp(CentreFrom, CentreTarget, MathUtil.InverseLerp(_sizeFrom, ZoomTarget, size)));
        }
    }

    private void Apply(float size)
    {
        CurrentSize = size;
        if (Cam != null) Cam.OrthographicSize = size;
        if (CamOther != null) CamOther.OrthographicSize = size;
    }

    private void Look(Vector2 centre) => Transform.Position = new Vector3(centre, Transform.Position.Z);
}
