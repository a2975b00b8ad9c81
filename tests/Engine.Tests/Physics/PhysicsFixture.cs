using System.Numerics;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Engine.Tests.Physics;

/// <summary>A world with physics, and builders for the few shapes the tests need.</summary>
internal sealed class PhysicsFixture : FixtureWorld
{
    public const float Dt = Time.DefaultFixedDeltaTime;

    public PhysicsFixture()
        : base(new World(), Dt)
    {
        Physics = World.AddSystem(new PhysicsSystem());
    }

    public PhysicsSystem Physics { get; }

    /// <summary>A box centred at position.</summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, Vector3? euler = null, bool trigger = false, Transform? parent = null, string? tag = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Rotation.Euler(euler ?? Vector3.Zero);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (tag is not null)
        {
            o.Tag = tag;
        }

        return World.Spawn(o, parent);
    }

    /// <summary>A wide flat floor whose top face is at height y.</summary>
    public SceneObject Floor(float y = 0f, float size = 60f) => Box("Floor", new Vector3(0f, y - 0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>A box that sits on the floor (its bottom at floorY) with the given height.</summary>
    public SceneObject Block(string name, Vector3 footprintCenter, Vector3 size, float floorY = 0f) =>
        Box(name, new Vector3(footprintCenter.X, floorY + (size.Y * 0.5f), footprintCenter.Z), size);

    public static RigidBody AddBody(SceneObject o, bool kinematic, float mass = 1f)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A player: a 1.8 m capsule of radius 0.3 standing with its feet at the transform, and a motor.</summary>
    public (SceneObject Player, CharacterMotor Motor) Player(Vector3 feet, Transform? parent = null)
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        o.Transform.LocalPosition = feet;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var motor = o.AddComponent<CharacterMotor>();
        World.Spawn(o, parent);
        return (o, motor);
    }

    public static ContactLog ContactLogOn(SceneObject o, List<string>? journal = null)
    {
        var log = o.AddComponent<ContactLog>();
        if (journal is not null)
        {
            log.Events = journal;
        }

        return log;
    }

    public void Seconds(float seconds) => Tick((int)MathF.Round(seconds / Dt));

    /// <summary>Steps while feeding the motor the same input every step (as the game's controller does in FixedUpdate).</summary>
    public void Drive(CharacterMotor motor, Vector3 move, int steps, bool crouch = false, bool jump = false)
    {
        for (var i = 0; i < steps; i++)
        {
            motor.Move(move, crouch, jump && i == 0);
            World.Tick(Dt);
        }
    }
}

/// <summary>Writes every physics callback it receives, with the other object's name and the step number.</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Events = [];

    public int Enters;
    public int Stays;
    public int Exits;

    /// <summary>Throws from every callback when set, to show one failing handler does not stop the others.</summary>
    public bool Throw;

    private void Note(string what, Collider other)
    {
        Events.Add($"{Name}:{what}:{other.Name}");
        if (Throw)
        {
            throw new InvalidOperationException("handler failed");
        }
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters++;
        Note("TriggerEnter", other);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        Stays++;
        Note("TriggerStay", other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Exits++;
        Note("TriggerExit", other);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Enters++;
        LastCollision = collision;
        Note("CollisionEnter", collision.Collider);
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        Stays++;
        LastCollision = collision;
        Note("CollisionStay", collision.Collider);
    }

    protected internal override void OnCollisionExit(Collision collision)
    {
        Exits++;
        Note("CollisionExit", collision.Collider);
    }

    public Collision? LastCollision { get; private set; }

    public int Count(string what) => Events.Count(e => e.Contains(":" + what + ":", StringComparison.Ordinal));
}
