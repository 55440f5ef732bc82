using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Modes.Sluvia;

/// <summary>
/// A built Sluvia level: sets up its tanks (one of them, drawn at random, wears the player's skin), shows
/// the hint until the first press, and combines the tanks into a win (all full) or a loss (any failed, or
/// the water stuck where it can reach no tank).
/// </summary>
public sealed class SluviaLevel : Level, ITankLevel
{
    public SceneObject? TanksParent;
    /// <summary>The hint shown until the first press, when <see cref="IsTutorial"/> is set.</summary>
    public SceneObject? Tutorial;
    public bool IsTutorial;
    public readonly List<Tank> Tanks = new();

    /// <summary>Watches the level's water for the moment it is stuck for good.</summary>
    [NonSerialized] public StuckWater? Stuck;

    protected override void SetUp()
    {
        Tanks.Clear();
        var parent = TanksParent ?? SceneObject;
        var children = parent.Children;
        int chosen = children.Count > 0 ? Game.Random.Range(0, children.Count) : -1;
        for (int i = 0; i < children.Count; i++)
        {
            var tank = children[i].GetComponentInChildren<Tank>(true);
            if (tank == null) continue;
            tank.OnCreate(this, i == chosen);
            Tanks.Add(tank);
        }
        TankPresenter.LayOutPraise(Tanks.Select(t => t.GetComponent<TankPresenter>()).OfType<TankPresenter>().ToList());
        Stuck = new StuckWater(Scene.Physics, Sources, (LevelRoot ?? SceneObject).GetComponentsInChildren<IPlayerPiece>(true));
        if (Tutorial != null) Tutorial.SetActive(IsTutorial);
    }

    public override void OnClear()
    {
        base.OnClear();
        Tanks.Clear();
        Stuck = null;
    }

    /// <summary>A tank must be fillable: when every source releases a fixed number of drops, no tank may want more than all of them.</summary>
    public override ContentError? Check(string file, SceneObject root)
    {
        if (base.Check(file, root) is { } error) return error;
        long total = 0;
        foreach (var spawner in root.GetComponentsInChildren<WaterSpawner>(true))
        {
            // A looping source, or one that tops itself up, has no end: nothing to compare with.
            if (spawner.Loop || spawner is AutoSpawner { OnlyFirstTime: false }) return null;
            total += spawner.DropCount;
        }
        foreach (var tank in root.GetComponentsInChildren<Tank>(true))
            if (tank.TargetAmount > total)
                return new ContentError(file, tank.SceneObject.Name, "Tank.TargetAmount",
                    $"{tank.TargetAmount} drops can never arrive: the level's sources release {total} in all");
        return null;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (Stuck == null || Game.Controller is not { IsInPlay: true, CurrentMode: GameMode.Sluvia }) return;
        if (Stuck.Step(Time.FixedDeltaTime) && Game.Mode<SluviaController>(GameMode.Sluvia) is { CurrentLevel: var level } mode && level == this)
            mode.Lose(LossReason.StuckWater);
    }

    protected override void LateUpdate()
    {
        if (IsTutorial && Scene.Input.PointerPressed) HideHint();
    }

    /// <summary>The first press anywhere ends the hint.</summary>
    public void HideHint()
    {
        Tutorial?.SetActive(false);
        IsTutorial = false;
    }

    public override void OnWaterDestroy(WaterDrop drop)
    {
        foreach (var t in Tanks) t.OnWaterLost(drop);
    }

    /// <summary>A tank has settled: any failed tank loses the level, all full win it.</summary>
    public void CheckTanks()
    {
        var gc = Game.Controller;
        var mode = Game.Mode<SluviaController>(GameMode.Sluvia);
        if (gc == null || mode == null || gc.IsEnding || !gc.IsPlaying) return;
        bool allFull = Tanks.Count > 0;
        foreach (var t in Tanks)
        {
            if (t.HasFailed)
            {
                mode.Lose(Tanks.Any(x => x.Rules.Failure == TankFailure.Spoiled) ? LossReason.SpoiledWater : LossReason.NotEnoughWater);
                return;
            }
            allFull &= t.IsFull;
        }
        if (allFull) mode.Win();
    }
}
