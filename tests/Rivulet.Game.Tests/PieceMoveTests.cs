using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>The moves a piece offers (what the level probe plays) must do what they say, through the finger.</summary>
public class PieceMoveTests
{
    public static TheoryData<string> Pieces => new() { "PullPin", "SlidingBolt", "TrackPin", "MovableTank", "RailBlock", "Turnstile", "TapBlock" };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_move_of_a_piece_made_by_its_gesture_leaves_nothing_more_for_it_to_do(string prefab)
    {
        using var h = new GameHarness().Playing(gravity: false);
        var built = h.Piece<Component>(prefab, Vector2.Zero, set: c =>
        {
            // A track pin needs its track: five points across, starting in the middle (as the levels lay it).
            if (c.SceneObject.GetComponent<TrackPin>() is { } track)
            {
                track.Track = [new(1.1f, 0), new(0.55f, 0), new(0, 0), new(-0.55f, 0), new(-1.1f, 0)];
                track.CurrentPos = 2;
            }
        });
        var piece = built.SceneObject.GetComponentInChildren<IPlayerPiece>()!;
        h.Step();
        var moves = piece.Moves;
        Assert.NotEmpty(moves);

        // Every move, then every move again backwards: each either changes nothing or, made, is done.
        foreach (var move in moves.Concat(moves.Reverse()))
        {
            if (!move.Changes()) continue;
            var before = built.Transform.Rotation;
            Make(h, move);
            if (prefab == "Turnstile") Assert.Equal(before + 90, built.Transform.Rotation, 5f); // a turn can always be made again
            else Assert.False(move.Changes(), $"{move.Name}: made, it would still change something");
        }
        if (prefab is "PullPin" or "TapBlock") Assert.False(piece.CanMove);
    }

    private static void Make(GameHarness h, PieceMove move)
    {
        var script = new LevelSolution { Steps = [.. move.Gesture()] }.ToScript();
        double start = h.Scene.Time.Time;
        for (long frame = 0; !script.Finished; frame++)
        {
            script.Apply(h.Scene, frame, h.Scene.Time.Time - start);
            h.Step();
        }
        h.Run(2.5f); // a pulled pin flies off for 2 s; a tapped bolt glides to its end
    }
}
