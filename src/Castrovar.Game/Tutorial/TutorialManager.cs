namespace Castrovar.Game;

/// <summary>
/// The tutorial service, carried over scene loads: it collects the steps under each scene's menu hub, opens the due
/// ones after their delay, chains an ended step to its successor and keeps the pending step numbers in "Tutorials".
/// Other subsystems poke it at fixed moments (<see cref="Search"/>, <see cref="Available"/>, <see cref="CheckToShow"/>)
/// and set its flags.
/// </summary>
public partial class TutorialManager : MonoSingleton<TutorialManager>
{
    public new static TutorialManager? instance;

    /// <summary>Tutorials switched off: every step counts as pending and no search collects or opens steps.</summary>
    public bool BlockTutorial;
    /// <summary>Test mode: "Tutorials" is not read at creation and no search collects or opens steps.</summary>
    public bool Test;

    // ---- run-time state ----
    /// <summary>The tutorial step on screen, or none.</summary>
    [NonSerialized] public Tutorial? TutActive;
    /// <summary>Every step object collected from the scenes, in the order of collection.</summary>
    [NonSerialized] public List<GameObject> tutorials = new();
    /// <summary>"Tutorials" split on ",", as last read.</summary>
    [NonSerialized] public string[] tutorialsAvailable = Array.Empty<string>();
    /// <summary>The scene's menu hub, looked up at every search, check and chain.</summary>
    [NonSerialized] public Menu_Manager? MenuManager;
    /// <summary>Set by the store's daily check when the player comes back after 7 days or more.</summary>
    [NonSerialized] public bool ComeAfterLong;
    /// <summary>The last battle was lost.</summary>
    [NonSerialized] public bool Lost;
    /// <summary>A world was sent back to its beginning (the menu hub's <c>LostWorld</c>).</summary>
    [NonSerialized] public bool LostWorld;

    private static World? s_world;

    protected override void Awake()
    {
        ClaimInstance();
        if (s_world != World.Current) { instance = null; s_world = World.Current; }
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
            if (!Test) tutorialsAvailable = ReadPending();
        }
        else if (!ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
        }
    }

    /// <summary>Adds a step object to the collected steps (once) and opens it when it is due on its own.</summary>
    public void AddToList(GameObject tutorial)
    {
        if (!tutorials.Contains(tutorial)) tutorials.Add(tutorial);
        CheckToShow(tutorial, true);
    }

    /// <summary>
    /// Opens <paramref name="tutorialO"/> when it is pending and its condition holds, or, given none, the first collected
    /// step that is. A step already on screen is not opened again.
    /// </summary>
    public void CheckToShow(GameObject? tutorialO, bool autostart)
    {
        Refresh();
        if (tutorialO != null)
        {
            if (tutorialO.GetComponent<Tutorial>() is { } step) TryOpen(step, autostart);
            return;
        }
        foreach (var go in tutorials.ToArray())
            if (go != null && go.GetComponent<Tutorial>() is { } t && TryOpen(t, autostart)) return;
    }

    private bool TryOpen(Tutorial step, bool autostart)
    {
        if (step == TutActive && step.gameObject.activeSelf) return false;
        if (!Available(step.index) || !CheckConditions(step, autostart)) return false;
        TriggerTutorial(step);
        if (step.eraseIndex) EraseIndex(step.index);
        return true;
    }

    /// <summary>Whether step <paramref name="index"/> is pending, from "Tutorials" as last read (always, while tutorials are blocked).</summary>
    public bool Available(int index)
    {
        if (BlockTutorial) return true;
        foreach (var e in tutorialsAvailable)
            if (NumberText.TryParseInt(e, out int n) && n == index) return true;
        return false;
    }

    /// <summary>Makes <paramref name="tut"/> the step on screen and opens it (after its delay).</summary>
    public void TriggerTutorial(Tutorial tut)
    {
        TutActive = tut;
        tut.OpenTutorial();
    }

    /// <summary>Closes an ended step and chains to its successor; every step kind calls it when it ends.</summary>
    public void HideTutorial(Tutorial tut)
    {
        tut.CloseTutorial();
        if (TutActive == tut) TutActive = null;
        NextTutorial(tut);
    }

    /// <summary>Opens the successor of the ended step, or, when the successor is not pending, checks the pop-up offers.</summary>
    public void NextTutorial(Tutorial tut)
    {
        int next = tut.tutNextCustom ? tut.nextIndexCustom : tut.index + 1;
        Refresh();
        if (!Available(next))
        {
            CheckSpecialOffers();
            return;
        }
        foreach (var go in tutorials.ToArray())
        {
            if (go == null || go.GetComponent<Tutorial>() is not { } t) continue;
            if (t.index != next || t.triggeredOnlyByAction || !CheckConditions(t, false)) continue;
            TriggerTutorial(t);
            if (tut.eraseIndex) EraseIndex(tut.index);
            return;
        }
    }

    /// <summary>"Tutorials" when no step is pending: a list without a step number (the start-up refills only an empty one).</summary>
    public const string NonePending = "0";

    /// <summary>
    /// The tutorial skip: no step is pending any more, and every step on screen ends as its own end would (its
    /// blocking undone, an in-battle tutor's held battle released).
    /// </summary>
    public void SkipAll()
    {
        SaveManager.SetString("Tutorials", NonePending);
        Refresh();
        var open = new List<Tutorial>();
        foreach (var go in tutorials)
            if (go != null && go.GetComponent<Tutorial>() is { } t && (t == TutActive || go.activeSelf)) open.Add(t);
        if (TutActive != null && !open.Contains(TutActive)) open.Add(TutActive);
        foreach (var t in open)
        {
            switch (t)
            {
                case TutorialBtnSearch s: s.EndTutorial(); break;
                case TutorialBtn b: b.EndTutorial(); break;
                case TutorialPointer p: p.EndTutorial(); break;
                case TutorialTutor tutor: tutor.EndTalk(); break;
            }
            if (t == TutActive) HideTutorial(t);   // one still waiting out its delay
        }
    }

    /// <summary>Removes the first entry equal to <paramref name="index"/> from "Tutorials".</summary>
    public void EraseIndex(int index)
    {
        var text = SaveManager.GetString("Tutorials", "");
        if (text.Length == 0)
        {
            if (!SaveManager.IsSkippedRow("Tutorials")) SaveManager.SetString("Tutorials", ""); // an unreadable row stays as it is
            return;
        }
        var kept = new List<string>();
        bool removed = false;
        foreach (var e in text.Split(','))
        {
            if (e.Length == 0) continue;
            if (!removed && NumberText.TryParseInt(e, out int n) && n == index) { removed = true; continue; }
            kept.Add(e);
        }
        SaveManager.SetString("Tutorials", string.Join(",", kept));
    }

    /// <summary>Re-reads what the conditions and the pending test use: "Levels", "Tutorials" and the scene's hub.</summary>
    private void Refresh()
    {
        levelsString = SaveManager.GetString("Levels", "").Split(',');
        tutorialsAvailable = ReadPending();
        MenuManager = FindObjectOfType<Menu_Manager>();
    }

    /// <summary>"Tutorials" split on ","; empty entries and entries that are not numbers are left out (the latter logged).</summary>
    private static string[] ReadPending()
    {
        var list = new List<string>();
        foreach (var e in SaveManager.GetString("Tutorials", "").Split(','))
        {
            if (e.Length == 0) continue;
            if (NumberText.TryParseInt(e, out _)) list.Add(e);
            else Log.Info("Tutorials: skipped entry " + SaveManager.Clip(e));
        }
        return list.ToArray();
    }
}
