using Rivulet.Engine;

namespace Rivulet.Game.Pieces;

/// <summary>A block that the player taps away (the simplest piece: the first levels of every mode start with it).</summary>
public sealed class TapToRemove : GameComponent, IPlayerPiece
{
    public bool CanMove => SceneObject.ActiveSelf;

    public IReadOnlyList<PieceMove> Moves =>
        [new PieceMove($"tap {SceneObject.Name} away", () => CanMove, () => PieceMove.Tap(Transform.Position.XY()))];

    protected override void OnPointerDown()
    {
        if (Game.Controller is not { IsInPlay: true }) return;
        Game.Sounds?.Play(Cue.ButtonSwitch);
        SceneObject.SetActive(false);
    }
}
