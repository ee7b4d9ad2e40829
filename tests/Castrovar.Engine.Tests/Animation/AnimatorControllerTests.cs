/*
 * Checks how controllers are made from JSON, by three routes: written inside a template, loaded by
 * name from the data folder, or parsed directly. It also covers what happens with wrong names,
 * fields and parameters. The Barracks text serves the first two routes. The loading test changes
 * the engine-wide data folder and controller cache, and puts both right in its finally block.
 */
namespace Castrovar.Engine.Tests.Animation;

public class AnimatorControllerTests
{
    /// <summary>
    /// Open holds two pictures at 5 per second, so the second one and the event both come at 0.2 s.
    /// The trigger leads from Closed to Open, and the end of the 0.4 s clip leads back.
    /// </summary>
    private const string Barracks = """
    {
      "defaultState": "Closed",
      "parameters": [ { "name": "Change", "type": "Int", "defaultValue": 0 } ],
      "states": [
        { "name": "Closed", "frames": ["barrack_closed"] },
        { "name": "Open", "length": 0.4, "loop": false, "frames": ["barrack_open0", "barrack_open1"], "fps": 5,
          "events": [ { "time": 0.2, "function": "Shot", "intParameter": 2 } ] }
      ],
      "transitions": [
        { "from": "Closed", "to": "Open", "trigger": "Open" },
        { "from": "Open", "to": "Closed", "exitTime": true }
      ]
    }
    """;

    [Fact]
    public void An_inline_controller_in_a_template_drives_each_instance_separately()
    {
        var world = World.Reset();
        // Templates name their components as text, so the assembly that holds EventProbe has to be
        // registered before the template is used.
        TypeRegistry.Register(typeof(EventProbe).Assembly);
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON can stand as they are.
        var asset = TemplateLoader.Parse($$"""
        {
          "name": "Barrack",
          "components": [
            { "type": "SpriteRenderer" },
            { "type": "EventProbe" },
            { "type": "Animator", "updateMode": "Normal", "controller": {{Barracks}} }
          ]
        }
        """);
        var first = EngineObject.Instantiate(asset);
        var second = EngineObject.Instantiate(asset);
        var a = first.GetComponent<Animator>()!;
        // Instantiate has already entered the default state and shown its picture; no step is
        // needed.
        Assert.Equal("Closed", a.CurrentStateName);
        Assert.Equal("barrack_closed", first.GetComponent<SpriteRenderer>()!.sprite?.name);

        a.SetTrigger("Open");
        world.Step(0.1f);
        Assert.Equal("Open", a.CurrentStateName);
        Assert.Equal("Closed", second.GetComponent<Animator>()!.CurrentStateName);
        // The step that takes the transition already counts in the new state, so this is 0.25 s
        // into Open: 0.25 x 5 = 1.25, which is the second picture.
        world.Step(0.15f);
        Assert.Equal("barrack_open1", first.GetComponent<SpriteRenderer>()!.sprite?.name);
        // Reaches 0.55 s, past the end of the clip at 0.4 s, so the exit transition has led back
        // to Closed. The trigger was used up and does not open it again.
        world.Run(3, 0.1f);
        Assert.Equal("Closed", a.CurrentStateName);
        Assert.Equal(new[] { "Shot:2" }, first.GetComponent<EventProbe>()!.Calls);
        Assert.Empty(second.GetComponent<EventProbe>()!.Calls);
    }

    [Fact]
    public void A_template_with_an_unknown_controller_field_is_an_error()
    {
        // A misspelt field stops the loading and the message names it, so a typing error in the
        // data does not pass as a default value.
        var ex = Assert.Throws<TemplateException>(() => TemplateLoader.Parse("""
        { "components": [ { "type": "Animator", "controller": { "states": [ { "name": "A", "lenght": 1 } ] } } ] }
        """));
        Assert.Contains("lenght", ex.Message);
    }

