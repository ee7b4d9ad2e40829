namespace Castrovar.Game.Tests.Battle;

/// <summary>The signs over a fighter (miss, head shot, kill shot, critical) show for a moment and then go.</summary>
public class BattleSignTests
{
    [Theory]
    [InlineData("SpecialBattleEvents/MissEffect", "MISS")]
    [InlineData("SpecialBattleEvents/HeadShotEffect", "HEADSHOT")]
    [InlineData("SpecialBattleEvents/KillShotEffect", "KILL SHOT")]
    [InlineData("SpecialBattleEvents/CriticEffect", "CRITICAL")]
    public void ASignShowsItsWordThenRemovesItself(string path, string word)
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var template = Resources.Load(path);
        Assert.NotNull(template);
        var sign = EngineObject.Instantiate(template!, new Vector3(2, 1, 0));
        // The callers tint the first child's sprite red for a defender's sign.
        Assert.NotNull(sign.transform.GetChild(0).GetComponent<SpriteRenderer>());
        Assert.Equal(word, sign.GetComponentInChildren<TextMesh>()!.text);
        sign.GetComponent<UIFader>()!.FadeIn();
        for (int i = 0; i < 30; i++) World.Current.Step(1f / 60);
        Assert.False(sign == null);
        Assert.True(sign.activeInHierarchy);
        for (int i = 0; i < 60; i++) World.Current.Step(1f / 60);
        Assert.True(sign == null, "the sign is still on the field after 1.5 s");
    }
}
