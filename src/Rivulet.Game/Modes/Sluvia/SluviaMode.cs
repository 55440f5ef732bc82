namespace Rivulet.Game.Modes.Sluvia;

/// <summary>The classic mode: pull pins so the right water fills every tank.</summary>
public static class SluviaMode
{
    public static readonly ModeDefinition Definition = new(GameMode.Sluvia, "Sluvia/Levels/Level ({0})", () => new SluviaController());
}
