/*
 * Lets the player drag a placement ghost and turns a drop inside a zone into units. Update moves
 * the ghost while the button is held and calls Check on release; Check starts Spawn only if the
 * ghost has left its starting point and touches a zone collider. Spawn runs the subclass's
 * CreateUnits first, then Report, which starts the timer of the card named by Card, and finally
 * schedules the ghost's removal. The subclasses supply the card and the templates; MilitiaPos
 * places several units and GladiatorUnitPos skips the coroutine. The flags move and onDestroy keep
 * a used ghost from spawning again.
 */
using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// A unit type's own placement ghost: no grid snap (the unit lands exactly where the ghost is dropped), no colour
/// feedback, nothing happens on a drop outside the zones; a ghost with a tutorial step among its children is
/// pinned at <see cref="position"/> and ignores the pointer.
/// </summary>
public abstract class PerUnitGhost : Behaviour
{
    /// <summary>
    /// True while the pointer may drag the ghost. Check clears it on a successful drop, so the
    /// ghost stays put and no later release reaches Check through Update while removal is pending.
    /// </summary>
    public bool move = true;
    public bool forcePosition;
    /// <summary>
    /// Written to localPosition, so it is relative to the parent, whereas firstPos and the dragged
    /// position are in world space.
    /// </summary>
    public Vector3 position = new(0.5f, -0.8f, 0);
    [NonSerialized] public Vector2 firstPos;
    /// <summary>
    /// A flag, not a callback: once true, the ghost has been used and Check refuses a further
    /// spawn.
    /// </summary>
    [NonSerialized] public bool onDestroy;

    /// <summary>The card to report to.</summary>
    protected abstract DeployCard? Card { get; }

    protected override void Start()
    {
        // The argument true includes inactive children, so a tutorial step that is still hidden
        // pins the ghost too.
        if (GetComponentInChildren<Tutorial>(true) != null) forcePosition = true;
        var p = transform.position;
        firstPos = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        // Reapplied on each update, so anything else that moves a pinned ghost is overridden. The
        // return below then skips the pointer, and Update does not reach Check.
        if (forcePosition) transform.localPosition = position;
        if (!move || forcePosition) return;
        if (Input.GetMouseButton(0)) transform.position = DeployButtons.PointerWorld();
        if (Input.GetMouseButtonUp(0)) Check();
    }

    public void Check()
    {
        // The distance must exceed 0.5, so a click or a short drag (exactly 0.5 included) places
        // nothing. After a refused drop move stays true, and the ghost can be picked up again from
        // where it lies.
        if (DeployButtons.DistanceXY(firstPos, transform.position) > 0.5f && !onDestroy)
        {
            var first = GetComponent<Collider2D>();
            foreach (var zone in GameObject.FindGameObjectsWithTag("LimitSpell"))
            foreach (var c in zone.GetComponents<Collider2D>())
            {
                // A ghost without a collider touches nothing and therefore cannot spawn.
                if (first == null || !first.IsTouching(c)) continue;
                move = false;
                Spawn();
                DeployButtons.BlockCamera(false);
                // Leaving at the first touching collider gives one spawn per drop even where zones
                // overlap or one zone has several colliders. The camera is released just before,
                // because this return skips the call at the end.
                return;
            }
        }
        DeployButtons.BlockCamera(false);
    }

    /// <summary>Starts the spawn.</summary>
    protected virtual void Spawn() => StartCoroutine(MakeUnit());

    /// <summary>Creates the unit or units.</summary>
    protected abstract void CreateUnits();

    protected void CreateAtGhost(GameObject? template)
    {
        // An unassigned template creates nothing, but the caller carries on: the card is still
        // reported to and the ghost still removed.
        if (template == null) return;
        var p = transform.position;
        Instantiate(template, new Vector3(p.X, p.Y, 0));
    }

    protected void Report()
    {
        var card = Card;
        // Without a card no timer starts, and onDestroy is not set here; that is why the callers
        // set it themselves after Report.
        if (card == null) return;
        card.countTime = true;
        card.SetTimerOn();
        onDestroy = true;
    }

    protected IEnumerator MakeUnit()
    {
        CreateUnits();
        Report();
        onDestroy = true;
        // Units and card are dealt with before this first wait. The ghost then remains for about
        // half a second: 0.3 s here plus the 0.2 s delay passed to Destroy.
        yield return new WaitForSeconds(0.3f);
        Destroy(gameObject, 0.2f);
    }
}

public class AssassinPos : PerUnitGhost
{
    public GameObject? AssassinO;
    public int cost = 200;
    [NonSerialized] public Set_Assassin? button;
    /// <summary>
    /// Comes from button, which is not serialized and so has to be assigned at run time; while it
    /// is null the unit is still created but no card timer starts.
    /// </summary>
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(AssassinO);
    private IEnumerator MakeAssassin() => MakeUnit();
    private void Assassin() => StartCoroutine(MakeAssassin());
}

