/*
 * Moves projectiles towards their targets frame by frame and applies damage or a mark on arrival.
 * The static helpers do the shared stepping, turning and hurting, and each behaviour decides when
 * to use them. Gun judges arrival by distance in its own Update, while Bullet_Shootgun, Missle and
 * Ball act on a trigger contact. The target of a Gun, spread shot or Ball must be set before its
 * first frame, because without one the shot destroys itself. The bomb cluster has no target and
 * tests each bomb's distance from its centre.
 */
namespace Castrovar.Game;

/// <summary>Straight chases shared by the homing shots.</summary>
public static class Homing
{
    /// <summary>On a point: squared distance under 1e-10.</summary>
    public static bool On(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>
    /// Speed is in units per second: at speed 4 a frame of 0.05 s moves the shot by up to 0.2.
    /// </summary>
    public static void Chase(Transform t, Vector3 aim, float speed) =>
        t.position = PointerPress.MoveTowards(t.position, aim, speed * Time.deltaTime);

    public static void Face(Transform t, Vector3 aim)
    {
        var d = aim - t.position;
        // On the aim there is no direction, and Atan2(0, 0) would snap the angle to 0, so the last
        // angle is kept.
        if (d.X == 0 && d.Y == 0) return;
        t.eulerZ = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
    }

    /// <summary>Hurts a ground enemy or a flier; false for anything else.</summary>
    public static bool Hurt(GameObject target, int amount)
    {
        // Returning here means an object with both components is hurt once. The amount is passed
        // on as given: Gun subtracts resistance beforehand, Missle does not.
        if (target.GetComponent<EnemyController>() is { } e) { e.TakeDamePhysic(amount, false, false); return true; }
        if (target.GetComponent<FlyController>() is { } f) { f.TakeDamePhysic(amount); return true; }
        return false;
    }

    /// <summary>
    /// Checks the components in the same order as Hurt, so the resistance belongs to the component
    /// that takes the damage.
    /// </summary>
    public static int Resistance(GameObject target) =>
        target.GetComponent<EnemyController>() is { } e ? e.ResistanArrows
        : target.GetComponent<FlyController>() is { } f ? f.ResistanArrows : 0;
}

/// <summary>A homing shot that chases its enemy and hurts it on arrival.</summary>
public class Gun : Behaviour
{
    [NonSerialized] private GameObject? _enemy;
    public GameObject? enemy { get => _enemy; set => _enemy = value; }
    public float speed = 4f;
    [NonSerialized] private int _dame;
    public int dame { get => _dame; set => _dame = value; }
    public bool doubleDamage;

    protected override void Update() => FollowEnemy();

    public void FollowEnemy()
    {
        if (!_enemy) { Destroy(gameObject); return; }
        var aim = _enemy!.transform.position;
        Homing.Chase(transform, aim, speed);
        Homing.Face(transform, aim);
        // Measured after the move, so the shot can strike in the frame it arrives. The test is a
        // box, not a circle: an offset of (0.09, 0.09) counts although it is about 0.13 away.
        var d = aim - transform.position;
        if (MathF.Abs(d.X) > 0.1f || MathF.Abs(d.Y) > 0.1f) return;
        // Resistance comes off before doubling: 10 damage against 3 resistance gives 7, or 14 when
        // doubled.
        int amount = (_dame - Homing.Resistance(_enemy)) * (doubleDamage ? 2 : 1);
        if (Homing.Hurt(_enemy, amount)) Destroy(gameObject);
    }
}

/// <summary>A spread shot: its first contact with an enemy hurts the enemies around it, up to its spread's size + 1.</summary>
public class Bullet_Shootgun : Behaviour
{
    [NonSerialized] private GameObject? _enemy;
    public GameObject? enemy { get => _enemy; set => _enemy = value; }
    public float speed = 4f;
    [NonSerialized] private int _dame;
    public int dame { get => _dame; set => _dame = value; }
    public bool doubleDamage;
    public List<GameObject> Parts = new();
    public GameObject? effect;
    /// <summary>
    /// Where the enemy stood at Start; it is not refreshed while the enemy moves. Zero is treated
    /// as no position.
    /// </summary>
    [NonSerialized] public Vector3 enemypos;
    /// <summary>
    /// Counts over the shot's whole life, so later contacts share the same limit.
    /// </summary>
    [NonSerialized] public int EnemiesDamaged;
    /// <summary>
    /// Set once the enemy is gone, so that the delayed removal is scheduled a single time.
    /// </summary>
    [NonSerialized] private bool _lost;

