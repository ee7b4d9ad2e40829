namespace Castrovar.Game;

/// <summary>The arc step shared by the projectile family: a slide along the line to the aim, lifted by a half sine.</summary>
public static class Ballistic
{
    /// <summary>
    /// Advances the straight-line point <paramref name="virtualPos"/> to the progress <paramref name="counter"/> ×
    /// <paramref name="speed"/> ÷ the launch distance and returns the shown point. A launch at its own aim (distance 0)
    /// lands on the aim with no lift instead of dividing by zero.
    /// </summary>
    public static Vector2 Step(Vector2 origin, Vector2 aim, ref Vector2 virtualPos, float counter, float speed, float ballisticOffset)
    {
        float dist = Vector2.Distance(aim, origin);
        if (!(dist > 1e-6f) || float.IsNaN(counter * speed))
        {
            virtualPos = aim;
            return aim;
        }
        float t = Mathf.Clamp01(counter * speed / dist);
        var previous = virtualPos;
        virtualPos = origin + (aim - origin) * t;
        return AddBallisticOffset(virtualPos, dist, Vector2.Distance(aim, previous), ballisticOffset);
    }

    /// <summary>The lift above the straight line: sin(π × (D − d) ÷ D) × D × offset.</summary>
    public static Vector2 AddBallisticOffset(Vector2 virtualPos, float originDistance, float distanceToAim, float ballisticOffset)
    {
        if (ballisticOffset <= 0f || !(originDistance > 1e-6f)) return virtualPos;
        float lift = MathF.Sin(MathF.PI * (originDistance - distanceToAim) / originDistance) * originDistance * ballisticOffset;
        return virtualPos + new Vector2(0, 1) * lift;
    }

    /// <summary>Turns the projectile along its last move, in degrees about the screen normal.</summary>
    public static void LookAtDirection2D(Transform t, Vector2 direction)
    {
        if (direction == Vector2.Zero) return;
        t.eulerZ = MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg;
    }

    /// <summary>A point inside the unit sphere, uniformly.</summary>
    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            float x = Random.Range(-1f, 1f), y = Random.Range(-1f, 1f), z = Random.Range(-1f, 1f);
            if (x * x + y * y + z * z <= 1f) return new Vector3(x, y, z);
        }
    }

    /// <summary>Health of a projectile's target by its kind; null when it has none of the known kinds.</summary>
    public static float? TargetHealth(GameObject target)
    {
        if (target.GetComponent<EnemyController>() is { } e) return e.currentHeal;
        if (target.GetComponent<EnemyLogic>() is { } u) return u.currentHeal;
        if (target.GetComponent<ArcherTower>() is { } t) return t.currentHeal;
        if (target.GetComponent<Wonder>() is { } w) return w.currentHeal;
        if (target.GetComponent<Door>() is { } d) return d.currentHeal;
        return null;
    }

    /// <summary>Whether an impact particle ends by itself once shown (an explosion or a timed effect).</summary>
    public static bool EndsByItself(GameObject particle) =>
        particle.GetComponent<Explosion>() is not null || particle.GetComponent<Explosion_Enemy>() is not null
        || particle.GetComponent<Explosion_Kill_Enemy>() is not null || particle.GetComponent<DestroyPartical>() is not null;

    /// <summary>Sets up the explosion an impact particle carries with the shot's damage.</summary>
    public static void ArmParticle(GameObject particle, int dame, bool buildingDamage)
    {
        if (particle.GetComponent<Explosion>() is { } ex) ex.dame = dame;
        if (particle.GetComponent<Explosion_Enemy>() is { } ee)
        {
            ee.dame = dame;
            ee.buildingDamage = buildingDamage;
        }
    }
}
