namespace Castrovar.Game;

/// <summary>
/// The catapult stone: an arc to the marker of the aimed spot, launched with a physics velocity; at the marker it
/// shows its blast and goes together with the marker.
/// </summary>
public class ParabolExplosion : ParabolShot
{
    [NonSerialized] public int range;
    [NonSerialized] public Rigidbody2D? _rigid;

    public const float Gravity = 9.8f;
    /// <summary>Speed added per launch retry.</summary>
    public const float LaunchStep = 0.3f;
    /// <summary>Retries after the first reachable speed before the launch gives up its velocity.</summary>
    public const int MaxLaunchRetries = 64;

    public ParabolExplosion() => speed = 2f;

    protected override void Start()
    {
        _rigid = GetComponent<Rigidbody2D>();
        if (!BeginFlight()) onDestroy();
    }

    /// <summary>The catapult's blast takes the stone's damage, range and whether it hurts buildings.</summary>
    protected override void ArmPartical(GameObject partical)
    {
        if (partical.GetComponent<Explosion_Kill_Enemy>() is { } blast)
        {
            blast.dame = Dame;
            blast.range = range;
            blast.buildingDamage = buildingDamage;
        }
    }

    protected override void Update()
    {
        if (Time.timeScale <= 0f) return;
        if (!FollowTarget()) return;
        if (!actived) PreLaunch();
        else if (sw && !(_rigid && _rigid!.isKinematic)) Move();
    }

    /// <summary>The angle of the ballistic solution at speed v for the offset (dx, dy); NaN when out of reach.</summary>
    public float SolveAngle(float v, float dx, float dy)
    {
        float root = MathF.Sqrt(v * v * v * v - Gravity * (Gravity * dx * dx + 2f * dy * v * v));
        return FireAngle - MathF.Atan((v * v + root) / (Gravity * MathF.Abs(dx)));
    }

    /// <summary>
    /// The launch: from <see cref="maxLaunch"/> up in steps of <see cref="LaunchStep"/> to the first speed whose
    /// solution reaches the aim. The search starts at the least speed that can reach it at all (so it takes a
    /// bounded number of steps) and uses the fixed physics step as its time unit, not the frame time.
    /// </summary>
    public override void PreLaunch()
    {
        if (!target) return;
        var aim = target!.transform.position;
        var here = transform.position;
        float dt = Time.fixedDeltaTime;
        float dx = aim.X - here.X, dy = aim.Y - here.Y;
        if (float.IsFinite(dx) && float.IsFinite(dy))
        {
            // Least speed with v^4 >= g (g dx^2 + 2 dy v^2): v^2 >= g (dy + |(dx, dy)|).
            float vMin = MathF.Sqrt(MathF.Max(0f, Gravity * (dy + MathF.Sqrt(dx * dx + dy * dy))));
            if (maxLaunch < vMin) maxLaunch += MathF.Ceiling((vMin - maxLaunch) / LaunchStep) * LaunchStep;
            for (int i = 0; i <= MaxLaunchRetries; i++, maxLaunch += LaunchStep)
            {
                float v = maxLaunch;
                float alpha = SolveAngle(v, dx, dy);
                float air = Fmod(dt, 2f * v * MathF.Cos(alpha) * dt / 9.81f);
                var point = new Vector2(aim.X + 5f * air, aim.Y - 5f * air);
                if (Launch(v, point, here, dt)) break;
            }
        }
        sw = true;
        actived = true;
    }

    private static float Fmod(float a, float b) => a % b;

    private bool Launch(float v, Vector2 point, Vector3 here, float dt)
    {
        if (_rigid) _rigid!.isKinematic = false;
        float dx = point.X - here.X, dy = point.Y - here.Y;
        float alpha = SolveAngle(v, dx, dy);
        float vx = v * MathF.Sin(alpha) * dt;
        if (point.X < here.X) vx = -vx;
        float vy = v * MathF.Cos(alpha) * dt;
        if (float.IsNaN(vx) || float.IsNaN(vy)) return false;
        if (_rigid) _rigid!.velocity = new Vector2(vx, vy);
        return true;
    }

    public override void Move() => StepArc(Time.deltaTime, ref speed, CurrentAim);

    public override void isFallingNoTarget()
    {
        StopBody();
        SetCollider(false);
    }

    protected override void StopBody()
    {
        if (_rigid) _rigid!.bodyType = RigidbodyType2D.Static;
    }

    protected override void PlaceArrowPartical()
    {
        if (target) ShowOnTarget();
        else
        {
            Destroy(_partical);
            _partical = null;
        }
    }

    /// <summary>Removes the stone and the marker it was aimed at (and a blast that was never shown).</summary>
    public override void onDestroy()
    {
        if (_partical && !_particalShown) Destroy(_partical);
        if (target) Destroy(target);
        Destroy(gameObject);
    }
}