    protected override void Start()
    {
        if (!_enemy) { Destroy(gameObject); return; }
        enemypos = _enemy!.transform.position;
    }

    protected override void Update()
    {
        if (_enemy)
        {
            Homing.Chase(transform, _enemy!.transform.position, speed);
            // The turn is about the x axis, which a flat scene does not show.
            return;
        }
        // With the enemy gone, the shot keeps flying to the stored point during its last 0.2 s.
        if (enemypos != Vector3.Zero) Homing.Chase(transform, enemypos, speed);
        if (!_lost)
        {
            _lost = true;
            Destroy(gameObject, 0.2f);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Enemy") && !other.gameObject.CompareTag("Fly")) return;
        var p = transform.position;
        // The damage goes to what lies within 0.15 of the shot, not just to the collider that was
        // touched.
        var near = Physics2D.OverlapCircleAll(new Vector2(p.X, p.Y), 0.15f);
        foreach (var part in Parts)
            if (part && effect) Instantiate(effect!, part.transform.position);
        foreach (var c in near)
        {
            // With 3 parts, counts 0 to 3 pass and 4 is skipped, so four enemies can be hurt.
            if (EnemiesDamaged > Parts.Count) continue;
            var go = c.gameObject;
            if (go.GetComponent<EnemyController>() is { } e) { e.TakeDamePhysic(_dame - e.ResistanArrows, false, false); EnemiesDamaged++; }
            else if (go.GetComponent<FlyController>() is { } f) { f.TakeDamePhysic(_dame - f.ResistanArrows); EnemiesDamaged++; }
        }
        Destroy(gameObject, 0.2f);
    }
}

/// <summary>A missile: climbs for 1.5 s, then chases its target and hits it for double damage.</summary>
public class Missle : Behaviour
{
    [NonSerialized] private GameObject? _target;
    public GameObject? target { get => _target; set => _target = value; }
    [NonSerialized] private int _dame;
    public int Dame { get => _dame; set => _dame = value; }
    public float movespeed = 3f;
    [NonSerialized] public Animator? _anim;
    [NonSerialized] public bool isrotate;
    /// <summary>
    /// False during the climb. The first movetotarget call sets it, and from then on Update makes
    /// that call each frame.
    /// </summary>
    [NonSerialized] public bool move_switch;
    public GameObject? effect;
    /// <summary>
    /// The target's last seen position, which the missile flies to if the target disappears.
    /// </summary>
    [NonSerialized] public Vector3 target_position;

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        // This single delayed call ends the climb; Update only takes over the chase once it has
        // run.
        Invoke(nameof(movetotarget), 1.5f);
    }

    protected override void Update()
    {
        if (move_switch) movetotarget();
        else MoveToSky();
        if (!isrotate)
        {
            // Latched so that Rotation is scheduled once, 0.5 s after the first Update and so well
            // inside the climb.
            isrotate = true;
            Invoke(nameof(Rotation), 0.5f);
        }
        if (_target) target_position = _target!.transform.position;
    }

    /// <summary>
    /// Climbs along the missile's own up axis, so its starting rotation decides the direction.
    /// </summary>
    public void MoveToSky() => transform.position += transform.up * movespeed * Time.deltaTime;

    private Vector3 Aim => _target ? _target!.transform.position : target_position;

    public void movetotarget()
    {
        if (_anim) _anim!.enabled = false;
        if (!move_switch)
        {
            move_switch = true;
            // Turning the child by -90 degrees lays its up axis along the parent's X axis, the one
            // Face points at the aim.
            if (transform.childCount > 0) transform.GetChild(0).localEulerZ = -90f;
        }
        if (!_target)
        {
            // A missile that lost its target blasts at the last known point without hurting
            // anything. Returning skips the turn, since the object is already being destroyed.
            if (Homing.On(transform.position, target_position))
            {
                Blast();
                return;
            }
            Homing.Chase(transform, target_position, movespeed);
        }
        else if (!Homing.On(transform.position, _target!.transform.position))
            Homing.Chase(transform, _target.transform.position, movespeed);
        Homing.Face(transform, Aim);
    }

