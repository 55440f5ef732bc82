using Rivulet.Engine;

namespace Rivulet.Game.Flow;

/// <summary>The root of one built level: its camera size and whatever the mode puts in it.</summary>
public class Level : GameComponent
{
    /// <summary>Half the visible height the level wants, in world units.</summary>
    public float CameraSize = 10f;

    /// <summary>The loaded level's root object (the level component may sit on one of its children).</summary>
    [NonSerialized] public SceneObject? LevelRoot;

    public virtual void OnCreate()
    {
        SceneObject.SetActive(true);
        Game.Zoom?.ZoomTo(CameraSize);
    }

    public virtual void OnClear() { }

    public virtual void OnWaterDestroy(WaterDrop drop) { }
}
