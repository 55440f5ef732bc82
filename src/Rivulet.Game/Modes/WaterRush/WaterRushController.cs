namespace Rivulet.Game.Modes.WaterRush;

/// <summary>WaterRush is the mode that digs: the finger carves sand while its level is up.</summary>
public sealed class WaterRushController : ModeController
{
    public WaterRushController() : base(GameMode.WaterRush) { }

    public override void OnStart()
    {
        base.OnStart();
        if (Game.Digger is { } dig) { dig.OnStart(); dig.Enabled = false; }
    }

    public override bool CreateLevel(int levelIndex)
    {
        bool built = base.CreateLevel(levelIndex);
        if (built && Game.Digger is { } dig) { dig.Enabled = true; dig.OnCreateLevel(); }
        return built;
    }

    public override void ClearLevel()
    {
        if (Game.Digger is { } dig) { dig.Enabled = false; dig.OnClearLevel(); }
        base.ClearLevel();
    }
}
