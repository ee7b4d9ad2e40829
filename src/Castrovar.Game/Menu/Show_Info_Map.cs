using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// The level map's info panel: a level's stars, its preview and caption, and a battle button that closes the gate
/// curtain and starts the level's conquest.
/// </summary>
public class Show_Info_Map : Behaviour
{
    /// <summary>Levels whose caption the panel writes.</summary>
    public const int CaptionedLevels = 10;

    /// <summary>Game time the curtain takes to close before the battle scene may show.</summary>
    public const float CurtainSeconds = 1f;

    public static Show_Info_Map? _instace;

    public List<Image> _BlackStars = new();
    public Sprite? _spritesYelloStar, BlackStar;
    /// <summary>One preview per level: entry n − 1 for level n.</summary>
    public List<GameObject> maps = new();
    public Text? _text;
    public GameObject? Control_gate;
    public GameObject? LevelManager;

    // ---- run-time state ----
    [NonSerialized] public AsyncOperation? ao;
    [NonSerialized] public bool click;
    /// <summary>The level the panel shows (none before the first <see cref="Check"/>).</summary>
    [NonSerialized] public Level? shown;

    protected override void Awake()
    {
        if (_instace == null) _instace = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instace, this)) _instace = null;
    }

    /// <summary>Fills the panel for a level; a level without a preview changes nothing.</summary>
    public void Check(Level level)
    {
        int index = level.indexLV;
        if (index < 1 || index > maps.Count) { Log.Info("Show_Info_Map: no preview for level " + NumberText.Of(index)); return; }
        shown = level;
        int stars = SaveManager.GetInt("Star" + NumberText.Of(index), 0);
        if (stars is < 1 or > 3) stars = 0;
        for (int i = 0; i < _BlackStars.Count; i++)
            if (_BlackStars[i]) _BlackStars[i].sprite = i < stars ? _spritesYelloStar : BlackStar;
        for (int i = 0; i < maps.Count; i++)
            if (maps[i]) maps[i].SetActive(i == index - 1);
        if (index <= CaptionedLevels && _text) _text!.text = "Level " + NumberText.Of(index);
    }

    /// <summary>Closes the panel and shows the level map again.</summary>
    public void Exit()
    {
        if (LevelManager) LevelManager!.SetActive(true);
        gameObject.SetActive(false);
    }

    /// <summary>Starts the shown level's battle once, however often it is pressed.</summary>
    public void Battle()
    {
        if (click) return;
        if (shown is null) { Log.Warning("Show_Info_Map: no level chosen; the battle is not started"); return; }
        Level.HandOver(shown.City);
        StartCoroutine(LoadBattle());
    }

    private IEnumerator LoadBattle()
    {
        if (click) yield break;
        SpawnLevel.PrepareNext();
        ao = SceneManager.LoadSceneAsync(Menu_Manager.ConquestIndex);
        ao.allowSceneActivation = false;
        click = true;
        var gate = Control_gate ? Control_gate!.GetComponent<Animator>() : null;
        if (gate) gate!.SetInteger("Change", 2);
        // Once the wings have met, while nothing moves behind them: the young collection's pause lands in a frame of its
        // own, and the one after the battle's creation copies only the battle.
        yield return new WaitForSeconds(CurtainSeconds * 0.75f);
        GameHeap.Settle();
        yield return new WaitForSeconds(CurtainSeconds * 0.25f);
        click = false;
        ao.allowSceneActivation = true;
    }
}
