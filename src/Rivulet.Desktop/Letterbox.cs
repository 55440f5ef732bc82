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

    /// <param name="bannerHeight">
    /// Rows at the foot of the window kept for the advert banner (0: none). The banner takes the bar under
    /// the view when that is tall enough; otherwise the view shrinks to leave it room, so the banner never
    /// covers the game.
    /// </param>
    public Letterbox(int windowWidth, int windowHeight, int bannerHeight = 0)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        bannerHeight = Math.Clamp(bannerHeight, 0, windowHeight / 3);
        var (w, h) = Fit(windowWidth, windowHeight);
        int y = (windowHeight - h) / 2;
        if (bannerHeight > 0 && windowHeight - (y + h) < bannerHeight)
        {
            // No bar deep enough under the view: the view fits in what the banner leaves.
            int room = windowHeight - bannerHeight;
            (w, h) = Fit(windowWidth, room);
            y = (room - h) / 2;
        }
        ViewWidth = w;
        ViewHeight = h;
        ViewX = (windowWidth - ViewWidth) / 2;
        ViewY = y;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        BannerHeight = bannerHeight;
    }

    private static (int W, int H) Fit(int width, int height)
    {
        height = Math.Max(1, height);
        int w = width, h = (int)MathF.Round(width / Aspect);
        if (h > height) { h = height; w = (int)MathF.Round(height * Aspect); }
        return (Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>The banner's height for a window: about a twelfth of it, 40 to 120 pixels.</summary>
    public static int BannerHeightFor(int windowHeight) => Math.Clamp((int)MathF.Round(windowHeight / 12f), 40, 120);

    /// <summary>Rows kept for the banner at the foot of the window (0: none).</summary>
    public int BannerHeight { get; }
    /// <summary>Top edge of the banner strip in window pixels; it spans the window's width.</summary>
    public int BannerY => WindowHeight - BannerHeight;
    /// <summary>Whether a window pixel is on the banner strip.</summary>
    public bool OnBanner(Vector2 window) => BannerHeight > 0 && window.Y >= BannerY && window.Y < WindowHeight && window.X >= 0 && window.X < WindowWidth;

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
