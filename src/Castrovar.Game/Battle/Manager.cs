namespace Castrovar.Game;

/// <summary>
/// The battle hub of a battle scene (the home castle included): battle-wide statics, the scene's panels and
/// buttons, the objective, the home castle's interactivity lock, the conquest's loss poll and the battle money.
/// The end of battle lives in Manager.EndOfBattle.cs, the panels in Manager.Panels.cs.
/// </summary>
[Required(nameof(Manager.DeniedClick), nameof(Manager.panel_Over), nameof(Manager.panel_win), nameof(Manager.panel_pause), nameof(Manager.DeckInfo3), nameof(Manager.DeckInfo4), nameof(Manager.DeckInfo5), nameof(Manager.DeckInfo6), nameof(Manager.SpecialUnitsDefense))]
public partial class Manager : Behaviour
{
    // ---- battle-wide statics (they outlive the scene) ----
    public static Manager? _instance;
    public static int money;
    /// <summary>The hearts of the running battle; <see cref="TakeHeart"/> ends the battle when none are left.</summary>
    public static int life;
    public static bool isFinishing;
    public static bool isStarted;

    // ---- mode flags and tuning ----
    public bool infinite;
    public bool invasion;
    public bool multiplayer;
    public float scaleCofficient = 1f;
    public int infiniteRewardCant = 8;
    public int[] rewardOffer = { 90, 120, 150, 180 };
    public string[] boosters = { "BoosterBronze", "BoosterSilver", "BoosterGold" };
    /// <summary>
    /// The hearts a battle starts with: one. A battle is lost as soon as an enemy gets through, whether the
    /// objective falls (that takes every heart) or a flyer reaches the end of its flight path (that takes one),
    /// just as one invader in sight loses an invasion; and no heart count is shown that could tell of a second.
    /// </summary>
    public int startLife = 1;
    public Enemy[] enemiesArr = Array.Empty<Enemy>();
    public Enemy[] bossesArr = Array.Empty<Enemy>();

    // ---- scene references (each may be missing) ----
    public GameObject? StartSpawnButton;
    public GameObject? DeniedClick;
    public Animator? _anim;
    public Text? _moneytext;
    public GameObject? lifeGate;
    public GameObject? Floated_Text;
    public GameObject? _Interface;
    public GameObject[] Tower = Array.Empty<GameObject>();
    public GameObject? particleUpgrade;
    public GameObject? OptionBtn, CastleInfo, panelCastleUpgrade, RepairCastle, ConquerButton, RouletteButton;
    public GameObject? WaveInfo, SpecialUnitsDefense;
    public GameObject? DeckInfo3, DeckInfo4, DeckInfo5, DeckInfo6;
    public GameObject? panel_Over, panel_win, panel_infinite_reward, panel_multiplayer_reward, panel_reward;
    public GameObject? panel_pause, panel_option, panel_option_general, panel_assetsxcoin, panel_repair_confirmation,
        panel_start_info, panel_special_offer, panel_special_offer2, panel_first_video_tutorial;

    // ---- run-time state ----
    [NonSerialized] public GameObject? objective;
    [NonSerialized] public bool onBattle;
    [NonSerialized] public GameObject? SalesmanBtn;
    [NonSerialized] public GameObject? EventBtn;
    [NonSerialized] public GameObject? DeckInfoActive;
    [NonSerialized] public int infiniteLevelFreeVideo;
    [NonSerialized] public DateTime startLevelTime;

    /// <summary>The last value given to the screen animator's "Change" parameter.</summary>
    public int AnimChange { get; private set; }

    protected override void Awake()
    {
        BattleLayers.Apply(World.Current.Physics);
        if (_instance == null)
        {
            _instance = this;
            life = startLife;
        }
        if (infinite) DisableInteractive();
    }

    protected override void Start()
    {
        RegisterEscape();
        isStarted = false;
        if (infinite) isStarted = true;
        else
        {
            CheckDeckInfo();
            if (DeckInfoActive != null) DeckInfoActive.SetActive(true);
        }

        var wonder = FindObjectOfType<Wonder>();
        if (wonder != null)
        {
            objective = wonder.gameObject;
            InvokeRepeating(nameof(CheckGameOver), 0.5f, 0.5f);
        }
        else
        {
            var door = FindObjectOfType<Door>();
            if (door != null) objective = door.gameObject;
        }

        var salesman = FindObjectOfType<SalesmanBtn>();
        if (salesman != null) SalesmanBtn = salesman.gameObject;
        var eventBtn = FindObjectOfType<EventBtn>();
        if (eventBtn != null) EventBtn = eventBtn.gameObject;

        FreeRewardsControlSc._instance?.SetLastReward();
    }

