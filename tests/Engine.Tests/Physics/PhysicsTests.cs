using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests.Physics;

/// <summary>A world with nothing in it but what a physics test puts there.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("beetle-physics-").FullName;

    public PhysicsScene()
    {
        World = new World(new WorldOptions
        {
            AssetRoot = Directory.CreateDirectory(Path.Combine(_root, "assets")).FullName,
            DataDir = Path.Combine(_root, "data"),
            Log = Log,
        });
    }

    public MemoryLogSink Log { get; } = new();
    public World World { get; }

    /// <summary>A fighter-like object: a body with a vertical capsule, and a recorder of what it touches.</summary>
    public SceneObject Body(string name, float x, float y, float gravityScale = 0f, float mass = 1f)
    {
        var o = World.CreateObject(name);
        o.Position = new Vector3(x, y, 0);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.gravityScale = gravityScale;
        rb.mass = mass;
        o.AddComponent<CapsuleCollider2D>().size = new Vector2(0.5f, 1f);
        o.AddComponent<ContactRecorder>();
        return o;
    }

    /// <summary>A bare box collider (a static body of its own) whose top is at y = 0.</summary>
    public SceneObject Floor(string name = "floor")
    {
        var o = World.CreateObject(name);
        o.Position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider2D>().size = new Vector2(20f, 1f);
        o.AddComponent<ContactRecorder>();
        return o;
    }

    public void Run(float seconds, float frame = 1f / 60f)
    {
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++) World.Step(frame);
    }

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}

/// <summary>Writes down every contact message its object gets, and can act on the first touch.</summary>
public sealed class ContactRecorder : Behaviour, ICollisionEnter2D, ICollisionExit2D, ITriggerEnter2D, ITriggerExit2D
{
    [NotData] public List<string> Events { get; } = [];
    [NotData] public List<Collision2D> Enters { get; } = [];
    [NotData] public Action<Collision2D>? OnEnter { get; set; }

    public void OnCollisionEnter2D(Collision2D c) { Events.Add("enter " + c.sceneObject.Name); Enters.Add(c); OnEnter?.Invoke(c); }
    public void OnCollisionExit2D(Collision2D c) => Events.Add("exit " + c.sceneObject.Name);
    public void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger " + other.Owner.Name);
    public void OnTriggerExit2D(Collider2D other) => Events.Add("untrigger " + other.Owner.Name);
}

/// <summary>Walks its object toward a target by moving the transform, as the battle's fighters do.</summary>
public sealed class TransformWalker : Behaviour
{
    public SceneObject? target;
    public float speed = 2f;

    protected internal override void OnUpdate()
    {
        if (target is null) return;
        var d = target.Position - Owner.Position;
        Owner.Position += Vector3.Normalize(d) * MathF.Min(speed * World.Time.DeltaTime, d.Length());
    }
}

public class PhysicsTests
{
    private static List<string> EventsOf(SceneObject o) => o.GetComponent<ContactRecorder>()!.Events;

    [Theory]
    [InlineData("velocity")]
    [InlineData("transform")]
    public void Two_capsules_pushed_together_report_one_contact_each_way(string push)
    {
        using var s = new PhysicsScene();
        var a = s.Body("mybeetle", -1.5f, 0);
        var b = s.Body("enemy", 1.5f, 0);
        if (push == "velocity")
        {
            a.GetComponent<Rigidbody2D>()!.velocity = new Vector2(3, 0);
            b.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-3, 0);
        }
        else
        {
            // Moved by code every frame: the body teleports each frame yet the touch stays one contact.
            var w = a.AddComponent<TransformWalker>();
            w.target = b;
            w.speed = 2f;
        }

        s.Run(2f);

