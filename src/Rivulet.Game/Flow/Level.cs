using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Flow;

/// <summary>The root of one built level: its camera size and whatever the mode puts in it.</summary>
public class Level : GameComponent
{
    /// <summary>Half the visible height the level wants, in world units.</summary>
    [ContentRange(1, 100)] public float CameraSize = 10f;

    /// <summary>The loaded level's root object (the level component may sit on one of its children).</summary>
    [NonSerialized] public SceneObject? LevelRoot;

    public virtual void OnCreate()
    {
        SceneObject.SetActive(true);
        Game.Zoom?.ZoomTo(CameraSize);
    }

    public virtual void OnClear() { }

    /// <summary>What the level as a whole gets wrong (checked once it is loaded), or null: a level that
    /// cannot be won is refused, naming the file, the object and the field.</summary>
    public virtual ContentError? Check(string file, SceneObject root) => null;

    public virtual void OnWaterDestroy(WaterDrop drop) { }
}
