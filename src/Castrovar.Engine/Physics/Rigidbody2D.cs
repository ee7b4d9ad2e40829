using System.Numerics;

namespace Castrovar.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// Moves its object by <see cref="velocity"/> every physics step (no forces between bodies, no pushing).
/// Colliders on its object and on its children move with it and count as attached to it.
/// Only simulated, non-static bodies make contacts happen.
/// </summary>
public class Rigidbody2D : Behaviour, IReusablePart
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public Vector2 velocity;
    /// <summary>Degrees per second about z.</summary>
    public float angularVelocity;
    /// <summary>Multiplier of <see cref="Physics2D.gravity"/>; 0 by default (the game is seen from above).</summary>
    public float gravityScale;
    public bool simulated = true;

    internal PhysicsWorld? Owner;
    internal int Slot = -1;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;

    internal override void EnableHook() => World.Current.Physics.AddBody(this);

    /// <summary>The template's body, at rest (a pooled copy handed out again, while it is off).</summary>
    public void ResetFrom(Component original)
    {
        var o = (Rigidbody2D)original;
        bodyType = o.bodyType; velocity = o.velocity; angularVelocity = o.angularVelocity;
        gravityScale = o.gravityScale; simulated = o.simulated;
        HasMoveTarget = false; MoveTarget = default;
    }

    internal override void DisableHook() => Owner?.RemoveBody(this);

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>World position of the body's object in x and y; setting it moves the object at once.</summary>
    public Vector2 position
    {
        get => transform.position2;
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>World rotation about z in degrees; setting it turns the object at once.</summary>
    public float rotation
    {
        get => transform.eulerZ;
        set => transform.eulerZ = value;
    }

    /// <summary>Moves the body to <paramref name="target"/> in the next physics step (instead of its velocity motion in that step).</summary>
    public void MovePosition(Vector2 target)
    {
        MoveTarget = target;
        HasMoveTarget = true;
    }

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (bodyType == RigidbodyType2D.Dynamic && gravityScale != 0f) velocity += gravity * (gravityScale * dt);
        if (HasMoveTarget)
        {
            HasMoveTarget = false;
            position = MoveTarget;
        }
        else if (velocity != Vector2.Zero)
        {
            var t = transform;
            var p = t.position;
            t.position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        }
        if (angularVelocity != 0f) transform.Rotate(angularVelocity * dt);
    }
}
