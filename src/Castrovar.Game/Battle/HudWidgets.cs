/*
 * Small, independent behaviours for the battle screens: warnings, tips, loot, spawn arrows, the
 * clock and panel backgrounds. They do not call one another; each reads what it needs from shared
 * objects such as Manager, DataBaseManager, LocalizationManager or a wave manager and writes it to
 * components on its own object or to assigned ones. Some refresh on being enabled, some once in
 * Awake or Start, and the clock, the spawn arrow and the gold text work every frame. Missing
 * components or managers are mostly tolerated by leaving the display as it was.
 */
using System.Globalization;

namespace Castrovar.Game;

/// <summary>A blocker over the castle screen: on exactly while a battle runs (the start button is hidden).</summary>
public partial class BlockScene : Behaviour
{
    protected override void Start() => Refresh();

    /// <summary>
    /// The first enabling comes before Start and is left to it; later ones refresh from here,
    /// because Start does not run again.
    /// </summary>
    protected override void OnEnable() { if (_ran) Refresh(); }

    private bool _ran;

    private void Refresh()
    {
        _ran = true;
        var hub = Manager._instance;
        // A missing hub or start button also counts as running. The state is read only on start
        // and on enabling, so a change in between is not picked up until the next enabling.
        bool running = hub == null || hub.StartSpawnButton == null || !hub.StartSpawnButton.activeInHierarchy;
        var image = GetComponent<Image>();
        if (image != null) image.enabled = running;
        var button = GetComponent<Button>();
        if (button != null) button.enabled = running;
        // The first child is switched along with the image and button, so the order of children
        // matters.
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(running);
    }
}

/// <summary>The boss warning: shown once, for <see cref="LifeTime"/> seconds.</summary>
public partial class BossWarning : Behaviour
{
    public int LifeTime = 10;
    public bool EnabledWarning;

    public void EnableWarning()
    {
        // Nothing in this class resets the flag, so later calls do nothing even after the warning
        // has gone.
        if (EnabledWarning) return;
        var fader = GetComponent<UIFader>();
        if (fader != null) fader.FadeIn(); else gameObject.SetActive(true);
        EnabledWarning = true;
        Invoke(nameof(DisableWarning), LifeTime);
    }

    /// <summary>
    /// Leaves EnabledWarning set, which is what keeps the warning from showing again.
    /// </summary>
    public void DisableWarning()
    {
        var fader = GetComponent<UIFader>();
        if (fader != null) fader.FadeOut(false); else gameObject.SetActive(false);
    }
}

/// <summary>The loot of an attack or a revenge.</summary>
public partial class BountyText : Behaviour
{
    public int type = 1;

    /// <summary>
    /// Runs at each showing, so the amount follows the current attacker or match. Without data the
    /// previous text stays.
    /// </summary>
    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        var db = FindObjectOfType<DataBaseManager>();
        if (text == null || db == null) return;
        // Type 1 shows what the attacker's record lists as lost; any other value shows the loot
        // computed for the active match.
        if (type == 1)
        {
            if (db.attacker is not null) text.text = db.attacker.resources_lost.ToString(CultureInfo.InvariantCulture);
        }
        else if (db.matches.TryGetValue(db.activeMatchID, out var opponent) && opponent.resources.Length > 0)
        {
            text.text = Manager.AttackLoot(opponent).ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The win panel's background of a conquest.</summary>
public partial class ChangeVictory : Behaviour
{
    public Sprite[] arrBack = Array.Empty<Sprite>();
    public int lastLevel = 1;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image != null && arrBack.Length > 0) image.sprite = arrBack[0];
        // Hides the children at index 3 and 4 as far as they exist; with four children only index
        // 3 is touched.
        for (int i = 3; i <= 4 && i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
    }
}

/// <summary>The win panel's background of the home castle.</summary>
public partial class ChangeVictoryInfinite : Behaviour
{
    public Sprite? Back;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        // Assigned even when Back is null, whereas ChangeVictory keeps its image when it has no
        // sprites.
        if (image != null) image.sprite = Back;
    }
}