        Assert.Equal(["enter enemy"], EventsOf(a));
        Assert.Equal(["enter mybeetle"], EventsOf(b));
        Assert.Empty(s.Errors);
        var hit = a.GetComponent<ContactRecorder>()!.Enters[0];
        Assert.Same(b, hit.sceneObject);
        Assert.Same(b.GetComponent<Rigidbody2D>(), hit.rigidbody);
        Assert.Same(b.GetComponent<CapsuleCollider2D>(), hit.collider);
        Assert.Same(a.GetComponent<CapsuleCollider2D>(), hit.otherCollider);
        Assert.InRange(hit.normal.X, -1.01f, -0.99f);
        Assert.InRange(hit.point.Y, -0.5f, 0.5f);
        if (push == "velocity")
        {
            // They met in the middle, closing at 6 units a second.
            Assert.Equal(0f, hit.point.X, 0.05f);
            Assert.Equal(-6f, hit.relativeVelocity.X, 0.01f);
            Assert.Equal(6f, b.GetComponent<ContactRecorder>()!.Enters[0].relativeVelocity.X, 0.01f);
        }
        // Capsules half a unit wide end up side by side, not inside each other.
        Assert.InRange(b.Position.X - a.Position.X, 0.45f, 0.6f);
    }

    [Theory]
    [InlineData(1f, ForceMode2D.Impulse, true, 3f, -4f)]
    [InlineData(2.5f, ForceMode2D.Impulse, true, 1.2f, -1.6f)]
    [InlineData(2f, ForceMode2D.Impulse, false, 1.5f, -2f)]     // asked before the body exists
    [InlineData(2f, ForceMode2D.Force, true, 0.025f, -1f / 30f)] // one step of 1/60 s: F / m × dt
    public void A_push_changes_velocity_by_what_the_mass_allows(float mass, ForceMode2D mode, bool bodyFirst, float vx, float vy)
    {
        using var s = new PhysicsScene();
        var o = s.Body("bug", 0, 0, gravityScale: 0f, mass: mass);
        var rb = o.GetComponent<Rigidbody2D>()!;
        if (bodyFirst) s.World.Step(1f / 60f);
        var start = rb.position;

        rb.AddForce(new Vector2(3f, -4f), mode);
        if (mode == ForceMode2D.Impulse && bodyFirst) Assert.Equal(vx, rb.velocity.X, 1e-5f); // at once, not at the next step
        s.Run(0.5f);

        Assert.Equal(vx, rb.velocity.X, 1e-4f);
        Assert.Equal(vy, rb.velocity.Y, 1e-4f);
        // Steady motion afterwards: the force was not kept on beyond its step.
        Assert.Equal(vx * 0.5f, rb.position.X - start.X, 0.02f);
        Assert.Equal(new Vector2(rb.position.X, rb.position.Y), new Vector2(o.Position.X, o.Position.Y));
    }

    [Theory]
    [InlineData(0f, 1f / 60f)]
    [InlineData(1f, 1f / 60f)]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(1f, 1f / 30f)]  // two steps a frame
    [InlineData(1f, 1f / 120f)] // a step every other frame
    [InlineData(1f, 0.25f)]     // a stall: the steps it cannot take are dropped, not piled up
    public void Gravity_scale_multiplies_the_fall_in_fixed_steps(float scale, float frame)
    {
        using var s = new PhysicsScene();
        var o = s.Body("spark", 0, 0, gravityScale: scale);
        var rb = o.GetComponent<Rigidbody2D>()!;

        s.Run(1f, frame);

        // 60 fixed steps of semi-implicit Euler: y = -g h² n(n+1)/2, close to g t²/2.
        var steps = frame > 4f / 60f ? 4 * 4 : 60;
        var h = 1f / 60f;
        var expected = -9.81f * scale * h * h * steps * (steps + 1) / 2f;
        Assert.Equal(expected, o.Position.Y, 1e-3f);
        Assert.Equal(-9.81f * scale * h * steps, rb.velocity.Y, 1e-3f);
        Assert.Equal(0f, o.Position.X);
        if (scale == 1f && frame == 1f / 60f) Assert.InRange(o.Position.Y, -9.81f / 2f * 1.03f, -9.81f / 2f);
    }

    [Fact]
    public void A_floating_body_left_to_sleep_falls_as_soon_as_its_gravity_is_turned_on()
    {
        using var s = new PhysicsScene();
        var o = s.Body("spark", 0, 0, gravityScale: 0f);
        var rb = o.GetComponent<Rigidbody2D>()!;
        s.Run(2f);
        Assert.False(rb.Body!.Awake); // at rest long enough for Aether to put it to sleep

        rb.gravityScale = 1f;
        s.Run(0.5f);
        Assert.True(o.Position.Y < -1f, $"still at {o.Position.Y}");
    }

    [Fact]
    public void A_shape_turned_off_touches_nothing_and_turned_on_touches_again()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var bug = s.Body("bug", 0, 1f, gravityScale: 1f);
        var shape = floor.GetComponent<BoxCollider2D>()!;
        var rb = bug.GetComponent<Rigidbody2D>()!;

        shape.enabled = false;
        s.Run(1f);
        Assert.True(bug.Position.Y < -2f, $"fell through to {bug.Position.Y}");
        Assert.Empty(EventsOf(bug));

        bug.Position = new Vector3(0, 1f, 0);
        rb.velocity = Vector2.Zero;
        shape.enabled = true;
        s.Run(1.5f);
        Assert.Equal(0.5f, bug.Position.Y, 0.05f); // resting: the capsule's foot on the floor's top
        Assert.Equal(["enter floor"], EventsOf(bug));
        Assert.Equal(["enter bug"], EventsOf(floor));

        // Taking the shape away while touching separates both sides once, and the bug drops.
        bug.GetComponent<CapsuleCollider2D>()!.enabled = false;
        s.Run(0.5f);
        Assert.Equal(["enter floor", "exit floor"], EventsOf(bug));
        Assert.Equal(["enter bug", "exit bug"], EventsOf(floor));
        Assert.True(bug.Position.Y < 0f);

        // A fresh shape added to the same body (the next opponent's) stands on the floor again.
        bug.Position = new Vector3(0, 1f, 0);
        rb.velocity = Vector2.Zero;
        bug.AddComponent<CapsuleCollider2D>().size = new Vector2(0.5f, 1f);
        s.Run(1.5f);
        Assert.Equal(0.5f, bug.Position.Y, 0.05f);
        Assert.Equal(["enter bug", "exit bug", "enter bug"], EventsOf(floor));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_trigger_reports_the_overlap_and_lets_the_body_through()
    {
        using var s = new PhysicsScene();
        var gate = s.Floor("gate");
        gate.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var bug = s.Body("bug", 0, 1f, gravityScale: 1f);

        s.Run(1.5f);

        Assert.True(bug.Position.Y < -2f);
        Assert.Equal(["trigger gate", "untrigger gate"], EventsOf(bug));
        Assert.Equal(["trigger bug", "untrigger bug"], EventsOf(gate));
    }

    [Fact]
    public void Changes_made_in_a_contact_handler_take_effect_after_the_step()
    {
        using var s = new PhysicsScene();
        var me = s.Body("mybeetle", -1f, 0);
        var enemy = s.Body("enemy", 1f, 0);
        var wall = s.Body("wall", 0, 3f);
        me.GetComponent<Rigidbody2D>()!.velocity = new Vector2(4, 0);
        var seenInHandler = "";
        me.GetComponent<ContactRecorder>()!.OnEnter = c =>
        {
            var own = c.otherRigidbody!;
            seenInHandler = $"stepping {s.World.Physics.IsStepping}, synced {own.position.X == own.Body!.Position.X}";
            // What the battle does on a hit: take the shape away, knock both, and here also bring down a wall.
            c.collider.enabled = false;
            c.rigidbody!.AddForce(new Vector2(5, 0), ForceMode2D.Impulse);
            c.otherRigidbody!.velocity = new Vector2(0, 0.5f);
            s.World.Destroy(wall);
        };

        s.World.Step(1f / 60f);
        Assert.Equal(3, s.World.Physics.BodyCount);
        for (var i = 0; i < 60 && EventsOf(me).Count == 0; i++) s.World.Step(1f / 60f);

        // The frame of the hit: the handler's velocity is what the body has, not something the solver overwrote.
        Assert.Equal(["enter enemy"], EventsOf(me));
        Assert.Equal("stepping False, synced True", seenInHandler);
        Assert.Empty(s.Errors);
        Assert.Equal(new Vector2(0, 0.5f), me.GetComponent<Rigidbody2D>()!.velocity);
        Assert.True(enemy.GetComponent<Rigidbody2D>()!.velocity.X > 4f);
        Assert.False(SceneObject.Alive(wall));
        Assert.Equal(2, s.World.Physics.BodyCount);

        s.World.Step(1f / 60f);
        Assert.Empty(enemy.GetComponent<CapsuleCollider2D>()!.Fixtures);
        Assert.Equal(["enter enemy", "exit enemy"], EventsOf(me));

        // The enemy without its shape drifts back through and touches nothing more.
        enemy.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-3, 0);
        s.Run(1f);
        Assert.Equal(["enter enemy", "exit enemy"], EventsOf(me));
        Assert.True(enemy.Position.X < me.Position.X - 1f);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_body_and_a_shape_given_to_objects_already_running_join_the_physics()
    {
        // The physics looks for new bodies only when the world changed: a component added later is such a change.
        using var s = new PhysicsScene();
        var floor = s.World.CreateObject("floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        var bug = s.World.CreateObject("bug");
        bug.Position = new Vector3(0, 2f, 0);
        s.Run(0.5f);
        Assert.Equal(0, s.World.Physics.BodyCount);

        floor.AddComponent<BoxCollider2D>().size = new Vector2(20f, 1f);
        bug.AddComponent<Rigidbody2D>().gravityScale = 1f;
        bug.AddComponent<CapsuleCollider2D>().size = new Vector2(0.5f, 1f);
        s.Run(1.5f);
        Assert.Equal(2, s.World.Physics.BodyCount);
        Assert.Equal(0.5f, bug.Position.Y, 0.05f); // fell and stands on the floor
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_destroyed_object_leaves_the_physics_world()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var bug = s.Body("bug", 0, 1f, gravityScale: 1f);
        var rb = bug.GetComponent<Rigidbody2D>()!;
        s.Run(1f);
        Assert.Equal(2, s.World.Physics.BodyCount);
        Assert.Equal(0.5f, bug.Position.Y, 0.05f);

        s.World.Destroy(floor);
        s.Run(0.5f);
        Assert.Equal(1, s.World.Physics.BodyCount);
        Assert.True(bug.Position.Y < 0f, "the bug falls once the floor is gone");
        Assert.Equal(["enter floor", "exit floor"], EventsOf(bug));

        s.World.Destroy(bug);
        s.World.Step(1f / 60f);
        Assert.Equal(0, s.World.Physics.BodyCount);
        Assert.Null(rb.Body);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Clones_and_templates_get_bodies_of_their_own_from_the_copied_settings()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var source = s.Body("spark", -2f, 1f, gravityScale: 0f, mass: 3f);
        source.GetComponent<Rigidbody2D>()!.freezeRotation = true;
        source.SetActive(false);

        var clone = s.World.Instantiate(source);
        clone.SetActive(true);
        clone.GetComponent<Rigidbody2D>()!.gravityScale = 1f;
        s.Run(1f);

        // The inactive source has no body and takes no part; the clone has its own, with the source's mass.
        Assert.Equal(-2f, clone.Position.X, 0.01f);
        Assert.Equal(0.5f, clone.Position.Y, 0.05f);
        Assert.Equal(1f, source.Position.Y);
        Assert.Equal(3f, clone.GetComponent<Rigidbody2D>()!.Body!.Mass, 1e-4f);
        Assert.Equal(["enter floor"], EventsOf(clone));
        Assert.Empty(EventsOf(source));
        Assert.Equal(["enter spark"], EventsOf(floor));
    }

    [Fact]
    public void Scene_files_and_templates_set_up_bodies_and_shapes()
    {
        var root = Directory.CreateTempSubdirectory("beetle-physics-assets-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Prefab"));
        File.WriteAllText(Path.Combine(root, "Scenes", "Arena.yaml"), """
            objects:
              - name: floor
                position: [0, -0.5]
                components:
                  - type: BoxCollider2D
                    size: [20, 1]
              - template: Prefab/bug
                position: [0, 2]
            """);
        File.WriteAllText(Path.Combine(root, "Prefab", "bug.yaml"), """
            name: bug
            components:
              - type: Rigidbody2D
                mass: 2
                freezeRotation: true
              - type: CapsuleCollider2D
                size: [1, 0.5]
                direction: Horizontal
            """);
        using var cleanup = new DeleteOnDispose(root);
        using var h = new GameHarness(new HarnessOptions { AssetRoot = root });
        h.LoadScene("Arena");
        h.Advance(1.5f);

        var bug = h.World.Find("bug")!;
        // Lying on its side the capsule is half a unit tall, so it rests with its centre a quarter above the floor.
        Assert.Equal(0.25f, bug.Position.Y, 0.03f);
        var body = bug.GetComponent<Rigidbody2D>()!.Body!;
        Assert.Equal(2f, body.Mass, 1e-4f);
        Assert.True(body.FixedRotation);
    }
}

internal sealed class DeleteOnDispose(string dir) : IDisposable
{
    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
