using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Presentation;

/// <summary>The Escape key: what is being aimed first, then the open panel opened last, then the screen.</summary>
public class EscapeCloseTests
{
    private static void Escape(World world)
    {
        world.Input.SetKey(KeyCode.Escape, true);
        world.Step(1f / 60f);
        world.Input.SetKey(KeyCode.Escape, false);
        world.Step(1f / 60f);
    }

    /// <summary>Takes Escape in its update while <see cref="aiming"/>, as a ghost does.</summary>
    private sealed class Aimer : Behaviour
    {
        public bool aiming;
        public int cancelled;
        protected override void Update()
        {
            if (DeployButtons.TakeCancelKey(aiming)) { aiming = false; cancelled++; }
        }
    }

    [Theory]
    // panels opened (in this order), whether something is aimed, whether the screen may act -> what one press runs
    [InlineData("", false, true, "screen")]
    [InlineData("A", false, true, "A")]
    [InlineData("A,B", false, true, "B")]
    [InlineData("B,A", false, true, "A")]          // opened last, not registered last
    [InlineData("A,B,-B", false, true, "A")]       // B closed again: A is on top
    [InlineData("A", true, true, "aim")]           // the ghost takes the key, the panel stays
    [InlineData("", false, false, "")]             // the screen says no (an end panel is up): nothing runs
    [InlineData("A", false, false, "A")]           // a panel closes whatever the screen says
    public void One_press_runs_one_thing(string opened, bool aiming, bool screenAllows, string expected)
    {
        var world = World.Reset();
        var ran = new List<string>();
        var panels = new Dictionary<string, GameObject>();
        foreach (var name in new[] { "A", "B" })
        {
            var p = new GameObject(name);
            p.SetActive(false);
            EscapeClose.ForPanel(p, () => { ran.Add(name); p.SetActive(false); });
            panels[name] = p;
        }
        var hub = new GameObject("hub");
        EscapeClose.ForScreen(hub, () => ran.Add("screen"), () => screenAllows);
        var aimer = hub.AddComponent<Aimer>();
        aimer.aiming = aiming;
        world.Step(1f / 60f);
        foreach (var step in opened.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith('-')) panels[step[1..]].SetActive(false);
            else panels[step].SetActive(true);
            world.Step(1f / 60f);
        }

        Escape(world);

        if (aimer.cancelled > 0) ran.Add("aim");
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, ran);
    }

    [Fact]
    public void A_panel_fading_out_is_passed_over()
    {
        var world = World.Reset();
        var ran = new List<string>();
        var under = new GameObject("under");
        EscapeClose.ForPanel(under, () => ran.Add("under"));
        world.Step(1f / 60f);
        var fading = new GameObject("fading");
        fading.AddComponent<UIFader>().time = 1f;
        EscapeClose.ForPanel(fading, () => ran.Add("fading"));
        world.Step(1f / 60f);
        fading.GetComponent<UIFader>()!.FadeOut(false);
        world.Step(1f / 60f);

        Escape(world);

        Assert.Equal(new[] { "under" }, ran);
    }

    private static Manager HomeCastle(TestGame game)
    {
        game.Launch();
        game.RunToHomeCastle();
        game.World.Run(30);
        var hub = Manager._instance;
        Assert.NotNull(hub);
        return hub!;
    }

    [Fact]
    public void In_the_shipped_home_castle_Escape_pauses_and_a_second_Escape_resumes()
    {
        using var game = new TestGame();
        var hub = HomeCastle(game);
        Assert.False(hub.panel_pause!.activeSelf);

        Escape(game.World);
        Assert.True(hub.panel_pause.activeSelf, "the first Escape opens the pause panel");
        Assert.Equal(0f, Time.timeScale);

        Escape(game.World);
        Assert.False(hub.panel_pause.activeSelf, "the second Escape closes it");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hub.DeniedClick!.activeSelf);
    }

    [Fact]
    public void In_the_shipped_home_castle_Escape_leaves_a_lost_battle_on_its_end_panel()
    {
        using var game = new TestGame();
        var hub = HomeCastle(game);
        hub.GameOver();
        game.World.Run(90);
        Assert.True(hub.panel_Over!.activeSelf);

        Escape(game.World);

        Assert.False(hub.panel_pause!.activeSelf, "the end panel's buttons lead on; Escape does not pause over it");
        Assert.True(hub.panel_Over.activeSelf);
    }
}
