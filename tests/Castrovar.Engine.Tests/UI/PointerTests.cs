/*
 * Checks how pointer input reaches UI objects: clicks on buttons, calls stored in templates, which
 * graphic is on top, and the order of drag and drop events. Kit moves a simulated mouse and steps
 * frames, while ClickCounter and PointerLog record what arrives. The raycast tests skip the mouse
 * and ask EventSystem directly, after bringing the canvases up to date. PointerLog keeps its
 * events in one static list, so a test that reads the list must clear it first.
 */
namespace Castrovar.Engine.Tests.UI;

/// <summary>
/// The target of the stored button calls. The template names these methods as text, so renaming one
/// here means changing the JSON as well. They cover an int argument, a string argument and no
/// argument.
/// </summary>
public sealed class ClickCounter : Behaviour
{
    public int total;
    public string last = "";
    public void Add(int n) => total += n;
    public void Name(string s) => last = s;
    public void Bump() => total++;
}

/// <summary>Logs every pointer event it gets, as "kind:object".</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Shared by all instances, so the order of events between different objects can be checked
    /// too.
    /// </summary>
    public static readonly List<string> Events = new();
    private void Log(string k) => Events.Add(k + ":" + name);
    public void OnPointerDown(PointerEventData e) => Log("down");
    public void OnPointerUp(PointerEventData e) => Log("up");
    public void OnPointerClick(PointerEventData e) => Log("click");
    public void OnPointerEnter(PointerEventData e) => Log("enter");
    public void OnPointerExit(PointerEventData e) => Log("exit");
    public void OnBeginDrag(PointerEventData e) => Log("begin");
    public void OnDrag(PointerEventData e) => Log("drag");
    public void OnEndDrag(PointerEventData e) => Log("end");
    public void OnDrop(PointerEventData e) => Log("drop");
}

public class PointerTests
{
    /// <summary>
    /// The image gives the pointer something to hit. An out parameter cannot be captured by a
    /// lambda, so the count is kept in a one-element array that the listener and the caller share.
    /// </summary>
    private static Button MakeButton(Component parent, string name, float x, float y, out int[] clicks)
    {
        var rt = Kit.Box(parent, name, x, y, 100, 50);
        rt.Add<Image>();
        var b = rt.Add<Button>();
        var counter = new int[1];
        b.onClick.AddListener(() => counter[0]++);
        clicks = counter;
        return b;
    }

