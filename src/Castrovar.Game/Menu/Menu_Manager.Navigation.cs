using System.Collections;

namespace Castrovar.Game;

// Scene navigation: the starters write the hand-over record and load a scene at once or through the loader
// routine, which shows the loading screen and lets the scene activate when the load is ready.
public partial class Menu_Manager
{
    public const int LoaderSceneIndex = 0, CityMapIndex = 1, ConquestIndex = 2, WorldMapIndex = 4, InvasionIndex = 5,
        ComicIndex = 6, MultiplayerIndex = 7;

    public enum Track { None, Menu, Castle, Conquest }

    private static bool IsConquestScene => SceneManager.GetActiveScene().buildIndex == ConquestIndex;

    private static void Click() => SoundTower._instance?.Click();

    private static void LeaveBattle()
    {
        if (IsConquestScene) Manager.isFinishing = true;
    }

    /// <summary>Makes every button of the scene non-interactable, so that no second tap starts another scene change.</summary>
    public void BlockButtons()
    {
        foreach (var b in FindObjectsOfType<Selectable>(true)) b.interactable = false;
    }

    public void SurrenderInfinite()
    {
        FreeRewardsControlSc._instance?.ResetInfiniteReward();
        SelectGame(false);
    }

    /// <summary>Leaves an attack or revenge battle for the home castle; a revenge counts a try or closes.</summary>
    public void ExitMultiplayer()
    {
        var spawner = Manager.ModeOf<WaveSpawnManagerInfiniteMultiplayer>();
        var db = FindObjectOfType<DataBaseManager>();
        if (spawner is not null && spawner.Revenge && db is not null)
        {
            if (db.attacker.revenge_intents < db.RevengeIntents - 1) db.RevengeFailed();
            else db.RevengeSuccess();
        }
        SelectGame(false);
    }

    public void SelectLV(string world)
    {
        Click();
        SpawnLevel.type = 4;
        SpawnLevel.world = world;
        Time.timeScale = 1f;
        LeaveBattle();
        if (LevelManager) LevelManager!.SetActive(false);
        StartCoroutine(LoadSceneSelect());
    }

    public void SelectWorlds()
    {
        BlockButtons();
        Click();
        SpawnLevel.type = 5;
        Time.timeScale = 1f;
        LeaveBattle();
        StartCoroutine(LoadSceneSelectWorld());
    }

    public void SelectGameMultiplayer()
    {
        Click();
        SpawnLevel.type = 1;
        SpawnLevel.level = "102";
        Time.timeScale = 1f;
        StartCoroutine(LoadSceneGamePlayMultiplayer());
    }

    public void SelectGameMultiplayerRevenge()
    {
        Click();
        SpawnLevel.type = 1;
        SpawnLevel.level = "103";
        Time.timeScale = 1f;
        StartCoroutine(LoadSceneGamePlayMultiplayer());
    }

    /// <summary>
    /// Offers a rewarded video whose reward is one more revenge attack (pending reward kind 6). This platform has
    /// no rewarded-video service, so the offer stays pending and no video plays.
    /// </summary>
    public void SelectGameMultiplayerRevengeVideo()
    {
        Click();
        rewardType = 6;
        rewardCant = 0;
        Log.Info("No rewarded video on this platform: the revenge video is not shown");
    }

    public void SelectComic()
    {
        Time.timeScale = 1f;
        StartCoroutine(LoadSceneComic());
    }

    public void LoadGame() => StartCoroutine(LoadSceneGamePlay());

    /// <summary>Loads the invasion battle of the hand-over record behind the loading screen.</summary>
    public void LoadInvasion() => StartCoroutine(LoadAsync(InvasionIndex, null, Track.Conquest, false));

    /// <summary>A scene load has begun through the loader: the way back by Escape waits for it.</summary>
    [NonSerialized] public bool sceneLoading;

    public void OpenEvent(int sceneID, int eventID)
    {
        if (eventConfirmPanel) eventConfirmPanel!.SetActive(false);
        Time.timeScale = 1f;
        SpawnLevel.type = 1;
        SpawnLevel.level = eventID == 1 ? "104" : "105";
        StartCoroutine(LoadSceneGamePlayEvent(sceneID));
        if (LevelManager) LevelManager!.SetActive(false);
        if (WaveStart) WaveStart!.SetActive(false);
        if (PanelIA) PanelIA!.SetActive(false);
        if (PanelBank) PanelBank!.SetActive(false);
    }

    public void Restart()
    {
        Click();
        StartCoroutine(RestartGame());
    }

    public void Menu()
    {
        SceneManager.LoadScene("Menu");
        var music = Music._instance;
        if (music is not null && !music.IsPlayonMenu()) music.PlayonMenu();
    }