/// <summary>A spawn marker with its direction arrow on the "UI" object.</summary>
public partial class Circle_Spawn : Behaviour
{
    public bool Right, Left, Up, Down;
    public GameObject? Direction;
    public Vector3 pos_text;
    public GameObject? goldtext;

    protected override void Awake()
    {
        var ui = GameObject.Find("UI");
        if (ui == null) return;
        var t = ui.transform;
        // Children of "UI" are found by position, so reordering them breaks the lookup; an index
        // past the end gives null.
        GameObject? Child(int i) => i < t.childCount ? t.GetChild(i).gameObject : null;
        goldtext = Child(19);
        // If several flags are set, the first in the order right, left, up, down wins.
        Direction = Right ? Child(17) : Left ? Child(18) : Up ? Child(15) : Down ? Child(16) : null;
        if (!(Right || Left || Up || Down)) return;
        // The text point lies half a unit below the marker for Up and half a unit above it
        // otherwise; with no flag set it is left unchanged.
        pos_text = transform.position + new Vector3(0f, Up ? -0.5f : 0.5f, 0f);
    }

    protected override void Update()
    {
        if (Direction == null || !Direction.activeSelf) return;
        var d = Direction.transform.position - transform.position;
        // Depth is ignored: an arrow 0.3 across and 0.4 up is exactly 0.5 away and is hidden.
        if (MathF.Sqrt(d.X * d.X + d.Y * d.Y) <= 0.5f) Direction.SetActive(false);
    }

    public void Active_Direction() { if (Direction != null) Direction.SetActive(true); }

    public void Disactive_Direction() { if (Direction != null) Direction.SetActive(false); }

    public void Spawn_Now() { }
}

/// <summary>The rising gold text of a kill.</summary>
public partial class DeathGold : Behaviour
{
    public float vel = 0.01f;
    public float dur = 0.5f;

    protected override void Start() => Invoke(nameof(DestroyGold), dur);

    protected override void Update()
    {
        var p = transform.localPosition;
        // The rise is per update, not per second: 30 updates at 0.01 lift the text by 0.3. Z is
        // set to 0 each time.
        transform.localPosition = new Vector3(p.X, p.Y + vel, 0f);
    }

    public void DestroyGold() => Destroy(gameObject);
}

/// <summary>The exit button of a battle.</summary>
public partial class Exit_Button : Behaviour
{
    public string conquest = "ConquestButton";
    public string exit = "WaveExitButton";

    protected override void Start() => SetText(1);

    public void SetText(int text)
    {
        // A 2 leaves the object as it is; it does not hide it.
        if (text != 2) gameObject.SetActive(true);
    }
}

/// <summary>A tip on the defeat panel, chosen by the battle mode.</summary>
public partial class GameOverTip : Behaviour
{
    public string[] TipsArr = { "GameOverTip1", "GameOverTip2", "GameOverTip3" };
    public string ActiveTip = "";

    protected override void Start()
    {
        // The kind is tested before the type, so an event manager whose kind is Home or Invasion
        // gets that tip. With no mode at all the last branch applies.
        var mode = Manager.Mode;
        if (mode?.Kind == BattleKind.Home) TipsArr = new[] { "GameOverTip1" };
        else if (mode?.Kind == BattleKind.Invasion) TipsArr = new[] { "GameOverTip2" };
        else if (mode is WaveSpawnManagerEvent ev)
        {
            // Any other event id keeps the full TipsArr, and one tip is drawn from it below.
            if (ev.eventID == 1) TipsArr = new[] { "GameOverTip4" };
            else if (ev.eventID == 2) TipsArr = new[] { "GameOverTip5" };
        }
        else TipsArr = new[] { "GameOverTip3" };
        // a list of one needs no draw (and leaves the battle's random sequence alone)
        if (TipsArr.Length == 1) ActiveTip = TipsArr[0];
        else if (TipsArr.Length > 1) ActiveTip = TipsArr[Random.Range(0, TipsArr.Length)];
        // Must follow the choice above, since it looks up the text by ActiveTip.
        UpdateText();
    }

