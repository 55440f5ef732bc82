using Rivulet.Engine;

namespace Rivulet.Game.Base;

/// <summary>The root of one built level: its camera size, tanks, spawners and pieces.</summary>
public abstract class LevelMap : Component
{
    /// <summary>Half the visible height the level wants, in world units.</summary>
    public float cam_Size = 10f;

    /// <summary>The loaded level's root object (the map may sit on one of its children).</summary>
    [NonSerialized] public SceneObject? levelRoot;

    public virtual void OnCreate()
    {
        SceneObject.SetActive(true);
        CameraZoom.ZoomSize_Handle(cam_Size);
    }

    public virtual void OnClear() { }

    /// <summary>Decides a win or a loss from the tanks once they have settled.</summary>
    public virtual void Update_Tank() { }

    public virtual void OnWaterDestroy(MetaballParticleClass particle) { }
}
