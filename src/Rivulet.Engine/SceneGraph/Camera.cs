using System.Numerics;

namespace Rivulet.Engine.SceneGraph;

/// <summary>
/// Orthographic camera. <see cref="OrthographicSize"/> is half the visible height in world units.
/// Screen coordinates are pixels of the game view with the origin at the bottom left, y up.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.55f, 0.8f, 0.95f);
    /// <summary>Drawing order among cameras; the host draws lower depths first.</summary>
    public int Depth { get; set; }
    /// <summary>Part of the game view this camera draws into, normalised (x, y from the bottom left, width, height).</summary>
    public (float X, float Y, float Width, float Height) Viewport { get; set; } = (0, 0, 1, 1);

    public float PixelWidth => Scene.ScreenWidth;
    public float PixelHeight => Scene.ScreenHeight;
    public float Aspect => Scene.ScreenHeight > 0 ? (float)Scene.ScreenWidth / Scene.ScreenHeight : 1f;
    public float HalfWidth => OrthographicSize * Aspect;

    protected override void Awake()
    {
        if (Scene.MainCamera == null) Scene.MainCamera = this;
    }

    protected override void OnDestroy()
    {
        if (Scene.MainCamera == this) Scene.MainCamera = null;
    }

    /// <summary>Screen pixels to world; z of the result is the given screen z added to the camera's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        float h = Math.Max(1, Scene.ScreenHeight), w = Math.Max(1, Scene.ScreenWidth);
        float x = p.X + (screen.X / w - 0.5f) * 2f * HalfWidth;
        float y = p.Y + (screen.Y / h - 0.5f) * 2f * OrthographicSize;
        return new Vector3(x, y, p.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0)).XY();

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float h = Math.Max(1, Scene.ScreenHeight), w = Math.Max(1, Scene.ScreenWidth);
        float x = ((world.X - p.X) / (2f * HalfWidth) + 0.5f) * w;
        float y = ((world.Y - p.Y) / (2f * OrthographicSize) + 0.5f) * h;
        return new Vector3(x, y, world.Z - p.Z);
    }

    /// <summary>The visible world rectangle (min corner, size).</summary>
    public (Vector2 Min, Vector2 Size) VisibleRect
    {
        get
        {
            var p = Transform.Position;
            var half = new Vector2(HalfWidth, OrthographicSize);
            return (new Vector2(p.X, p.Y) - half, half * 2);
        }
    }
}
