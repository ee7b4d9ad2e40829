/*
 * Runs the catapult from its look to its shot. SetAspects picks sprites by level and reads range
 * and damage from the stat sheet. CatapultPos follows the pointer until it is released on a deploy
 * zone, then leaves a target object in posFire and sets the animator's Change value. The firing
 * animation calls Shoot, which hands posFire, damage and range to a new stone, so posFire has to
 * be set before the animation begins.
 */
using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// The castle catapult (the scene object named "Catapult"): four sprite parts by level, an idle stone that shows it
/// is armed, range and damage from the stats table; its firing animation calls <see cref="Shoot"/>.
/// </summary>
[Required(nameof(Catapult.bullet))]
public class Catapult : Behaviour
{
    public Sprite?[] armAspects = Array.Empty<Sprite?>();
    public Sprite?[] backAspects = Array.Empty<Sprite?>();
    public Sprite?[] frontAspects = Array.Empty<Sprite?>();
    public Sprite?[] bulletIdleAspects = Array.Empty<Sprite?>();
    /// <summary>Sprite holders: 0 back, 1 arm, 2 front, 3 resting stone.</summary>
    public List<GameObject?> parts = new();
    public GameObject? bullet;
    public GameObject? bulletIdle;
    public ParticleSystem? particleBullet;
    [NonSerialized] public GameObject? posFire;
    [NonSerialized] public int damage;
    [NonSerialized] public int range;
    [NonSerialized] public SpriteRenderer? bulletRend;
    [NonSerialized] public SpriteRenderer? spriteR;
    [NonSerialized] public bool destroyed;
    [NonSerialized] public DataBaseManager? multiplayer;
    public Sprite? aspectDestroy;
    /// <summary>
    /// Set by Arm, so that Start does not hide a look that was chosen before it ran.
    /// </summary>
    [NonSerialized] private bool _built;

    protected override void Awake()
    {
        multiplayer = FindObjectOfType<DataBaseManager>();
        destroyed = multiplayer != null && multiplayer.multiplayerEnabled && multiplayer.castleDestroy;
        bulletRend = bulletIdle != null ? bulletIdle.GetComponent<SpriteRenderer>() : null;
        spriteR = GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        bool unlocked = SaveManager.GetInt("UnlockCatapultcastelUpgrade", 0) > 0;
        StartCatapult(unlocked && !destroyed);
        // a castle without the part shows none of it until a look is set (its unlock, or an opponent's level)
        if (!unlocked && !destroyed && !_built) ShowParts(false);
    }

