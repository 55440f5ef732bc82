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

    protected override void SetUp()
    {
        Houses.Clear();
        var parent = HousesParent ?? LevelRoot ?? SceneObject;
        foreach (var house in parent.GetComponentsInChildren<FireHouse>(true))
        {
            house.OnCreate(this);
            Houses.Add(house);
        }
        if (Tutorial != null) Tutorial.SetActive(IsTutorial);
    }

    public override void OnClear()
    {
        base.OnClear();
        Houses.Clear();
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
            if (h.IsLost) { mode.Lose(LossReason.HouseBurnt); return; }
            allOut &= h.IsOut;
        }
        if (allOut) mode.Win();
    }
}
