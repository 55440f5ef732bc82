using Rivulet.Engine;

namespace Rivulet.Game.Sluvia;

/// <summary>
/// A built Sluvia level: sets up its tanks (one of them, drawn at random, wears the player's skin), shows
/// the hint until the first press, and combines the tanks into a win (all full, none failed) or a loss.
/// </summary>
public sealed class LevelMap : Base.LevelMap
{
    public SceneObject? pipes_Parent;
    public SceneObject? waterSpawners_Parent;
    public SceneObject? tanks_Parent;
    public SceneObject? tutorial;
    public bool isTutorial;
    public bool isLose2;
    public readonly List<Tank> tanks = new();

    public override void OnCreate()
    {
        SceneObject.SetActive(true);
        tanks.Clear();
        var parent = tanks_Parent ?? SceneObject;
        var children = parent.Children;
        int chosen = children.Count > 0 ? GameRandom.Shared.Range(0, children.Count) : -1;
        for (int i = 0; i < children.Count; i++)
        {
            var tank = children[i].GetComponentInChildren<Tank>(true);
            if (tank == null) continue;
            tank.OnCreate(this, i == chosen);
            tanks.Add(tank);
        }
        CameraZoom.ZoomSize_Handle(cam_Size);
        isLose2 = false;
        if (tutorial != null) tutorial.SetActive(isTutorial);
    }

    public override void OnClear() => tanks.Clear();

    protected override void LateUpdate()
    {
        if (isTutorial && Scene.Input.PointerPressed) OnMouseDown_Callback();
    }

    /// <summary>The first press anywhere ends the hint.</summary>
    public void OnMouseDown_Callback()
    {
        tutorial?.SetActive(false);
        isTutorial = false;
    }

    public override void OnWaterDestroy(MetaballParticleClass particle)
    {
        foreach (var t in tanks) t.OnWaterDestroy(particle);
    }

    public override void Update_Tank()
    {
        var gc = GameController.instance;
        if (gc == null || gc.isEnding || !gc.isPlaying) return;
        bool allFull = true;
        foreach (var t in tanks)
        {
            allFull &= t.IsFull();
            if (t.IsFail())
            {
                if (GameplayController.instance is { } c)
                {
                    c.isLose2 = isLose2;
                    c.LoseGame();
                }
                return;
            }
        }
        if (allFull && tanks.Count > 0) GameplayController.instance?.WinGame();
    }
}
