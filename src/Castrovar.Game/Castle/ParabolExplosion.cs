namespace Castrovar.Game;

/// <summary>
/// The catapult stone: an arc to the marker of the aimed spot, launched with a physics velocity; at the marker it
/// shows its blast and goes together with the marker.
/// </summary>
public partial class ParabolExplosion : Behaviour
{
    [NonSerialized] public GameObject? target;
    [SerializeField] private int _dame;
    public int Dame { get => _dame; set => _dame = value; }
    [NonSerialized] public bool enableHeadShot;
    public float maxLaunch = 10f;
    public float FireAngle = 1.57075f;
    [NonSerialized] public int range;
    public float speed = 2f;
    public float speedUpOverTime = 0.1f;
    public float ballisticOffset = 0.5f;
    public bool freezeRotation;
    public bool isArrow;
    public GameObject? particalO;
    [NonSerialized] public GameObject? _partical;
    public bool isBoom;
    public GameObject? boom;
    public bool buildingDamage;
    [NonSerialized] public bool sw;
    [NonSerialized] public bool actived;
    [NonSerialized] public Vector3 latePos;
    [NonSerialized] public Vector2 originPoint, aimPoint, myVirtualPosition, myPreviousPosition;
    [NonSerialized] public float counter;
    [NonSerialized] public SpriteRenderer? sprite;
    [NonSerialized] public Rigidbody2D? _rigid;

    public const float Gravity = 9.8f;
    /// <summary>Speed added per launch retry.</summary>
    public const float LaunchStep = 0.3f;
    /// <summary>Retries after the first reachable speed before the launch gives up its velocity.</summary>
    public const int MaxLaunchRetries = 64;

    private bool _particalShown;

    protected override void Start()
    {
        _rigid = GetComponent<Rigidbody2D>();
        sprite = GetComponentInChildren<SpriteRenderer>();
        if (sprite) sprite!.enabled = false;
        if (particalO)
        {
            _partical = Instantiate(particalO!, transform.position);
            if (_partical.GetComponent<Explosion_Kill_Enemy>() is { } blast)
            {
                blast.dame = Dame;
                blast.range = range;
                blast.buildingDamage = buildingDamage;
            }
            _partical.SetActive(false);
        }
        sw = true;
        if (!target)
        {
            onDestroy();
            return;
        }
        aimPoint = target!.transform.position2;
        originPoint = myVirtualPosition = myPreviousPosition = transform.position2;
    }

    protected override void Update()
    {
        if (Time.timeScale <= 0f) return;
        if (!target)
        {
            Move();
            find_erro();
            return;
        }
        latePos = target!.transform.position;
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
    public void PreLaunch()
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

    public void Move()
    {
        float dt = Time.deltaTime;
        counter += dt;
        speed += dt * speedUpOverTime;
        var aim = target ? target!.transform.position2 : new Vector2(latePos.X, latePos.Y);
        aimPoint = aim;
        var p = Ballistic.Step(originPoint, aim, ref myVirtualPosition, counter, speed, ballisticOffset);
        transform.position = new Vector3(p.X, p.Y, 0);
        if (!freezeRotation) Ballistic.LookAtDirection2D(transform, p - myPreviousPosition);
        myPreviousPosition = p;
        if (sprite) sprite!.enabled = true;
    }

    public void find_erro()
    {
        if (!sw) return;
        if (Vector3.Distance(transform.position, latePos) > 0.2f) isFallingNoTarget();
        else onDestroy();
    }

    public void isFallingNoTarget()
    {
        if (_rigid) _rigid!.bodyType = RigidbodyType2D.Static;
        SetCollider(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!target || other.gameObject != target) return;
        StopFalling();
        Invoke(nameof(onDestroy), 0.1f);
    }

    public void StopFalling()
    {
        sw = false;
        InstancePartical();
        if (_rigid) _rigid!.bodyType = RigidbodyType2D.Static;
        SetCollider(false);
    }

    public void InstancePartical()
    {
        if (!_partical) return;
        if (isArrow)
        {
            if (target)
            {
                _partical!.transform.position = target!.transform.position;
                Show();
            }
            else
            {
                Destroy(_partical);
                _partical = null;
            }
            return;
        }
        _partical!.transform.position = transform.position;
        Show();
        if (isBoom) Boom_Explosion();
    }

    private void Show()
    {
        if (_particalShown) return;
        _particalShown = true;
        _partical!.SetActive(true);
    }

    public void Boom_Explosion()
    {
        if (boom)
        {
            var b = Instantiate(boom!, transform.position);
            if (b.GetComponent<Boom_Explosion>() is { } cluster) cluster.dame = Dame;
        }
        onDestroy();
    }

    /// <summary>Removes the stone and the marker it was aimed at (and a blast that was never shown).</summary>
    public void onDestroy()
    {
        if (_partical && !_particalShown) Destroy(_partical);
        if (target) Destroy(target);
        Destroy(gameObject);
    }

    private void SetCollider(bool on)
    {
        foreach (var c in GetComponents<Collider2D>()) c.enabled = on;
    }
}
