/*
 * Drives one flying enemy from spawn to death or exit. Start fills its health, turns the path into
 * a list of waypoint positions and, for a shooter, begins a target search that repeats each
 * second. Update then chooses per frame: stop when the battle is finishing, do nothing when dead,
 * hover while StartAttack is set, otherwise fly the path. FindKnight and Hover work together
 * through _KnightToFight and StartAttack, the search setting them and the hover clearing them to
 * resume the flight. Damage of both kinds ends in Die, which pays the coins once.
 */
namespace Castrovar.Game;

/// <summary>
/// A flying enemy: it ignores the grid and flies along the waypoints of its path object, each shifted a little at
/// random, always to the nearest one not yet reached; at the last one it leaves the field and costs a heart. A
/// shooter may hover to shoot at a city tower or a unit near it. Its death pays coins into the battle money.
/// </summary>
[Required(nameof(FlyController.ActiveArrow), When = nameof(FlyController.isRange))]
public class FlyController : Behaviour
{
    public float maxHeal;
    public float movespeed;
    public int Armor;
    public int ResistanMagic;
    public int ResistanArrows;
    public int Dame;
    public bool isRange;
    public float radius;
    public bool buildingDamage;
    public int coin;
    public bool boosterBonus;
    public bool complexDeath;
    /// <summary>
    /// The step by which MinLaunchSpeed raises the speed it tries; a smaller value gives a closer
    /// result for more loop passes.
    /// </summary>
    public float searchvalue = 0.1f;
    public float FireAngle = 1.57075f;
    public GameObject? ActiveArrow;
    public float ArrowPositionX;
    public float ArrowPositionY;
    public GameObject? Path;
    public List<GameObject> Paths = new();
    public GameObject? reward;

    [NonSerialized] public float currentHeal;
    /// <summary>
    /// The waypoints still to be reached. Entries are removed on arrival, and the last entry is
    /// treated as the exit from the field.
    /// </summary>
    [NonSerialized] public List<Vector3> Paths_Pos = new();
    [NonSerialized] public Vector3 PointToMove;
    [NonSerialized] public Vector3 offset;
    [NonSerialized] public GameObject? _KnightToFight;
    /// <summary>
    /// Switches Update from path flight to Hover; it is cleared together with the target.
    /// </summary>
    [NonSerialized] public bool StartAttack;
    /// <summary>
    /// True for the second after a shot, during which Hover neither shoots nor moves.
    /// </summary>
    [NonSerialized] public bool isAttacking;
    [NonSerialized] public bool isDead;
    [NonSerialized] public bool AllowMove = true;
    [NonSerialized] public AnimatorLink _anim = AnimatorLink.None;
    [NonSerialized] public SpriteRenderer? _sprite;
    [NonSerialized] public Transform? slider;

    /// <summary>The last value given to the animator's "Change".</summary>
    public int AnimChange { get; private set; }

    /// <summary>
    /// Compared with squared distances, so it means a gap of 0.00001 units.
    /// </summary>
    private const float OnPoint = 1e-10f;

    protected override void Start()
    {
        _sprite = GetComponentInChildren<SpriteRenderer>();
        currentHeal = maxHeal;
        slider = transform.Find("HealBar")?.Find("slider");
        _anim = AnimatorLink.Find(gameObject);
        SetChange(0);
        FindPath();
        // The first search is due without delay. Fliers without isRange never start it and simply
        // follow the path.
        if (isRange) InvokeRepeating(nameof(FindKnight), 0f, 1f);
        if (reward != null) reward.SetActive(boosterBonus);
    }

    /// <summary>
    /// Keeps AnimChange equal to what the animator was last told, so state changes should go
    /// through here.
    /// </summary>
    private void SetChange(int value)
    {
        AnimChange = value;
        _anim.SetInteger("Change", value);
    }

