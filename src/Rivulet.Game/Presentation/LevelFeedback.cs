namespace Rivulet.Game.Presentation;

/// <summary>What the player sees and hears of the level flow: a buzz at the start, fireworks on a win, then the jingle.</summary>
public sealed class LevelFeedback : GameComponent
{
    protected override void Start()
    {
        if (Game.Controller is not { } gc) return;
        gc.PlayStarted += () => Game.Vibration?.Buzz();
        gc.LevelEnding += end => { if (end.IsWin) Game.Fireworks?.PlayWin(); };
        gc.LevelEndShown += end => Game.Audio?.Play(end.IsWin ? AudioName.WinGame : AudioName.LoseGame, end.IsWin ? 0.8f : 1f);
    }
}
