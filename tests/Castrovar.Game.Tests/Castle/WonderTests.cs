/*
 * Tests the Wonder, the building whose fall loses the battle. Make prepares a wonder with base
 * health 1000 in city 1-3, whose level picks the sheet with extra health and armour. The tests
 * then hit it, reset it or let time run, and watch its health, its regeneration and what its end
 * tells the hub in Manager.
 */
namespace Castrovar.Game.Tests.Castle;

public class WonderTests : CastleTest
{
    private static Wonder Make(float baseHeal = 1000, int level = 2, bool start = true)
    {
        CastleFixture.Reset(TowerFixture.CitySheet(2), TowerFixture.CitySheet(0, wonderHeal: 0, wonderArmor: 0));
        SaveManager.SetInt("City1-3upgrade", level);
        var go = new GameObject("Wonder") { tag = "Objective" };
        // The bar with its slider child, the base health and the city id must be in place before
        // the wonder starts, so it is activated last.
        go.SetActive(false);
        var bar = new GameObject("HealBar");
        bar.transform.SetParent(go.transform, false);
        new GameObject("slider").transform.SetParent(bar.transform, false);
        var w = go.AddComponent<Wonder>();
        w.maxHeal = baseHeal;
        w.IDCity = "1-3";
        w.collapseEffect = TowerFixture.Effect();
        go.SetActive(true);
        if (start) CastleFixture.Frames(1);
        // The hub's own loss poll (and the pause of its defeat) is not what these tests look at.
        Manager._instance!.CancelInvoke(nameof(Manager.CheckGameOver));
        return w;
    }

    [Fact]
    public void The_city_sheet_adds_health_and_armour_once_however_often_the_wall_is_reset()
    {
        var w = Make();
        // 1000 plus the sheet's 500. Two resets must come back to 1500 and not climb to 2000 or
        // 2500.
        Assert.Equal((1500f, 1500f, 3), (w.maxHeal, w.currentHeal, w.armorBuild));
        w.TakeDame(403);
        w.ResetWall();
        w.ResetWall();
        Assert.Equal((1500f, 1500f), (w.maxHeal, w.currentHeal));
    }

    [Theory]
    [InlineData(3, 1500f)]  // no more than the armour: nothing
    [InlineData(103, 1400f)]
    public void A_hit_takes_what_passes_the_armour(int hit, float left)
    {
        var w = Make();
        w.TakeDame(hit);
        Assert.Equal(left, w.currentHeal);
        Assert.Equal(left / 1500f, w.slider!.localScale.X, 4);
    }

    [Fact]
    public void A_missing_sheet_leaves_a_wonder_that_falls_at_the_first_hit()
    {
        var w = Make(level: 7);
        // Level 7 has no sheet, and the base health of 1000 does not become current health either.
        Assert.Equal(0f, w.currentHeal);
        w.TakeDame(1);
        Assert.True(w.isDead);
    }

    [Fact]
    public void A_fallen_wonder_shows_its_fall_once_and_goes_two_seconds_after_the_first_fall()
    {
        var w = Make();
        w.currentHeal = 1;
        w.TakeDame(w.armorBuild + 1);
        Assert.True(w.isDead);
        CastleFixture.Seconds(1f);
        // A hit halfway must neither show the effect again nor restart the delay, which would keep
        // the wonder until 3 seconds.
        w.TakeDame(50);
        Assert.Equal(1, TowerFixture.Count<EffectMark>());
        CastleFixture.Seconds(1.05f);
        Assert.False(w);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]  // a passive wonder ends nothing
    [InlineData(false, true, false)]  // the battle is already over
    public void The_fall_ends_the_battle_through_the_hub_when_the_wonder_goes(bool passive, bool finished, bool lost)
    {
        var w = Make();
        w.onPassive = passive;
        var hub = Manager._instance!;
        w.TakeDame(100000);
        // Set after the fall but before the wonder goes, so the check has to happen at the end of
        // the delay.
        Manager.isFinishing = finished;
        CastleFixture.Seconds(1.9f);
        Assert.Equal(finished, Manager.isFinishing);
        Assert.NotEqual(3, hub.AnimChange);
        CastleFixture.Seconds(0.2f);
        Assert.False(w);
        Assert.Equal(lost || finished, Manager.isFinishing);
        Assert.Equal(lost, hub.AnimChange == 3);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    [InlineData(1f / 144f)]
    public void Regeneration_starts_after_36_seconds_at_a_twelfth_of_the_multiplier_a_second_at_any_frame_rate(float dt)
    {
        var w = Make();
        w.regenMultipler = 12;
        w.TakeDame(203); // 1300 left
        World.Current.RunSeconds(35.5f, dt);
        Assert.Equal(1300f, w.currentHeal);
        // 96 seconds in total less the 36 of waiting leave 60 at 12 / 12 = 1 a second: 1300
        // becomes 1360, give or take one.
        World.Current.RunSeconds(60.5f, dt); // about 60 s of regeneration at 1 a second
        Assert.InRange(w.currentHeal, 1359f, 1361f);
    }

    [Fact]
    public void A_full_wonder_restarts_its_counter_and_a_fallen_one_does_not_regenerate()
    {
        var w = Make();
        CastleFixture.Seconds(30f);
        // The counter gains one in 12 seconds: about 2.5 here, and 3 after 36 seconds.
        Assert.True(w.timeregend > 2f);
        CastleFixture.Seconds(6.5f); // the counter reached 3 on a full wonder
        Assert.True(w.timeregend < 1f);
        w.currentHeal = 0;
        CastleFixture.Seconds(5f);
        Assert.Equal(0f, w.currentHeal);
    }
}
