using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>
/// When the shipped game moves what a scene keeps out of the young generation (<see cref="GameHeap.Settle"/>), on
/// the way a player takes: booted to the home castle, then home → world map → city map of world 1 → home; and when
/// it starts a whole collection in the background instead (<see cref="GameHeap.CollectOldInBackground"/>).
/// </summary>
public sealed class LevelSettleTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TestGame _game = new();
    private readonly List<Settle> _settles = new();
    private readonly List<Settle> _behind = new();
    private readonly Action _record;
    private readonly Action _recordBehind;

    /// <summary>A settling collection: the frame it ran in, the scene, and whether the home castle's level was there.</summary>
    private readonly record struct Settle(int Frame, string Scene, bool CastleMade);

    public LevelSettleTests()
    {
        _record = () => _settles.Add(new Settle(World.Current.FrameCount, SceneManager.GetActiveScene().name,
            EngineObject.FindObjectOfType<Manager>() != null));
        GameHeap.Settled += _record;
        _recordBehind = () => _behind.Add(new Settle(World.Current.FrameCount, SceneManager.GetActiveScene().name, false));
        GameHeap.CollectingOld += _recordBehind;
    }

    public void Dispose()
    {
        GameHeap.Settled -= _record;
        GameHeap.CollectingOld -= _recordBehind;
        _game.Dispose();
    }

    /// <summary>
    /// Steps until <paramref name="scene"/> is active (switched to at the end of a frame); answers the number of the
    /// scene's first frame, the next one, in which its objects start.
    /// </summary>
    private int RunTo(string scene)
    {
        for (int i = 0; i < 900 && SceneManager.GetActiveScene().name != scene; i++) _game.World.Step(Dt);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        return _game.World.FrameCount + 1;
    }

    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) _game.World.Step(Dt);
    }

    private static Menu_Manager Hub() => EngineObject.FindObjectOfType<Menu_Manager>()!;

    [Fact]
    public void The_boot_settles_before_the_castle_is_made_and_every_level_and_city_map_settles_once_in_its_second_frame_the_world_map_in_the_background()
    {
        _game.Launch();
        int castle = RunTo(Menu_Manager.HomeCastleScene);
        Steps(60);
        // the castle's first frame: once before its level is copied, its template read; its second frame: once more
        Assert.Equal(new[] { new Settle(castle, Menu_Manager.HomeCastleScene, false), new Settle(castle + 1, Menu_Manager.HomeCastleScene, true) },
            _settles);
        Assert.NotNull(Resources.Cached(SpawnLevel.HomeLevelTemplate));
        Assert.Empty(_behind);

        foreach (var (go, scene, settles) in new (Action Go, string Scene, bool Settles)[]
                 {
                     (() => Hub().SelectWorlds(), "WorldMap", false),
                     (() => Hub().SelectLV("1"), "CityMap", true),
                     (() => Hub().SelectGame(false), Menu_Manager.HomeCastleScene, true),
                 })
        {
            _settles.Clear();
            _behind.Clear();
            go();
            int first = RunTo(scene);
            Steps(120);
            // nothing before the scene (its switch, its first frame) nor in its two seconds of play: once, in its
            // second frame (the world map: no blocking settle, one whole collection started in the background there)
            var settle = Assert.Single(settles ? _settles : _behind);
            Assert.Empty(settles ? _behind : _settles);
            Assert.Equal((first + 1, scene), (settle.Frame, settle.Scene));
        }
    }
}