    public void UpdateText()
    {
        var text = GetComponent<Text>();
        var value = LocalizationManager.instance?.GetLocalizedValue(ActiveTip);
        // Without a Text component or a translation the label keeps its content.
        if (text != null && value != null) text.text = value.ToUpperInvariant();
    }
}

/// <summary>The start information of a battle: a text chosen by the battle mode.</summary>
public partial class InfoStart : Behaviour
{
    public Text? infoText;
    public int type;
    public int objective;

    protected override void OnEnable() => GetText();

    /// <summary>
    /// Falls back to an empty string, so joining and assigning the result needs no null checks.
    /// </summary>
    private static string Text(string key) => LocalizationManager.instance?.GetLocalizedValue(key) ?? "";

    public void GetText()
    {
        string? text;
        switch (type)
        {
            case 1:
                // With nothing saved the level is 1 and gets the introductory text; level 7 gets
                // the second text followed by " 7".
                int level = SaveManager.GetInt("InfiniteLevel", 1);
                text = level == 1 ? Text("InfoStartInfinite1") : Text("InfoStartInfinite2") + " " + level.ToString(CultureInfo.InvariantCulture);
                break;
            case 2:
                // The second conquest text needs a Wonder of type 1 in the scene; no Wonder, or
                // another type, gives the first.
                text = Text(FindObjectOfType<Wonder>() is { type: 1 } ? "InfoStartConquest2" : "InfoStartConquest1");
                break;
            case 3: text = Text("InfoStartInvasions"); break;
            case 4: text = Text("InfoStartMultiplayer"); break;
            case 5: text = Text("InfoStartEvent1"); break;
            case 6:
                // The record's second field completes the text key, so the record must hold at
                // least two fields.
                text = Text("InfoStartEvent2-" + EventRecords.Fields(2)[1]);
                break;
            default:
                Log.Info("Incorrect intelligence level.");
                // Leaves before the assignment, so an unknown type keeps the text already shown.
                return;
        }
        if (infoText != null) infoText.text = text;
    }

    public void CloseInfoStart()
    {
        var fader = GetComponent<UIFader>();
        if (fader != null) fader.FadeOut(false); else gameObject.SetActive(false);
    }
}

/// <summary>The battle clock of the boss events and attacks, as minutes and seconds.</summary>
[Required(nameof(SliderFillTimerMulti.TimerText))]
public partial class SliderFillTimerMulti : Behaviour
{
    public WaveSpawnManagerInfiniteMultiplayer? waves;
    public WaveSpawnManagerEvent? wavesEvent;
    public Text? TimerText;

    protected override void Update()
    {
        float timeLeft;
        bool ended;
        // When both sources are set, the multiplayer waves win.
        if (waves != null) { timeLeft = waves.TimeLeft; ended = waves.EndWaves; }
        else if (wavesEvent != null) { timeLeft = wavesEvent.TimeLeft; ended = wavesEvent.EndWaves; }
        else return;
        // Once time is up or the waves have ended, the clock stays at the last value written.
        if (timeLeft < 0f || ended || TimerText == null) return;
        TimerText.text = Format(timeLeft);
    }

    /// <summary>Whole seconds as "mm:ss" (90.5 s shows 01:30).</summary>
    public static string Format(float timeLeft)
    {
        int s = (int)timeLeft;
        // Fractions of a second are cut off and hours are dropped: 3725 seconds is 62 minutes and
        // 5 seconds, shown as 02:05.
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60 % 60, s % 60);
    }
}

/// <summary>A star of the win panel; it holds data only.</summary>
public partial class Wingame : Behaviour
{
    public GameObject? Star;
    public int number;
    public int midLevel = 10;
}
