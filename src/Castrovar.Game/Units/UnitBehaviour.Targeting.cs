namespace Castrovar.Game;

public abstract partial class UnitBehaviour
{
    /// <summary>Contact distance to the target's collider.</summary>
    protected virtual float ContactDistance => 0.15f;
    /// <summary>Animator "Change" of a blow.</summary>
    protected virtual int AttackChange => 2;
    /// <summary>Seconds from the start of a blow to its landing.</summary>
    protected virtual float GiveDameDelay => 0.2f;

    protected bool Normal => !attackModeP && !defenseModeP;

    private readonly List<GameObject> _modeCandidates = new();

    /// <summary>
    /// The objects of a mode's tags: normal "Enemy", defence "EnemyM", attack "Knight" then "Objective". The list is
    /// the unit's own and is refilled by the next call: every unit asks this each second of the whole field.
    /// </summary>
    protected List<GameObject> ModeCandidates()
    {
        var list = _modeCandidates;
        list.Clear();
        if (defenseModeP) list.AddRange(GameObject.TaggedNow("EnemyM"));
        else if (attackModeP)
        {
            list.AddRange(GameObject.TaggedNow("Knight"));
            list.AddRange(GameObject.TaggedNow("Objective"));
        }
        else list.AddRange(GameObject.TaggedNow("Enemy"));
        return list;
    }

    private readonly List<GameObject> _nearest = new();

