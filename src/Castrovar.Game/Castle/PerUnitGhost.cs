using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// A unit type's own placement ghost: no grid snap (the unit lands exactly where the ghost is dropped), no colour
/// feedback, nothing happens on a drop outside the zones; a ghost with a tutorial step among its children is
/// pinned at <see cref="position"/> and ignores the pointer.
/// </summary>
public abstract class PerUnitGhost : Behaviour
{
    public bool move = true;
    public bool forcePosition;
    public Vector3 position = new(0.5f, -0.8f, 0);
    [NonSerialized] public Vector2 firstPos;
    [NonSerialized] public bool onDestroy;

    /// <summary>The card to report to.</summary>
    protected abstract DeployCard? Card { get; }

    protected override void Start()
    {
        if (GetComponentInChildren<Tutorial>(true) != null) forcePosition = true;
        var p = transform.position;
        firstPos = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        if (forcePosition) transform.localPosition = position;
        if (!move || forcePosition) return;
        if (Input.GetMouseButton(0)) transform.position = DeployButtons.PointerWorld();
        if (Input.GetMouseButtonUp(0)) Check();
    }

    public void Check()
    {
        if (DeployButtons.DistanceXY(firstPos, transform.position) > 0.5f && !onDestroy
            && DeployButtons.InDeployZone(GetComponent<Collider2D>()))
        {
            move = false;
            Spawn();
        }
        DeployButtons.BlockCamera(false);
    }

    /// <summary>Starts the spawn.</summary>
    protected virtual void Spawn() => StartCoroutine(MakeUnit());

    /// <summary>Creates the unit or units.</summary>
    protected abstract void CreateUnits();

    protected void CreateAtGhost(GameObject? template)
    {
        if (template == null) return;
        var p = transform.position;
        Instantiate(template, new Vector3(p.X, p.Y, 0));
    }

    protected void Report()
    {
        var card = Card;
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
        yield return new WaitForSeconds(0.3f);
        Destroy(gameObject, 0.2f);
    }
}