    /// <summary>
    /// Hiding also turns off the catapult's own renderer, but showing leaves it alone, because only
    /// the destroyed look uses it and SetAspects enables it there.
    /// </summary>
    private void ShowParts(bool on)
    {
        foreach (var part in parts)
            if (part != null && part.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = on;
        if (!on && spriteR != null) spriteR.enabled = false;
    }

    /// <summary>With false the catapult is disarmed: idle stone hidden, its particles stopped.</summary>
    public void StartCatapult(bool st)
    {
        if (st) return;
        if (bulletRend != null && bulletRend.enabled) bulletRend.enabled = false;
        if (particleBullet != null && particleBullet.isPlaying) particleBullet.Stop();
    }

    public void SetAspects()
    {
        Arm();
        // The ruin is drawn by the catapult's own renderer, which Arm has just disabled, with the
        // four part sprites cleared. Apply is skipped, so range and damage keep their values.
        if (destroyed)
        {
            if (spriteR != null) spriteR.enabled = true;
            for (int i = 0; i < 4 && i < parts.Count; i++) SetSprite(parts[i], null);
            if (spriteR != null) spriteR.sprite = aspectDestroy;
            return;
        }
        Apply(SaveManager.GetInt("Catapultupgrade", 0));
    }

    /// <summary>
    /// Takes the level from the caller instead of the save, and does not look at destroyed.
    /// </summary>
    public void SetAspects(int levelM)
    {
        Arm();
        Apply(levelM);
    }

    private void Arm()
    {
        _built = true;
        ShowParts(true);
        if (bulletRend != null && !bulletRend.enabled) bulletRend.enabled = true;
        if (particleBullet != null && !particleBullet.isPlaying) particleBullet.Play();
        if (spriteR != null && spriteR.enabled) spriteR.enabled = false;
    }

    /// <summary>
    /// Sprites come first, then stats. A look index that is missing or outside any of the four
    /// sprite arrays ends the method before anything changes.
    /// </summary>
    private void Apply(int n)
    {
        if (!FortBarraks.TryLook(StatSheet.Get("UpgradeCatapultAspect" + n), out int k)) return;
        if (k < 0 || k >= backAspects.Length || k >= armAspects.Length || k >= frontAspects.Length || k >= bulletIdleAspects.Length) return;
        if (parts.Count >= 4)
        {
            SetSprite(parts[0], backAspects[k]);
            SetSprite(parts[1], armAspects[k]);
            SetSprite(parts[2], frontAspects[k]);
            SetSprite(parts[3], bulletIdleAspects[k]);
        }
        var sheet = StatSheet.Get("UpgradeCatapultDescription" + n);
        if (sheet is null) return;
        var lines = sheet.Split('\n');
        // The first sheet line holds range and the second damage. Each is stored as soon as it
        // parses, so a bad second line leaves the new range beside the old damage.
        if (!Piece(lines, 0, out int r)) return;
        range = r;
        if (!Piece(lines, 1, out int d)) return;
        damage = d;
    }

    /// <summary>
    /// Reads the whole number between the first and second colon of a line: "a: 7" gives 7, while
    /// "a", "a:x" and "a:1.5" return false with value 0.
    /// </summary>
    internal static bool Piece(string[] lines, int i, out int value)
    {
        value = 0;
        if (i >= lines.Length) return false;
        var parts = lines[i].Split(':');
        return parts.Length > 1 && int.TryParse(parts[1].Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    private static void SetSprite(GameObject? holder, Sprite? sprite)
    {
        var sr = holder != null ? holder.GetComponent<SpriteRenderer>() : null;
        if (sr != null) sr.sprite = sprite;
    }

    /// <summary>Launches a stone at <see cref="posFire"/> (called by the firing animation).</summary>
    public void Shoot()
    {
        if (bullet == null) return;
        var from = bulletIdle != null ? bulletIdle.transform.position : transform.position;
        var stone = Instantiate(bullet, from);
        var p = stone.GetComponent<ParabolExplosion>();
        if (p == null) return;
        p.target = posFire;
        // The roll starts at 1, so a damage of 1 or less skips it and gives 1 rather than asking
        // for a range whose top is not above its bottom.
        p.Dame = damage > 1 ? Random.Range(1, damage) : 1;
        p.range = range;
    }
}

/// <summary>The catapult's target marker: dropped on a deploy zone it orders the catapult's shot there.</summary>
public class CatapultPos : Behaviour
{
    [NonSerialized] public GameObject? catapult;
    [NonSerialized] public Animator? catapultAnim;
    public bool move = true;
    public bool forcePosition;
    public Vector3 position = new(0, -1.5f, 0);
    [NonSerialized] public SpawnerO? button;
    [NonSerialized] public Vector2 firstPos;
    [NonSerialized] public bool onDestroy;

    protected override void Awake() => FindCatapult();

    protected override void Start()
    {
        FindCatapult();
        var p = transform.position;
        firstPos = new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A failed search keeps the earlier references, so it can be repeated: Awake, Start and the
    /// shot itself each try.
    /// </summary>
    private void FindCatapult()
    {
        var c = GameObject.Find("Catapult");
        if (c == null) return;
        catapult = c;
        catapultAnim = c.GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (!move) return;
        if (Input.GetMouseButton(0)) transform.position = DeployButtons.PointerWorld();
        if (Input.GetMouseButtonUp(0)) Check();
    }

    /// <summary>
    /// A release outside the deploy zone leaves move set, so the marker can be dragged and dropped
    /// again. The camera is released in either case.
    /// </summary>
    public void Check()
    {
        if (!onDestroy && DeployButtons.InDeployZone(GetComponent<Collider2D>()))
        {
            move = false;
            StartCoroutine(ShootCatpult());
        }
        DeployButtons.BlockCamera(false);
    }

    /// <summary>Orders the shot where the marker stands, without the zone test.</summary>
    public void Unit() => StartCoroutine(ShootCatpult());

    /// <summary>
    /// Points the catapult at a new target, triggers its animation, then resets the animator and
    /// removes the marker. Without a catapult the marker still goes through these steps and is
    /// removed.
    /// </summary>
    private IEnumerator ShootCatpult()
    {
        if (catapult == null) FindCatapult();
        // The target is an object of its own because the marker is destroyed about half a second
        // later (0.3 s wait plus 0.2 s delay), while the stone still refers to its target.
        var target = new GameObject("CatapulBulletTarget");
        target.transform.position = transform.position;
        target.transform.localScale = new Vector3(0.2f, 0.2f, 0.2f);
        target.AddComponent<BoxCollider2D>().isTrigger = true;
        var cat = catapult != null ? catapult.GetComponent<Catapult>() : null;
        if (cat != null) cat.posFire = target;
        catapultAnim?.SetInteger("Change", 1);
        if (button is not null)
        {
            button.countTime = true;
            button.SetTimerOn();
        }
        // Blocks a second order through Check while the marker waits to be destroyed.
        onDestroy = true;
        yield return new WaitForSeconds(0.3f);
        catapultAnim?.SetInteger("Change", 0);
        Destroy(gameObject, 0.2f);
    }
}
