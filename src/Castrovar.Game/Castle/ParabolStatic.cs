namespace Castrovar.Game;

/// <summary>A volley arrow: flies an arc to a fixed point and hits the first unit, gate or wonder it touches.</summary>
public class ParabolStatic : ParabolFlight
{
    [NonSerialized] public Vector3 positionTarget;
    public GameObject? top_arrow;

    private bool _hit, _landed;

    /// <summary>How far below the aim the arc's rounding may end without counting as a launch from below.</summary>
    public const float LandingTolerance = 1e-3f;

    protected override void Start()
    {
        HideSprite();
        aimPoint = new Vector2(positionTarget.X, positionTarget.Y);
        sw = true;
        SetOrigin();
    }

    protected override void Update()
    {
        if (Time.timeScale <= 0f || _hit) return;
        latePos = positionTarget;
        Move();
        // Below the aim (a launch from under it): spent at once. Landed on the aim without touching anything:
        // removed a moment later, so that a unit standing on the aim point is still hit.
        if (transform.position.Y < positionTarget.Y - LandingTolerance)
        {
            sw = false;
            if (GetComponent<Rigidbody2D>() is { } rb) rb.isKinematic = true;
            SetCollider(false);
            onDestroy();
        }
        else if (myVirtualPosition == aimPoint && !_landed)
        {
            _landed = true;
            Invoke(nameof(onDestroy), 0.1f);
        }
    }

    public override void Move() => StepArc(Time.fixedDeltaTime, ref speed, new Vector2(positionTarget.X, positionTarget.Y));

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!sw || _hit) return;
        var go = other.gameObject;
        if (go.GetComponent<EnemyLogic>() is null && go.GetComponent<Wonder>() is null && go.GetComponent<Door>() is null) return;
        _hit = true;
        target = go;
        if (top_arrow) top_arrow!.SetActive(true);
        sw = false;
        SetBodyStatic();
        SetCollider(false);
        Invoke(nameof(onDestroy), 0.1f);
    }

    public void onDestroy() => Destroy(gameObject);
}
