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
    public System.Numerics.Vector2 offset;
}

/// <summary>What a collision callback receives.</summary>
public sealed partial class Collision2D
{
    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
