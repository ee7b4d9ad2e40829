using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Castle;

/// <summary>A fresh world with a battle hub, a stats table and helpers for the castle's fighters and targets.</summary>
internal static class CastleFixture
{
    public static Manager Reset(params (string Key, string Sheet)[] sheets)
    {
        HubFixture.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        ObjectPool.SharedInstance = null;
        var hub = new GameObject("Manager").AddComponent<Manager>();
        Manager._instance = hub;
        var statsGo = new GameObject("Stats");
        statsGo.SetActive(false); // the sheets are set here; the table would load its file when it starts
        var stats = statsGo.AddComponent<StatsManager>();
        StatsManager.instance = stats;
        stats.statsText.Clear(); // only the sheets the test gives, not the shipped file
        foreach (var (k, v) in sheets) stats.statsText[k] = v;
        return hub;
    }

    /// <summary>A ground enemy on the battlefield whose own ticks are off: it only takes what it is given.</summary>
    public static EnemyController Enemy(Vector2 at, float heal = 100, Action<EnemyController>? setUp = null)
    {
        var go = new GameObject("Enemy") { tag = "Enemy" };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var bar = new GameObject("HealBar");
        bar.transform.SetParent(go.transform, false);
        new GameObject("slider").transform.SetParent(bar.transform, false);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        var e = go.AddComponent<EnemyController>();
        e.enabled = false;
        e.maxHeal = heal;
        e.currentHeal = heal;
        e.onLevel = true;
        setUp?.Invoke(e);
        return e;
    }

    public static FakeUnit Unit(Vector2 at, string tag = "Knight")
    {
        var go = new GameObject("Unit") { tag = tag };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        return go.AddComponent<FakeUnit>();
    }

    public static Door Gate(Vector2 at, float heal = 100, int armor = 0)
    {
        var go = new GameObject("Door") { tag = "Objective" };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(1, 3);
        var gate = go.AddComponent<Door>();
        gate.setMultiplayer = true; // keep the values given here
        gate.maxHeal = gate.currentHeal = heal;
        gate.armor = armor;
        return gate;
    }

    public static void Seconds(float s) => World.Current.RunSeconds(s);
    public static void Frames(int n = 1) => World.Current.Run(n);
}

/// <summary>Clears the statics a castle test sets, so that later tests in other classes start without them.</summary>
public abstract class CastleTest : IDisposable
{
    public void Dispose()
    {
        StatsManager.instance = null;
        ObjectPool.SharedInstance = null;
        Manager.isFinishing = false;
        Time.timeScale = 1f;
        GC.SuppressFinalize(this);
    }
}
