namespace Castrovar.Engine.Tests.Core;

public static class GameLikeStatics
{
    public static bool isFinishing;
    public static int money = 5;
    public static GameObject? _instance;
    public static List<string> names = new() { "a" };
    public static readonly Dictionary<string, int> table = new() { ["x"] = 1 };
    [KeepAcrossResets] public static int cacheHits;
}

public class StaticStateTests
{
    [Fact]
    public void AWorldResetPutsCapturedStaticsBackByValueAndByContent()
    {
        StaticState.Capture(typeof(GameLikeStatics).Assembly);
        World.Reset();
        var readonlyTable = GameLikeStatics.table;
        GameLikeStatics.isFinishing = true;
        GameLikeStatics.money = 99;
        GameLikeStatics._instance = new GameObject("hub");
        GameLikeStatics.names.Add("b");
        GameLikeStatics.table["y"] = 2;
        GameLikeStatics.cacheHits = 7;

        World.Reset();

        Assert.False(GameLikeStatics.isFinishing);
        Assert.Equal(5, GameLikeStatics.money);
        Assert.Null(GameLikeStatics._instance);
        Assert.Equal(new[] { "a" }, GameLikeStatics.names);
        Assert.Same(readonlyTable, GameLikeStatics.table);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1 }, GameLikeStatics.table);
        Assert.Equal(7, GameLikeStatics.cacheHits);
    }
}