    public void Rotation()
    {
        // The trigger names the missile's side of the aim: at x 1 with the aim at x 3 it is
        // "left". Equal x also counts as left.
        if (_anim) _anim!.SetTrigger(transform.position.X <= Aim.X ? "left" : "right");
    }

    private void Blast()
    {
        if (effect)
        {
            var fx = Instantiate(effect!, transform.position);
            if (fx.GetComponent<CircleCollider2D>() is { } c) c.radius = 0.2f;
        }
        Destroy(gameObject);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Other colliders are passed through, so a missile whose target is gone can only end at
        // the stored point.
        if (!_target || other.gameObject != _target) return;
        Homing.Hurt(_target!, 2 * _dame);
        Blast();
    }
}

/// <summary>The bomb cluster an arc projectile may release at its impact: the bombs near its centre explode at once.</summary>
public class Boom_Explosion : Behaviour
{
    public List<GameObject> booms = new();
    public float speed = 1f;
    public float radius = 0.3f;
    public GameObject? effect;
    [NonSerialized] public int dame;

    protected override void Start() => Invoke(nameof(onDestroy), 1f);

    public void onDestroy() => Destroy(gameObject);

    protected override void Update()
    {
        // Boom_move destroys a bomb but leaves its entry in the list, so the loop is not disturbed
        // and the entry is skipped afterwards.
        foreach (var b in booms)
            if (b) Boom_move(b);
    }

    public void Boom_move(GameObject boom)
    {
        var centre = transform.position;
        var d = boom.transform.position - centre;
        float len = d.Length();
        // A bomb on the centre has no outward direction; zero avoids a division by zero that would
        // spoil its position.
        var dir = len < 1e-5f ? Vector3.Zero : d / len;
        // A move in the bomb's own axes.
        var t = boom.transform;
        var step = dir * Time.deltaTime * speed;
        // Rotates the step by the bomb's own angle: at 90 degrees a step of (1, 0) becomes (0, 1).
        float rad = t.eulerZ * Mathf.Deg2Rad;
        t.position += new Vector3(step.X * MathF.Cos(rad) - step.Y * MathF.Sin(rad), step.X * MathF.Sin(rad) + step.Y * MathF.Cos(rad), step.Z);
        // Tested after the move. With radius 0.3, bombs up to 0.6 from the centre explode and
        // those farther out only move.
        if (Vector3.Distance(t.position, centre) > 2 * radius) return;
        if (effect)
        {
            var fx = Instantiate(effect!, t.position);
            if (fx.GetComponent<Explosion>() is { } ex) ex.dame = dame;
        }
        Destroy(boom);
    }
}

/// <summary>A homing ball that marks its target and does no damage.</summary>
public class Ball : Behaviour
{
    [NonSerialized] public GameObject? target;
    [NonSerialized] public int dame;
    [NonSerialized] public Vector3 latepos;
    public float Speed = 1.5f;
    public GameObject? ball_effect;
    /// <summary>
    /// Keeps a second contact during the 0.1 s before removal from leaving another mark.
    /// </summary>
    [NonSerialized] private bool _hit;

    protected override void Start()
    {
        if (!target) Destroy(gameObject);
    }

    protected override void Update()
    {
        if (!target) { Destroy(gameObject); return; }
        latepos = target!.transform.position;
        var p = transform.position;
        // Both positions are flattened to z 0, so a difference in depth neither slows the ball nor
        // keeps it from arriving.
        var aim = new Vector3(latepos.X, latepos.Y, 0);
        if (Homing.On(new Vector3(p.X, p.Y, 0), aim)) return;
        transform.position = PointerPress.MoveTowards(new Vector3(p.X, p.Y, 0), aim, Speed * Time.deltaTime);
        Homing.Face(transform, aim);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!target || other.gameObject != target || _hit) return;
        _hit = true;
        if (ball_effect)
        {
            var mark = Instantiate(ball_effect!, target!.transform.position);
            // Parented with its world position kept, so the mark moves along with the target.
            mark.transform.SetParent(target.transform, true);
        }
        Destroy(gameObject, 0.1f);
    }
}

/// <summary>The mark a ball leaves on its target: gone after 0.5 s.</summary>
public class Ball_Effect : Behaviour
{
    protected override void Start() => Destroy(gameObject, 0.5f);
}

/// <summary>Switches a bullet object off.</summary>
public class REset_Anim_BUllet : Behaviour
{
    public void TurnOffBullet() => gameObject.SetActive(false);
}
