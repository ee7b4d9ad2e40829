using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// The menu hub: one in every scene. It runs the start-up hand-off from the cloud-save event to the home castle,
/// moves the player between scenes (writing the hand-over record first) and answers the feature switches.
/// </summary>
[Required(nameof(Menu_Manager.Loader))]
public partial class Menu_Manager : Behaviour
{
    public const string HomeCastleScene = "GameplayStart", MenuSceneName = "Menu";
    public const float StartPollPeriod = 0.5f;

    // panels
    public GameObject? upgradepanelBank, upgradepanelGate, upgradepanelTowers, upgradepanelCity, upgradepanelSpecialUnits;
    public GameObject? panelSpecialUnits, panelSpecialUnitsAlbum, gameOverPanel, panelBoosterOpen, panelOption;
    public GameObject? rateButton, igButton, videoXRewardButton;
    public GameObject? panelChestOpen, panelChestMultiplayerOpen, panelCostCity, panelVengeance, panelMultiplayerAttack;
    public GameObject? panelCardManager, upgradepanelCardsUnits, eventConfirmPanel, HeroShopPanel, coinShopPanel;
    public GameObject? specialCoinShopPanel1, specialCoinShopPanel2, coinShopPanelConfirmation, rewardPanelInit;
    public GameObject? rulettePanel, ratePanel, noGemsPanel, noGems2Panel, noCardPanel, noBoosterPanel, buySlotPanel;
    public GameObject? missionsPanel, panelRecoveredGems, noVCoinPanel, panelLanguage;

    // heads-up group
    public GameObject? LevelManager, WaveStart, PanelIA, PanelBank;

    // services, tutorials and the rest
    [NonSerialized] public DataBaseManager? DBManager;
    public GameObject? TutorialBank, PanelConfirmSkipTutorial;
    public int rewardType;
    public int rewardCant;
    public bool autoPlayPostVideo = true;
    public int assetxCoins = 25;
    public int coinsxdiamonds;
    public int idLastReward;
    /// <summary>The loading screen; its <see cref="Castrovar.Game.Loader"/> component shows the scene load's progress.</summary>
    public GameObject? Loader;
    public int rateReward = 500;
    public int igFollowReward = 500;
    public int videoxReward = 30;
    /// <summary>The salesman's two tutorial steps and the three boss events' (lists: templates point into them).</summary>
    public List<GameObject> salesmanTuts = new();
    public List<GameObject> eventTuts = new();
    public GameObject? SpecialOffersPanel, ConfirmSpecialOffersPanel;
    public string urlIGProfile = "";
    /// <summary>The loading caption of the loader scene.</summary>
    public LoadingActionText? loadingText;

    protected override void Start()
    {
        Time.timeScale = 1f;
        var scene = SceneManager.GetActiveScene();
        if (scene.buildIndex != 0) TutorialManager.instance?.Search(false);
        // The daily checks start when the home castle first opens, once per run.
        if (scene.name == HomeCastleScene) SaveManager.instance?.StartMissionsCheck();
        if (missionsPanel is not null) StartCoroutine(MakeMissionRowsAhead());
        if (BackOneScreen(scene) is { } back)
            EscapeClose.ForScreen(gameObject, () => { _leftByEscape = true; back(); }, () => !_leftByEscape && !sceneLoading);
    }

    /// <summary>Escape has already started the way back; a second press while the next scene loads does nothing.</summary>
    [NonSerialized] private bool _leftByEscape;

    /// <summary>
    /// Where Escape leads from a map screen with no panel open: the city map back to the world map, the world map
    /// and the menu scene home. Elsewhere none (the home castle and the battles keep their own meaning of Escape).
    /// </summary>
    private Action? BackOneScreen(Scene scene)
    {
        if (scene.buildIndex == CityMapIndex) return SelectWorlds;
        if (scene.buildIndex == WorldMapIndex || scene.name == MenuSceneName) return () => SelectGame(false);
        return null;
    }

    private LoadingActionText? Caption => loadingText ?? FindObjectOfType<LoadingActionText>();

    private void SetCaption(string key)
    {
        var caption = Caption;
        if (caption is null) return;
        caption.KeyText = key;
        caption.ChangeText();
    }

    // ---------------- start-up hand-off ----------------

    public void EndCloudLoad(bool success)
    {
        Log.Info("EndCloudLoad");
        SetCaption("LoadingText1");
        DBManager = FindObjectOfType<DataBaseManager>();
        if (DBManager is not null)
        {
            DBManager.DataEnded -= OnDataEnded;
            DBManager.DataEnded += OnDataEnded;
        }
        InvokeRepeating(nameof(StartGameCastle), 0f, StartPollPeriod);
    }

    /// <summary>The online phase ended: go on at the next timer pass instead of at the next poll, which stays the fallback.</summary>
    private void OnDataEnded()
    {
        if (!IsDestroyed && IsInvoking(nameof(StartGameCastle))) Invoke(nameof(StartGameCastle), 0f);
    }

    public void StartGameCastle()
    {
        Log.Info("StartGameCastle");
        DBManager ??= FindObjectOfType<DataBaseManager>();
        if (DBManager is null || !DBManager.endDBData)
        {
            Log.Info("StartGameCastle no END DB DATA");
            return;
        }
        Log.Info("StartGameCastle END DB DATA");
        CancelInvoke(nameof(StartGameCastle));
        DBManager.DataEnded -= OnDataEnded;
        SetCaption("LoadingText2");
        FindObjectOfType<LoaderScene>()?.StartGameData();
        Log.Info("StartGameCastle END LOADER SCENE");
        SaveManager.instance?.CheckGeneralUpgrades();
        SelectGame(true);
        Log.Info("StartGameCastle POST SELECT GAME");
    }

    public void SelectGame(bool first)
    {
        Log.Info("SelectGame Infinte 1");
        BlockButtons();
        if (!first) SoundTower._instance?.Click();
        Time.timeScale = 1f;
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";
        (SaveManager.instance ?? FindObjectOfType<SaveManager>())?.SetSensibleKeysValues();
        SceneManager.LoadScene(HomeCastleScene);
        Log.Info("SelectGame Infinte 2");
    }

    public void SkipVideo() => SelectGame(true);

    public void StartLoadGame() => Time.timeScale = 1f;

    public bool enableLostTerr()
    {
        int count = 0;
        foreach (var entry in SaveManager.GetString("Worlds", "").Split(','))
        {
            if (entry.Length < 3) continue;
            var f = entry.Split('|');
            if (f.Length > 1 && f[1] != "0") count++;
        }
        return count > 1;
    }

    public bool enableMultiplayer() => false;

    public bool EnableResetInvasions() => false;

    public void ShowGemsText() { }

    public void Reset() { }
}
