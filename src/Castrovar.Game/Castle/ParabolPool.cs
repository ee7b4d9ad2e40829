namespace Castrovar.Game;

/// <summary>
/// A pooled arrow: flies an arc to a moving target like <see cref="Parabol"/>, and goes back to the pool
/// (deactivates itself) instead of being destroyed. Each activation sets up a new flight.
/// </summary>
public partial class ParabolPool : Behaviour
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
    [NonSerialized] public float speedT = 0.5f;
    [NonSerialized] public SpriteRenderer? sprite;

    private bool _particalShown;

    protected override void OnEnable()
    {
        // A new flight: what the previous one left pending must not cut it short.
        CancelInvoke();
        SetCollider(true);
        counter = 0f;
        speedT = speed;
        if (top_arrow) top_arrow!.SetActive(false);
        DropPartical();
        sprite = GetComponentInChildren<SpriteRenderer>();
        if (sprite) sprite!.enabled = false;
        if (particalO)
        {
            _partical = Instantiate(particalO!, transform.position);
            Ballistic.ArmParticle(_partical, Dame, buildingDamage);
            _partical.SetActive(false);
            _particalShown = false;
        }
        sw = true;
        if (!target)
        {
            DropPartical();
            gameObject.SetActive(false);
            return;
        }
        aimPoint = target!.transform.position2;
        originPoint = myVirtualPosition = myPreviousPosition = transform.position2;
        UpdateR();
        InvokeRepeating(nameof(UpdateR), 0.05f, 0.05f);
    }

    /// <summary>
    /// The previous flight's particle: hidden when it ends by itself, otherwise (never shown, or with no lifetime
    /// of its own) removed, so that reused arrows do not pile up hidden objects.
    /// </summary>
    private void DropPartical()
    {
        if (!_partical) { _partical = null; return; }
        if (_particalShown && Ballistic.EndsByItself(_partical!)) _partical!.SetActive(false);
        else Destroy(_partical);
        _partical = null;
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
        speedT += dt * speedUpOverTime;
        var aim = target ? target!.transform.position2 : new Vector2(latePos.X, latePos.Y);
        aimPoint = aim;
        var p = Ballistic.Step(originPoint, aim, ref myVirtualPosition, counter, speedT, ballisticOffset);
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
        if (top_arrow!.GetComponent<Arrow_DamePool>() is { } part) part.headShot = enableHeadShot;
        top_arrow.SetActive(true);
    }

    public void StopFalling()
    {
        sw = false;
        InstancePartical();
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
            else if (health is null) _partical!.SetActive(false);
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

    /// <summary>Back to the pool: the ticks stop and the arrow is inactive.</summary>
    public void onDestroy()
    {
        CancelInvoke(nameof(UpdateR));
        gameObject.SetActive(false);
    }

    private void SetCollider(bool on)
    {
        foreach (var c in GetComponents<Collider2D>()) c.enabled = on;
    }
}
