/*
 * Checks that the player can get on from the panels of a battle, and that Menu_Manager and the
 * online client drive the battle hub and home castle as expected. The first test loads the shipped
 * level templates and reads the methods wired to their buttons without pressing them. The others
 * build small scenes through HubFixture and step frames, so that coroutines and delayed work can
 * finish before the result is read.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class EndPanelTests
{
    /// <summary>
    /// Read once, when the class is first used, from the data copied next to the test binaries. A
    /// file Level1.json becomes Level/Level1, the form Resources.Load takes, so a new level file is
    /// covered without a change here.
    /// </summary>
    private static readonly string[] Battles = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "templates", "Level"), "Level*.json")
        .Select(Path.GetFileNameWithoutExtension).Select(n => "Level/" + n).ToArray()!;

    /// <summary>The panels a battle of the level's mode ends or pauses on.</summary>
    private static string[] PanelsOf(Manager hub)
    {
        if (hub.infinite) return new[] { "panel_Over", "panel_infinite_reward", "panel_pause" };
        if (hub.multiplayer) return new[] { "panel_Over", "panel_multiplayer_reward", "panel_pause" };
        // An event level has no flag on the hub; it is known by its spawner being in the scene.
        // The search covers the whole scene, not just this level.
        if (EngineObject.FindObjectOfType<WaveSpawnManagerEvent>() != null) return new[] { "panel_Over", "panel_infinite_reward", "panel_pause" };
        return new[] { "panel_Over", "panel_win", "panel_pause" };
    }

    /// <summary>
    /// Compared by exact name with the method stored on a button, including the odd capital in
    /// ConTinue. A Manager method that is renamed, or a new way out of a panel, must be changed
    /// here too.
    /// </summary>
    private static readonly HashSet<string> s_waysOn = new()
    {
        "ExitToCastle", "Restart", "SurrenderInfinite", "ExitMultiplayer", "ConTinue", "CloseRewardInfinite",
        "OpenChestInfinite", "OpenChestConquest", "OpenChestEventReward", "OpenChestMultiplayer", "LoadNextEvent", "ExitToMap",
    };

    [Fact]
    public void Every_shipped_battle_level_gives_each_end_and_pause_panel_a_button_that_leads_on()
    {
        var missing = new List<string>();
        foreach (var path in Battles)
        {
            HubFixture.Reset();
            var level = EngineObject.Instantiate(Resources.Load(path)!);
            var hub = level.GetComponentInChildren<Manager>(true)!;
            foreach (var name in PanelsOf(hub))
            {
                // The panel is found by its field name, so renaming the field breaks this lookup.
                // A panel left unset yields no calls and is reported like one whose buttons lead
                // nowhere. Inactive buttons count, since the panels start hidden.
                var panel = (GameObject?)typeof(Manager).GetField(name)!.GetValue(hub);
                var calls = panel == null ? new List<string>() : panel.GetComponentsInChildren<Button>(true)
                    .SelectMany(b => b.onClick.persistentCalls).Select(c => c.method).ToList();
                if (!calls.Any(s_waysOn.Contains)) missing.Add(path + " " + name + ": " + string.Join(",", calls));
            }
            // Removed at once, not at the end of a frame, or the next level's scene search could
            // still find this one's event spawner.
            EngineObject.DestroyImmediate(level);
        }
        Assert.True(missing.Count == 0, "panels without a way on:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_start_info_animation_ends_through_the_menu_hub_routines()
    {
        HubFixture.Reset();
        var hub = HubFixture.Hub(h => h.panel_start_info = HubFixture.Panel("panel_start_info"));
        var menu = new GameObject("Menu").AddComponent<Menu_Manager>();
        hub.StartWavesInfo();
        Assert.True(hub.panel_start_info!.activeSelf);

        menu.StartCoroutine(menu.EndAnimStartInfo());
        Assert.Equal(10, hub.AnimChange);
        // Slowed down on purpose, so that the return to 1 below shows the second routine restoring
        // normal speed.
        Time.timeScale = 0.5f;
        menu.StartCoroutine(menu.EndAnimStartInfo2());
        HubFixture.Seconds(1f);
        Assert.Equal(0, hub.AnimChange);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hub.panel_start_info!.activeSelf);
    }

    [Fact]
    public void The_revenge_video_offer_leaves_a_pending_revenge_reward_and_loads_nothing()
    {
        HubFixture.Reset();
        var menu = new GameObject("Menu").AddComponent<Menu_Manager>();
        var scene = SceneManager.GetActiveScene().name;
        menu.SelectGameMultiplayerRevengeVideo();
        // Two frames give a started routine or scene load the chance to show itself before the
        // scene name is compared.
        HubFixture.Frames(2);
        Assert.Equal((6, 0), (menu.rewardType, menu.rewardCant));
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_attack_record_being_ready_restarts_the_home_castle_for_its_level()
    {
        HubFixture.Reset();
        SaveManager.SetInt("InfiniteLevel", 4);
        var home = HubFixture.Home();
        HubFixture.Frames(1);
        var firstGate = home.Gate;
        // Saving a new level does not rebuild the castle by itself; SetAttackerEnd does. A
        // different gate object then proves a real restart and not just a new label.
        SaveManager.SetInt("InfiniteLevel", 9);
        home.Online.SetAttackerEnd();
        HubFixture.Frames(1);
        Assert.True(home.Online.getUserEnable);
        Assert.Equal(9, home.Spawner.ActualLevel);
        Assert.NotSame(firstGate, home.Gate);
        Assert.Equal("9", home.LevelLabel.text);
    }
}
