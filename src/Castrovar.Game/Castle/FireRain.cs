using System.Collections;
using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The fire-rain spell button: a press opens the target ghost <see cref="RainPos"/>; dropped on a deploy zone the
/// ghost brings down a volley of fireballs there, after which the button cools down. Not a deploy button.
/// </summary>
[Required(nameof(Spell_manager.RainPos))]
public class Spell_manager : Behaviour, IPointerDownHandler
{
    private static readonly string[] LineBreaks = { "\r\n", "\n" };

    public GameObject? RainPos;
    [NonSerialized] public GameObject? Rain;
    public float colddown;
    [NonSerialized] public float timer;
    [NonSerialized] public bool countTime;
    public Image? _blackImage;
    public Sprite? RainX;
    [NonSerialized] public Sprite? imageobj;
    public int cantUnits = 1;
    public int dame = 10;
    public float radius = 0.25f;

    protected override void Start()
    {
        imageobj = GetComponent<Image>()?.sprite;
        DeployButtons.AsFill(_blackImage);
        CheckUpgrades();
        timer = colddown;
    }

    public void OnPointerDown(PointerEventData eventData) => ShowRain();

    /// <summary>
    /// Reads the stats of the level below the first clear flag (from the localisation table); with every flag up to
    /// "UpgradesMax" raised (the whole tree bought), those of the top level.
    /// </summary>
    public void CheckUpgrades()
    {
        int max = SaveManager.GetInt("UpgradesMax", 0);
        int k = 1;
        while (k <= max && SaveManager.GetInt("FireRainupgrade" + k, 0) != 0) k++;
        if (max >= 1) ReadSheet(k - 1);
        timer = colddown;
    }

    // Numbers read with "." as the decimal point whatever the device's language.
    private void ReadSheet(int level)
    {
        var loc = LocalizationManager.instance;
        var sheet = loc != null ? loc.GetLocalizedValue("UpgradeRainFireDescription" + level.ToString(CultureInfo.InvariantCulture)) : null;
        if (sheet is null) return;
        var lines = sheet.Split(LineBreaks, StringSplitOptions.None);
        if (!TryPiece(lines, 2, out var cd) || !float.TryParse(cd, NumberStyles.Float, CultureInfo.InvariantCulture, out float c)) return;
        colddown = c;
        if (!TryPiece(lines, 0, out var d) || !int.TryParse(d, NumberStyles.Integer, CultureInfo.InvariantCulture, out int dm)) return;
        dame = dm;
        if (!TryPiece(lines, 1, out var r) || !float.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out float rd)) return;
        radius = rd;
        if (!TryPiece(lines, 3, out var n) || !int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out int cant)) return;
        cantUnits = cant;
    }

    private static bool TryPiece(string[] lines, int i, out string piece)
    {
        piece = "";
        if (i >= lines.Length) return false;
        var parts = lines[i].Split(':');
        if (parts.Length < 2) return false;
        piece = parts[1];
        return true;
    }

    /// <summary>The press: opens the target ghost, or closes the open one.</summary>
    public void ShowRain()
    {
        if (!Manager.isStarted) { countTime = false; return; }
        if (countTime || Manager.isFinishing) return;
        var image = GetComponent<Image>();
        if (Rain == null)
        {
            if (image != null) image.sprite = RainX;
            if (RainPos != null)
            {
                Rain = Instantiate(RainPos, transform.position);
                var ghost = Rain.GetComponent<RainPos>();
                if (ghost != null)
                {
                    ghost.button = this;
                    ghost.numberRain = cantUnits;
                    ghost.dame = dame;
                    ghost.radius = radius;
                }
            }
            DeployButtons.BlockCamera(true);
        }
        else
        {
            if (image != null) image.sprite = imageobj;
            CloseGhost();
        }
        Manager._instance?.CloseTutorial(transform);
    }

    /// <summary>Closes the target ghost and gives the camera back its drag.</summary>
    private void CloseGhost()
    {
        Destroy(Rain);
        DeployButtons.BlockCamera(false);
    }

    public void ChangeImage()
    {
        var image = GetComponent<Image>();
        if (image != null) image.sprite = imageobj;
    }

    protected override void Update()
    {
        // Escape closes a ghost that is still being aimed (a falling volley goes on).
        if (DeployButtons.TakeCancelKey(Rain != null && Rain.GetComponent<RainPos>() is { casting: false })) CloseGhost();
        if (countTime)
        {
            timer -= Time.deltaTime;
            if (_blackImage != null) _blackImage.fillAmount = colddown != 0 ? MathF.Abs(timer / colddown) : 0;
            if (timer <= 0) { countTime = false; timer = colddown; }
        }
        var image = GetComponent<Image>();
        if (image != null) image.sprite = Rain == null ? imageobj : RainX;
    }
}