    // ---------------- loader routines ----------------

    public IEnumerator LoadSceneGamePlay() => LoadAsync(ConquestIndex, null, Track.Conquest, false);
    public IEnumerator LoadSceneStart() => LoadAsync(LoaderSceneIndex, null, Track.None, false, "LoadSceneStart");
    public IEnumerator LoadSceneGamePlayInfinite() => LoadInfinite();
    public IEnumerator LoadSceneGamePlayMultiplayer() => LoadAsync(MultiplayerIndex, null, Track.Castle, false);
    public IEnumerator LoadSceneComic() => LoadAsync(ComicIndex, null, Track.None, false);
    public IEnumerator LoadSceneTutorial() => LoadAsync(ConquestIndex, null, Track.Conquest, false, forceTrack: true);
    public IEnumerator LoadSceneSelect() => LoadAsync(CityMapIndex, null, Track.Menu, true);
    public IEnumerator LoadSceneSelectWorld() => LoadAsync(WorldMapIndex, null, Track.Menu, true);
    public IEnumerator LoadSceneGamePlayEvent(int scene) => LoadAsync(scene, null, Track.Castle, false);

    public IEnumerator RestartGame()
    {
        Time.timeScale = 1f;
        if (ControlGate) ControlGate!.SetInteger("Change", 2);
        yield return new WaitForSeconds(1f);
        SceneManager.LoadScene(ConquestIndex);
    }

    /// <summary>The gate curtain of the conquest battle; its integer "Change" = 2 closes it.</summary>
    public Animator? ControlGate;

    /// <summary>Longest wait of a map load for the localisation table.</summary>
    public const float TextsWaitSeconds = 5f;

    /// <summary>The one loader that every asynchronous scene load follows.</summary>
    private IEnumerator LoadAsync(int index, string? name, Track track, bool waitForTexts, string? startedLog = null, bool forceTrack = false)
    {
        sceneLoading = true;
        yield return null;
        // The texts are waited for, but never for ever: a map without its texts beats a loading screen that never ends.
        for (float waited = 0; waitForTexts && !LocalizationManager.TextsReady && waited < TextsWaitSeconds; waited += Time.unscaledDeltaTime)
            yield return null;
        SpawnLevel.PrepareNext();
        var op = name is null ? SceneManager.LoadSceneAsync(index) : SceneManager.LoadSceneAsync(name);
        op.allowSceneActivation = false;
        ShowLoader(op);
        if (startedLog is not null) Log.Info(startedLog);
        while (!op.isDone)
        {
            if (op.progress == 0.9f)
            {
                Manager.isStarted = false;
                op.allowSceneActivation = true;
                PlayTrack(track, forceTrack);
            }
            yield return null;
        }
    }

    private IEnumerator LoadInfinite()
    {
        Time.timeScale = 1f;
        Log.Info("LoadSceneGamePlayInfinite 1");
        yield return null;
        Time.timeScale = 1f;
        SpawnLevel.PrepareNext();
        var op = SceneManager.LoadSceneAsync(HomeCastleScene);
        op.allowSceneActivation = false;
        ShowLoader(op);
        Log.Info("LoadSceneGamePlayInfinite infinite");
        while (!op.isDone)
        {
            Time.timeScale = 1f;
            if (op.progress == 0.9f)
            {
                Log.Info("LoadSceneGamePlayInfinite infinite END: " + op.progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Manager.isStarted = false;
                op.allowSceneActivation = true;
                PlayTrack(Track.Castle, false);
            }
            yield return null;
        }
    }

    private void ShowLoader(AsyncOperation op)
    {
        if (!Loader) return;
        var bar = Loader!.GetComponent<Castrovar.Game.Loader>();
        if (bar is not null) bar.ao = op;
        Loader.SetActive(true);
    }

    private static void PlayTrack(Track track, bool force)
    {
        var m = Music._instance;
        if (m is null) return;
        switch (track)
        {
            case Track.Menu: if (force || !m.IsPlayonMenu()) m.PlayonMenu(); break;
            case Track.Castle: if (force || !m.IsPlayonCastle()) m.PlayonCastle(); break;
            case Track.Conquest: if (force || !m.IsPlayonGamePlayConquest()) m.PlayonGamePlayConquest(); break;
        }
    }

    /// <summary>The start-info banner's animation has ended: the banner plays its leaving animation.</summary>
    public IEnumerator EndAnimStartInfo()
    {
        Manager._instance?.ExitWavesInfo();
        yield return null;
    }

    /// <summary>The banner's leaving animation has ended: the banner fades out and the game runs.</summary>
    public IEnumerator EndAnimStartInfo2()
    {
        Manager._instance?.EndWavesInfo();
        yield return null;
    }
}
