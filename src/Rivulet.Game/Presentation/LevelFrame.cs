using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Presentation;

/// <summary>An upright rectangle of the world.</summary>
public readonly record struct WorldRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Centre => (Min + Max) * 0.5f;
    public WorldRect Union(WorldRect o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));
    public WorldRect Grown(float by) => new(Min - new Vector2(by), Max + new Vector2(by));
    public bool Contains(WorldRect o) => o.Min.X >= Min.X && o.Min.Y >= Min.Y && o.Max.X <= Max.X && o.Max.Y <= Max.Y;
    public bool Overlaps(WorldRect o) => o.Min.X < Max.X && Min.X < o.Max.X && o.Min.Y < Max.Y && Min.Y < o.Max.Y;
    public static WorldRect Around(Vector2 centre, Vector2 half) => new(centre - half, centre + half);
}

/// <summary>Where the main camera looks (<see cref="Centre"/>) and half the height it shows (<see cref="Size"/>).</summary>
public readonly record struct CameraFrame(Vector2 Centre, float Size)
{
    /// <summary>What the camera shows on a screen of <paramref name="aspect"/> (width / height).</summary>
    public WorldRect Visible(float aspect) => WorldRect.Around(Centre, new Vector2(Size * aspect, Size));
}

/// <summary>
/// Fits the camera to a level: the level's extent is what it is built of (every collider but the finger's
/// handles and the water, the tanks with what they draw around them, the water sources, the tracks and
/// rails its pieces run along), and the camera shows it as large as the 9:16 screen allows below the
/// heads-up display, with a margin on every side.
/// </summary>
public static class LevelFrame
{
    /// <summary>Part of the screen's height the heads-up display takes at the top (its buttons end 326 of 1920 units down).</summary>
    public const float HudBand = 344f / 1920f;
    /// <summary>Margins at the sides and at the bottom, as parts of the screen's width and height (48 of 1080 and 1920 units).</summary>
    public const float SideMargin = 48f / 1080f, BottomMargin = 48f / 1920f;
    /// <summary>Room around the shapes for outlines and shadows, world units.</summary>
    public const float Pad = 0.15f;
    /// <summary>A water source is the start of a stream about this wide.</summary>
    public const float SourceReach = 0.5f;

    /// <summary>The world the level's pieces take up, or null when it has none.</summary>
    public static WorldRect? Extent(SceneObject root)
    {
        WorldRect? all = null;
        void Add(WorldRect r) => all = all is { } a ? a.Union(r) : r;
        foreach (var c in root.GetComponentsInChildren<Component>())
        {
            switch (c)
            {
                case Collider2D { Enabled: true, IsInWorld: true } collider when collider.SceneObject.Layer is not (GameLayers.Handle or GameLayers.Water):
                    var (min, max) = collider.Bounds;
                    Add(new WorldRect(min, max));
                    break;
                case TankPresenter tank:
                    foreach (var r in tank.Footprints()) Add(r);
                    break;
                case WaterSpawner source:
                    Add(WorldRect.Around(source.Transform.Position.XY(), new Vector2(SourceReach)));
                    break;
                case TrackPin pin:
                    foreach (var p in pin.Track) Add(new WorldRect(p, p));
                    break;
                case RailBlock block:
                    var end = block.Transform.Position.XY() + block.Rail;
                    Add(new WorldRect(end, end));
                    break;
            }
        }
        return all?.Grown(Pad);
    }

    /// <summary>The frame that shows <paramref name="extent"/> whole and as large as it goes on a screen of
    /// <paramref name="aspect"/>, below the heads-up display and within the margins, no closer than <paramref name="minSize"/>.</summary>
    public static CameraFrame Fit(WorldRect extent, float aspect, float minSize)
    {
        float usableWidth = 1f - 2f * SideMargin, usableHeight = 1f - HudBand - BottomMargin;
        var size = extent.Size;
        float half = MathF.Max(minSize, MathF.Max(size.X / (2f * aspect * usableWidth), size.Y / (2f * usableHeight)));
        // The extent's middle sits in the middle of the part of the screen left for it.
        var centre = extent.Centre;
        return new CameraFrame(new Vector2(centre.X, centre.Y + half * (HudBand - BottomMargin)), half);
    }

    /// <summary>The part of a frame's view the level may use: below the heads-up display, inside the margins.</summary>
    public static WorldRect Usable(CameraFrame frame, float aspect)
    {
        var v = frame.Visible(aspect);
        float w = v.Size.X, h = v.Size.Y;
        return new WorldRect(new Vector2(v.Min.X + w * SideMargin, v.Min.Y + h * BottomMargin), new Vector2(v.Max.X - w * SideMargin, v.Max.Y - h * HudBand));
    }
}
