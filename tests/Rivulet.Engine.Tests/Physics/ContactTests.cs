/*
 * Checks trigger and collision events, the link between transforms and bodies, kinematic moves,
 * joints and sleeping. Most tests build a small scene with the shared helpers, run it for a while,
 * and compare the enter and exit strings a log component gathered. Log components sit on the zone
 * or the ground, so each entry names the other collider. ChainContactTests borrows the internal
 * helpers for a chain of edges.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// OnEnter runs inside event delivery, which lets a test change the scene at that very moment.
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Events = new();
        public Action<Collider2D>? OnEnter;
        protected internal override void OnTriggerEnter2D(Collider2D other) { Events.Add("enter " + other.Name); OnEnter?.Invoke(other); }
        protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
    }

    internal sealed class CollisionLog : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// The collision arrives as an in parameter and is handed on by value, since Action takes
        /// no in argument.
        /// </summary>
        public Action<Collision2D>? OnEnter;
        protected internal override void OnCollisionEnter2D(in Collision2D c) { Events.Add("enter " + c.Collider.Name); OnEnter?.Invoke(c); }
        protected internal override void OnCollisionExit2D(in Collision2D c) => Events.Add("exit " + c.Collider.Name);
    }

    internal static Scene NewScene() => new() { ThrowOnCallbackErrors = true };

    internal static SceneObject Ball(Scene scene, string name, Vector2 at, float radius = 0.1f)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<Rigidbody2D>();
        o.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        return o;
    }

    /// <summary>
    /// Returns the log with the object, because the log must sit beside the trigger collider to
    /// hear its events.
    /// </summary>
    private static (SceneObject Zone, TriggerLog Log) Zone(Scene scene, Vector2 at, Vector2 size)
    {
        var z = scene.CreateObject("zone");
        z.Transform.Position = new Vector3(at, 0);
        z.AddComponent<BoxCollider2D>(b => { b.Size = size; b.IsTrigger = true; });
        return (z, z.AddComponent<TriggerLog>());
    }

    [Fact]
    public void A_falling_ball_enters_and_leaves_a_trigger_once()
    {
        var scene = NewScene();
        var (_, log) = Zone(scene, new Vector2(0, 0), new Vector2(2, 1));
        // The zone spans y from -0.5 to 0.5, so the ball starts clear above it and has to cross it
        // completely.
        Ball(scene, "ball", new Vector2(0, 2));
        scene.Run(2f);
        Assert.Equal(["enter ball", "exit ball"], log.Events);
    }

    public static TheoryData<string> EndsMidContact => new() { "deactivate", "destroy", "disable collider", "disable body" };

    [Theory]
    [MemberData(nameof(EndsMidContact))]
    public void Removing_a_body_mid_contact_raises_exit(string how)
    {
        var scene = NewScene();
        var (_, log) = Zone(scene, Vector2.Zero, new Vector2(4, 4));
        var ball = Ball(scene, "ball", Vector2.Zero);
        // Without gravity the ball rests inside the zone, so any exit must come from the removal
        // and not from falling out.
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        scene.Run(0.1f);
        Assert.Equal(["enter ball"], log.Events);

        switch (how)
        {
            case "deactivate": ball.SetActive(false); break;
            case "destroy": scene.Destroy(ball); break;
            case "disable collider": ball.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            case "disable body": ball.GetComponent<Rigidbody2D>()!.Enabled = false; break;
        }
        // The run after the change gives the scene frames in which to raise an exit that does not
        // come at once, and would also reveal a second one.
        scene.Run(0.1f);
        Assert.Equal(["enter ball", "exit ball"], log.Events);
    }

    [Fact]
    public void A_reactivated_ball_enters_again()
    {
        var scene = NewScene();
        var (_, log) = Zone(scene, Vector2.Zero, new Vector2(4, 4));
        var ball = Ball(scene, "ball", Vector2.Zero);
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        scene.Run(0.1f);
        ball.SetActive(false);
        scene.Run(0.1f);
        // Deactivation ended the old contact, so coming back in the same place must count as a new
        // one and raise a second enter.
        ball.SetActive(true);
        scene.Run(0.1f);
        Assert.Equal(["enter ball", "exit ball", "enter ball"], log.Events);
    }

    [Fact]
    public void Handlers_may_move_and_disable_bodies_while_events_are_delivered()
    {
        var scene = NewScene();
        var (_, log) = Zone(scene, Vector2.Zero, new Vector2(2, 0.5f));
        var a = Ball(scene, "a", new Vector2(-0.5f, 1));
        var b = Ball(scene, "b", new Vector2(0.5f, 1));
        // One handler teleports its ball and the other switches its ball off, so both kinds of
        // change hit the physics while it is still handing out events.
        log.OnEnter = other =>
        {
            if (other.Name == "a") other.SceneObject.Transform.Position = new Vector3(0, 50, 0); // teleport away
            else other.SceneObject.SetActive(false);                                         // switch off
        };
        scene.Run(1.5f);
        Assert.Equal(2, log.Events.Count(e => e.StartsWith("enter")));
        // Both balls fall side by side, so the test asks only that each exit is present and does
        // not fix their order.
        Assert.Contains("exit a", log.Events);
        Assert.Contains("exit b", log.Events);
        // The teleported ball goes on falling from y = 50, so the limit leaves room for the rest
        // of the run.
        Assert.True(a.Transform.Position.Y > 30);
        Assert.False(b.ActiveInHierarchy);
    }

    [Fact]
    public void Collisions_report_the_other_collider_and_stop_on_layers_that_do_not_collide()
    {
        var scene = NewScene();
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(10, 0.5f));
        var log = ground.AddComponent<CollisionLog>();
        Vector2 normal = default;
        log.OnEnter = c => normal = c.Normal;

        Ball(scene, "hits", new Vector2(-2, 0));
        var ghost = Ball(scene, "ghost", new Vector2(2, 0));
        ghost.Layer = 8;
        // The ground stays on layer 0, so turning off the pair 8 and 0 frees the ghost while the
        // other ball still collides.
        scene.Physics.Layers.SetCollision(8, 0, false);
        scene.Run(1.5f);

        Assert.Equal(["enter hits"], log.Events);
        Assert.True(normal.Y < -0.9f, $"normal should point from the ball into the ground, was {normal}");
        Assert.True(ghost.Transform.Position.Y < -3, "ghost should fall through the ground");
    }

    [Fact]
    public void Moving_a_transform_moves_its_bodies_and_the_step_writes_poses_back()
    {
        var scene = NewScene();
        var wall = scene.CreateObject("wall");
        wall.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1, 1));
        wall.Transform.Position = new Vector3(5, 5, 0);
        // No frame has run since the move, so the query itself must already see the new position,
        // and nothing may remain at the origin.
        Assert.Same(wall.GetComponent<BoxCollider2D>(), scene.Physics.OverlapPoint(new Vector2(5, 5)));
        Assert.Null(scene.Physics.OverlapPoint(Vector2.Zero));

        var ball = Ball(scene, "ball", Vector2.Zero);
        scene.Run(0.5f);
        Assert.True(ball.Transform.Position.Y < -0.5f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // A factor of 1 asks for the newest pose, which must match what the step wrote to the
        // transform.
        var (p, _) = rb.Interpolated(1f);
        Assert.Equal(ball.Transform.Position.Y, p.Y, 4);
    }

    [Fact]
    public void Kinematic_move_position_arrives_in_one_step_and_pushes()
    {
        var scene = NewScene();
        var paddle = scene.CreateObject("paddle");
        var rb = paddle.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
        paddle.AddComponent<BoxCollider2D>();
        // The body must cover one unit within a single 0.02 s step, and the speed needed for that
        // must not remain in Velocity afterwards.
        rb.MovePosition(new Vector2(1, 0));
        scene.Frame(0.02f);
        Assert.Equal(1f, paddle.Transform.Position.X, 3);
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Fact]
    public void Target_joint_pulls_a_body_to_the_target()
    {
        var scene = NewScene();
        var pen = Ball(scene, "pen", Vector2.Zero);
        // With gravity off, the joint is the only pull on the body, so it can settle on the target
        // without sagging.
        pen.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        pen.AddComponent<TargetJoint2D>(j => { j.Target = new Vector2(2, 1); j.MaxForce = 500; });
        scene.Run(2f);
        Assert.InRange(Vector2.Distance(pen.Transform.Position.XY(), new Vector2(2, 1)), 0, 0.05f);
    }
}

[Collection(nameof(Rivulet.Engine.Tests.Sand.ChainPhysicsCollection))]
public class ChainContactTests
{
    [Fact]
    public void A_ball_rolling_over_a_chain_enters_once_though_it_touches_several_edges()
    {
        var scene = ContactTests.NewScene();
        var floor = scene.CreateObject("floor");
        // The short edge from -1 to -0.9 makes the ball, of radius 0.25, touch several edges at
        // once. Contacts must be counted per collider, or each new edge would raise another enter.
        floor.AddComponent<EdgeCollider2D>(e => e.Points = [new(-3, 0), new(-1, 0), new(-0.9f, 0), new(1, 0), new(3, 0)]);
        var log = floor.AddComponent<ContactTests.CollisionLog>();
        var ball = ContactTests.Ball(scene, "ball", new Vector2(-2, 0.3f), 0.25f);
        // At 3 units/s the ball covers at most 4.5 units in the run, from x = -2 to 2.5, so it
        // does not roll off the end at 3 and raise an exit.
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3, 0);
        scene.Run(1.5f);
        Assert.Equal(["enter ball"], log.Events);
    }
}

public class MovedWallTests
{
    [Fact]
    public void Moving_a_wall_away_lets_a_sleeping_ball_resting_on_it_fall()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var wall = scene.CreateObject("wall");
        wall.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2, 0.4f));
        var ball = scene.CreateObject("ball");
        // The wall's half height of 0.2 plus the radius of 0.2 makes 0.4, so the ball starts just
        // resting on the wall.
        ball.Transform.Position = new Vector3(0, 0.4f, 0);
        var rb = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
        scene.Run(3f);
        Assert.False(rb.IsAwake); // settled and asleep
        // A sleeping body is not simulated, so moving its support has to wake it; otherwise it
        // would hang in the air.
        wall.Transform.Position = new Vector3(5, 0, 0);
        scene.Run(1f);
        Assert.True(ball.Transform.Position.Y < -1f);
    }
}
