namespace Castrovar.Game.Tests.Castle;

/// <summary>City sheets, tower spots and counters shared by the city-defence tests.</summary>
internal static class TowerFixture
{
    /// <summary>A city sheet: tower damage, range, armour, health, the wonder's extra health and armour, gems.</summary>
    public static (string, string) CitySheet(int level, int dame = 10, string range = "0.35", int armor = 2, int heal = 300,
        int wonderHeal = 500, int wonderArmor = 3) =>
        ("UpgradeCityDescription" + level,
         $"Tower damage:{dame}\r\nTower range:{range}\nTower armor: {armor} \nTower health:{heal}\nWonder health:{wonderHeal}\nWonder armor:{wonderArmor}\nGems:4");

    /// <summary>An object carrying the conquest spawner (switched off) under which tower spots restore their towers.</summary>
    public static GameObject Spawner()
    {
        var go = new GameObject("Spawner");
        go.AddComponent<WaveSpawnManager>().enabled = false;
        return go;
    }

    public static NodeArcher Spot(string id, GameObject? parent = null, Vector2 at = default)
    {
        var go = new GameObject("Spot");
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.transform.position = new Vector3(at.X, at.Y, 0);
        go.AddComponent<SpriteRenderer>();
        var spot = go.AddComponent<NodeArcher>();
        spot.IDTower = id;
        spot.RepairCost = 77;
        go.SetActive(true);
        return spot;
    }

    /// <summary>A tower from the shipped template with the given health and id, started.</summary>
    public static ArcherTower Tower(string id, float heal, Vector2 at = default)
    {
        var go = EngineObject.Instantiate(Resources.Load("ArcherTower")!, new Vector3(at.X, at.Y, 0));
        var t = go.GetComponent<ArcherTower>()!;
        t.IDTower = id;
        t.currentHeal = heal;
        CastleFixture.Frames(1);
        return t;
    }

    public static string Towers => SaveManager.GetString("Towers", "");

    public static int Count<T>() where T : class => EngineObject.FindObjectsOfType<T>().Count;

    /// <summary>An effect template that can be counted when it is created.</summary>
    public static GameObject Effect()
    {
        var asset = Resources.CreateAsset("Effect");
        asset.AddComponent<EffectMark>();
        return asset;
    }
}

public sealed class EffectMark : Behaviour { }