/// <summary>The fire rain's target ghost: dropped on a deploy zone it brings the volley down there.</summary>
[Required(nameof(RainPos.FireRain))]
public class RainPos : Behaviour
{
    public GameObject? FireRain;
    public float numberRain = 2;
    public bool move = true;
    public int cost = 200;
    [NonSerialized] public Spell_manager? button;
    public int dame = 10;
    public float radius = 0.25f;
    [NonSerialized] public Vector2 firstPos;
    [NonSerialized] public bool onDestroy;

    /// <summary>The volley has begun (and its cooldown is owed to the button).</summary>
    [NonSerialized] public bool casting;

    protected override void Start()
    {
        var p = transform.position;
        firstPos = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        if (!move) return;
        if (Input.GetMouseButton(0)) transform.position = DeployButtons.PointerWorld();
        if (Input.GetMouseButtonUp(0)) Check();
    }

    public void Check()
    {
        if (DeployButtons.DistanceXY(firstPos, transform.position) > 0.5f && !onDestroy
            && DeployButtons.InDeployZone(GetComponent<Collider2D>()))
        {
            button?.ChangeImage();
            move = false;
            casting = true;
            StartCoroutine(MakeRain());
        }
        DeployButtons.BlockCamera(false);
    }

    private IEnumerator MakeRain()
    {
        var cam = Camera.main;
        float half = cam != null ? cam.orthographicSize : 0f;
        for (int i = 1; i <= numberRain; i++)
        {
            if (FireRain != null)
            {
                var p = transform.position;
                var ball = Instantiate(FireRain, new Vector3(p.X, p.Y + half, 0));
                var rf = ball.GetComponent<RainFire>();
                if (rf != null) { rf.dame = dame; rf.radius = radius; rf.target = p; }
            }
            yield return new WaitForSeconds(0.3f);
        }
        onDestroy = true;
        StartButtonCooldown();
        Destroy(gameObject, 0.2f);
    }

    private void StartButtonCooldown()
    {
        if (!casting) return;
        casting = false;
        if (button != null) button.countTime = true;
    }

    // A volley cut short (the button pressed again mid-volley) still owes its cooldown.
    protected override void OnDestroy() => StartButtonCooldown();
}

/// <summary>One fireball of the rain: it falls to a point near the target and bursts into an area explosion.</summary>
public class RainFire : Behaviour
{
    [NonSerialized] public Vector3 target;
    [NonSerialized] public Vector3 offset;
    public GameObject? Effect;
    public int dame = 10;
    public float radius = 0.25f;
    public float speed = 5f;

    protected override void Start()
    {
        transform.localEulerZ = -90;
        offset = new Vector3(target.X + Random.Range(-0.2f, 0.2f), target.Y + Random.Range(-0.2f, 0.2f), 0);
    }

    protected override void Update()
    {
        var p = transform.position;
        if (Vector3.DistanceSquared(p, offset) < 1e-10f)
        {
            if (Effect != null)
            {
                var fx = Instantiate(Effect, p);
                var ex = fx.GetComponent<Explosion>();
                if (ex != null) { ex.dame = dame; ex.radius = radius; }
            }
            Destroy(gameObject);
            return;
        }
        transform.position = MoveTowards(p, offset, speed * Time.deltaTime);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len == 0 ? to : from + d / len * step;
    }
}
