namespace Castrovar.Game;

/// <summary>A volley arrow: flies an arc to a fixed point and hits the first unit, gate or wonder it touches.</summary>
public partial class ParabolStatic : Behaviour
{
    [NonSerialized] public GameObject? target;
    [SerializeField] private int _dame;
    public int Dame { get => _dame; set => _dame = value; }
    [NonSerialized] public Vector3 positionTarget;
    public float speed = 0.5f;
    public float speedUpOverTime = 0.1f;
    public float ballisticOffset = 0.5f;
    public bool freezeRotation;
    public bool isArrow;
    public GameObject? particalO;
    [NonSerialized] public GameObject? _partical;
    public GameObject? top_arrow;
    public bool buildingDamage;
    [NonSerialized] public bool sw;
    [NonSerialized] public bool actived;
    [NonSerialized] public Vector3 latePos;
    [NonSerialized] public Vector2 originPoint, aimPoint, myVirtualPosition, myPreviousPosition;
    [NonSerialized] public float counter;
    [NonSerialized] public SpriteRenderer? sprite;

    private bool _hit, _landed;

    /// <summary>How far below the aim the arc's rounding may end without counting as a launch from below.</summary>
    public const float LandingTolerance = 1e-3f;

    protected override void Start()
    {
        sprite = GetComponentInChildren<SpriteRenderer>();
        if (sprite) sprite!.enabled = false;
        aimPoint = new Vector2(positionTarget.X, positionTarget.Y);
        sw = true;
        originPoint = myVirtualPosition = myPreviousPosition = transform.position2;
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

    public void Move()
    {
        float dt = Time.fixedDeltaTime;
        counter += dt;
        speed += dt * speedUpOverTime;
        var aim = new Vector2(positionTarget.X, positionTarget.Y);
        aimPoint = aim;
        var p = Ballistic.Step(originPoint, aim, ref myVirtualPosition, counter, speed, ballisticOffset);
        transform.position = new Vector3(p.X, p.Y, 0);
        if (!freezeRotation) Ballistic.LookAtDirection2D(transform, p - myPreviousPosition);
        myPreviousPosition = p;
        if (sprite) sprite!.enabled = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!sw || _hit) return;
        var go = other.gameObject;
        if (go.GetComponent<EnemyLogic>() is null && go.GetComponent<Wonder>() is null && go.GetComponent<Door>() is null) return;
        _hit = true;
        target = go;
        if (top_arrow) top_arrow!.SetActive(true);
        sw = false;
        if (GetComponent<Rigidbody2D>() is { } rb) rb.bodyType = RigidbodyType2D.Static;
        SetCollider(false);
        Invoke(nameof(onDestroy), 0.1f);
    }

    public void onDestroy() => Destroy(gameObject);

    private void SetCollider(bool on)
    {
        foreach (var c in GetComponents<Collider2D>()) c.enabled = on;
    }
}