    /// <summary>
    /// The <paramref name="n"/> nearest by straight distance (x, y), keeping the lookup order on ties. The list is the
    /// unit's own and is refilled by the next call (each search walks it at once).
    /// </summary>
    protected List<GameObject> Nearest(IReadOnlyList<GameObject> all, int n)
    {
        var picked = _nearest;
        picked.Clear();
        if (all.Count <= n)
        {
            for (int i = 0; i < all.Count; i++) picked.Add(all[i]);
            return picked;
        }
        var me = transform.position;
        // A pass keeping the n best so far (a later one goes after equal ones): every unit asks this of every
        // enemy each second, and sorting them all for it made kilobytes of garbage a call.
        Span<float> keys = n <= 16 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o) continue;
            float d = Dist2(o.transform.position, me);
            int at = picked.Count;
            while (at > 0 && keys[at - 1].CompareTo(d) > 0) at--;
            if (at >= n) continue;
            if (picked.Count == n) picked.RemoveAt(n - 1);
            for (int k = picked.Count; k > at; k--) keys[k] = keys[k - 1];
            keys[at] = d;
            picked.Insert(at, o);
        }
        return picked;
    }

    protected void RefreshCell()
    {
        if (getGridByPosition(Pos.X, Pos.Y) is { } cell) SetCurrentCell(cell);
    }

    protected void ListAdd(GameObject go) { if (!ListEnemy.Contains(go)) ListEnemy.Add(go); }

    /// <summary>Health of a candidate in attack or defence mode: a unit's, else a gate's, else 0.</summary>
    protected static float CandidateHealth(GameObject go) =>
        go.GetComponent<EnemyLogic>() is { } u ? u.currentHeal : go.GetComponent<Door>() is { } d ? d.currentHeal : 0f;

    /// <summary>Whether this unit may still search: not over, not dead.</summary>
    protected bool MaySearch => !Manager.isFinishing && !isDeadP;

    /// <summary>Target search in normal mode: an engaged enemy in range wins over a free one; then up to <see cref="cantEnemies"/> listed enemies are claimed.</summary>
    public virtual void UpdateTarget()
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        var cands = Nearest(GameObject.TaggedNow("Enemy"), 2);
        if (currentGridPosition is null) RefreshCell();
        GameObject? engaged = null, free = null;
        gridPosition? freeCell = null;
        float engagedBest = radiusP, freeBest = radiusP;
        foreach (var c in cands)
        {
            if (!c) continue;
            var e = c.GetComponent<EnemyController>();
            if (e is null) { ListEnemy.Remove(c); continue; }
            var d = GetPathDistanceMulti(c);
            if (d.Distance <= radiusP && e.currentHeal > 0)
            {
                if (!e._KnightToFight) { if (d.Distance <= freeBest) { free = c; freeCell = d.GridPosition; freeBest = d.Distance; } }
                else if (d.Distance <= engagedBest) { engaged = c; engagedBest = d.Distance; }
                ListAdd(c);
            }
            else ListEnemy.Remove(c);
        }
        var winner = engaged ?? free;
        if (winner is not null)
        {
            var e = winner.GetComponent<EnemyController>()!;
            if (!e.unstopabble) e._KnightToFight = gameObject;
            SetTarget(winner, engaged is not null ? null : freeCell);
        }
        ClaimEnemies(false);
    }

    /// <summary>
    /// Claims the first <see cref="cantEnemies"/> listed ground enemies that are free, fight a building or knight,
    /// or already fight this unit; <paramref name="claimUnstoppable"/> also takes enemies that nothing else may hold.
    /// </summary>
    protected void ClaimEnemies(bool claimUnstoppable)
    {
        RemoveNull();
        if (ListEnemy.Count == 0 || !ListEnemy[0]) return;
        ListEnemyCapted = new List<GameObject>();
        for (int i = 0; i < cantEnemies && i < ListEnemy.Count; i++)
        {
            var go = ListEnemy[i];
            var e = go.GetComponent<EnemyController>();
            if (e is null || (e.unstopabble && !claimUnstoppable)) continue;
            var k = e._KnightToFight;
            if (!k || k!.GetComponent<EnemyLogic>() is null || k == gameObject)
            {
                e._KnightToFight = gameObject;
                ListEnemyCapted.Add(go);
            }
        }
    }

    /// <summary>Target search in attack and defence mode: an engaged unit in range wins over a free one or the gate.</summary>
    public virtual void UpdateTargetM()
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        var cands = Nearest(ModeCandidates(), 5);
        if (currentGridPosition is null) RefreshCell();
        GameObject? engaged = null, free = null;
        float engagedBest = radiusP, freeBest = radiusP;
        foreach (var c in cands)
        {
            if (!c) continue;
            float health = CandidateHealth(c);
            if (health <= 0) { ListEnemy.Remove(c); continue; }
            var d = GetPathDistanceMulti(c);
            if (d.Distance <= radiusP)
            {
                var u = c.GetComponent<EnemyLogic>();
                if (u is null || !u.target) { if (d.Distance <= freeBest) { free = c; freeBest = d.Distance; } }
                else if (d.Distance <= engagedBest) { engaged = c; engagedBest = d.Distance; }
                ListAdd(c);
            }
            else ListEnemy.Remove(c);
        }
        var winner = engaged ?? free;
        if (winner is not null)
        {
            MakeFightBack(winner);
            SetTarget(winner, null);
        }
        ClaimUnits(false);
    }

    /// <summary>A chosen unit without a target fights back (barracks soldiers never are made to).</summary>
    protected void MakeFightBack(GameObject chosen)
    {
        if (chosen.GetComponent<EnemyLogic>() is { } u && !u.target && chosen.GetComponent<BarrackSoldier>() is null)
            u.target = gameObject;
    }

    /// <summary>Whether the object carries the family's template class (some classes never claim it).</summary>
    protected static bool IsAssassin(GameObject go) => go.GetComponent<EnemyLogic>() is { } u && u.GetType().Name == "Assassin";

    /// <summary>Claims the first <see cref="cantEnemies"/> listed units that fight nothing or this unit.</summary>
    protected void ClaimUnits(bool skipAssassins)
    {
        RemoveNull();
        if (ListEnemy.Count == 0) return;
        ListEnemyCapted = new List<GameObject>();
        for (int i = 0; i < cantEnemies && i < ListEnemy.Count; i++)
        {
            var go = ListEnemy[i];
            if (!go || go.GetComponent<EnemyLogic>() is not { } u) continue;
            if (skipAssassins && IsAssassin(go)) continue;
            if (!u.target || u.target == gameObject)
            {
                u.target = gameObject;
                ListEnemyCapted.Add(go);
            }
        }
    }

    /// <summary>Takes a target; in normal mode only an enemy on the level. The goal becomes <paramref name="pos"/>, else the target's cell.</summary>
    public virtual void SetTarget(GameObject enemy, gridPosition? pos)
    {
        if (!enemy || isDeadP) return;
        if (!Normal)
        {
            targetInter = enemy;
            if (enemy.GetComponent<EnemyLogic>() is null) SetObjectiveFinal();
            else GoalAt(enemy);
            return;
        }
        if (enemy.GetComponent<EnemyController>() is not { onLevel: true }) return;
        targetInter = enemy;
        if (pos is not null) endGridPosition = pos;
        else GoalAt(enemy);
    }

    protected void GoalAt(GameObject go)
    {
        var p = go.transform.position;
        endGridPosition = getGridByPosition(p.X, p.Y) ?? endGridPosition;
    }

    /// <summary>Keeps or drops the current target at a search, and moves the goal to it.</summary>
    public virtual void UpdatePosition()
    {
        if (!Normal)
        {
            if (!targetInter || targetInter!.GetComponent<EnemyLogic>() is null) { SetObjectiveFinal(); return; }
            if (GetPathDistance(targetInter) >= StopChasingRadius)
            {
                if (defenseModeP) { targetInter = null; MoveToOrigin(); }
                return;
            }
            GoalAt(targetInter);
            return;
        }
        if (!targetInter) return;
        if (GetPathDistance(targetInter!) >= StopChasingRadius && !EnableAlarmObjectiveDefense())
        {
            targetInter = null;
            MoveToOrigin();
            return;
        }
        if (targetInter) GoalAt(targetInter!);
    }

    public void RemoveNull() => ListEnemy.RemoveAll(o => !o);

    /// <summary>The decision tick, every 0.1 s.</summary>
    public virtual void UpdateR()
    {
        if (Manager.isFinishing) { _anim.enabled = false; return; }
        if (isDeadP || StunnedP) return;
        if (!targetInter)
        {
            isAttacking = false;
            allowMove = true;
            if (!GoOrigin) SetChange(0);
            if (NoTarget < NoTargetMax) { NoTarget++; return; }
            Idle();
            return;
        }
        NoTarget = 0;
        allowMove = true;
        GoOrigin = false;
        if (GetDistanceToTarget() || SharesCellWithTarget()) AttackEnemy();
        else if (!isAttacking) MoveToObjective();
    }

    /// <summary>
    /// A standing unit whose target is in its own cell has no step left to take (a pushed-back enemy can stop
    /// there just out of reach); it strikes rather than wait for ever.
    /// </summary>
    protected bool SharesCellWithTarget()
    {
        if (isMoving || !targetInter || currentGridPosition is null) return false;
        var p = targetInter!.transform.position;
        var cell = getGridByPosition(p.X, p.Y);
        return cell is not null && cell.x == currentGridPosition.x && cell.y == currentGridPosition.y;
    }

    /// <summary>What an idle unit does once <see cref="NoTargetMax"/> ticks have passed: hunt, or guard and walk home.</summary>
    protected virtual void Idle()
    {
        if (UnitType == 0 || attackModeP || eventMode) EnableSensorLong();
        else if (!EnableAlarmObjectiveDefense()) MoveToOrigin();
    }

    /// <summary>The long sensor: listed enemies fighting a building or knight first, else the nearest of the field.</summary>
    public virtual void EnableSensorLong()
    {
        if (NoTarget < NoTargetMax) return;
        var cands = ModeCandidates();
        RefreshCell();
        enemiesCaptedByOther = new List<GameObject>();
        RemoveNull();
        for (int i = 0; i < cantEnemies && i < ListEnemy.Count; i++)
        {
            var go = ListEnemy[i];
            GameObject? engager = go.GetComponent<EnemyController>() is { } e ? e._KnightToFight
                : go.GetComponent<EnemyLogic>() is { } u ? u.target : null;
            if (engager && engager!.GetComponent<EnemyLogic>() is null) enemiesCaptedByOther.Add(go);
        }
        List<GameObject> from;
        if (enemiesCaptedByOther.Count == 0)
        {
            if (cands.Count == 0) return;
            from = cands;
        }
        else from = enemiesCaptedByOther;
        if (FirstOfSort(from) is { } first) SetTarget(first, null);
    }

    /// <summary>Sorts by straight distance in x, y and z, nearest first (stable).</summary>
    public virtual List<GameObject> ListEnemySort(List<GameObject> list)
    {
        var me = transform.position;
        return list.Where(o => o).OrderBy(o => Vector3.Distance(o.transform.position, me)).ToList();
    }

    /// <summary>Sorts by straight distance in x and y, nearest first (stable).</summary>
    protected List<GameObject> SortFlat(List<GameObject> list)
    {
        var me = transform.position;
        return list.Where(o => o).OrderBy(o => Dist2(o.transform.position, me)).ToList();
    }

    /// <summary>What <see cref="ListEnemySort"/> would put first, found without sorting (null when it would be empty).</summary>
    public virtual GameObject? FirstOfSort(IReadOnlyList<GameObject> list) => Nearest(list, transform.position, flat: false);

    /// <summary>What <see cref="SortFlat"/> would put first, found without sorting (null when it would be empty).</summary>
    protected GameObject? NearestFlat(IReadOnlyList<GameObject> list) => Nearest(list, transform.position, flat: true);

    /// <summary>The first nearest of a list to <paramref name="me"/>, by distance or (<paramref name="flat"/>) by the sorts' flat measure.</summary>
    private static GameObject? Nearest(IReadOnlyList<GameObject> list, Vector3 me, bool flat)
    {
        GameObject? best = null;
        float bestD = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o) continue;
            float d = flat ? Dist2(o.transform.position, me) : Vector3.Distance(o.transform.position, me);
            if (best is null || d < bestD) { best = o; bestD = d; }
        }
        return best;
    }

    /// <summary>Whether the idle count must be reached before the alarm defence acts.</summary>
    protected virtual bool AlarmNeedsIdle => true;

    /// <summary>Defends the objective: the nearest enemy that attacks it becomes the target.</summary>
    public virtual bool EnableAlarmObjectiveDefense()
    {
        if (AlarmNeedsIdle && NoTarget < NoTargetMax) return false;
        if (attackModeP) return false;
        var cands = GameObject.TaggedNow(defenseModeP ? "EnemyM" : "Enemy");
        RefreshCell();
        if (cands.Length == 0) return false;
        if (attackModeP || !Objective) return false;
        // What the alarm sort would put first, found without listing and sorting the field.
        var obj = Objective!.transform.position;
        var me = transform.position;
        GameObject? best = null;
        float bestD = 0f;
        for (int i = 0; i < cands.Length; i++)
        {
            var go = cands[i];
            if (!go || !AttacksObjective(go, obj)) continue;
            float d = Dist2(go.transform.position, me);
            if (best is null || d < bestD) { best = go; bestD = d; }
        }
        if (best is null) return false;
        SetTarget(best, null);
        return true;
    }

    /// <summary>The candidates that attack the objective (melee within 1 unit of it, ranged within twice their range), nearest first.</summary>
    public List<GameObject> ListEnemyAlarmSort(IReadOnlyList<GameObject> list)
    {
        var kept = new List<GameObject>();
        if (attackModeP || !Objective) return kept;
        var obj = Objective!.transform.position;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go && AttacksObjective(go, obj)) kept.Add(go);
        }
        return SortFlat(kept);
    }

    /// <summary>Whether a candidate attacks the objective standing at <paramref name="obj"/> (melee within 1 unit, ranged within twice its range).</summary>
    private bool AttacksObjective(GameObject go, Vector3 obj)
    {
        GameObject? aim; bool ranged; float range;
        if (defenseModeP)
        {
            if (go.GetComponent<EnemyLogic>() is not { } u) return false;
            aim = u.target; ranged = u.isRange; range = u.radius;
        }
        else
        {
            if (go.GetComponent<EnemyController>() is not { } e) return false;
            aim = e._KnightToFight; ranged = e.isRange; range = e.radius;
        }
        float d = Dist2(go.transform.position, obj);
        return (!ranged && aim == Objective && d <= 1f) || (ranged && d <= 2f * range);
    }

    /// <summary>The straight distance to the closest point of the target's box (else polygon) collider; 0 when it has neither.</summary>
    public float GetDistanceToTargetDist()
    {
        if (!targetInter) return 0f;
        return FieldProbe.Current.ClosestPoint(targetInter!, Pos, out var p) ? Vector2.Distance(Pos, p) : 0f;
    }

    /// <summary>In contact with the target.</summary>
    public bool GetDistanceToTarget() => (double)GetDistanceToTargetDist() <= ContactDistance;

    /// <summary>Starts a blow; at most one every <see cref="coldown"/> seconds.</summary>
    public virtual void AttackEnemy()
    {
        allowMove = false;
        if (isAttacking) return;
        CheckFlipWith(targetInter!.transform.position);
        isAttacking = true;
        Invoke(nameof(setISAttackingfalse), coldown);
        Invoke(nameof(GiveDame), GiveDameDelay);
        if (Normal && targetInter.GetComponent<EnemyController>() is { } e) e.StartAttack = true;
        SetChange(AttackChange);
        _anim.SetSpeed(1f);
    }

    public virtual void setISAttackingfalse() => isAttacking = false;

    protected static void FightSound()
    {
        if (SoundTower._instance) SoundTower._instance!.KnightFight();
    }

    /// <summary>Lands a blow: kill shots on ordinary enemies and on units of no higher group.</summary>
    public virtual void GiveDame()
    {
        if (!targetInter) return;
        var tg = targetInter!;
        if (tg.GetComponent<EnemyController>() is { } e)
        {
            FightSound();
            bool kill = !e.Boss && Random.Range(0f, 10f) < KillShotPerc && !e.enableDodge && CheckPrevUnit();
            int damage;
            if (kill)
            {
                if (!e.isDead) e.KillShot();
                damage = (int)Math.Round(e.currentHeal + e.Armor, MidpointRounding.ToEven);
            }
            else damage = Roll(1, dame);
            e.TakeDamePhysic(damage, true, kill);
            if (e.currentHeal <= 0) targetInter = null;
        }
        else if (tg.GetComponent<EnemyLogic>() is { } u)
        {
            FightSound();
            int damage;
            if (IDGroupP >= u.IDGroup && Random.Range(0f, 10f) < KillShotPerc) { u.KillShotEvent(); damage = 2 * dame; }
            else damage = Roll(1, dame);
            u.TakeDame(damage, 0, false);
            if (u.currentHeal <= 0) { targetInter = null; if (attackModeP) SetObjectiveFinal(); }
        }
        else if (tg.GetComponent<Door>() is { } door) HitDoor(door, Roll(1, dame));
    }

    protected void HitDoor(Door door, int damage)
    {
        FightSound();
        door.TakeDame(damage);
        if (door.currentHeal <= 0) targetInter = null;
    }

    /// <summary>
    /// A blow without kill shot, which the enemy's armour reduces: damage <paramref name="roll"/> against enemies and
    /// units, 1 to <see cref="dame"/> - 1 against the gate.
    /// </summary>
    protected void GivePlainDame(Func<EnemyController?, int> roll)
    {
        if (!targetInter) return;
        var tg = targetInter!;
        if (tg.GetComponent<EnemyController>() is { } e)
        {
            FightSound();
            e.TakeDamePhysic(roll(e), false, false);
            if (e.currentHeal <= 0) targetInter = null;
        }
        else if (tg.GetComponent<EnemyLogic>() is { } u)
        {
            FightSound();
            u.TakeDame(roll(null), 0, false);
            if (u.currentHeal <= 0) { targetInter = null; if (attackModeP) SetObjectiveFinal(); }
        }
        else if (tg.GetComponent<Door>() is { } door) HitDoor(door, Roll(1, dame));
    }

    /// <summary>An enemy that shot at the unit becomes its target when it has none.</summary>
    public void SetObjectiveRelative(GameObject enemy)
    {
        if (!targetInter && enemy) SetTarget(enemy, null);
    }
}

