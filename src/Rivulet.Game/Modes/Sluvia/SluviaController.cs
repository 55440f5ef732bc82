namespace Rivulet.Game.Modes.Sluvia;

/// <summary>The classic mode's controller: builds Sluvia levels and reports their end.</summary>
public sealed class SluviaController : ModeController
{
    public SluviaController() : base(GameMode.Sluvia) { }

    public SluviaLevel? Level => CurrentLevel as SluviaLevel;
}