    /// <summary>Takes the path's children as waypoints and gives each a small random offset.</summary>
    public void FindPath()
    {
        // The fallback is used only when neither a path nor a waypoint list was given.
        if (Path == null && Paths.Count == 0) Path = NearestFlyPath();
        if (Path != null)
        {
            var t = Path.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i).gameObject;
                // Waypoints already listed keep their place and are not added twice; new children
                // go behind them.
                if (!Paths.Contains(child)) Paths.Add(child);
            }
        }
        foreach (var point in Paths)
        {
            if (point == null) continue;
            // Both shifts are positive, so a waypoint at (3, 2) becomes a point between (3.05,
            // 2.05) and (3.1, 2.3), and fliers on one path spread out.
            offset = new Vector3(Random.Range(0.05f, 0.1f), Random.Range(0.05f, 0.3f), 0f);
            Paths_Pos.Add(point.transform.position + offset);
        }
    }

    /// <summary>A flier created without a path takes the level's flight path whose first waypoint is nearest.</summary>
    private GameObject? NearestFlyPath()
    {
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var fp in FindObjectsOfType<FlyPath>())
        {
            var t = fp.transform;
            if (t.childCount == 0) continue;
            float d = Vector3.Distance(transform.position, t.GetChild(0).position);
            // The strict comparison keeps the path found first when two are equally near.
            if (d < bestD) { bestD = d; best = fp.gameObject; }
        }
        return best;
    }

    protected override void Update()
    {
        // Tested before isDead, so the animator of a dying flier is stopped too.
        if (Manager.isFinishing)
        {
            _anim.enabled = false;
            return;
        }
        if (isDead) return;
        if (StartAttack)
        {
            Hover();
            return;
        }
        if (Path != null) MoveToPath();
    }

    private void Hover()
    {
        // With the target gone, the flier is back on its path from the next frame.
        if (_KnightToFight == null)
        {
            _KnightToFight = null;
            StartAttack = false;
            return;
        }
        if (!isRange || isAttacking) return;
        float d = Distance2(transform.position, _KnightToFight.transform.position);
        // With radius 2, a target at 1.5 is shot at and one at 0.2 is dropped as too close.
        // MoveToTower is reached only when the target is beyond radius yet nearer than 0.8, so
        // only a radius below 0.8 ever closes in.
        if (d > 0.3f && d <= radius)
        {
            isAttacking = true;
            ShootKnight();
            Invoke(nameof(SetAttackingFalse), 1f);
        }
        else if (d <= 0.3f)
        {
            isAttacking = false;
            DropTarget();
        }
        else if (d < 0.8f && buildingDamage) MoveToTower();
        else DropTarget();
    }

    private void DropTarget()
    {
        _KnightToFight = null;
        StartAttack = false;
    }

    public void SetAttackingFalse() => isAttacking = false;

    /// <summary>
    /// Leaves out Z, so a difference in depth does not count against the reach.
    /// </summary>
    private static float Distance2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>Flies to the nearest waypoint left; at the last one the flyer leaves the field.</summary>
    public void MoveToPath()
    {
        if (Paths_Pos.Count == 0) return;
        var pos = transform.position;
        // Waypoints more than 100 away are not considered; if none is nearer, index stays -1 and
        // the flier waits in place.
        float best = 100f;
        int index = -1;
        for (int i = 0; i < Paths_Pos.Count; i++)
        {
            float d = Vector3.Distance(pos, Paths_Pos[i]);
            // On equal distances the later waypoint wins.
            if (d <= best) { best = d; index = i; }
        }
        if (index < 0) return;
        PointToMove = Paths_Pos[index];
        // Arrival is noticed on the frame after landing; that frame only removes the waypoint, and
        // the next one is chosen on the following update.
        if (Vector3.DistanceSquared(pos, PointToMove) < OnPoint)
        {
            Paths_Pos.RemoveAt(index);
            return;
        }
        CheckFlipWith(PointToMove);
        transform.position = MoveTowards(pos, PointToMove, Time.deltaTime * movespeed);
        var now = transform.position;
        // Tested right after the move, before the removal above could take the last entry. It
        // looks only at the end of the list, so reaching that point counts as leaving even if
        // earlier waypoints remain. Die is not called, so no coins are paid.
        if (Paths_Pos.Count > 0 && Vector3.DistanceSquared(now, Paths_Pos[^1]) < OnPoint && index == Paths_Pos.Count - 1)
        {
            Manager._instance?.TakeHeart(1);
            Destroy(gameObject);
            return;
        }
        // Within 0.2 sideways the flight counts as vertical: 2 when level with or above the
        // waypoint, 1 when below it, else 0. At (1, 5) heading for (1.1, 3) the value is 2.
        float dx = Math.Abs(now.X - PointToMove.X);
        if (dx <= 0.2f && now.Y >= PointToMove.Y) SetChange(2);
        else if (dx <= 0.2f) SetChange(1);
        else SetChange(0);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // Returns the target itself when the step would reach it, so the flier never overshoots
        // and the OnPoint tests can succeed.
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }

    /// <summary>
    /// The sign of the X scale is the only record of the facing; flips must negate it.
    /// </summary>
    private bool FacingRight => transform.localScale.X >= 0f;

    private void SetBarFacing(bool right)
    {
        var bar = slider?.parent;
        // The bar hangs under the mirrored body, so its own sign is flipped as well: two negatives
        // cancel and the bar still drains in the same direction.
        if (bar != null) bar.localScale = new Vector3(right ? 0.3f : -0.3f, 0.3f, 1f);
    }

    private void CheckFlipWith(Vector3 point)
    {
        bool toRight = point.X >= transform.position.X;
        if (toRight != FacingRight)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(-s.X, s.Y, s.Z);
            SetBarFacing(toRight);
        }
    }

    /// <summary>Closes in on a target a little out of reach.</summary>
    public void MoveToTower()
    {
        if (_KnightToFight == null) return;
        var t = _KnightToFight.transform.position;
        // Aims 0.2 to the right of the target, not at its centre.
        var aim = new Vector2(t.X + 0.2f, t.Y);
        var p = transform.position;
        var next = Vector2.Lerp(new Vector2(p.X, p.Y), aim, 1f);
        var d = aim - new Vector2(p.X, p.Y);
        float step = Time.deltaTime * movespeed;
        // Caps the move at one frame's step; when the aim is nearer than that, next stays on the
        // aim itself.
        if (d.Length() > step && d.Length() > 0f) next = new Vector2(p.X, p.Y) + d / d.Length() * step;
        transform.position = new Vector3(next.X, next.Y, 0f);
        SetChange(1);
    }

    /// <summary>The target search of a shooter: a tower within 2, or a unit nearer than it.</summary>
    public void FindKnight()
    {
        // The repeating call goes on between death and removal, so a dead flier must be turned
        // away here.
        if (isDead) return;
        float best = 10f;
        var pos = transform.position;
        // A target already held is kept and best stays 10, so for a radius of 10 or less the
        // decision falls to the checks at the end.
        if (_KnightToFight == null && buildingDamage)
        {
            foreach (var tower in GameObject.TaggedNow("Tower"))
            {
                float d = Vector3.Distance(pos, tower.transform.position);
                if (d <= 2.0f)
                {
                    _KnightToFight = tower;
                    best = d;
                }
            }
            foreach (var knight in GameObject.TaggedNow("Knight"))
            {
                float d = Vector3.Distance(pos, knight.transform.position);
                // With a tower at 1.8 and a unit at 1.2 the unit is taken. With no tower in range
                // the limit is 10, so a unit beyond radius can be stored without starting an
                // attack.
                if (d < best)
                {
                    _KnightToFight = knight;
                    best = d;
                }
            }
        }
        if (best < radius)
        {
            StartAttack = true;
            return;
        }
        if (_KnightToFight == null) return;
        var target = _KnightToFight;
        // A target not found within radius still starts the hover if it is itself fighting this
        // flier, or is a barricade or a door.
        if (target.GetComponent<Golem>() is { } golem && golem.targetInter == gameObject
            || target.GetComponent<Vicking>() is { } vicking && vicking.targetInter == gameObject
            || target.GetComponent<KnightController>() is { } knightC && knightC.target == gameObject
            || target.GetComponent<Baricade>() != null
            || target.GetComponent<Door>() != null)
            StartAttack = true;
    }

    /// <summary>One shot at the target.</summary>
    public void ShootKnight()
    {
        if (_KnightToFight == null) return;
        var target = _KnightToFight;
        bool toRight = target.transform.position.X >= transform.position.X;
        if (toRight != FacingRight)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(-s.X, s.Y, s.Z);
            var bar = slider?.parent;
            if (bar != null) bar.localScale = new Vector3(-bar.localScale.X, bar.localScale.Y, bar.localScale.Z);
        }
        // Set before the arrow check, so the animation changes even when there is no arrow to
        // spawn.
        SetChange(5);
        if (ActiveArrow == null) return;
        var p = transform.position;
        // The muzzle offset is mirrored with the facing: at x = 3 and an offset of 0.2, the arrow
        // starts at 2.8 when facing left.
        var from = new Vector3(p.X + (FacingRight ? ArrowPositionX : -ArrowPositionX), p.Y + ArrowPositionY, p.Z);
        var arrow = EffectPool.Spawn(ActiveArrow, from);
        if (arrow.GetComponent<Parabol>() is { } shot)
        {
            shot.target = target;
            shot.Dame = Dame;
            var d = target.transform.position - p;
            shot.maxLaunch = MinLaunchSpeed(d.X, d.Y, FireAngle, searchvalue);
        }
    }

    /// <summary>The smallest launch speed, in steps from 0.1, whose arc at <paramref name="angle"/> reaches the offset.</summary>
    public static float MinLaunchSpeed(float dx, float dy, float angle, float step)
    {
        float v = 0.1f;
        // Reaches divides by the horizontal distance, so a target straight above or below gets the
        // starting speed.
        if (dx == 0f) return v;
        // A zero, negative or non-finite step would keep the loop from advancing sensibly.
        if (!(step > 0f) || !float.IsFinite(step)) step = 0.1f;
        // For dx = 1 and dy = 0 the speed squared must be at least 9.8, so steps of 0.1 stop at
        // about 3.2. The pass limit ends the loop even if no speed fits, and the last one tried is
        // returned.
        for (int i = 0; i < 100000 && !Reaches(v, dx, dy, angle); i++) v += step;
        return v;
    }

    private static bool Reaches(float v, float dx, float dy, float angle)
    {
        const double g = 9.8;
        double v2 = (double)v * v;
        // Too low a speed makes this the root of a negative number, NaN, which carries through to
        // the final test. A finite angle does not alter the outcome.
        double root = Math.Sqrt(v2 * v2 - g * (g * dx * dx + 2 * dy * v2));
        double theta = angle - Math.Atan((v2 + root) / (Math.Abs(dx) * g));
        return !double.IsNaN(v * Math.Sin(theta)) && !double.IsNaN(v * Math.Cos(theta));
    }

    public void TakeDamePhysic(int dame) => TakeDamage(dame, Armor);

    public void TakeDamageMagic(int dame) => TakeDamage(dame, ResistanMagic);

    private void TakeDamage(int dame, int resist)
    {
        if (currentHeal > 0f)
        {
            // Resistance can cancel a hit but never heal: 12 against 5 takes 7, 3 against 5 takes
            // nothing.
            currentHeal -= Math.Max(0, dame - resist);
            if (currentHeal > 0f)
            {
                // The bar's X scale is the share of health left, 0.75 for 30 of 40.
                SetFill(currentHeal / maxHeal);
                return;
            }
            SetFill(0f);
        }
        Die();
    }

    private void SetFill(float x)
    {
        if (slider != null) slider.localScale = new Vector3(x, slider.localScale.Y, slider.localScale.Z);
    }

    public void Die()
    {
        // The object outlives its death by up to a second, and further hits still arrive here;
        // this keeps the coins and the booster from being paid twice.
        if (isDead) return;
        Sound_Enemy._instance?.Die();
        SetChange(3);
        isDead = true;
        // Added before setcoin is called, and credited even when no Manager instance exists.
        Manager.money += coin;
        var hub = Manager._instance;
        hub?.setcoin();
        if (boosterBonus) hub?.rewardBooster();
        Destroy(gameObject, complexDeath ? 1f : 0.5f);
    }
}
