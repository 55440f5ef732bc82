using Rivulet.Engine;

namespace Rivulet.Game.Modes.WaterRush;

/// <summary>
/// A built WaterRush level: sets up its burning houses, shows the hint until the first press, and combines
/// the houses into a win (every fire out) or a loss (the first house lost).
/// </summary>
public sealed class WaterRushLevel : Level
{
    public SceneObject? HousesParent;
    /// <summary>The hint shown until the first press, when <see cref="IsTutorial"/> is set.</summary>
    public SceneObject? Tutorial;
    public bool IsTutorial;
    public readonly List<FireHouse> Houses = new();

    /// <summary>Drinks the water once it rests on sand.</summary>
    [NonSerialized] public SandSoak? Soak;

    protected override void SetUp()
    {
        Houses.Clear();
        var parent = HousesParent ?? LevelRoot ?? SceneObject;
        foreach (var house in parent.GetComponentsInChildren<FireHouse>(true))
        {
            house.OnCreate(this);
            Houses.Add(house);
        }
        var sand = new List<Rivulet.Engine.Sand.SandBody>();
        (LevelRoot ?? SceneObject).GetComponentsInChildren(sand, includeInactive: true);
        Soak = new SandSoak(Scene.Physics, Sources, sand, SoakAway);
        if (Tutorial != null) Tutorial.SetActive(IsTutorial);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (Soak == null || Game.Controller is not { IsInPlay: true, CurrentMode: GameMode.WaterRush }) return;
        if (Game.Mode(GameMode.WaterRush) is not { } mode || mode.CurrentLevel != this) return;
        Soak.Step(Time.FixedDeltaTime, Game.Digger?.Stamps ?? 0);
    }

    /// <summary>A drop the sand drank: gone, and lost to every house.</summary>
    private void SoakAway(WaterDrop drop)
    {
        Game.Effects?.PlayWaterDestroy(drop.Transform.Position, new Color(0.62f, 0.45f, 0.25f));
        Game.Controller?.OnWaterDestroy(drop);
        drop.Deactivate();
    }

    public override void OnClear()
    {
        base.OnClear();
        Houses.Clear();
        Soak = null;
    }

    protected override void LateUpdate()
    {
        if (IsTutorial && Scene.Input.PointerPressed) HideHint();
    }

    /// <summary>The first press anywhere ends the hint (and, past the digging blackout, digs).</summary>
    public void HideHint()
    {
        Tutorial?.SetActive(false);
        IsTutorial = false;
    }

    /// <summary>Every house hears of every clean drop destroyed in the level, whichever house it was heading for.</summary>
    public override void OnWaterDestroy(WaterDrop drop)
    {
        foreach (var h in Houses) h.OnWaterLost(drop);
    }

    /// <summary>A house is out or lost: the first lost house loses the level; all out win it.</summary>
    public void CheckHouses()
    {
        var gc = Game.Controller;
        if (gc == null || gc.IsEnding || !gc.IsPlaying) return;
        if (Game.Mode(GameMode.WaterRush) is not { } mode || mode.CurrentLevel != this) return;
        bool allOut = Houses.Count > 0;
        foreach (var h in Houses)
        {
            if (h.IsLost) { mode.Lose(h.Rules.Bad == 0 && Soak is { IsSoaking: true } ? LossReason.SoakedAway : LossReason.HouseBurnt); return; }
            allOut &= h.IsOut;
        }
        if (allOut) mode.Win();
    }
}
