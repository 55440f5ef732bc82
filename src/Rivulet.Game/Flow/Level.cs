using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Flow;

/// <summary>
/// The root of one built level: its camera frame, its water sources and whatever the mode puts in it. A drop
/// that leaves the play area is out of play and counts as lost.
/// </summary>
public class Level : GameComponent
{
    /// <summary>How far beyond the left, right and bottom edges of what the level shows a drop may go (world units).</summary>
    public const float PlayAreaMargin = 1f;

    /// <summary>Half the visible height the level wants, in world units: the camera fits itself to what the
    /// level is built of (<see cref="LevelFrame"/>) and uses this only for a level with nothing to fit; the
    /// play area always reaches at least this far.</summary>
    [ContentRange(1, 100)] public float CameraSize = 10f;

    /// <summary>The drops a level may make in all, from one source or many. The shipped levels make 140 at most
    /// (their recorded solutions run 50 to 140 at once); every drop is a body in the physics world, and
    /// thousands of them make every step slow.</summary>
    public const int MaxDrops = 2000;
    /// <summary>The water sources a level may have: each is a liquid group of its own.</summary>
    public const int MaxSources = 64;

    /// <summary>The camera never comes closer than this (half the visible height): water stays fine-grained.</summary>
    public const float MinCameraSize = 6f;

    /// <summary>The piece this level introduces, named by its type ("TrackPin"), or empty. Such a level may
    /// be easier than the levels around it.</summary>
    public string Introduces = "";

    /// <summary>The level is about the order of its moves: doing everything at once must not win it.</summary>
    public bool IsOrderPuzzle;

    /// <summary>The loaded level's root object (the level component may sit on one of its children).</summary>
    [NonSerialized] public SceneObject? LevelRoot;

    /// <summary>The level's water sources, found when it is made.</summary>
    public readonly List<WaterSpawner> Sources = new();

    // What a drop may leave only downwards or sideways (the top stays open), before the margin.
    [NonSerialized] private WorldRect _playArea;

    public virtual void OnCreate()
    {
        SceneObject.SetActive(true);
        Sources.Clear();
        var root = LevelRoot ?? SceneObject;
        root.GetComponentsInChildren(Sources, includeInactive: true);
        SetUp();
        var centre = root.Transform.Position.XY();
        var frame = LevelFrame.Extent(root) is { } extent
            ? LevelFrame.Fit(extent, CameraZoom.ReferenceAspect, MinCameraSize)
            : new CameraFrame(centre, CameraSize);
        FitCamera(frame, centre);
    }

    /// <summary>Points the camera at <paramref name="frame"/>; the play area is what it shows, and never less than the
    /// level's own camera size asked for around <paramref name="centre"/> (its water was laid out for that).</summary>
    protected void FitCamera(CameraFrame frame, Vector2 centre)
    {
        _playArea = frame.Visible(CameraZoom.ReferenceAspect).Union(WorldRect.Around(centre, new Vector2(CameraSize * CameraZoom.ReferenceAspect, CameraSize)));
        Game.Zoom?.ZoomTo(frame);
    }

    /// <summary>What the mode sets up in the fresh level, before the camera is fitted to it.</summary>
    protected virtual void SetUp() { }

    public virtual void OnClear() => Sources.Clear();

    /// <summary>What the level as a whole gets wrong (checked once it is loaded), or null: a level that
    /// cannot be won is refused, naming the file, the object and the field.</summary>
    public virtual ContentError? Check(string file, SceneObject root)
    {
        if (CheckSources(file, root) is { } tooMuch) return tooMuch;
        if (string.IsNullOrEmpty(Introduces)) return null;
        foreach (var c in root.GetComponentsInChildren<Component>(true))
            if (c.GetType().Name == Introduces) return null;
        return new ContentError(file, SceneObject.Name, GetType().Name + "." + nameof(Introduces),
            $"the level has no '{Introduces}': name the new piece by its type, as in \"TrackPin\"");
    }

    /// <summary>At most <see cref="MaxSources"/> water sources making at most <see cref="MaxDrops"/> drops in all.</summary>
    protected static ContentError? CheckSources(string file, SceneObject root)
    {
        int drops = 0, sources = 0;
        foreach (var source in root.GetComponentsInChildren<WaterSpawner>(true))
        {
            drops += source.DropCount;
            if (++sources > MaxSources)
                return new ContentError(file, source.SceneObject.Name, null, $"the level has more than {MaxSources} water sources");
            if (drops > MaxDrops)
                return new ContentError(file, source.SceneObject.Name, source.GetType().Name + "." + nameof(WaterSpawner.DropCount),
                    $"with this source the level makes {drops} drops in all; a level may make at most {MaxDrops}");
        }
        return null;
    }

    public virtual void OnWaterDestroy(WaterDrop drop) { }

    /// <summary>Whether <paramref name="p"/> is out of play: beyond the sides or below what the level shows on a
    /// 9:16 screen (and what its <see cref="CameraSize"/> would show), with <see cref="PlayAreaMargin"/> to spare.
    /// Above is still in play: water thrown up falls back.</summary>
    public bool IsOutOfPlay(Vector2 p)
        => p.X < _playArea.Min.X - PlayAreaMargin || p.X > _playArea.Max.X + PlayAreaMargin || p.Y < _playArea.Min.Y - PlayAreaMargin;

    protected override void FixedUpdate()
    {
        foreach (var source in Sources)
            foreach (var drop in source.Drops)
            {
                if (!drop.IsActive() || !IsOutOfPlay(drop.Transform.Position.XY())) continue;
                drop.Deactivate();
                Game.Controller?.OnWaterDestroy(drop);
            }
    }
}
