/*
 * Steps a real battle frame by frame to settle when a flyer costs the heart. Both tests enter city
 * 1-1 through ShippedBattle and place a bat by hand. One lets it fly out, the other kills it on
 * the field, and both then read the static life and finishing state of Manager.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>A flyer that gets through a shipped conquest costs the battle's one heart.</summary>
public class FlyerEscapeTests
{
    [Fact]
    public void A_flyer_reaching_the_end_of_its_flight_path_loses_the_conquest()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1");
        var hub = Manager._instance!;
        Assert.Equal(1, Manager.life);
        Assert.False(Manager.isFinishing);

        // Out of the camp along the whole top flight path of the city's field, waypoint by waypoint.
        var bat = ShippedBattle.Place("Enemies/Fly/Bat", new Vector2(-8.25f, 4.0f));
        // The cap is 1500 steps, 25 seconds of game time. The variable is never reassigned: it
        // compares equal to null once the engine object is destroyed.
        for (int i = 0; i < 60 * 25 && bat != null; i++)
        {
            game.World.Step(1f / 60f);
            if (i == 60 * 8) Assert.True(bat != null && bat.transform.position.X > -3f, "the bat flies on past its first waypoints");
        }
        Assert.True(bat == null, "the bat left the field");
        Assert.Equal(0, Manager.life);
        Assert.True(Manager.isFinishing);
        Assert.True(hub.panel_Over != null && hub.panel_Over.activeSelf);
    }

    [Fact]
    public void A_shot_down_flyer_costs_no_heart()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1");
        var bat = ShippedBattle.Place("Enemies/Fly/Bat", new Vector2(4.5f, 3.0f)).GetComponent<FlyController>()!;
        ShippedBattle.Seconds(game, 0.1f);
        bat.TakeDamePhysic(1000);
        ShippedBattle.Seconds(game, 2f);
        Assert.True(bat == null);
        Assert.Equal(1, Manager.life);
        Assert.False(Manager.isFinishing);
    }
}