    [Fact]
    public void Shared_controllers_load_by_name_once_and_missing_ones_are_logged()
    {
        World.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "castrovar-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "animators", "WallGate"));
        File.WriteAllText(Path.Combine(dir, "animators", "WallGate", "archerWallFinal.json"), Barracks);
        File.WriteAllText(Path.Combine(dir, "animators", "broken.json"), """{ "states": [ { "name": "A", "colour": 1 } ] }""");
        var oldRoot = Resources.DataRoot;
        try
        {
            Resources.DataRoot = dir;
            // The cache is keyed by name and knows nothing of the new folder, so it is emptied
            // after each change of DataRoot, here and in the finally block.
            AnimatorController.ClearCache();
            // Names are paths below "animators" with forward slashes and no extension. The broken
            // file is listed too: its fault shows only on loading. Ordinal order puts the capital
            // W before b.
            Assert.Equal(new[] { "WallGate/archerWallFinal", "broken" }, AnimatorController.AllNames().OrderBy(n => n, StringComparer.Ordinal).ToArray());

            var one = new GameObject("A").AddComponent<Animator>();
            var two = new GameObject("B").AddComponent<Animator>();
            one.controllerName = "WallGate/archerWallFinal";
            two.SetController("WallGate/archerWallFinal");
            Assert.Equal("Closed", one.CurrentStateName);
            // Both ways of naming a controller end at one shared object, so a change to it would
            // reach each animator that uses it.
            Assert.Same(one.runtimeAnimatorController, two.runtimeAnimatorController);
            Assert.Equal("WallGate/archerWallFinal", one.runtimeAnimatorController!.name);

            using var log = Log.Capture();
            Assert.Null(AnimatorController.Load("missing"));
            Assert.Null(AnimatorController.Load("missing"));
            Assert.Null(AnimatorController.Load("broken"));
            Assert.Null(AnimatorController.Load("../outside"));
            // Four failed loads but three errors: the second request for "missing" is silent. The
            // name that leads out of the folder is refused and logged as well.
            Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
            Assert.True(log.Contains("colour"));
        }
        finally
        {
            Resources.DataRoot = oldRoot;
            AnimatorController.ClearCache();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Transitions_to_unknown_states_are_reported_and_ignored()
    {
        var world = World.Reset();
        using var log = Log.Capture();
        // Parse reports the two bad transitions and still returns a controller that works, as the
        // rest of the test shows.
        var c = AnimatorController.Parse("""
        {
          "states": [ { "name": "A" }, { "name": "B" } ],
          "transitions": [ { "to": "Nowhere", "changeEquals": 1 }, { "to": "B", "changeEquals": 1 }, { "from": "Ghost", "to": "A" } ]
        }
        """, "sloppy");
        Assert.True(log.Contains("Nowhere"));
        Assert.True(log.Contains("Ghost"));
        var a = new GameObject("X").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        // Two transitions ask for this value, and the one to the unknown state comes first. It has
        // to be dropped, or it would stand in the way of the one to B, which gives no "from" and
        // so applies in any state.
        a.SetInteger("Change", 1);
        world.Step(0.1f);
        Assert.Equal("B", a.CurrentStateName);
    }

    [Fact]
    public void Change_exists_without_being_declared_and_unknown_parameters_are_logged_once()
    {
        World.Reset();
        var a = new GameObject("X").AddComponent<Animator>();
        a.controller = Controllers.OneState(new AnimState { name = "S" });
        using var log = Log.Capture();
        a.SetInteger("Change", 3);
        Assert.Empty(log.Lines);
        a.SetFloat("Blend", 0.5f);
        a.SetFloat("Blend", 0.7f);
        // Two writes to an undeclared parameter give one line, and the value is stored all the
        // same.
        Assert.Single(log.Lines);
        Assert.Equal(0.7f, a.GetFloat("Blend"));
        Assert.Equal(3, a.GetInteger("Change"));
        // Reading a parameter that was never set gives 0 and does not throw.
        Assert.Equal(0, a.GetInteger("Nothing"));
    }
}
