/*
 * Plays the game from launch in fixed steps of 1/60 second, with key presses and button clicks fed
 * in between the steps. Both tutorial tests switch NewPlayerTutorial on before Launch, answer the
 * greeting in the home castle and click StartSpawn to reach the battle's tutor. The comic tests go
 * through ToComic, which ends with the comic scene loaded. Progress is read from the live scene by
 * object name, so renaming an object such as "Tut1", "Frame1" or "StartSpawn" breaks these tests.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Tutorials;

/// <summary>The shipped steps and comic, through the game's own boot on a fresh data folder.</summary>
public class ShippedTutorialTests
{
    private static void Seconds(TestGame game, float s)
    {
        // The sum of float steps is not exact, so 1 second is about 60 steps, give or take one.
        // Callers wait longer than they need instead of counting on an exact step.
        for (float t = 0; t < s; t += 1f / 60f) game.World.Step(1f / 60f);
    }

    private static void Press(TestGame game, KeyCode key)
    {
        // The key is down for one step and up for the next. The second step lets the game see the
        // release, so that pressing the same key again counts as a new press.
        game.World.Input.SetKey(key, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(key, false);
        game.World.Step(1f / 60f);
    }

    private static GameObject? Step(int index) => GameObject.Find("Tut" + index);

    /// <summary>
    /// False can mean a missing object, a missing Button or a button that is not interactable.
    /// </summary>
    private static bool Tappable(string name) => GameObject.Find(name)?.GetComponent<Button>() is { } b && b.IsInteractable();

    [Fact]
    public void A_new_player_is_greeted_led_to_the_start_and_the_first_battle_waits_for_the_tutor()
    {
        using var game = new TestGame { NewPlayerTutorial = true };
        game.Launch();
        game.RunToHomeCastle();
        Seconds(game, 1f);
        Assert.NotEqual("", SaveManager.GetString("LastDateTutorialString", ""));   // the search ran the daily check

        var greeting = Step(1)?.GetComponent<TutorialTutor>();
        Assert.NotNull(greeting);
        Assert.Same(greeting, TutorialManager.instance!.TutActive);
        // The ray is cast at the middle of the map button, so a hit on "Dim" shows that the map
        // lies underneath it.
        var map = GameObject.Find("Map")!.GetComponent<RectTransform>()!.screenRect.center;
        Assert.Equal("Dim", EventSystem.RaycastUI(map)?.name);                      // the tutor's dim takes every tap
        // Ends when the step is gone or its text stops talking. The limit of 12 presses keeps a
        // tutor who never finishes from hanging the test.
        for (int i = 0; i < 12 && Step(1) is { } g && g.GetComponent<TutorialTutor>()!.Text!.IsTalking; i++) { Press(game, KeyCode.Space); Seconds(game, 0.3f); }
        Seconds(game, 1f);
        Assert.Null(Step(1));                                                      // gone (inactive)

        Assert.NotNull(Step(2));
        foreach (var control in new[] { "Map", "Shop", "Options", "Castle" }) Assert.False(Tappable(control), control);
        Assert.True(Tappable("StartSpawn"));
        // The handler is called directly, without a raycast, which is why the button is first
        // checked to be interactable.
        GameObject.Find("StartSpawn")!.GetComponent<Button>()!.OnPointerClick(new PointerEventData());
        Seconds(game, 1f);
        Assert.Null(Step(2));
        Assert.NotNull(Step(3));                                                   // the battle's tutor
        Assert.Equal(default, Manager._instance!.startLevelTime);                  // the battle waits for him
        Press(game, KeyCode.Escape);                                               // Escape ends his talk
        Seconds(game, 3f);
        Assert.NotEqual(default, Manager._instance!.startLevelTime);

        Assert.NotNull(Step(4));
        Assert.False(Tappable("Pause"));
        // Instantiate adds "(Clone)" to the name, so this finds a card spawned into the battle.
        var card = GameObject.Find("CardMilitiaUnit(Clone)");
        Assert.NotNull(card);
        var catcher = card!.GetComponent<MouseDownTutorial>();
        Assert.NotNull(catcher);
        catcher!.OnPointerDown(new PointerEventData());
        Seconds(game, 1f);
        Assert.Null(Step(4));
        Assert.True(Tappable("Pause"));
        // Splitting first compares whole entries: "1" must not match inside "10".
        var pending = SaveManager.GetString("Tutorials", "").Split(',');
        Assert.DoesNotContain("1", pending);
        Assert.DoesNotContain("3", pending);
        Assert.Contains("5", pending);
    }

    [Fact]
    public void The_first_battles_advisor_speaks_of_no_wall_archers_while_the_walls_have_none()
    {
        using var game = new TestGame { NewPlayerTutorial = true };
        game.Launch();
        game.RunToHomeCastle();
        Seconds(game, 1f);
        for (int i = 0; i < 12 && Step(1) is { } g && g.GetComponent<TutorialTutor>()!.Text!.IsTalking; i++) { Press(game, KeyCode.Space); Seconds(game, 0.3f); }
        Seconds(game, 1f);
        GameObject.Find("StartSpawn")!.GetComponent<Button>()!.OnPointerClick(new PointerEventData());
        Seconds(game, 1f);
        var tutor = Step(3)?.GetComponent<TutorialTutor>();
        Assert.NotNull(tutor);
        // a new castle's wall archers are not unlocked (the castle panel unlocks them from the second level)
        Assert.Empty(EngineObject.FindObjectsOfType<ArcherWall>());
        // Reads the full list of lines without playing the talk, and ignores case so that
        // "Archers" would be caught too.
        foreach (var line in tutor!.Text!.DialogueLines())
            Assert.DoesNotContain("archer", line, StringComparison.OrdinalIgnoreCase);
    }

    private static void ToComic(TestGame game)
    {
        game.Launch();
        game.RunToHomeCastle();
        EngineObject.FindObjectOfType<Menu_Manager>()!.SelectComic();
        // Waits at most 600 steps, about 10 seconds, for the scene to change; the assert below
        // then reports a timeout.
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().buildIndex != Menu_Manager.ComicIndex; i++) game.World.Step(1f / 60f);
        Assert.Equal(Menu_Manager.ComicIndex, SceneManager.GetActiveScene().buildIndex);
        Seconds(game, 0.2f);
    }

    [Fact]
    public void The_comic_shows_its_twelve_frames_with_their_lines_and_ends_in_the_home_castle()
    {
        using var game = new TestGame();
        ToComic(game);
        var comic = EngineObject.FindObjectOfType<ComicController>()!;
        var caption = comic.text!.textUIObj!.GetComponent<Text>()!;
        var lines = comic.text.DialogueLines();
        Assert.Equal(12, lines.Count);
        for (int frame = 1; frame <= 12; frame++)
        {
            Assert.Equal(frame, comic.actualFrame);
            Seconds(game, 0.3f);                                                   // the clip plays on into the frame's picture
            Assert.True(GameObject.Find("Frame" + frame) != null, "frame " + frame + " shows its picture");
            Press(game, KeyCode.Space);                                            // the caption typed out at once
            // Frames count from 1 and the list from 0, so frame 3 is compared with lines[2].
            Assert.Equal(lines[frame - 1], caption.text);
            Seconds(game, 0.5f);
            Press(game, KeyCode.Return);                                           // move on: waits for the chapter's end
            // There is no frame 13 to wait for: the last Return leads out of the comic, which is
            // checked after the loop.
            if (frame == 12) break;
            Assert.Equal(frame, comic.actualFrame);
            for (int i = 0; i < 400 && comic.actualFrame == frame; i++) game.World.Step(1f / 60f);
            Assert.Equal(frame + 1, comic.actualFrame);
        }
        Assert.Equal(Menu_Manager.ComicIndex, SceneManager.GetActiveScene().buildIndex);
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene; i++) game.World.Step(1f / 60f);
        Assert.Equal(Menu_Manager.HomeCastleScene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Escape_leaves_the_comic_for_the_home_castle()
    {
        using var game = new TestGame();
        ToComic(game);
        Press(game, KeyCode.Escape);
        // Only 120 steps, about 2 seconds, so Escape has to leave from the first frames and not by
        // letting the comic play through.
        for (int i = 0; i < 120 && SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene; i++) game.World.Step(1f / 60f);
        Assert.Equal(Menu_Manager.HomeCastleScene, SceneManager.GetActiveScene().name);
    }
}
