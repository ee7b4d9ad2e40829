namespace Castrovar.Game.Tests;

/// <summary>
/// The shipped controllers' state behaviours are the game's classes, found by name among the registered assemblies'
/// types (the game registers itself as it loads), and a controller file reads as it is written.
/// </summary>
public class StateBehaviourLookupTests
{
    public static TheoryData<string, Type> ShippedBehaviours => new()
    {
        { "Interface/GateCurtain", typeof(GateCurtain) },
        { "Interface/SpecialShopButton", typeof(ButtonSpecialShop) },
    };

    [Theory]
    [MemberData(nameof(ShippedBehaviours))]
    public void ShippedControllersFindTheirStateBehaviours(string controller, Type behaviour)
    {
        World.Reset();
        AnimatorController.ClearCache();
        Assert.Same(behaviour, TypeRegistry.FindStateBehaviour(behaviour.Name));
        using var log = Log.Capture();
        Assert.NotNull(AnimatorController.Load(controller));
        Assert.False(log.Contains("unknown state behaviour"));
    }

    [Fact]
    public void ControllerTextReadsEnumsByNameOrNumberAndRefusesUnknownFields()
    {
        var c = AnimatorController.Parse("""
            // a comment
            { "parameters": [ { "name": "on", "type": "Bool" }, { "name": "hit", "type": 3 }, ],
              "states": [ { "name": "Idle", "pose": "bob" } ] }
            """, "probe");
        Assert.Equal(new[] { AnimParameterType.Bool, AnimParameterType.Trigger }, c.parameters.Select(p => p.type));
        Assert.Equal("probe", c.name);
        Assert.Equal("Idle", c.FindState("Idle")?.name);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => AnimatorController.Parse("""{ "states": [], "statess": [] }"""));
    }
}