    // ---- the interactivity lock (home castle) ----

    private GameObject?[] LockedObjects => new[] { OptionBtn, CastleInfo, panelCastleUpgrade, StartSpawnButton, RepairCastle, ConquerButton, RouletteButton };

    private static bool OnlineDataReady()
    {
        var db = FindObjectOfType<DataBaseManager>();
        return db != null && db.endDBData && db.FirstSetup;
    }

    private static void SetEventButtonColliders(bool on)
    {
        foreach (var btn in FindObjectsOfType<EventBtn>())
        {
            var box = btn.GetComponent<BoxCollider2D>();
            if (box != null) box.enabled = on;
        }
    }

    public void DisableInteractive()
    {
        foreach (var o in LockedObjects) if (o != null) o.SetActive(false);
        SetEventButtonColliders(false);
        if (OnlineDataReady()) Invoke(nameof(EnableInteractive), 0.1f);
        else Invoke(nameof(DisableInteractive), 0.5f);
    }

    public void EnableInteractive()
    {
        foreach (var o in LockedObjects) if (o != null) o.SetActive(true);
        SetEventButtonColliders(true);
        TutorialManager.instance?.CheckSpecialOffers();
        OfferWelcomeBack();
    }

    /// <summary>
    /// A player back at the home castle after a long time away (the rewards service's catch-up says so) is offered
    /// the welcome-back gold once per run, unless an offer or a tutorial step has just taken the screen.
    /// </summary>
    private void OfferWelcomeBack()
    {
        var rewards = FreeRewardsControlSc._instance;
        var menu = FindObjectOfType<Menu_Manager>();
        if (!infinite || rewards == null || menu == null || !rewards.TakeWelcomeBack()) return;
        if ((menu.SpecialOffersPanel != null && menu.SpecialOffersPanel.activeSelf) || TutorialManager.instance?.TutActive != null) return;
        menu.OpenRewardPanel();
    }

    public void EndTutorials()
    {
        if (OnlineDataReady() && !onBattle) EnableInteractive();
        else Invoke(nameof(EndTutorials), 0.5f);
    }

    // ---- the conquest's loss poll and the hearts ----

    public void CheckGameOver()
    {
        var wonder = objective != null ? objective.GetComponent<Wonder>() : null;
        if (objective == null || (wonder != null && wonder.isDead))
        {
            CancelInvoke(nameof(CheckGameOver));
            GameOver();
        }
    }

    public void TakeHeart(int cant)
    {
        if (cant > life) return;
        life -= cant;
        if (life <= 0)
        {
            isFinishing = true;
            GameOver();
        }
    }

    // ---- battle money and gold labels ----

    public void setcoin()
    {
        if (_moneytext != null) _moneytext.text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void setCoins(int cant) => money += cant;

    public void UpdateAssets()
    {
        var label = GameObject.Find("CrystalText");
        var text = label != null ? label.GetComponent<Text>() : null;
        if (text == null) return;
        // The home castle's label is the wallet bar's gems; a conquest's HUD gives the name to its gold label.
        int shown = ModeKind == BattleKind.Conquest ? FreeRewardsControlSc.cantAssets : FreeRewardsControlSc.cantAssets2;
        text.text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- small hooks ----

    public void startWaves() => isStarted = true;

    public void CloseTutorial(Transform parent) { }

    public void changeTextExit() { }

    /// <summary>Sets the screen animator's "Change" parameter.</summary>
    private void SetChange(int value)
    {
        AnimChange = value;
        if (_anim != null) _anim.SetInteger("Change", value);
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o != null) o.SetActive(on);
    }

    private static void FadeIn(GameObject? panel)
    {
        if (panel == null) return;
        var fader = panel.GetComponent<UIFader>();
        if (fader != null) fader.FadeIn();
        else panel.SetActive(true);
    }

    private static void FadeOut(GameObject? panel)
    {
        if (panel == null) return;
        var fader = panel.GetComponent<UIFader>();
        if (fader != null) fader.FadeOut(false);
        else panel.SetActive(false);
    }
}
