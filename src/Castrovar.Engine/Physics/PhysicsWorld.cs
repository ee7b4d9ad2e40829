namespace Castrovar.Engine;

/// <summary>Collision queries and contact callbacks of the world's colliders.</summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) { _world = world; }

    /// <summary>One physics step: moves bodies by their velocity, then raises contact callbacks.</summary>
    internal void Step(float dt) { StepCore(dt); }

    partial void StepCoreImpl(float dt);

    private void StepCore(float dt) => StepCoreImpl(dt);
}

/// <summary>Base of every 2D collider.</summary>
public abstract partial class Collider2D : Behaviour
{
    public bool isTrigger;
    [SerializeField("offset")] private System.Numerics.Vector2 _offset;

    /// <summary>Where the shape sits on its object (local, before scale and turn); a change is seen by the next query and step.</summary>
    public System.Numerics.Vector2 offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    internal int Index = -1; // place in the world's collider list while registered
    internal int ComparedIndex = -1; // place in the world's list of colliders whose fields are compared, while registered
}

/// <summary>What a collision callback receives.</summary>
public sealed class Collision2D
{
    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    /// <summary>The other collider's body.</summary>
    public Rigidbody2D? rigidbody { get; internal set; }
    /// <summary>The receiving collider's own body.</summary>
    public Rigidbody2D? otherRigidbody { get; internal set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
