using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>The real game booted on a fresh data folder and taken into a battle by its hand-over record.</summary>
internal static class ShippedBattle
{
    /// <summary>Boots the game, waits for the home castle, then starts the battle and waits until its level stands.</summary>
    public static void Enter(TestGame game, int type, string level, string world, Action? afterLaunch = null)
    {
        game.Launch();
        afterLaunch?.Invoke();
        game.RunToHomeCastle();
        int scene = ScriptedBattleStart.SceneOf(type, level);
        GameBoot.StartBattle(type, level, world);
        for (int i = 0; i < 3600 && !(SceneManager.GetActiveScene().buildIndex == scene && Manager._instance != null); i++)
            game.World.Step(1f / 60f);
        Assert.Equal(scene, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(Manager._instance);
        Seconds(game, 0.5f);
    }

    public static void Seconds(TestGame game, float s)
    {
        for (float t = 0; t < s; t += 1f / 60f) game.World.Step(1f / 60f);
    }

    /// <summary>A shipped template placed on the field.</summary>
    public static GameObject Place(string template, Vector2 at) =>
        EngineObject.Instantiate(Resources.Load(template)!, new Vector3(at.X, at.Y, 0));
}
