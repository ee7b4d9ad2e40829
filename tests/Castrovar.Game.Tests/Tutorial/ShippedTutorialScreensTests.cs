/*
 * Boots the whole game on a prepared save and follows the tutorial steps across the home castle's
 * screens. Most tests start with Home, which writes the list of pending steps before the castle
 * loads, then act through simulated taps, keys and drags that also advance the world. Steps are
 * found by the object name "Tut" plus their index; Points checks what a step's arrow shows, and
 * Talk clicks an advisor's lines through to his exit. Results are read from the screen,
 * SaveManager and TutorialManager, which belong to the running game. The last test boots nothing
 * and compares the shipped data files with each other.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Tutorials;

/// <summary>
/// The shipped steps that lead a new player through the home castle's screens (missions, deck, album, boss events,
/// bank), booted on a fresh data folder and driven by real taps, keys and drags.
/// </summary>
public partial class ShippedTutorialScreensTests
{
    /// <summary>
    /// Inside this class the name hides the engine's Canvas type, which is why that type is written
    /// out in full below.
    /// </summary>
    private const string Canvas = "Menu_Manager/Canvas/";

    /// <summary>
    /// Time is counted in frames, 60 to the second and rounded up: 0.25 s runs 15 frames, and 0.01
    /// s still runs one.
    /// </summary>
    private static void Seconds(float s) => World.Current.Run((int)MathF.Ceiling(s * 60f));

    /// <summary>
    /// The key is down for one frame and up for one, so the same key can be pressed again straight
    /// away.
    /// </summary>
    private static void Key(KeyCode key)
    {
        World.Current.Input.SetKey(key, true);
        World.Current.Run(1);
        World.Current.Input.SetKey(key, false);
        World.Current.Run(1);
    }

    /// <summary>
    /// A UI object under a canvas gives the centre of its screen rectangle, after a forced layout
    /// so that the rectangle is current. Anything else is taken as a world object: the centre of
    /// its collider is projected through the main camera, so it needs a Collider2D and the scene a
    /// main camera.
    /// </summary>
    private static Vector2 Centre(GameObject go)
    {
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        if (go.GetComponent<RectTransform>() is { } rt && go.GetComponentInParent<Castrovar.Engine.Canvas>() != null) return rt.screenRect.center;
        var b = go.GetComponent<Collider2D>()!.bounds;
        var p = Camera.main!.WorldToScreenPoint(new Vector3(b.center.X, b.center.Y, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press and release at the object's centre, through the pointer as a player's tap.</summary>
    private static void Tap(string name) => Tap(Find(name));

    /// <summary>
    /// Only a pointer position and a button state are handed to the game, so the object gets the
    /// click only if the game's own hit test picks it. The position is set before the button goes
    /// down.
    /// </summary>
    private static void Tap(GameObject go)
    {
        var input = World.Current.Input;
        input.MousePosition = Centre(go);
        input.SetButton(0, true);
        World.Current.Run(1);
        input.SetButton(0, false);
        World.Current.Run(1);
        Seconds(0.6f);                                                             // a step fades out in 0.3 s
    }

    /// <summary>
    /// Both centres are measured before the press, so an object that follows the pointer cannot
    /// shift the path. The pointer moves in ten equal steps, halfway at i = 5 and exactly on the
    /// target at i = 10, before the button is released.
    /// </summary>
    private static void Drag(GameObject from, GameObject to)
    {
        var input = World.Current.Input;
        Vector2 a = Centre(from), b = Centre(to);
        input.MousePosition = a;
        input.SetButton(0, true);
        World.Current.Run(1);
        for (int i = 1; i <= 10; i++) { input.MousePosition = Vector2.Lerp(a, b, i / 10f); World.Current.Run(1); }
        input.SetButton(0, false);
        World.Current.Run(1);
        Seconds(0.6f);
    }

    /// <summary>
    /// Throws with the name instead of returning null, so a failing test says which object was
    /// missing.
    /// </summary>
    private static GameObject Find(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException(name + " is not on screen");

    /// <summary>
    /// Null means that the step is not on screen. An inactive object is not found by name either,
    /// so this does not tell a waiting step from a destroyed one.
    /// </summary>
    private static GameObject? Step(int index) => GameObject.Find("Tut" + index);

    /// <summary>
    /// An object that is missing fails the test, while one without a Button simply counts as not
    /// tappable. A control expected to be locked must therefore exist under the given name.
    /// </summary>
    private static bool Tappable(string name) => Find(name).GetComponent<Button>() is { } b && b.IsInteractable();

    /// <summary>What the arrow of step <paramref name="index"/> points at, and whether its hint shows.</summary>
    private static GameObject? Pointed(int index, out bool hint)
    {
        var hand = Find("Tut" + index).GetComponentInChildren<TutorialHand>()!;
        hint = hand.hint!.activeSelf;
        return hand.Pointed;
    }

    /// <summary>
    /// The null check comes first, so an arrow without a target cannot match a name that is not
    /// found either. The hint must show as well.
    /// </summary>
    private static void Points(int index, string name)
    {
        var at = Pointed(index, out bool hint);
        Assert.True(at != null && (at == GameObject.Find(name)), "step " + index + " points at " + (at?.name ?? "nothing") + ", not " + name);
        Assert.True(hint, "step " + index + " shows its hint");
    }

    /// <summary>
    /// Presses Space until the talk is over, twelve times at most, and looks the step up again each
    /// round because it may vanish in between. The last second leaves time for the exit; an advisor
    /// who is still there after it fails the test.
    /// </summary>
    private static void Talk(int index)
    {
        Assert.NotNull(Step(index)?.GetComponent<TutorialTutor>());
        for (int i = 0; i < 12 && Step(index) is { } g && g.GetComponent<TutorialTutor>()!.Text!.IsTalking; i++) { Key(KeyCode.Space); Seconds(0.3f); }
        Seconds(1f);
        Assert.Null(Step(index));
    }

    /// <summary>
    /// The order matters: launch, wait for the new game to be written, change the save, and only
    /// then enter the castle, so that the castle opens with the changed values. The caller disposes
    /// the returned game.
    /// </summary>
    private static TestGame Home(string pending, Action? save = null)
    {
        var game = new TestGame { NewPlayerTutorial = true };
        game.Launch();
        GameClock.NowProvider = () => game.Now;                                    // a fresh world starts on the device clock
        // Waits for at most 600 frames, ten seconds of game time, until "Levels" is filled. Values
        // saved earlier could be overwritten by the new game.
        for (int i = 0; i < 600 && SaveManager.GetString("Levels", "") == ""; i++) World.Current.Run(1);   // the start-up's new game
        SaveManager.SetString("Tutorials", pending);
        save?.Invoke();
        game.RunToHomeCastle();
        Seconds(1f);
        return game;
    }

    /// <summary>
    /// Range takes a start and a count, hence the + 1: Pending(14, 17) counts 4 and gives
    /// "14,15,16,17".
    /// </summary>
    private static string Pending(int from, int to) => string.Join(",", Enumerable.Range(from, to - from + 1));

    /// <summary>
    /// Walks steps 14 to 20 as one chain. Each part starts from the screen the part before it left
    /// open, so the taps cannot be reordered.
    /// </summary>
    [Fact]
    public void The_first_city_leads_to_its_claim_then_the_booster_and_a_card_into_the_deck()
    {
        using var game = Home(Pending(14, 36), () =>
        {
            CampaignProgress.UpdateLevel("1-1", CampaignProgress.Owned);
            SaveManager.SetString("GuardEnable", "1");                              // a card outside the deck, whatever the draws
        });
        Talk(14);

        // the claim: the arrow shows the way to the missions, then the claim button; the rest waits
        Points(15, "Missions");
        // While the claim step is up, the other controls of the castle are locked and only the way
        // to the claim stays open.
        foreach (var control in new[] { "Map", "Deck", "Castle", "StartSpawn" }) Assert.False(Tappable(control), control);
        Tap("Missions");
        Points(15, Canvas + "Missions/Window/Content/Content: Core/Info/Claim");
        Assert.False(Tappable("Tab: Daily"));
        Tap(Canvas + "Missions/Window/Close");                                     // shut while the step is up: the way back in
        Assert.NotNull(Step(15));
        Points(15, "Missions");
        Tap("Missions");
        Tap(Canvas + "Missions/Window/Content/Content: Core/Info/Claim");
        Assert.Null(Step(15));
        // The city's reward has been taken, so it cannot be claimed a second time.
        Assert.False(MissionLists.IsClaimable(1, "1-1"));
        Assert.True(Find(Canvas + "Chest").activeInHierarchy);

        // the deck: the chest opened and shut, the missions shut, then the menu row
        Points(16, Canvas + "Chest/Box/Graphic/Icon");
        Tap(Canvas + "Chest/Box/Graphic/Icon");
        Points(16, Canvas + "Chest/Box/Close");
        Tap(Canvas + "Chest/Box/Close");
        Points(16, Canvas + "Missions/Window/Close");
        Tap(Canvas + "Missions/Window/Close");
        Points(16, "Deck");
        Assert.False(Tappable("Map"));
        Tap("Deck");
        Assert.Null(Step(16));

        // the album and the booster: a press on the album is no drop
        Points(17, Canvas + "Deck/Album");
        Assert.False(Tappable(Canvas + "Deck/Heroes"));
        Tap(Canvas + "Deck/Album");
        Points(18, Canvas + "Album/Window/Slots/Bronze");
        Assert.False(Tappable(Canvas + "Album/Window/Shop"));
        // A plain tap on the drop area carries no booster, so the step must stay.
        Tap(Canvas + "Album/Window/Drop");
        Assert.NotNull(Step(18));
        Drag(Find(Canvas + "Album/Window/Slots/Bronze"), Find(Canvas + "Album/Window/Drop"));
        Assert.Null(Step(18));
        // The only bronze booster has been used up by the drop, and the saved count is a string.
        Assert.Equal("0", SaveManager.GetString("BoosterBronze", ""));

        // "use": the arrow leads out of the booster and the album to the first card, then to its use
        Points(19, Canvas + "BoosterOpen/Window/Close");
        Tap(Canvas + "BoosterOpen/Window/Close");
        Points(19, Canvas + "Album/Window/Close");
        Tap(Canvas + "Album/Window/Close");
        var cell = Canvas + "Deck/Content: Attack/Grid/Viewport/Content/Cell0";
        Points(19, cell);
        // The first cell holds the Guard card that the prepared save unlocked, so the steps after
        // this one know which name to expect in the slot.
        var card = Find(cell).GetComponentInChildren<Special_Unit_Slot>()!;
        Assert.Equal("Guard", card.nameUnit);
        Tap(card.gameObject);
        Seconds(1f);
        Points(19, "ActionUse(Clone)");
        Assert.False(Tappable(Canvas + "Deck/Album"));
        Tap("ActionUse(Clone)");
        Assert.Null(Step(19));

        // the slot: a slot made untappable is not reached by its key; key 3 places the card like a tap
        var slots = Canvas + "Deck/Content: Attack/Slots/Slot";
        Points(20, slots + "3");
        // Switches the button off by hand to show that a number key obeys the same lock as a tap:
        // slot 2 keeps its LightArcher and the step goes on.
        Find(slots + "2").GetComponent<Button>()!.interactable = false;
        Key(KeyCode.Alpha2);
        Assert.Equal("LightArcher", SaveManager.GetString("SUSlot2", ""));
        Assert.NotNull(Step(20));
        Key(KeyCode.Alpha3);
        Seconds(0.5f);
        Assert.Equal("Guard", SaveManager.GetString("SUSlot3", ""));
        Assert.Null(Step(20));
        // With the card placed, the controls that the steps had locked answer again.
        Assert.True(Tappable(Canvas + "Deck/Album"));
        Assert.True(Tappable(Canvas + "Deck/Heroes"));
        var pending = SaveManager.GetString("Tutorials", "").Split(',');
        foreach (var done in new[] { "14", "15", "16", "17", "18", "19" }) Assert.DoesNotContain(done, pending);
        Assert.Null(TutorialManager.instance!.TutActive);
    }

    /// <summary>
    /// Closing the deck has two outcomes here: Escape leaves the step alive and pointing at the way
    /// back, while the deck's own X ends it and opens step 18.
    /// </summary>
    [Fact]
    public void A_deck_step_left_with_Escape_waits_unseen_and_comes_back_with_the_deck()
    {
        using var game = Home(Pending(17, 36), () => CampaignProgress.UpdateLevel("1-1", CampaignProgress.Owned));
        Tap("Deck");
        // The step is not open yet, so it is fetched as a child of the menu's transform; a search
        // by name would not find it while it is inactive.
        var step = EngineObject.FindObjectOfType<Menu_Manager>()!.transform.Find("Tut17")!.gameObject;
        TutorialManager.instance!.CheckToShow(step, false);                       // as its chain opens it
        Seconds(0.5f);
        Points(17, Canvas + "Deck/Album");
        Key(KeyCode.Escape);                                                       // the deck shuts; Escape reaches nothing else
        Seconds(0.5f);
        Assert.False(GameObject.Find(Canvas + "Deck")?.activeInHierarchy ?? false);
        Assert.NotNull(Step(17));
        Points(17, "Deck");                                                        // the way back in
        Tap("Deck");
        Points(17, Canvas + "Deck/Album");
        Tap(Canvas + "Deck/Close");                                                // its X ends it: the chain goes on
        Assert.Null(Step(17));
        Points(18, "Deck");                                                        // the booster's step shows the way to its album
    }

    /// <summary>
    /// Only the second event is in its week, so step 24 opens although 21 comes first in the
    /// pending list.
    /// </summary>
    [Fact]
    public void A_boss_event_in_its_week_leads_from_its_board_through_the_advisor_to_the_confirmation()
    {
        using var game = Home(Pending(21, 34), () => SaveManager.SetInt("InfiniteLevel", 21));
        // the test's clock stands on the 10th: the second event's week (the first one's is days 1-7)
        Assert.Null(Step(21));
        Assert.NotNull(Step(24));
        Points(24, "Menu_Manager/EventButtons/Event2");
        Assert.True(Tappable("Map"));                                              // a board may go (a battle): nothing is held
        var board = Find("Menu_Manager/EventButtons/Event2");
        // With its target hidden, the arrow has nothing to point at and the hint disappears too.
        // Both must return with the board, or the tap below would have no step to end.
        board.SetActive(false);                                                    // as in the castle's battle view
        Seconds(0.3f);
        Assert.Null(Pointed(24, out bool hint));
        Assert.False(hint);
        board.SetActive(true);
        Seconds(0.3f);
        Tap("Menu_Manager/EventButtons/Event2");
        Assert.Null(Step(24));
        Assert.True(Find(Canvas + "EventConfirm").activeInHierarchy);
        Talk(25);
        // After the advisor's talk only the second of the four fields is 1, which matches the
        // second event.
        Assert.Equal("0|1|0|0", SaveManager.GetString("EventTutorialState", ""));
        Points(26, Canvas + "EventConfirm/Box/Confirm");
        Tap(Canvas + "EventConfirm/Box/Close");                                    // not now: the step ends with the panel
        Assert.Null(Step(26));
        Assert.False(GameObject.Find(Canvas + "EventConfirm")?.activeInHierarchy ?? false);
        Assert.Null(TutorialManager.instance!.TutActive);
        var pending = SaveManager.GetString("Tutorials", "").Split(',');
        foreach (var done in new[] { "24", "25" }) Assert.DoesNotContain(done, pending);
        Assert.Contains("21", pending);                                            // the first event's steps wait for its week
    }

    /// <summary>
    /// The prepared save holds both conditions, level 11 and an owned city, so the advisor of step
    /// 35 is there as soon as the castle opens.
    /// </summary>
    [Fact]
    public void Ten_castle_wins_with_a_city_held_lead_to_the_gem_bank()
    {
        using var game = Home(Pending(35, 36), () =>
        {
            SaveManager.SetInt("InfiniteLevel", 11);
            CampaignProgress.UpdateLevel("1-1", CampaignProgress.Owned);
        });
        Talk(35);
        var bank = Canvas + "BankPanel/Button";
        Points(36, bank);
        foreach (var control in new[] { "Map", "Deck", "Missions", "StartSpawn" }) Assert.False(Tappable(control), control);
        // Tries once a second, up to twelve times, instead of relying on the exact moment of the
        // check.
        for (int i = 0; i < 12 && !Tappable(bank); i++) Seconds(1f);                // the bank opens at its next check
        Tap(bank);
        Assert.Null(Step(36));
        Assert.True(Find(Canvas + "BankUpgrade").activeInHierarchy);               // an empty bank shows its upgrade
        Tap(Canvas + "BankUpgrade/Box/Close");
        foreach (var control in new[] { "Map", "StartSpawn" }) Assert.True(Tappable(control), control);
    }

    /// <summary>
    /// Starts without Home, so the pending list is the one that the game itself writes for a new
    /// player. The skip is called directly on the menu; the button that leads to it is tested
    /// further down.
    /// </summary>
    [Fact]
    public void A_skip_ends_the_step_on_screen_and_no_step_opens_again()
    {
        using var game = new TestGame { NewPlayerTutorial = true };
        game.Launch();
        game.RunToHomeCastle();
        Seconds(1f);
        Talk(1);
        Assert.NotNull(Step(2));
        Assert.False(Tappable("Map"));
        EngineObject.FindObjectOfType<Menu_Manager>()!.SkipTutorial();
        Seconds(1f);
        Assert.Null(Step(2));
        Assert.True(Tappable("Map"));
        // A skip leaves two marks in the save: the list takes the value NonePending, and "Lock"
        // becomes 1.
        Assert.Equal(TutorialManager.NonePending, SaveManager.GetString("Tutorials", ""));
        Assert.Equal(1, SaveManager.GetInt("Lock", 0));

        Tap("StartSpawn");                                                         // the first battle starts: no tutor holds it
        Seconds(1f);
        Assert.Null(Step(3));
        // The start time keeps its default value until a battle begins, so any other value proves
        // that it runs.
        Assert.NotEqual(default, Manager._instance!.startLevelTime);
        game.Quit();
        game.Launch();                                                             // and a later run keeps it so
        game.RunToHomeCastle();
        Seconds(1f);
        Assert.Equal(TutorialManager.NonePending, SaveManager.GetString("Tutorials", ""));
        Assert.Null(Step(1));
    }

    /// <summary>
    /// SkipButton is a format string whose {0} takes the step index: for 1 it gives
    /// "Menu_Manager/Tut1/Speech/Skip".
    /// </summary>
    private const string SkipButton = "Menu_Manager/Tut{0}/Speech/Skip", Confirm = "Menu_Manager/SkipTutorial";

    private static DialogueTextBox TalkOf(int index) => Step(index)!.GetComponent<TutorialTutor>()!.Text!;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap. With x
    /// from 0 to 10 and from 10 to 20, the test 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlaps(GameObject a, GameObject b)
    {
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        Rect ra = a.GetComponent<RectTransform>()!.screenRect, rb = b.GetComponent<RectTransform>()!.screenRect;
        return ra.xMin < rb.xMax && rb.xMin < ra.xMax && ra.yMin < rb.yMax && rb.yMin < ra.yMax;
    }

    [Fact]
    public void The_advisor_offers_the_skip_and_going_on_leaves_his_talk_as_it_was()
    {
        using var game = Home(Pending(1, 36));
        Seconds(2f);                                                               // his entrance: the talk runs
        var skip = Find(string.Format(SkipButton, 1));
        Assert.True(Tappable(string.Format(SkipButton, 1)));
        foreach (var part in new[] { "Says", "Name" })                             // beside his name, clear of his lines
            Assert.False(Overlaps(skip, Find("Menu_Manager/Tut1/Speech/" + part)), "the skip covers " + part);
        var talk = TalkOf(1);
        Key(KeyCode.Space);
        // The line and the pending list are noted before the question opens; both ways of
        // declining it, Escape and No, are measured against them.
        int line = talk.CurrentLine;
        var pending = SaveManager.GetString("Tutorials", "");

        Tap(skip);
        var question = Find(Confirm);
        Assert.True(question.activeInHierarchy);
        Key(KeyCode.Space);                                                        // the keys belong to the question
        Key(KeyCode.Return);
        Tap("Menu_Manager/SkipTutorial/Dim");                                      // and so do taps beside it
        Assert.Equal(line, talk.CurrentLine);
        Key(KeyCode.Escape);                                                       // Escape closes it, the talk goes on
        Assert.Null(GameObject.Find(Confirm));
        Assert.True(talk.IsTalking);

        Tap(skip);
        Tap(Confirm + "/Dim/Box/No");
        Assert.Null(GameObject.Find(Confirm));
        Assert.False(question.IsDestroyed);                                        // asked again next time
        Assert.True(talk.IsTalking);
        Assert.Equal(line, talk.CurrentLine);
        Assert.Equal(0, SaveManager.GetInt("Lock", 0));
        Assert.Equal(pending, SaveManager.GetString("Tutorials", ""));
        // The talk can still be finished by keys after two declined questions; the limit of 40
        // presses keeps a stuck talk from looping for ever.
        for (int i = 0; i < 40 && talk.IsTalking; i++) { Key(KeyCode.Space); Seconds(0.1f); }
        Assert.NotNull(Step(1));                                                   // he leaves, and the next step
        Points(2, "StartSpawn");                                                   // already blocks the screen:
        Assert.False(Tappable(string.Format(SkipButton, 1)));                     // his skip is out of reach
        Seconds(1f);
        Assert.Null(Step(1));
        Assert.False(BankResumeShown(), "the bank's summary is for a skipped tutorial");
    }

    /// <summary>Opens the bank's page: whether it shows the summary that stands in for the bank's advisor.</summary>
    private static bool BankResumeShown()
    {
        EngineObject.FindObjectOfType<Menu_Manager>()!.ShowUpgradeBank(null);
        World.Current.Run(2);
        Assert.True(Find(Canvas + "BankUpgrade").activeInHierarchy);
        // The page was just checked to be open, so false means that the summary is missing and not
        // that the page stayed shut.
        return GameObject.Find(Canvas + "BankUpgrade/Box/Resume") != null;
    }

    [Theory]
    [InlineData(1)]     // the greeting, before the first battle
    [InlineData(3)]     // the advisor who holds the first battle: it starts once he has gone
    public void Skipping_at_an_advisor_ends_the_steps_for_good(int at)
    {
        using var game = Home(Pending(1, 36));
        // Step 3 is reached by playing: the first talk ends step 1, and the tap on the spawn
        // button ends step 2 and asks for the battle.
        if (at == 3)
        {
            Talk(1);
            Tap("StartSpawn");
        }
        Seconds(2f);
        Tap(string.Format(SkipButton, at));
        var question = Find(Confirm);
        Tap(Confirm + "/Dim/Box/Yes");
        Seconds(2f);
        Assert.True(question.IsDestroyed);                                         // never asked again
        Assert.All(Enumerable.Range(1, 4), i => Assert.Null(Step(i)));
        Assert.Equal(TutorialManager.NonePending, SaveManager.GetString("Tutorials", ""));
        Assert.Equal(1, SaveManager.GetInt("Lock", 0));
        // For step 3 the battle was already asked for on the way there, so only the greeting case
        // has to start it now.
        if (at == 1) Tap("StartSpawn");
        Seconds(1f);
        Assert.Null(Step(3));
        Assert.NotEqual(default, Manager._instance!.startLevelTime);                // the battle runs
        // Quits and launches the same game object again, so the checks after it read what was
        // saved and not what was still in memory.
        game.Quit();
        game.Launch();
        game.RunToHomeCastle();
        Seconds(2f);
        Assert.Null(Step(1));
        Assert.Equal(TutorialManager.NonePending, SaveManager.GetString("Tutorials", ""));
        Assert.True(BankResumeShown(), "the bank's page sums up what its advisor would have told");
    }

    /// <summary>
    /// "Lock" is set to 1 beforehand, as a skip leaves it, while steps 35 and 36 are still pending.
    /// The advisor comes, but without the skip button.
    /// </summary>
    [Fact]
    public void An_advisor_after_the_skip_offers_it_no_more()
    {
        using var game = Home(Pending(35, 36), () =>
        {
            SaveManager.SetInt("Lock", 1);
            SaveManager.SetInt("InfiniteLevel", 11);
        });
        Seconds(1f);
        Assert.NotNull(Step(35));
        Assert.Null(GameObject.Find(string.Format(SkipButton, 35)));
    }

    /// <summary>
    /// Reads the shipped JSON directly: each tutorial step needs its text in "en" and "es", no two
    /// steps may share an index, and the loader scene's maximum must equal the highest index found.
    /// </summary>
    [Fact]
    public void Every_shipped_step_has_its_lines_in_both_languages_and_the_start_up_lists_them_all()
    {
        // The data folder is looked up beside the game's own assembly, so the result does not
        // depend on the working directory.
        var data = Path.Combine(Path.GetDirectoryName(typeof(GameBoot).Assembly.Location)!, "data");
        var lines = new Dictionary<string, HashSet<string>>();
        foreach (var lang in new[] { "en", "es" })
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "loc", lang + ".json")));
            lines[lang] = doc.RootElement.GetProperty("items").EnumerateArray().Select(e => e.GetProperty("key").GetString()!).ToHashSet();
        }
        var indices = new List<int>();
        foreach (var file in Directory.GetFiles(Path.Combine(data, "templates", "Menu", "Hub"), "*.json"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (var step in doc.RootElement.GetProperty("children").EnumerateArray())
            {
                if (!step.TryGetProperty("tag", out var tag) || tag.GetString() != "Tutorial") continue;
                var comps = step.GetProperty("components").EnumerateArray().ToList();
                // The step's index comes from the first component that has one; a tutorial step
                // without any makes First throw and fails the test.
                indices.Add(comps.First(c => c.TryGetProperty("index", out _)).GetProperty("index").GetInt32());
                var keys = new List<string>();
                // Goes down through nested children, because a step's text keys can sit on any
                // object below it.
                void Keys(System.Text.Json.JsonElement o)
                {
                    foreach (var c in o.GetProperty("components").EnumerateArray())
                        if (c.TryGetProperty("key", out var k)) keys.Add(k.GetString()!);
                    if (o.TryGetProperty("children", out var ch)) foreach (var x in ch.EnumerateArray()) Keys(x);
                }
                Keys(step);
                Assert.NotEmpty(keys);
                foreach (var k in keys)
                    foreach (var lang in lines.Keys) Assert.True(lines[lang].Contains(k), Path.GetFileName(file) + " " + step.GetProperty("name") + ": no " + lang + " line " + k);
            }
        }
        Assert.Equal(indices.Count, indices.Distinct().Count());
        using var loader = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "scenes", "00-Loader.json")));
        // A missing value becomes 0, so the comparison below fails instead of passing unnoticed.
        int max = FindInt(loader.RootElement, "TutorialMaxIndex") ?? 0;
        Assert.Equal(indices.Max(), max);
    }

    /// <summary>
    /// Searches depth first in document order and returns the first number under that name, or
    /// null. In {"a":{"X":3},"X":5} a search for X gives 3, because the value of "a" is searched
    /// before the later property is reached. A property with the right name but no number is
    /// searched inside like any other.
    /// </summary>
    private static int? FindInt(System.Text.Json.JsonElement e, string name)
    {
        if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == name && p.Value.ValueKind == System.Text.Json.JsonValueKind.Number) return p.Value.GetInt32();
                if (FindInt(p.Value, name) is { } v) return v;
            }
        else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var x in e.EnumerateArray())
                if (FindInt(x, name) is { } v) return v;
        return null;
    }
}
