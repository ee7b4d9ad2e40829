using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Units;

/// <summary>The family's default behaviour, without a class's own rules.</summary>
public sealed class TemplateUnit : UnitBehaviour
{
}

/// <summary>
/// A battlefield of open cells (BattleFixture: hub, gate on the right, enemies walking right) plus the stats
/// table and helpers that place units from their shipped templates or built in code.
/// </summary>
internal sealed class UnitFixture
{
    public readonly BattleFixture B;
    public readonly StatsManager Stats;
    public readonly GameObject OriginTemplate;

    public UnitFixture(int width = 8, int height = 3, bool shippedStats = true)
    {
        B = new BattleFixture(width, height);
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var statsGo = new GameObject("Stats");
        statsGo.SetActive(false); // the table is filled here, not loaded by the component
        Stats = statsGo.AddComponent<StatsManager>();
        StatsManager.instance = Stats;
        Stats.statsText = shippedStats ? TextTableFile.Load("stats.json") : new Dictionary<string, string>();
        OriginTemplate = Resources.Load("SpecialUnits/Parts/Origin")!;
    }

    public Manager Hub => B.Hub;

    /// <summary>A unit from its shipped template, set up before it first runs.</summary>
    public T Place<T>(string path, Vector2 at, Action<T>? setUp = null) where T : UnitBehaviour
    {
        var template = Resources.Load(path) ?? throw new InvalidOperationException("no template " + path);
        var go = EngineObject.Instantiate(template, new Vector3(at.X, at.Y, 0));
        var u = go.GetComponent<T>() ?? throw new InvalidOperationException(path + " carries no " + typeof(T).Name);
        setUp?.Invoke(u);
        B.Probe.Attach(go, new Vector2(0.3f, 0.3f));
        return u;
    }

    /// <summary>A unit built in code: tag "Knight", a health bar, the shipped origin marker, no animator.</summary>
    public T Make<T>(Vector2 at, Action<T>? setUp = null) where T : UnitBehaviour, new()
    {
        var go = new GameObject(typeof(T).Name) { tag = "Knight" };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var bar = new GameObject("HealBar");
        bar.transform.SetParent(go.transform, false);
        new GameObject("slider").transform.SetParent(bar.transform, false);
        go.SetActive(false);
        var u = go.AddComponent<T>();
        u.Origin = OriginTemplate;
        u.maxHealP = 100;
        u.dame = 10;
        u.moveSpeed = 2;
        u.radiusP = 5;
        u.coldown = 1;
        setUp?.Invoke(u);
        go.SetActive(true);
        B.Probe.Attach(go, new Vector2(0.3f, 0.3f));
        return u;
    }

    public EnemyController Enemy(Vector2 at, Action<EnemyController>? setUp = null) => B.Enemy(at, setUp);

    /// <summary>An enemy that stands still where it is put (no walking), on the level.</summary>
    public EnemyController StillEnemy(Vector2 at, Action<EnemyController>? setUp = null)
    {
        var e = B.Enemy(at, x => { x.movespeed = 0; setUp?.Invoke(x); });
        return e;
    }

    public static void Run(float seconds) => World.Current.RunSeconds(seconds);

    public void Sheet(string key, params int[] values) =>
        Stats.statsText[key] = string.Join("\n", values.Select((v, i) => "L" + i + ":" + v));
}
