/*
 * Guards the drawing order of the battlefield, first in the stored data and then in a running
 * battle. The data tests load the templates and scene files and check layers, orders and the
 * presence of IsometricObject, without stepping a world. The battle test steps a shipped conquest
 * and compares renderers by layer, then order, then creation, as they would be painted. A last
 * test covers the binding of a canvas to the main camera.
 */
using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Presentation;

/// <summary>Units, enemies and buildings of the shipped battles overlap by their height on the field.</summary>
public class DepthSortingTests
{
    /// <summary>
    /// Resets the world and registers the game assembly's types before loading anything. The final
    /// ToList makes all loading happen here, once, rather than lazily while a caller walks the
    /// result.
    /// </summary>
    private static List<GameObject> Shipped()
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        return Resources.AllPaths().Select(p => Resources.Load(p)!)
            .Concat(Directory.EnumerateFiles(SceneCatalog.SceneDir, "*.json").SelectMany(f => SceneCatalog.Read(f).Roots)).ToList();
    }

    [Fact]
    public void The_floor_lies_on_the_ground_layer_and_depth_sorted_bodies_stay_below_what_is_drawn_over_them()
    {
        // Findings are collected and reported together, so one failed run names every offending
        // object instead of just the first.
        var wrong = new List<string>();
        foreach (var root in Shipped())
        {
            // Passing true includes inactive children, which could be switched on later in a
            // battle.
            foreach (var r in root.GetComponentsInChildren<Renderer>(true))
                if (r.sortingOrder < 0 && r.sortingLayerName != "Ground")
                    wrong.Add($"{root.name}/{r.gameObject.name}: order {r.sortingOrder} on \"{r.sortingLayerName}\" would cover the units");
            // the highest order a sorted object reaches on the field (y >= -5), its texts' +5 included
            foreach (var s in root.GetComponentsInChildren<IsometricObject>(true))
                if (IsometricObject.OrderFor(-5f, s.TargetOffset) + 5 >= 0)
                    wrong.Add($"{root.name}/{s.gameObject.name}: depth offset {s.TargetOffset} reaches the orders of flyers and projectiles");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // The sequence matters: a layer listed earlier is painted first, so everything on Ground
        // lies under everything on Default, whatever the orders within them.
        Assert.Equal(new[] { "Ground", "Default" }, GameBoot.SortingLayerNames);
    }

    /// <summary>
    /// The second value names the child that carries the body sprite; an empty one means the sprite
    /// sits on the template's root, so both checks then look at the same object.
    /// </summary>
    [Theory]
    [InlineData("SpecialUnits/Units/LightArcher", "Visual")]
    [InlineData("SpecialUnits/Units/MilitiaUnit", "Visual")]
    [InlineData("Barracks/BarrackSoldier", "Visual")]
    [InlineData("Barracks/Knight", "")]
    [InlineData("Enemies/Soldier", "")]
    [InlineData("Enemies/Warlord", "")]
    public void A_fighter_template_sorts_its_body_and_health_bar(string template, string body)
    {
        World.Reset();
        var t = Resources.Load(template)!;
        var look = body.Length == 0 ? t : t.transform.Find(body)!.gameObject;
        Assert.NotNull(look.GetComponent<IsometricObject>());
        Assert.NotNull(t.GetComponent<IsometricObject>()); // on the fighter itself: its health bar
    }

    /// <summary>
    /// Follows the same two layouts as the templates: the Visual child where there is one,
    /// otherwise the fighter's own sprite.
    /// </summary>
    private static Renderer Body(GameObject fighter) =>
        (fighter.transform.Find("Visual")?.gameObject ?? fighter).GetComponent<SpriteRenderer>()!;

    [Fact]
    public void In_a_shipped_conquest_the_lower_fighter_draws_in_front_and_flyers_and_arrows_over_both()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1");
        // An enemy and a unit side by side on the middle lane, a bat above them and an arrow of the pool.
        var enemy = ShippedBattle.Place("Enemies/Soldier", new Vector2(2f, 0.3f));
        var unit = ShippedBattle.Place("SpecialUnits/Units/LightGolem", new Vector2(2.1f, 0.1f));
        // Its height of 0.2 lies between the enemy's 0.3 and the unit's 0.1. Sorted by height
        // alone it would fall behind the unit, so drawing over both shows that flyers are ordered
        // separately.
        var bat = ShippedBattle.Place("Enemies/Fly/Bat", new Vector2(2f, 0.2f));
        // The pooled arrow is not fired; only its layer and order are compared.
        var arrow = ObjectPool.SharedInstance!.pooledObjects[0].GetComponent<Renderer>()!;
        // Orders follow positions as the world steps, so they are compared only after stepping.
        game.World.Step(1f / 60f);
        game.World.Step(1f / 60f);

        // the painter's order: layer, then order in layer, then creation
        static bool Under(Renderer a, Renderer b) =>
            (a.SortingLayerIndex, a.sortingOrder, a.InstanceId).CompareTo((b.SortingLayerIndex, b.sortingOrder, b.InstanceId)) < 0;
        var grass = GameObject.Find("Battlefield")!.GetComponent<Renderer>()!;
        var enemyBody = Body(enemy);
        var unitBody = Body(unit);
        var enemyBar = enemy.transform.Find("HealBar")!.GetComponent<Renderer>()!;
        Assert.True(Under(grass, enemyBody), "the grass lies under the enemy");
        Assert.True(Under(enemyBody, unitBody), "the lower unit draws over the enemy behind it");
        Assert.True(Under(enemyBody, enemyBar), "a health bar draws over its own body");
        Assert.True(Under(unitBody, Body(bat)), "the bat flies over both");
        Assert.True(Under(unitBody, arrow), "an arrow flies over both");

        // Walking past each other turns the order round.
        unit.transform.position = new Vector3(2.1f, 0.6f, 0);
        // The unit is now at 0.6, above the enemy placed at 0.3, and a single frame must be enough
        // to swap their orders.
        game.World.Step(1f / 60f);
        Assert.True(Under(unitBody, enemyBody), "now the enemy is the lower one");
    }

    [Fact]
    public void SetUpCamera_binds_its_canvas_to_the_main_camera()
    {
        World.Reset();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var ui = new GameObject("Canvas_Info");
        var canvas = ui.AddComponent<Canvas>();
        ui.AddComponent<SetUpCamera>();
        var bare = new GameObject("NoCanvas").AddComponent<SetUpCamera>(); // nothing to bind: nothing happens
        // Both SetUpCamera components run in this step, when the camera and the canvas already
        // exist.
        World.Current.Step(1f / 60f);
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.renderMode);
        Assert.Same(cam, canvas.worldCamera);
        Assert.NotNull(bare);
    }
}
