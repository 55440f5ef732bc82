using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Tests;

/// <summary>The camera shows every level whole and large, and a level's texts never cover each other.</summary>
public class FramingTests
{
    /// <summary>Every Sluvia level as the camera settles on it: the view below the heads-up display, and the level's parts.</summary>
    private static IEnumerable<(int Number, WorldRect Usable, SluviaLevel Level)> Levels(GameHarness h)
    {
        int total = h.Game.Catalogue(GameMode.Sluvia)!.TotalLevel;
        for (int i = 0; i < total; i++)
        {
            Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, i), $"level {i + 1} was not built");
            h.Run(1f); // the zoom arrives
            var cam = h.Scene.MainCamera!;
            var frame = new CameraFrame(cam.Transform.Position.XY(), cam.OrthographicSize);
            yield return (i + 1, LevelFrame.Usable(frame, cam.Aspect), (SluviaLevel)h.Sluvia.CurrentLevel!);
        }
    }

    /// <summary>What must be seen: every solid or trigger the level is built of, each tank's glass, badge and praise
    /// and what it draws around itself (on a track, at either end), each source.</summary>
    private static IEnumerable<(string What, WorldRect Box)> Parts(SluviaLevel level)
    {
        foreach (var c in level.LevelRoot!.GetComponentsInChildren<Collider2D>())
            if (c.IsInWorld && c.SceneObject.Layer != GameLayers.Handle)
                yield return (c.SceneObject.Name, new WorldRect(c.Bounds.Min, c.Bounds.Max));
        foreach (var tank in level.Tanks)
        {
            var shown = tank.GetComponent<TankPresenter>()!;
            var glass = shown.TankSprite!;
            yield return (tank.SceneObject.Name + " glass", WorldRect.Around(glass.Transform.Position.XY(), glass.Size * 0.5f));
            yield return (tank.SceneObject.Name + " badge", shown.BadgeBox);
            yield return (tank.SceneObject.Name + " praise", shown.PraiseBox);
            foreach (var around in shown.Footprints()) yield return (tank.SceneObject.Name + " with its character and decoration", around);
        }
        foreach (var source in level.Sources)
            yield return (source.SceneObject.Name, WorldRect.Around(source.Transform.Position.XY(), Vector2.Zero));
    }

    [Fact]
    public void Every_level_is_seen_whole_below_the_heads_up_display_and_fills_the_screen()
    {
        using var h = new GameHarness();
        foreach (var (n, usable, level) in Levels(h))
        {
            WorldRect? all = null;
            foreach (var (what, box) in Parts(level))
            {
                Assert.True(usable.Grown(0.01f).Contains(box), $"level {n}: {what} {box} is not within the view below the heads-up display {usable}");
                all = all is { } a ? a.Union(box) : box;
            }
            // Fitted, not merely inside: the level spans the view across or from top to bottom.
            var span = all!.Value.Size / usable.Size;
            Assert.True(MathF.Max(span.X, span.Y) > 0.9f || h.Scene.MainCamera!.OrthographicSize <= Level.MinCameraSize + 0.01f,
                $"level {n} fills only {span.X:P0} of the width and {span.Y:P0} of the height");
        }
    }

    [Fact]
    public void A_tanks_texts_cover_no_other_text_in_any_level()
    {
        using var h = new GameHarness();
        foreach (var (n, _, level) in Levels(h))
        {
            var tanks = level.Tanks.Select(t => t.GetComponent<TankPresenter>()!).ToList();
            foreach (var t in tanks)
            {
                // The percentage is drawn no wider than its badge.
                Assert.InRange(t.PercentText!.MaxWidth, 0.01f, t.PercentSprite!.Size.X);
                foreach (var other in tanks)
                {
                    Assert.False(t.PraiseBox.Overlaps(other.BadgeBox), $"level {n}: the praise of {t.SceneObject.Name} covers the badge of {other.SceneObject.Name}");
                    if (other != t) Assert.False(t.PraiseBox.Overlaps(other.PraiseBox), $"level {n}: the praise of {t.SceneObject.Name} and of {other.SceneObject.Name} overlap");
                }
            }
        }
    }

    [Fact]
    public void Tanks_side_by_side_have_their_praise_lifted_apart()
    {
        using var h = new GameHarness();
        var tanks = new[] { -1.3f, 1.3f }.Select(x => h.Piece<TankPresenter>("Tank", new Vector2(x, 0))).ToList();
        Assert.True(tanks[0].PraiseBox.Overlaps(tanks[1].PraiseBox)); // as built, too close
        TankPresenter.LayOutPraise(tanks);
        Assert.False(tanks[0].PraiseBox.Overlaps(tanks[1].PraiseBox));
        Assert.True(tanks[1].PraiseBox.Min.Y > tanks[0].PraiseBox.Min.Y);
    }
}
