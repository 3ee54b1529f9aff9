/*
 * Tests the rigid body simulation through the motion it writes back to object transforms. Floor
 * and Ball build the usual pieces: a collider alone serves as a fixed obstacle, while a collider
 * with a Rigidbody2D becomes a simulated body. Tests set up velocity, gravity or impulses, step
 * the world and compare positions, velocities or body counts, with tolerances where contacts or
 * fixed steps make exact values unsuitable. Physics advances in steps of 1/50 s, so expected
 * distances come from simulated time and not from the number of frames.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Tests.Engine;

public class PhysicsTests
{
    /// <summary>
    /// Has no Rigidbody2D, so it counts as an obstacle and not as a body. The box is 1 high and
    /// centred on y, which puts its surface at y + 0.5.
    /// </summary>
    private static GameObject Floor(TestWorld t, float y = 0f, float width = 20f)
    {
        var floor = t.World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, y, 0);
        floor.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, 1f));
        return floor;
    }

    /// <summary>
    /// The init callback sets the body up as it is added, before any step has run, so values such
    /// as gravityScale hold from the first step.
    /// </summary>
    private static Rigidbody2D Ball(TestWorld t, string name, Vector2 at, float radius = 0.5f, float scale = 1f, Action<Rigidbody2D>? init = null)
    {
        var go = t.World.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        return go.AddComponent<Rigidbody2D>(rb => init?.Invoke(rb));
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.25f, 2f)] // the object's scale grows the circle
    public void Balls_dropped_on_a_static_floor_come_to_rest_on_it(float radius, float scale)
    {
        var t = new TestWorld();
        Floor(t);
        var balls = new[] { Ball(t, "A", new Vector2(-2, 3), radius, scale), Ball(t, "B", new Vector2(2, 6), radius, scale) };
        t.Frames(60);
        Assert.All(balls, b => Assert.True(b.Transform.Position.Y < 5.9f, "the balls fall"));
        t.Frames(300);
        // Floor surface plus the scaled radius: 0.5 + 0.5 * 1 = 1, 0.5 + 0.25 * 1 = 0.75 and 0.5 +
        // 0.25 * 2 = 1 for the three cases.
        var restingHeight = 0.5f + radius * scale;
        foreach (var b in balls)
        {
            Assert.InRange(b.Transform.Position.Y, restingHeight - 0.02f, restingHeight + 0.02f);
            Assert.True(b.velocity.Length() < 0.01f, $"{b.Name} still moves at {b.velocity}");
        }
        Assert.Equal(2, t.World.Physics.BodyCount);
        Assert.Equal(1, t.World.Physics.ObstacleCount);
    }

    [Fact]
    public void Two_balls_that_meet_bounce_apart()
    {
        var t = new TestWorld();
        // Without gravity, the collision alone can change the velocities. The centres start 4
        // apart with radii of 0.5, so a gap of 3 closes at 6 units a second and the balls meet
        // after about half a second.
        var a = Ball(t, "A", new Vector2(-2, 0), init: rb => { rb.gravityScale = 0; rb.velocity = new Vector2(3, 0); });
        var b = Ball(t, "B", new Vector2(2, 0), init: rb => { rb.gravityScale = 0; rb.velocity = new Vector2(-3, 0); });
        a.GetComponent<CircleCollider2D>()!.Bounciness = 1f;
        b.GetComponent<CircleCollider2D>()!.Bounciness = 1f;
        t.Frames(120);
        Assert.True(a.velocity.X < -1f, $"A moves at {a.velocity}");
        Assert.True(b.velocity.X > 1f, $"B moves at {b.velocity}");
        var gap = b.Transform.Position.X - a.Transform.Position.X;
        Assert.True(gap > 1.5f, $"the balls are {gap} apart");
        // A head-on hit along the x axis must not push either ball sideways.
        Assert.Equal(0f, a.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_no_gravity_pulls_it()
    {
        var t = new TestWorld();
        var rb = Ball(t, "Slider", Vector2.Zero, init: b => { b.bodyType = RigidbodyType2D.Kinematic; b.velocity = new Vector2(2, 1); b.angularVelocity = 90; });
        t.RunUntilRealtime(1.0);
        // Fixed steps of 1/50 s: 50 of them in one second.
        var p = rb.Transform.Position;
        // 50 steps of 1/50 s at (2, 1) units a second move it by (2, 1), and 90 degrees a second
        // turn it by 90.
        Assert.Equal(2f, p.X, 2);
        Assert.Equal(1f, p.Y, 2);
        Assert.Equal(90f, rb.Transform.Rotation, 0);
        Assert.Equal(new Vector2(2, 1), rb.velocity);
    }

    [Fact]
    public void A_static_body_stays_put_and_one_without_gravity_floats()
    {
        var t = new TestWorld();
        var still = Ball(t, "Still", new Vector2(0, 2), init: b => b.bodyType = RigidbodyType2D.Static);
        var floating = Ball(t, "Floating", new Vector2(3, 2), init: b => b.gravityScale = 0);
        // Heavy and Normal start from rest at the same height, well apart from each other and with
        // nothing below them, so their falls differ by gravity alone.
        var heavy = Ball(t, "Heavy", new Vector2(6, 20), init: b => b.gravityScale = 2);
        var normal = Ball(t, "Normal", new Vector2(9, 20));
        t.Frames(30);
        Assert.Equal(new Vector3(0, 2, 0), still.Transform.Position);
        Assert.Equal(new Vector3(3, 2, 0), floating.Transform.Position);
        var heavyDrop = 20 - heavy.Transform.Position.Y;
        var normalDrop = 20 - normal.Transform.Position.Y;
        // Distance fallen from rest is proportional to gravity, so doubling it doubles the drop
        // whatever the time passed. The range allows 0.05 either way.
        Assert.InRange(heavyDrop / normalDrop, 1.95f, 2.05f);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_by_impulse_over_mass_and_waits_for_a_new_body()
    {
        var t = new TestWorld();
        var rb = Ball(t, "Ball", Vector2.Zero, init: b => { b.gravityScale = 0; b.mass = 2f; });
        rb.AddForce(new Vector2(4, 0), ForceMode2D.Impulse); // before the body exists: applied at its first step
        t.Frames(3);
        Assert.Equal(2f, rb.velocity.X, 4);
        rb.AddForce(new Vector2(0, 6), ForceMode2D.Impulse);
        // No frame has run since the impulse: once the body exists, velocity changes immediately,
        // here by 6 / 2 = 3 upwards, while the earlier 4 / 2 = 2 along x is kept.
        Assert.Equal(new Vector2(2, 3), rb.velocity);
        var x = rb.Transform.Position.X;
        t.Frames(6);
        Assert.True(rb.Transform.Position.X > x + 0.1f);

        // A force acts over one step only: velocity grows by force / mass * step.
        var before = rb.velocity;
        rb.AddForce(new Vector2(100, 0));
        // A frame of 0.02 s holds a single fixed step, so the force adds 100 / 2 * 0.02 = 1 to the
        // x velocity.
        t.World.Frame(0.02f);
        Assert.Equal(before.X + 100 / 2f * 0.02f, rb.velocity.X, 3);
    }

    [Fact]
    public void Bodies_leave_the_simulation_with_their_object_and_with_their_scene()
    {
        var t = new TestWorld(r => r.Add("Other", w => w.CreateObject("Nothing")));
        Floor(t);
        var a = Ball(t, "A", new Vector2(0, 2));
        Ball(t, "B", new Vector2(2, 2));
        t.Frames(3);
        Assert.True(t.World.Physics.IsSimulating);
        Assert.Equal(2, t.World.Physics.BodyCount);

        t.World.Destroy(a.GameObject);
        t.Frames(2);
        Assert.Equal(1, t.World.Physics.BodyCount);

        t.World.Scenes.LoadScene("Other");
        t.Frames(2);
        // B was never destroyed by the test; it leaves because its scene was replaced, and with no
        // body left the simulation stops.
        Assert.Equal(0, t.World.Physics.BodyCount);
        Assert.False(t.World.Physics.IsSimulating);
    }

    [Fact]
    public void Plain_colliders_cost_no_simulation_and_answer_point_queries_as_before()
    {
        var t = new TestWorld();
        for (var x = 0; x < 6; x++)
            for (var y = 0; y < 9; y++)
            {
                var block = t.World.CreateObject($"Block{x}{y}");
                block.Transform.Position = new Vector3(x, y, 0);
                // Blocks of 0.96 at a spacing of 1 leave gaps of 0.04, which the last query below
                // aims at.
                block.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.96f, 0.96f));
                block.AddComponent<SpriteRenderer>();
            }
        t.Frames(10);
        Assert.False(t.World.Physics.IsSimulating);
        // The 54 colliders are not even registered as obstacles while no body exists that could
        // hit them.
        Assert.Equal(0, t.World.Physics.ObstacleCount);
        // Block34 is centred on (3, 4) and covers x from 2.52 to 3.48 and y from 3.52 to 4.48, so
        // the point falls inside it.
        Assert.Equal("Block34", t.World.OverlapPoint(new Vector2(3.2f, 4.1f))!.Name);
        Assert.Null(t.World.OverlapPoint(new Vector2(3.5f, 4.5f))); // the gap between blocks
    }

    [Fact]
    public void A_collider_on_a_body_leaves_with_its_component_and_the_body_goes_on()
    {
        var t = new TestWorld();
        Floor(t);
        var rb = Ball(t, "Ball", new Vector2(0, 3));
        t.Frames(100);
        Assert.InRange(rb.Transform.Position.Y, 0.95f, 1.05f);
        // Removes the collider alone, so the body must stay in the simulation and keep falling
        // under gravity.
        t.World.DestroyComponent(rb.GetComponent<CircleCollider2D>());
        t.Frames(30);
        Assert.True(rb.Transform.Position.Y < 0.5f, "without its collider the ball falls through the floor");
    }

    [Fact]
    public void Moving_an_object_by_hand_moves_its_body()
    {
        var t = new TestWorld();
        var rb = Ball(t, "Ball", Vector2.Zero, init: b => b.gravityScale = 0);
        t.Frames(3);
        // The body has to take over this position; otherwise the next steps would write its old
        // one back to the transform. With no gravity or velocity, the result must match exactly.
        rb.Transform.Position = new Vector3(5, 5, 0);
        t.Frames(3);
        Assert.Equal(new Vector3(5, 5, 0), rb.Transform.Position);
    }

    [Fact]
    public void The_same_scene_and_the_same_pushes_give_the_same_motion()
    {
        // Being static, it captures nothing from the test, so the two runs share no world, balls
        // or other local state.
        static List<Vector3> Run()
        {
            var t = new TestWorld();
            Floor(t);
            var wall = t.World.CreateObject("Wall");
            wall.Transform.Position = new Vector3(4, 3, 0);
            wall.Transform.Rotation = 30;
            wall.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.5f, 6f); c.Bounciness = 0.6f; });
            var balls = new List<Rigidbody2D>();
            for (var i = 0; i < 12; i++)
                balls.Add(Ball(t, "Ball" + i, new Vector2(-3 + i * 0.55f, 2 + i % 3), 0.25f));
            for (var frame = 0; frame < 240; frame++)
            {
                // Pushes at frames 0, 40, 80, 120, 160 and 200, alternately right and left, to
                // force many contacts whose handling order could vary.
                if (frame % 40 == 0)
                    for (var i = 0; i < balls.Count; i++)
                        balls[i].AddForce(new Vector2(i % 2 == 0 ? 1.5f : -1f, 2f), ForceMode2D.Impulse);
                t.World.Frame(TestWorld.Dt);
            }
            return balls.Select(b => b.Transform.Position).ToList();
        }
        // Compares every final position without a tolerance, so any dependence on unordered
        // iteration or real time can show up as a difference.
        Assert.Equal(Run(), Run());
    }
}