    [Fact]
    public void Press_and_release_on_a_button_clicks_it_once()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        MakeButton(canvas, "Btn", 100, 100, out var clicks);
        Kit.Press(new Vector2(150, 120));
        // The press alone must not click; the click comes with the release.
        Assert.Equal(0, clicks[0]);
        Kit.Release(new Vector2(150, 120));
        Assert.Equal(1, clicks[0]);
        // More frames after the release must not repeat the click.
        Kit.Step(3);
        Assert.Equal(1, clicks[0]);
        // Press and release within one frame also clicks: pressed that frame, released (and clicked) the next.
        World.Current.Input.SetButton(0, true);
        // Both changes happen before the next step, with the mouse still over the button from the
        // release above.
        World.Current.Input.SetButton(0, false);
        Kit.Step();
        Assert.Equal(1, clicks[0]);
        Kit.Step();
        Assert.Equal(2, clicks[0]);
    }

    [Fact]
    public void No_click_when_released_elsewhere_or_missed()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        MakeButton(canvas, "Btn", 100, 100, out var clicks);
        Kit.Press(new Vector2(150, 120));
        // The press was on the button, but the release is far outside it, so no click follows.
        Kit.Release(new Vector2(600, 600));
        // One pixel left of the button, which starts at x 100.
        Kit.Click(new Vector2(99, 120));
        Assert.Equal(0, clicks[0]);
    }

    [Theory]
    [InlineData(false, true)]  // the button itself
    [InlineData(true, false)]  // a group above it
    public void Non_interactable_buttons_do_not_click(bool buttonInteractable, bool groupInteractable)
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var panel = Kit.Box(canvas, "Panel", 0, 0, 500, 500);
        panel.Add<CanvasGroup>().interactable = groupInteractable;
        var b = MakeButton(panel, "Btn", 100, 100, out var clicks);
        b.interactable = buttonInteractable;
        Kit.Click(new Vector2(150, 120));
        Assert.Equal(0, clicks[0]);
        // The button's own flag and that of the group above it both count; either one switched off
        // is enough.
        Assert.False(b.IsInteractable());
        // Disabled tint while not interactable.
        Assert.Equal(b.colors.disabledColor, b.targetGraphic!.Tint);
        // Both are switched on here, so whichever row ran, the same button clicks again.
        b.interactable = true;
        panel.GetComponent<CanvasGroup>()!.interactable = true;
        Kit.Click(new Vector2(150, 120));
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Persistent_calls_from_a_template_reach_components_and_objects()
    {
        Kit.Fresh();
        // Lets the loader resolve the name "ClickCounter", so it has to come before the parse.
        TypeRegistry.Register(typeof(ClickCounter).Assembly);
        // An empty "ref" points to the root and "Panel" to its child. The second and fourth calls
        // name no component, so their methods are found on a component of the root, while
        // SetActive is the GameObject's own.
        var asset = TemplateLoader.Parse("""
        {
          "name": "Menu",
          "components": [ { "type": "Canvas" }, { "type": "ClickCounter" } ],
          "children": [
            { "name": "Btn",
              "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [100, 100], "sizeDelta": [100, 50] },
                { "type": "Image", "color": "#FF0000" },
                { "type": "Button", "onClick": { "persistentCalls": [
                    { "target": { "ref": "", "component": "ClickCounter" }, "method": "Add", "kind": "Int", "intArgument": 5 },
                    { "target": { "ref": "" }, "method": "Name", "kind": "String", "stringArgument": "hello" },
                    { "target": { "ref": "Panel" }, "method": "SetActive", "kind": "Bool", "boolArgument": false },
                    { "target": { "ref": "" }, "method": "Bump" }
                ] } }
              ] },
            { "name": "Panel" }
          ]
        }
        """);
        var menu = EngineObject.Instantiate(asset);
        var counter = menu.GetComponent<ClickCounter>()!;
        var panel = menu.transform.Find("Panel")!.gameObject;
        var button = menu.transform.Find("Btn")!.GetComponent<Button>()!;
        int runtime = 0;
        // A listener added in code runs alongside the stored calls.
        button.onClick.AddListener(() => runtime++);

        Kit.Click(new Vector2(150, 120));

        // Add brings 5 and Bump 1. The total and the text are read from the instance, not from the
        // asset.
        Assert.Equal(6, counter.total);
        Assert.Equal("hello", counter.last);
        Assert.False(panel.activeSelf);
        Assert.Equal(1, runtime);
        // The template asset itself is untouched.
        Assert.Equal(0, asset.GetComponent<ClickCounter>()!.total);
    }

    [Fact]
    public void Listeners_can_be_removed_and_a_throwing_one_does_not_stop_the_rest()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        // Kept in a variable because RemoveListener needs the same delegate that was added.
        Action a = () => calls.Add("a");
        e.AddListener(a);
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => calls.Add("c"));
        e.Invoke();
        e.RemoveListener(a);
        e.Invoke();
        e.RemoveAllListeners();
        e.Invoke();
        // The first invoke gives "a" and "c" despite the exception between them, the second only
        // "c" since a was removed, and the third nothing.
        Assert.Equal(new[] { "a", "c", "c" }, calls);
    }

    [Fact]
    public void The_top_graphic_takes_the_pointer()
    {
        Kit.Fresh();
        var low = Kit.Canvas("Low", 0);
        var high = Kit.Canvas("High", 5);
        // Created first but sorted above.
        var hb = Kit.Box(high, "HighBox", 0, 0, 100, 100); hb.Add<Image>();
        var under = Kit.Box(low, "Under", 0, 0, 300, 300); under.Add<Image>();
        var over = Kit.Box(low, "Over", 0, 0, 200, 200); over.Add<Image>();     // later sibling: on top
        var child = Kit.Box(under, "UnderChild", 250, 250, 40, 40); child.Add<Image>();
        // Ghost and the pass-through group come later than the other boxes on this canvas and
        // cover them, so the checks below would fail if either took the pointer.
        var ghost = Kit.Box(low, "Ghost", 0, 0, 300, 300); ghost.Add<Image>().raycastTarget = false;
        var passGroup = Kit.Box(low, "PassThrough", 0, 0, 300, 300);
        passGroup.Add<CanvasGroup>().blocksRaycasts = false;
        Kit.Box(passGroup, "Inside", 0, 0, 300, 300).Add<Image>();
        // No frame is stepped here, so the canvases are updated by hand before the raycasts.
        Canvas.ForceUpdateCanvases();

        // HighBox, Over and Under all cover this point; the canvas with the higher order wins over
        // the later sibling.
        Assert.Equal("HighBox", EventSystem.RaycastUI(new Vector2(50, 50))?.name);
        Assert.Equal("Over", EventSystem.RaycastUI(new Vector2(150, 150))?.name);
        // Over ends at 200, so the child is hit here, ahead of the parent it lies on.
        Assert.Equal("UnderChild", EventSystem.RaycastUI(new Vector2(260, 260))?.name);
        // Right of Over and below the child, so only Under is left.
        Assert.Equal("Under", EventSystem.RaycastUI(new Vector2(250, 100))?.name);
        Assert.Null(EventSystem.RaycastUI(new Vector2(400, 400)));
    }

    [Fact]
    public void Pointer_over_UI_follows_the_mouse_and_visibility()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var box = Kit.Box(canvas, "Box", 0, 0, 100, 100);
        box.Add<Image>();
        var input = World.Current.Input;
        input.MousePosition = new Vector2(50, 50);
        // Asked without a step in between: the answer follows the mouse position as it is now.
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        input.MousePosition = new Vector2(500, 500);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        input.MousePosition = new Vector2(50, 50);
        Kit.Step();
        // The mouse stays over the box from here on, so only visibility can change the answer.
        box.gameObject.SetActive(false);
        Kit.Step();
        Assert.False(EventSystem.IsPointerOverUI());
        box.gameObject.SetActive(true);
        // The box is active again, so the disabled canvas alone must make the answer false.
        canvas.enabled = false;
        Kit.Step();
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Scroll_view_clips_the_pointer_to_its_viewport()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var view = Kit.Box(canvas, "View", 100, 300, 200, 200);
        var scroll = view.Add<ScrollRect>();
        // The view starts at y 300, so an offset of -300 puts the content's lower edge at screen y
        // 0, while the view shows only 300 to 500.
        var content = Kit.Box(view, "Content", 0, -300, 200, 500);
        scroll.content = content;
        Kit.Box(content, "Hidden", 0, 0, 200, 50).Add<Image>();   // screen y 0..50, outside the view
        Kit.Box(content, "Shown", 0, 350, 200, 50).Add<Image>();  // screen y 350..400
        Canvas.ForceUpdateCanvases();
        // The row lies under this point but outside the view, so it must not be hit.
        Assert.Null(EventSystem.RaycastUI(new Vector2(150, 25)));
        Assert.Equal("Shown", EventSystem.RaycastUI(new Vector2(150, 375))?.name);
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_and_drops_reach_the_object_under_the_pointer()
    {
        Kit.Fresh();
        // Drops whatever an earlier test left in the static list.
        PointerLog.Events.Clear();
        var canvas = Kit.Canvas();
        var panel = Kit.Box(canvas, "Panel", 0, 0, 400, 400);
        panel.Add<Image>();
        panel.Add<PointerLog>();
        // The icon is the graphic that gets hit but has no handler, so its events go up to the
        // panel.
        Kit.Box(panel, "Icon", 10, 10, 100, 100).Add<Image>();
        var target = Kit.Box(canvas, "Target", 500, 0, 100, 100);
        target.Add<Image>();
        target.Add<PointerLog>();

        Kit.Click(new Vector2(50, 50));
        Assert.Equal(new[] { "enter:Panel", "down:Panel", "up:Panel", "click:Panel" }, PointerLog.Events);

        PointerLog.Events.Clear();
        Kit.Drag(new Vector2(50, 50), new Vector2(550, 50), 4);
        // The drag stays with the panel it began on, even over the target. Between x 400 and 500
        // neither box is under the mouse, hence the drag between "exit" and "enter". The drop goes
        // to the target after the release and before the drag ends.
        Assert.Equal(new[] { "down:Panel", "begin:Panel", "drag:Panel", "exit:Panel", "drag:Panel", "enter:Target", "drag:Panel",
                             "up:Panel", "drop:Target", "end:Panel" }, Normalise(PointerLog.Events));
    }

    // Consecutive drag events are folded into one, so the test does not depend on frame counts.
    private static string[] Normalise(List<string> events)
    {
        var list = new List<string>();
        // Only repeats of "drag:Panel" are dropped; another event logged twice stays in the list
        // and fails the comparison. For example drag, drag, exit, drag becomes drag, exit, drag.
        foreach (var e in events) if (list.Count == 0 || list[^1] != e || e != "drag:Panel") list.Add(e);
        return list.ToArray();
    }
}