public abstract partial class UnitBehaviour
{
    /// <summary>The straight distance to the object in the battlefield plane.</summary>
    protected float DistTo(GameObject go) => Dist2(go.transform.position, transform.position);

    /// <summary>The nearest listed object within range by straight distance; ties go to the later entry.</summary>
    protected GameObject? NearestListedInRange()
    {
        GameObject? pick = null;
        float best = radiusP;
        foreach (var go in ListEnemy)
        {
            if (!go) continue;
            float d = DistTo(go);
            if (d <= best) { pick = go; best = d; }
        }
        return pick;
    }

    /// <summary>
    /// Normal-mode search of the classes that take the nearest enemy by path, engaged or not (ties to the later one);
    /// with <paramref name="pikeRule"/> an unstoppable enemy in range always wins and is held and claimed too.
    /// </summary>
    protected void SearchNearestNormal(bool pikeRule)
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        var cands = Nearest(GameObject.TaggedNow("Enemy"), 2);
        if (currentGridPosition is null) RefreshCell();
        float best = radiusP;
        GameObject? chosen = null;
        gridPosition? chosenCell = null;
        foreach (var c in cands)
        {
            if (!c) continue;
            var e = c.GetComponent<EnemyController>();
            if (e is null) { ListEnemy.Remove(c); continue; }
            var d = GetPathDistanceMulti(c);
            if (d.Distance <= radiusP && e.currentHeal > 0)
            {
                ListAdd(c);
                if (pikeRule && e.unstopabble) { chosen = c; chosenCell = d.GridPosition; best = 0; }
                else if (d.Distance <= best) { chosen = c; chosenCell = d.GridPosition; best = d.Distance; }
            }
            else ListEnemy.Remove(c);
        }
        if (chosen is not null)
        {
            var e = chosen.GetComponent<EnemyController>()!;
            if (pikeRule || !e.unstopabble) e._KnightToFight = gameObject;
            SetTarget(chosen, chosenCell);
        }
        ClaimEnemies(pikeRule);
    }

    /// <summary>Attack- and defence-mode search of the classes that take the nearest unit or gate by path.</summary>
    protected void SearchNearestM(bool skipAssassinClaims)
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        var cands = Nearest(ModeCandidates(), 5);
        if (currentGridPosition is null) RefreshCell();
        float best = radiusP;
        GameObject? chosen = null;
        foreach (var c in cands)
        {
            if (!c) continue;
            float health = CandidateHealth(c);
            float d = health > 0 ? GetPathDistanceMulti(c).Distance : 100f;
            if (health > 0 && d <= radiusP)
            {
                ListAdd(c);
                if (d <= best) { chosen = c; best = d; }
            }
            else ListEnemy.Remove(c);
        }
        if (chosen is not null)
        {
            MakeFightBack(chosen);
            SetTarget(chosen, null);
        }
        ClaimUnits(skipAssassinClaims);
    }

    /// <summary>The nearest candidate of the mode's tags in x and y, however far, becomes the target.</summary>
    protected void SensorNearest(bool refreshCell)
    {
        var cands = ModeCandidates();
        if (refreshCell) RefreshCell();
        if (cands.Count == 0) return;
        if (NearestFlat(cands) is { } first) SetTarget(first, null);
    }

    /// <summary>Health regained over time, one call per frame: after 3 s, <paramref name="perSecond"/> until full.</summary>
    protected void Regenerate(ref float timer, int perSecond)
    {
        timer += Time.deltaTime;
        if (timer < 3f) return;
        if (currentHealP > 0 && currentHealP < maxHealP)
        {
            currentHealP = Math.Min(maxHealP, currentHealP + Time.deltaTime * perSecond);
            UpdateBar();
        }
        else if (currentHealP >= maxHealP)
        {
            currentHealP = maxHealP;
            timer = 0;
        }
    }
}
