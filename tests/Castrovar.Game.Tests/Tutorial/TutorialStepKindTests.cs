/*
 * Takes the kinds of tutorial step from opening to end with simulated input: button steps, steps
 * that search for their controls by name, and the talking tutor. A test stores the pending
 * numbers, builds its steps and lets Search or the battle button open them. It then clicks, taps,
 * presses a key or ends the step directly, and checks that the step is hidden or that what it held
 * back is free again. Frames and Seconds move the world on, so each wait gives a delayed start or
 * a repeated search its time to run.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Tutorials;

public class TutorialStepKindTests
{
    /// <summary>
    /// Sends the click through the pointer handler, as the event system does, instead of invoking
    /// onClick directly.
    /// </summary>
    private static void Click(Button b) => b.OnPointerClick(new PointerEventData());

    /// <summary>
    /// Both clicks come before another frame has run, so the first must take the listeners off both
    /// buttons at once. Otherwise the second click would end the step again.
    /// </summary>
    [Fact]
    public void A_button_step_with_two_triggers_ends_once_and_its_successor_opens_once()
    {
        var f = TutorialFixture.Create("1,2");
        var left = TutorialFixture.MakeButton("Left");
        var right = TutorialFixture.MakeButton("Right");
        var other = TutorialFixture.MakeButton("Other");
        var step = f.Step<TutorialBtn>(1, setup: t => { t.triggerEvent = new() { left.gameObject, right.gameObject }; t.blockedElements = new() { other.gameObject }; });
        var next = f.Step<TutorialPointer>(2, autoStart: false);
        f.Service.Search(false);
        TutorialFixture.Frames(2);
        Assert.False(other.interactable);
        Click(left);
        Click(right);
        TutorialFixture.Frames(2);
        Assert.True(other.interactable);
        Assert.False(step.gameObject.activeSelf);
        Assert.True(next.gameObject.activeSelf);
        Assert.Equal(0, left.onClick.ListenerCount + right.onClick.ListenerCount);
        Assert.Equal("2", f.Pending);
        next.EndTutorial();                                       // no successor pending: the last step's number stays
        Assert.Equal("2", f.Pending);
    }

    /// <summary>
    /// The card has no Button, so the step hooks the EventTrigger it finds on a child. The press
    /// ends the step without waiting for a frame, and the entry the step added is gone from the
    /// trigger's list.
    /// </summary>
    [Fact]
    public void A_button_step_without_a_button_ends_through_the_event_triggers()
    {
        var f = TutorialFixture.Create("1");
        var card = new GameObject("Card");
        var trigger = new GameObject("Icon").AddComponent<EventTrigger>();
        trigger.transform.SetParent(card.transform, false);
        var step = f.Step<TutorialBtn>(1, setup: t => t.triggerEvent = new() { card });
        f.Service.Search(false);
        TutorialFixture.Frames(2);
        trigger.OnPointerDown(new PointerEventData());
        Assert.False(step.gameObject.activeSelf);
        Assert.Empty(trigger.triggers);
    }

    /// <summary>
    /// The step looks for its controls by object name again and again while it is open, because
    /// they may still be hidden when it starts. A blocked control with a Button loses interactable,
    /// while one without, such as the badge, is switched off. The end of the step puts both back.
    /// </summary>
    [Fact]
    public void A_searching_step_blocks_a_control_that_appears_later_within_a_tenth_and_restores_it()
    {
        var f = TutorialFixture.Create("1");
        var target = TutorialFixture.MakeButton("Buy", active: false);
        var shop = TutorialFixture.MakeButton("Shop", active: false);
        var badge = new GameObject("Badge");
        badge.SetActive(false);
        var step = f.Step<TutorialBtnSearch>(1, setup: t =>
        {
            t.triggerEventSearch = new[] { "Buy" };
            t.blockedElementsSearch = new[] { "Shop", "Badge" };
        });
        f.Service.Search(false);
        // Half a second passes with nothing to find, which shows that a search without a result
        // neither ends the step nor stops the later searches.
        TutorialFixture.Seconds(0.5f);
        shop.gameObject.SetActive(true);
        badge.SetActive(true);
        target.gameObject.SetActive(true);                        // the panel holding them opens during the step
        TutorialFixture.Seconds(0.1f);
        Assert.False(shop.interactable);
        Assert.False(badge.activeSelf);
        Assert.Equal(1, target.onClick.ListenerCount);
        TutorialFixture.Seconds(0.5f);
        Assert.Equal(1, target.onClick.ListenerCount);            // re-attached, never doubled
        Click(target);
        Assert.True(shop.interactable);
        Assert.True(badge.activeSelf);
        Assert.Equal(0, target.onClick.ListenerCount);
        Assert.False(step.gameObject.activeSelf);
        // At one search per tenth of a second, this wait is long enough for one left running to
        // block the shop again.
        TutorialFixture.Seconds(0.3f);
        Assert.True(shop.interactable);                           // the searches stopped
    }

    /// <summary>
    /// The second round fails if the first leaves something behind that keeps the step from
    /// blocking, listening or ending again. With eraseIndex off the number 1 stays stored, so the
    /// same Search call opens the step both times.
    /// </summary>
    [Fact]
    public void A_step_shown_twice_sets_itself_up_again_and_still_ends()
    {
        var f = TutorialFixture.Create("1");
        var target = TutorialFixture.MakeButton("Go");
        var other = TutorialFixture.MakeButton("Other");
        var step = f.Step<TutorialBtnSearch>(1, setup: t =>
        {
            t.eraseIndex = false;                                 // stays pending, so it shows again
            t.triggerEventSearch = new[] { "Go" };
            t.blockedElements = new() { other.gameObject };
        });
        for (int round = 0; round < 2; round++)
        {
            f.Service.Search(false);
            TutorialFixture.Seconds(0.2f);
            Assert.True(step.gameObject.activeSelf);
            Assert.False(other.interactable);
            Click(target);
            Assert.False(step.gameObject.activeSelf);
            Assert.True(other.interactable);
            Assert.Null(f.Service.TutActive);
        }
    }

    [Fact]
    public void A_map_object_without_a_button_gets_a_tap_catcher_that_ends_the_step()
    {
        var f = TutorialFixture.Create("1");
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().orthographicSize = 5;
        // The camera faces the origin, where the marker stands with its 1 by 1 collider. An
        // orthographicSize of 5 makes the view 10 units high, so a press in the middle of the
        // screen lands on the marker.
        cam.transform.position = new Vector3(0, 0, -10);
        var marker = new GameObject("City1-1");
        marker.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        var step = f.Step<TutorialBtnSearch>(1, setup: t => t.triggerEventSearch = new[] { "City1-1" });
        f.Service.Search(false);
        TutorialFixture.Seconds(0.2f);
        var catcher = marker.GetComponent<MouseDownTutorial>();
        Assert.NotNull(catcher);
        // The catcher refers to its step by object name, which the fixture builds from "Tut" and
        // the index.
        Assert.Equal("Tut1", catcher!.IDTutorial);
        var input = World.Current.Input;
        input.MousePosition = new Vector2(Screen.width / 2f, Screen.height / 2f);
        input.SetButton(0, true);
        TutorialFixture.Frames(1);
        input.SetButton(0, false);
        TutorialFixture.Frames(1);
        Assert.False(step.gameObject.activeSelf);
    }

    /// <summary>
    /// While the step blocks a control, Escape does not reach the operation registered for the
    /// screen, but a panel's own close still runs. Ending the step gives the screen its Escape
    /// back.
    /// </summary>
    [Fact]
    public void A_blocking_step_keeps_Escape_from_the_screen_operation_but_not_from_an_open_panel()
    {
        var f = TutorialFixture.Create("1");
        var other = TutorialFixture.MakeButton("Other");
        int screen = 0, panel = 0;
        var owner = new GameObject("Screen");
        EscapeClose.ForScreen(owner, () => screen++);
        var step = f.Step<TutorialBtnSearch>(1, setup: t => t.blockedElements = new() { other.gameObject });
        f.Service.Search(false);
        TutorialFixture.Frames(2);
        var input = World.Current.Input;
        // The press and the release each get a frame, so the next call counts as a new key press.
        void Escape() { input.SetKey(KeyCode.Escape, true); TutorialFixture.Frames(1); input.SetKey(KeyCode.Escape, false); TutorialFixture.Frames(1); }
        Escape();
        Assert.Equal(0, screen);
        var open = new GameObject("Panel");
        // The panel hides itself when closed, so the last Escape finds none open and goes to the
        // screen.
        EscapeClose.ForPanel(open, () => { panel++; open.SetActive(false); });
        Escape();
        Assert.Equal(1, panel);
        step.EndTutorial();
        Escape();
        Assert.Equal(1, screen);
    }

    private static TutorialTutor Tutor(TutorialFixture f, int index, bool onBattle, string line = "Hello|World")
    {
        var tutor = f.Step<TutorialTutor>(index, setup: t => t.OnBattle = onBattle);
        var box = tutor.gameObject.AddComponent<DialogueTextBox>();
        box.key = line;
        box.lineToStart = "1";
        box.lineToBreak = "2";
        box.textUIObj = new GameObject("Says");
        box.textUIObj.AddComponent<Text>();
        box.textUIObj.transform.SetParent(tutor.transform, false);
        box.onTalkEnded.AddListener(tutor.EndTalk);
        tutor.Text = box;
        return tutor;
    }

    [Fact]
    public void A_tutor_types_his_lines_and_leaves_when_the_talk_is_advanced_past_the_last()
    {
        var f = TutorialFixture.Create("1");
        // Returns the key itself as the text, with each pipe turned into a line break, so the test
        // needs no language data. The lookup is static, so it is cleared at the end to keep it out
        // of other tests.
        DialogueTextBox.Lookup = k => k.Replace('|', '\n');
        var tutor = Tutor(f, 1, false, "Welcome my lord|Defend the gate");
        f.Service.Search(false);
        // This tutor has no Animator whose event could start the talk, so the fallback time has to
        // pass before typing begins.
        TutorialFixture.Seconds(TutorialTutor.AnimationFallback + 0.1f);
        var label = tutor.Text!.textUIObj!.GetComponent<Text>()!;
        Assert.True(tutor.Text.IsTyping);
        Assert.StartsWith("W", label.text);
        Assert.NotEqual("WELCOME MY LORD", label.text);
        // Advance depends on the state of the line: one still being typed is completed at once, a
        // finished one gives way to the next, and after the last the talk ends.
        tutor.Text.Advance();                                     // the whole line
        Assert.Equal("WELCOME MY LORD", label.text);
        TutorialFixture.Frames(1);
        World.Current.Input.SetKey(KeyCode.Space, true);          // Space: the next line
        TutorialFixture.Frames(1);
        World.Current.Input.SetKey(KeyCode.Space, false);
        TutorialFixture.Seconds(2f);
        Assert.Equal("DEFEND THE GATE", label.text);
        Assert.True(tutor.gameObject.activeSelf);
        tutor.Text.Advance();
        Assert.False(tutor.gameObject.activeSelf);
        Assert.Null(f.Service.TutActive);
        DialogueTextBox.Lookup = null;
    }

    [Fact]
    public void An_in_battle_tutor_in_the_home_castle_holds_the_battle_until_his_exit_has_ended()
    {
        // The order matters here: Home provides the service, Attach takes it from the static
        // instance, and the pending list is stored last because Attach, unlike Create, writes
        // none.
        HubFixture.Reset();
        var home = HubFixture.Home();
        var f = TutorialFixture.Attach(home);
        SaveManager.SetString("Tutorials", "1");
        var tutor = Tutor(f, 1, true);
        tutor.gameObject.AddComponent<Animator>();
        // Asking for the battle opens the due tutor instead. Until he has left, no enemy appears
        // and startLevelTime keeps its default, the sign that the level has not begun.
        home.Button.Spawn_Now();
        Assert.Same(tutor, f.Service.TutActive);
        TutorialFixture.Seconds(2f);
        Assert.Empty(home.LiveEnemies());
        Assert.Equal(default, home.Hub.startLevelTime);
        tutor.Text!.Skip();                                       // Escape's way: the talk ends at once
        Assert.Equal(default, home.Hub.startLevelTime);                  // the exit runs first
        tutor.EndAnimTutorEndInfo();                              // the exit animation's event
        Assert.NotEqual(default, home.Hub.startLevelTime);
        var started = home.Hub.startLevelTime;
        TutorialFixture.Seconds(2f);                              // the stand-in timer does not start it twice
        Assert.Equal(started, home.Hub.startLevelTime);
    }
}
