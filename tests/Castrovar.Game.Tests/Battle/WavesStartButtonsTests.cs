/*
 * Checks the start buttons of four battle modes against the hub that holds the battle state. Scene
 * builds a hub, a button with the mode's component and the matching spawner, and Press then starts
 * the battle through a message, so one test body can drive four different component types. Whether
 * a battle has started or is finishing is static state on Manager, so each scene begins with a
 * reset.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class WavesStartButtonsTests
{
    private sealed class Battle
    {
        public required Manager Hub;
        public required GameObject Button;
    }

    private static Battle Scene(string mode)
    {
        HubFixture.Reset();
        HubFixture.Online(true);
        HubFixture.Tutorials();
        // The button has to exist before the hub, because the hub's set-up and the spawner below
        // both receive it.
        var button = new GameObject("StartSpawn");
        var hub = HubFixture.Hub(h => { h.StartSpawnButton = button; h.panel_start_info = HubFixture.Panel("StartInfo"); });
        // A new mode needs its own case: an unlisted name leaves the button without a start
        // component and the scene without a spawner.
        switch (mode)
        {
            case "Event":
                button.AddComponent<StartSpawnEvent>();
                new GameObject("Spawner").AddComponent<WaveSpawnManagerEvent>().StartSpawnButton = button;
                break;
            case "Multiplayer":
                button.AddComponent<StartSpawnMultiplayer>();
                new GameObject("Spawner").AddComponent<WaveSpawnManagerInfiniteMultiplayer>().StartSpawnButton = button;
                break;
            case "Invasion":
                button.AddComponent<StartSpawnInvasion>();
                new GameObject("Spawner").AddComponent<WaveSpawnManagerInvasion>().StartSpawnButton = button;
                break;
            case "Conquest":
                button.AddComponent<StartSpawn>();
                new GameObject("Spawner").AddComponent<WaveSpawnManager>().StartSpawnButton = button;
                break;
        }
        // One frame lets the new components start before a test presses the button.
        HubFixture.Frames(1);
        return new Battle { Hub = hub, Button = button };
    }

    /// <summary>
    /// The method is found by its name at run time, so renaming Spawn_Now in one of the button
    /// classes breaks this without a compile error.
    /// </summary>
    private static void Press(GameObject button) => button.SendMessage("Spawn_Now");

    [Theory]
    [InlineData("Event")]
    [InlineData("Multiplayer")]
    [InlineData("Invasion")]
    [InlineData("Conquest")]
    public void Start_button_arms_the_battle_and_hands_it_to_its_spawner(string mode)
    {
        var b = Scene(mode);
        // For three modes the flag is raised first, so the check after the press proves that it is
        // cleared. For Conquest it starts lowered and only has to stay so.
        Manager.isFinishing = mode != "Conquest";
        Assert.False(Manager.isStarted);

        Press(b.Button);

        Assert.False(Manager.isFinishing);
        Assert.True(Manager.isStarted);
        Assert.False(b.Button.activeSelf, "the spawner or the button switches the button off");
        Assert.True(b.Hub.panel_start_info!.activeSelf);
        Assert.Equal(9, b.Hub.AnimChange);
        // An unset or old start time would lie far more than a minute back, so the press must have
        // written it, in UTC.
        Assert.True((DateTime.UtcNow - b.Hub.startLevelTime).TotalMinutes < 1);
    }

    [Theory]
    [InlineData("Event")]
    [InlineData("Multiplayer")]
    public void Battle_tutorial_holds_the_event_and_attack_starts(string mode)
    {
        var b = Scene(mode);
        var tut = new GameObject("Tut").AddComponent<Tutorial>();
        tut.OnBattle = true;
        TutorialManager.instance!.TutActive = tut;

        // With a battle tutorial active, the press neither starts the battle nor hides the button.
        Press(b.Button);
        Assert.False(Manager.isStarted);
        Assert.True(b.Button.activeSelf);

        // StartBattle gets past the hold: the tutorial is still active here, yet the battle
        // starts.
        b.Button.SendMessage("StartBattle");
        Assert.True(Manager.isStarted);
    }

    [Fact]
    public void Switching_a_start_button_off_empties_its_fill_and_hides_it()
    {
        var b = Scene("Event");
        // Both are added after the frame that Scene runs, so the button has to find them later
        // than its own start.
        var fill = b.Button.AddComponent<Image>();
        var click = b.Button.AddComponent<Button>();
        var start = b.Button.GetComponent<StartSpawnEvent>()!;
        // This is the component's own SetActive, not the game object's; it also handles the fill
        // and the click. It must work on a hidden button too, as the second call shows.
        start.SetActive(false);
        Assert.Equal(0f, fill.fillAmount);
        Assert.False(b.Button.activeSelf);
        Assert.False(click.interactable);
        start.SetActive(true);
        Assert.True(b.Button.activeSelf);
        Assert.True(click.interactable);
    }

    [Fact]
    public void Conquest_button_switched_off_stays_but_loses_its_glow()
    {
        var b = Scene("Conquest");
        var glow = new GameObject("Glow");
        glow.transform.SetParent(b.Button.transform, false);
        var image = new GameObject("Image");
        image.transform.SetParent(b.Button.transform, false);
        var fill = image.AddComponent<Image>();
        // Here the effect goes to the children: Glow is switched off and Image loses its fill,
        // while the button object itself stays active.
        b.Button.GetComponent<StartSpawn>()!.SetActive(false);
        Assert.True(b.Button.activeSelf);
        Assert.False(glow.activeSelf);
        Assert.Equal(0f, fill.fillAmount);
    }
}