public class AssassinMilitiaPos : PerUnitGhost
{
    public GameObject? AssassinMilitiaO;
    public int cost = 200;
    [NonSerialized] public Set_AssassinMilitia? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(AssassinMilitiaO);
    private IEnumerator MakeAssassinMilitia() => MakeUnit();
    private void AssassinMilitia() => StartCoroutine(MakeAssassinMilitia());
}

public class SecutorPos : PerUnitGhost
{
    /// <summary>
    /// Whatever the name suggests, this is the template that a drop of this ghost creates, with the
    /// report going to a Set_Secutor card.
    /// </summary>
    public GameObject? AssassinO;
    public int cost = 200;
    [NonSerialized] public Set_Secutor? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(AssassinO);
    private IEnumerator MakeAssassin() => MakeUnit();
    private void Assassin() => StartCoroutine(MakeAssassin());
}

public class BruteArcherPos : PerUnitGhost
{
    public GameObject? ArcherO;
    [NonSerialized] public Set_BruteArcher? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(ArcherO);
    private IEnumerator MakeArcher() => MakeUnit();
    private void Archer() => StartCoroutine(MakeArcher());
}

public class CrossbowmanPos : PerUnitGhost
{
    public GameObject? ArcherO;
    [NonSerialized] public Set_Crossbow? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(ArcherO);
    private IEnumerator MakeArcher() => MakeUnit();
    private void Archer() => StartCoroutine(MakeArcher());
}

public class LightArcherPos : PerUnitGhost
{
    public GameObject? ArcherO;
    [NonSerialized] public Set_ArcherLight? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(ArcherO);
    private IEnumerator MakeArcher() => MakeUnit();
    private void Archer() => StartCoroutine(MakeArcher());
}

public class FighterPos : PerUnitGhost
{
    public GameObject? Golem;
    public int cost = 200;
    [NonSerialized] public Set_Fighter? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(Golem);
    private IEnumerator MakeGolem() => MakeUnit();
    private void GolemIns() => StartCoroutine(MakeGolem());
}

public class LightGolemPos : PerUnitGhost
{
    public GameObject? Golem;
    public int cost = 200;
    [NonSerialized] public Set_LightGolem? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(Golem);
    private IEnumerator MakeGolem() => MakeUnit();
    private void GolemIns() => StartCoroutine(MakeGolem());
}

public class HealerClericPos : PerUnitGhost
{
    public GameObject? HealerClericO;
    public int cost = 200;
    [NonSerialized] public Set_HealerCleric? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(HealerClericO);
    private IEnumerator MakeHealerCleric() => MakeUnit();
    private void HealerCleric() => StartCoroutine(MakeHealerCleric());
}

public class PriestPos : PerUnitGhost
{
    public GameObject? HealerKnightO;
    public int cost = 200;
    [NonSerialized] public Set_Priest? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(HealerKnightO);
    private IEnumerator MakeHealerKnight() => MakeUnit();
    private void HealerKnight() => StartCoroutine(MakeHealerKnight());
}

public class MilitiaPos : PerUnitGhost
{
    public List<GameObject?> Militias = new();
    public List<Transform?> pos = new();
    public int cost = 200;
    [NonSerialized] public Set_Militia? button;
    public int cantMilitias = 2;
    protected override DeployCard? Card => button;

    protected override void CreateUnits()
    {
        // The smallest of the three numbers keeps both indexes in range: with cantMilitias 2,
        // three templates and one marker, n is 1. A zero or negative cantMilitias creates nothing.
        int n = Math.Min(cantMilitias, Math.Min(Militias.Count, pos.Count));
        for (int i = 0; i < n; i++)
        {
            var t = Militias[i];
            var marker = pos[i];
            // Template i belongs to marker i; if either is null the pair is skipped, not replaced
            // by a later one. The marker's own z is kept, unlike CreateAtGhost, which sets z to 0.
            if (t != null && marker != null) Instantiate(t, marker.position);
        }
    }

    private IEnumerator MakeMilitia() => MakeUnit();
    private void Militia() => StartCoroutine(MakeMilitia());
}

public class GladiatorUnitPos : PerUnitGhost
{
    public GameObject? vikingO;
    [NonSerialized] public Set_GladiatorUnit? button;
    protected override DeployCard? Card => button;

    /// <summary>
    /// Runs after the base field initializers, so it replaces their (0.5, -0.8, 0): when pinned,
    /// this ghost sits at its parent's origin.
    /// </summary>
    public GladiatorUnitPos() { position = Vector3.Zero; }

    protected override void CreateUnits() => CreateAtGhost(vikingO);

    protected override void Spawn() => SpawnViking();

    /// <summary>Places the unit and removes the ghost at once, without the wait.</summary>
    private void SpawnViking()
    {
        CreateUnits();
        Report();
        // Needed when there is no card, since Report then returns before setting the flag.
        onDestroy = true;
        Destroy(gameObject, 0.2f);
    }
}
