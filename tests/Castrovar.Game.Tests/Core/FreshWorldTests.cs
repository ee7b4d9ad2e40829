namespace Castrovar.Game.Tests.Core;

/// <summary>
/// A reset world sees the shipped data again, whatever the test before it put in place of it: the order in
/// which tests run must not matter.
/// </summary>
public class FreshWorldTests
{
    private static GameObject StandIn(string name)
    {
        var asset = Resources.CreateAsset(name);
        asset.AddComponent<SpriteRenderer>();
        return asset;
    }

    [Theory]
    [InlineData("SpecialBattleEvents/MissEffect", "SpecialBattleEvents/MissEffect")]
    // a template that starts from the replaced one, loaded while the stand-in was in place
    [InlineData("Enemies/Warlord", "Enemies/Events/EventBoss2_0")]
    public void AStandInTemplateGoesWithTheWorld(string replaced, string loaded)
    {
        World.Reset();
        var shipped = Resources.Load(loaded)!.GetComponents<Component>().Select(c => c.GetType()).ToList();

        Resources.ClearCache(); // so that the second path is built from the stand-in
        Resources.Add(replaced, StandIn("StandIn"));
        var during = Resources.Load(loaded)!;
        Assert.NotEqual(shipped, during.GetComponents<Component>().Select(c => c.GetType()).ToList());

        World.Reset();
        var after = Resources.Load(loaded)!;
        Assert.NotSame(during, after);
        Assert.Equal(shipped, after.GetComponents<Component>().Select(c => c.GetType()).ToList());
        Assert.NotEqual("StandIn", Resources.Load(replaced)!.name);
    }

    [Fact]
    public void AStandInAnimatorControllerGoesWithTheWorld()
    {
        World.Reset();
        const string name = "Barracks/BarrackSoldier";
        var shipped = AnimatorController.Load(name)!;
        AnimatorController.Register(name, AnimatorController.Parse("""{"states":[{"name":"Only"}],"defaultState":"Only"}"""));
        Assert.NotSame(shipped, AnimatorController.Load(name));

        World.Reset();
        var after = AnimatorController.Load(name)!;
        Assert.Equal(shipped.states.Select(s => s.name), after.states.Select(s => s.name));
    }

    [Fact]
    public void EachFreshWorldWarnsAgainAboutAMissingClickMethod()
    {
        for (int run = 0; run < 2; run++)
        {
            World.Reset();
            var target = new GameObject("Target");
            var call = new PersistentCall { target = target, method = "NoSuchMethod" };
            using var log = Log.Capture();
            call.Invoke();
            Assert.True(log.Contains("NoSuchMethod"), $"no warning in world {run + 1}");
        }
    }
}
