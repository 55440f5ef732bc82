using System.Numerics;

namespace Rivulet.Desktop;

/// <summary>
/// Where the portrait game view sits in a window of any size: the largest rectangle of the game's
/// shape that fits, centred, with bars on the other sides. Converts window pixels (origin top left,
/// y down, as the window reports the mouse) to game-view pixels (origin bottom left, y up, as the
/// engine's input wants them).
/// </summary>
public readonly struct Letterbox
{
    /// <summary>The game's shape: the UI canvas is 1080 × 1920.</summary>
    public const float Aspect = 1080f / 1920f;

    public Letterbox(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / Aspect);
        if (h > windowHeight) { h = windowHeight; w = (int)MathF.Round(windowHeight * Aspect); }
        ViewWidth = Math.Max(1, w);
        ViewHeight = Math.Max(1, h);
        ViewX = (windowWidth - ViewWidth) / 2;
        ViewY = (windowHeight - ViewHeight) / 2;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    /// <summary>Left edge of the view in window pixels.</summary>
    public int ViewX { get; }
    /// <summary>Top edge of the view in window pixels.</summary>
    public int ViewY { get; }
    public int ViewWidth { get; }
    public int ViewHeight { get; }

    /// <summary>Window pixel (top-left origin) → game-view pixel (bottom-left origin, y up).</summary>
    public Vector2 WindowToView(Vector2 window) => new(window.X - ViewX, ViewY + ViewHeight - window.Y);

    public Vector2 ViewToWindow(Vector2 view) => new(view.X + ViewX, ViewY + ViewHeight - view.Y);

    public bool Contains(Vector2 view) => view.X >= 0 && view.Y >= 0 && view.X < ViewWidth && view.Y < ViewHeight;

    /// <summary>Keeps a pointer that left the view on its edge, so a drag that slips over a bar goes on.</summary>
    public Vector2 Clamp(Vector2 view) => new(Math.Clamp(view.X, 0, ViewWidth - 1), Math.Clamp(view.Y, 0, ViewHeight - 1));
}
