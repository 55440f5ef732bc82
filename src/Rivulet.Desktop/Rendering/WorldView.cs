using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// The main camera's mapping from world units (y up) to pixels of the game view as Raylib draws them
/// (origin top left, y down). Rotations flip too: the world turns counter-clockwise, Raylib clockwise.
/// </summary>
public readonly struct WorldView
{
    public WorldView(Vector2 cameraPosition, float orthographicSize, int width, int height)
    {
        CameraPosition = cameraPosition;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        PixelsPerUnit = Height / (2f * MathF.Max(1e-4f, orthographicSize));
    }

    public static WorldView Of(Camera? camera, int width, int height)
        => camera == null ? new WorldView(Vector2.Zero, 5f, width, height) : new WorldView(camera.Transform.Position.XY(), camera.OrthographicSize, width, height);

    public Vector2 CameraPosition { get; }
    public float PixelsPerUnit { get; }
    public int Width { get; }
    public int Height { get; }

    public Vector2 ToPixels(Vector2 world)
        => new((world.X - CameraPosition.X) * PixelsPerUnit + Width * 0.5f, Height * 0.5f - (world.Y - CameraPosition.Y) * PixelsPerUnit);

    public Vector2 ToWorld(Vector2 pixels)
        => new((pixels.X - Width * 0.5f) / PixelsPerUnit + CameraPosition.X, (Height * 0.5f - pixels.Y) / PixelsPerUnit + CameraPosition.Y);

    /// <summary>Bottom-left corner of the visible world.</summary>
    public Vector2 WorldMin => CameraPosition - WorldSize * 0.5f;
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
}
