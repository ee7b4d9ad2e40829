namespace Castrovar.Game;

/// <summary>
/// The castle's catapult ability button: puts out a target marker that the player drags to where the catapult is
/// to strike. A deploy button: it closes the others' ghosts and they close its marker.
/// </summary>
[Required(nameof(Set_Catapult.CatapultPos))]
public class Set_Catapult : Behaviour, SpawnerO, IPointerDownHandler
{
    public GameObject? CatapultPos;
    [NonSerialized] public GameObject? Catapult;
    public float colddown;
    [NonSerialized] public bool countTimeP;
    [NonSerialized] public Image? imgColddown;
    public GameObject? glow;
    public GameObject? cancel;
    [NonSerialized] public float timerP;
    [NonSerialized] public bool attackModeP;

    public float timer { get => timerP; set => timerP = value; }
    public bool countTime { get => countTimeP; set => countTimeP = value; }
    public bool attackMode { get => attackModeP; set => attackModeP = value; }

    protected override void Awake()
    {
        imgColddown = DeployButtons.CooldownImage(transform);
    }

    protected override void OnEnable() => timer = 0;

    protected override void Start() => timer = colddown;

    public void OnPointerDown(PointerEventData eventData)
    {
        UnCheckOthers();
        Shoot();
    }

    /// <summary>The player's shot: opens (or closes) the target marker.</summary>
    public void Shoot()
    {
        if (!Manager.isStarted) { countTime = false; return; }
        if (countTime || Manager.isFinishing) return;
        if (Catapult == null)
        {
            if (OpenMarker() != null) DeployButtons.BlockCamera(true);
        }
        else CancelSpawn();
        Manager._instance?.CloseTutorial(transform);
    }

    /// <summary>The automatic shot at <paramref name="positionToShoot"/>: fires at once.</summary>
    public void ShootTo(Vector2 positionToShoot)
    {
        if (!Manager.isStarted) { countTime = false; return; }
        if (countTime || Manager.isFinishing) return;
        if (Catapult == null)
        {
            var marker = OpenMarker();
            if (marker != null)
            {
                marker.transform.position = new Vector3(positionToShoot.X, positionToShoot.Y, 0);
                marker.Unit();
            }
        }
        else CancelSpawn();
        Manager._instance?.CloseTutorial(transform);
    }

    private CatapultPos? OpenMarker()
    {
        if (cancel != null) cancel.SetActive(true);
        if (CatapultPos == null) return null;
        Catapult = Instantiate(CatapultPos, transform.position);
        var marker = Catapult.GetComponent<CatapultPos>();
        if (marker != null) marker.button = this;
        return marker;
    }

    /// <summary>Starts a full cooldown (the defending castle's first shot waits one cooldown).</summary>
    public void ResetCatapult()
    {
        countTime = true;
        timer = colddown;
    }

    public void CheckUpgrades() => timer = colddown;

    public void SetTimerOn()
    {
        if (cancel != null) cancel.SetActive(false);
        if (glow != null) glow.SetActive(false);
    }

    public void UnCheckOthers() => DeployButtons.CancelOthers(this);

    /// <summary>Closes the open target marker, if any, and gives the camera back its drag.</summary>
    public void CancelSpawn()
    {
        if (cancel != null) cancel.SetActive(false);
        if (Catapult == null) return;
        Destroy(Catapult);
        DeployButtons.BlockCamera(false);
    }

    public void EnableCard() { if (glow != null) glow.SetActive(true); }

    public void DisableCard() { if (glow != null) glow.SetActive(false); }

    protected override void Update()
    {
        if (DeployButtons.TakeCancelKey(Catapult != null)) CancelSpawn();
        if (DeployButtons.TickCooldown(ref timerP, ref countTimeP, colddown, imgColddown)) EnableCard();
        if (cancel != null)
        {
            bool open = Catapult != null;
            if (cancel.activeSelf != open) cancel.SetActive(open);
        }
    }
}
