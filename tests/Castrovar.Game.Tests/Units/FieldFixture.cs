using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Units;

/// <summary>
/// A battlefield for the shooters, healers, barricades and assassins: the hand-made layout of
/// <see cref="BattleFixture"/> (hub, grid, gate on the right), the shipped stats table, the shared arrow pool,
/// and units placed from their shipped templates. Enemies carry trigger colliders so projectiles reach them.
/// </summary>
internal sealed class FieldFixture
{
    public readonly BattleFixture B;
    public readonly StatsManager Stats;
    public readonly ObjectPool Pool;

    public FieldFixture(int width = 10, int height = 3)
    {
        B = new BattleFixture(width, height);
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var statsGo = new GameObject("Stats");
        statsGo.SetActive(false);
        Stats = statsGo.AddComponent<StatsManager>();
        StatsManager.instance = Stats;
        Stats.statsText = TextTableFile.Load("stats.json");
        Pool = EngineObject.Instantiate(Resources.Load("Projectiles/ArrowPool")!).GetComponent<ObjectPool>()!;
        World.Current.Step(1f / 60f);
    }

    public Manager Hub => B.Hub;

    /// <summary>A unit from its shipped template "SpecialUnits/Units/" + id, set up before it first runs.</summary>
    public T Place<T>(string id, Vector2 at, Action<T>? setUp = null) where T : UnitBehaviour
    {
        var template = Resources.Load("SpecialUnits/Units/" + id) ?? throw new InvalidOperationException("no template " + id);
        var go = EngineObject.Instantiate(template, new Vector3(at.X, at.Y, 0));
        var u = go.GetComponent<T>() ?? throw new InvalidOperationException(id + " carries no " + typeof(T).Name);
        setUp?.Invoke(u);
        B.Probe.Attach(go, new Vector2(0.3f, 0.3f));
        return u;
    }

    /// <summary>A ground enemy on the level with a trigger collider; <paramref name="still"/> keeps it in place.</summary>
    public EnemyController Enemy(Vector2 at, bool still = true, Action<EnemyController>? setUp = null)
    {
        var e = B.Enemy(at, x =>
        {
            if (still) x.movespeed = 0;
            x.onLevel = true;
            setUp?.Invoke(x);
        });
        var box = e.gameObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.3f, 0.3f);
        box.isTrigger = true;
        return e;
    }

    /// <summary>An opposing unit for attack and defence battles: the stand-in unit with a trigger collider.</summary>
    public FakeUnit Foe(Vector2 at, string tag)
    {
        var u = B.Unit(at);
        u.gameObject.tag = tag;
        var box = u.gameObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.2f, 0.2f);
        box.isTrigger = true;
        return u;
    }

    public static void Run(float seconds) => World.Current.RunSeconds(seconds);

    public static void Step() => World.Current.Step(1f / 60f);

    public void Sheet(string key, params string[] values) =>
        Stats.statsText[key] = string.Join("\n", values.Select((v, i) => "L" + i + ":" + v));
}

/// <summary>Tests on a <see cref="FieldFixture"/>: the process-wide handles it sets are given back when each test ends.</summary>
public abstract class FieldTests : IDisposable
{
    public void Dispose()
    {
        StatsManager.instance = null;
        ObjectPool.SharedInstance = null;
        FieldProbe.Current = new PhysicsFieldProbe();
        GC.SuppressFinalize(this);
    }
}
