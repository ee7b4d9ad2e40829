namespace Castrovar.Game;

/// <summary>A projectile created per shot that flies an arc to a moving target and is destroyed after its impact.</summary>
public partial class Parabol : Behaviour
{
    [NonSerialized] public GameObject? target;
    [SerializeField] private int _dame;
    public int Dame { get => _dame; set => _dame = value; }
    [NonSerialized] public float TimeFreeze;
    [NonSerialized] public bool enableHeadShot;
    /// <summary>Set by some shooters; the arc does not use them.</summary>
    public float maxLaunch = 10f;
    public float FireAngle = 1.57075f;
    public float speed = 0.5f;
    public float speedUpOverTime = 0.1f;
    public float ballisticOffset = 0.5f;
    public bool freezeRotation;
    public bool twist;
    public bool isArrow;
    public GameObject? particalO;
    [NonSerialized] public GameObject? _partical;
    public GameObject? top_arrow;
    public bool isBoom;
    public GameObject? boom;
    public bool buildingDamage;
    [NonSerialized] public bool sw;
    [NonSerialized] public bool actived;
    [NonSerialized] public Vector3 latePos;
    [NonSerialized] public Vector2 originPoint, aimPoint, myVirtualPosition, myPreviousPosition;
    [NonSerialized] public float counter;
    [NonSerialized] public SpriteRenderer? sprite;

    private bool _particalShown;

    protected override void Start()
    {
        sprite = GetComponentInChildren<SpriteRenderer>();
        if (sprite) sprite!.enabled = false;
        if (particalO)
        {
            _partical = Instantiate(particalO!, transform.position);
            Ballistic.ArmParticle(_partical, Dame, buildingDamage);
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
        UpdateR();
        InvokeRepeating(nameof(UpdateR), 0.05f, 0.05f);
    }

    /// <summary>The 0.05 s tick.</summary>
    public void UpdateR()
    {
        if (Time.timeScale <= 0f) return;
        if (twist && sprite)
        {
            var st = sprite!.transform;
            st.localEulerZ = (st.localEulerZ % 360f + 360f) % 360f + 360f * Time.deltaTime;
        }
        if (!target)
        {
            Move();
            find_erro();
            return;
        }
        latePos = target!.transform.position;
        if (!actived) Invoke(nameof(PreLaunch), 0.35f);
        else if (sw) Move();
    }

    public void PreLaunch()
    {
        if (!target) return;
        sw = true;
        actived = true;
    }

    public void Move()
    {
        float dt = Time.fixedDeltaTime;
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
        Invoke(nameof(onDestroy), 0.05f);
        SetBodyStatic();
        SetCollider(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!target || other.gameObject != target) return;
        TurnOnTopArrow(enableHeadShot);
        StopFalling();
        Invoke(nameof(onDestroy), 0.1f);
        if (!enableHeadShot || !target) return;
        if (target!.GetComponent<EnemyController>() is { } e)
        {
            if (!e.isDead) e.HeadShot();
        }
        else if (target.GetComponent<EnemyLogic>() is { isDead: true } u) u.HeadShotEvent();
    }

    public void TurnOnTopArrow(bool enableHeadShot)
    {
        if (!top_arrow) return;
        if (top_arrow!.GetComponent<Arrow_Dame>() is { } part) part.headShot = enableHeadShot;
        top_arrow.SetActive(true);
    }

    public void StopFalling()
    {
        sw = false;
        InstancePartical();
        SetBodyStatic();
        SetCollider(false);
    }

    public void InstancePartical()
    {
        if (!_partical) return;
        if (isArrow)
        {
            float? health = target ? Ballistic.TargetHealth(target!) : null;
            if (health is > 0)
            {
                _partical!.transform.position = target!.transform.position;
                Show();
            }
            else if (health is null)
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

    /// <summary>Removes the projectile, and its impact particle when that was never shown.</summary>
    public void onDestroy()
    {
        if (_partical && !_particalShown) Destroy(_partical);
        Destroy(gameObject);
    }

    private void SetBodyStatic()
    {
        if (GetComponent<Rigidbody2D>() is { } rb) rb.bodyType = RigidbodyType2D.Static;
    }

    private void SetCollider(bool on)
    {
        foreach (var c in GetComponents<Collider2D>()) c.enabled = on;
    }
}
