using System.Collections;
using System.Globalization;

namespace Castrovar.Game;

/// <summary>What the five wave spawners do alike: pools, progress, pauses, slot refreshes and clean-up.</summary>
public static class WaveSpawnFrame
{
    /// <summary>
    /// The tapered pool over catalogue entries s to c - 1: entry i appears min(c - i, 5) times,
    /// so the first kinds of the range come up to five times and the last once.
    /// </summary>
    public static Enemy[] TaperedPool(Enemy[] catalogue, int s, int c)
    {
        var pool = new List<Enemy>();
        for (int i = s; i < c; i++)
            for (int k = Math.Min(c - i, 5); k > 0; k--) pool.Add(catalogue[i]);
        return pool.ToArray();
    }

    /// <summary>The furthest city reached in world 1: the city number of the first "Worlds" entry (0 when it cannot be read).</summary>
    public static int WorldOneProgress()
    {
        var first = SaveManager.GetString("Worlds", "1|1-1").Split(',')[0];
        int bar = first.IndexOf('|');
        var city = bar < 0 ? "" : first[(bar + 1)..];
        var dash = city.IndexOf('-');
        return dash >= 0 && int.TryParse(city[(dash + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>The pause after a created enemy: none half the time, else T - min(L / 500, T - 0.1) seconds.</summary>
    public static float SpawnPause(float T, int level)
    {
        float r = Random.value;
        if (r < 0.5f) return 0f;
        return T - Math.Min(level / 500f, T - 0.1f);
    }

    /// <summary><see cref="SpawnPause"/> as the wait to yield; null for none.</summary>
    public static WaitForSeconds? SpawnPauseWait(float T, int level) =>
        SpawnPause(T, level) is var pause && pause > 0f ? new WaitForSeconds(pause) : null;

    /// <summary>
    /// The spawn loop of one wave, the same in every wave spawner: each entry's enemies in turn, each created at a
    /// random point of <paramref name="points"/> (nothing while there is no point or no template), followed by the
    /// spawner's pause (none when <paramref name="pause"/> gives null).
    /// </summary>
    public static IEnumerator SpawnEntries(Wave wave, List<GameObject> points, Action<GameObject, GameObject> create, Func<WaitForSeconds?> pause)
    {
        foreach (var entry in wave.enemyType)
        {
            for (int n = 0; n < entry.number; n++)
            {
                if (points.Count > 0 && entry.EnemyPref != null) create(entry.EnemyPref, points[Random.Range(0, points.Count)]);
                if (pause() is { } wait) yield return wait;
            }
        }
    }

    /// <summary>
    /// The won end of a timed battle (boss event, attack): the clock stops, both polls end, the battle's display
    /// goes, <paramref name="exitUnit"/> clears the field, and the spawner's win panel opens at the next timer pass.
    /// </summary>
    public static void EndTimedWin(Behaviour spawner, ref bool endWaves, Action exitUnit, string winPanel)
    {
        endWaves = true;
        spawner.CancelInvoke(nameof(IBattleMode.CheckGameOver));
        Manager._instance?.HideBattleMultiplayer();
        exitUnit();
        spawner.Invoke(winPanel, 0f);
        spawner.CancelInvoke(nameof(IBattleMode.CheckEnemyToWin));
    }

    /// <summary>Has every deploy button reload its cooldown from its unit's sheet.</summary>
    public static void UpdateSlots()
    {
        foreach (var setter in GameObject.FindGameObjectsWithTag("Setter"))
            setter.GetComponent<SpawnerO>()?.CheckUpgrades();
    }

    /// <summary>Refreshes every in-battle deck slot and shows its reset sign.</summary>
    public static void ResetSpecialUnits()
    {
        foreach (var o in GameObject.FindGameObjectsWithTag("SpecialUnitSlot"))
        {
            var slot = o.GetComponent<SpecialUnitSlotInGame>();
            if (slot == null) continue;
            slot.UpdateSlot();
            slot.ShowReset();
        }
    }

    public static void DestroyTagged(params string[] tags)
    {
        foreach (var tag in tags)
            foreach (var o in GameObject.FindGameObjectsWithTag(tag)) EngineObject.Destroy(o);
    }

    /// <summary>Destroys every child of the object; the children are hidden at once so lookups no longer find them.</summary>
    public static void DestroyChildren(GameObject? parent)
    {
        if (parent == null) return;
        var t = parent.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).gameObject;
            child.SetActive(false);
            EngineObject.Destroy(child);
        }
    }

    /// <summary>A wave entry of one enemy of the catalogue kind, placed at the first spawn point (if any).</summary>
    public static Wave.WaveInfo Entry(Enemy e, List<GameObject> spawns) => new()
    {
        EnemyPref = e.EnemyPref,
        number = 1,
        level = e.level,
        positon_spawn = spawns.Count > 0 ? spawns[0] : null,
    };

    /// <summary>
    /// The battle clock of the timed modes, one frame: held full until the battle starts, then run down by the
    /// frame time; once it has run out the battle's waves are over.
    /// </summary>
    public static void RunClock(ref float timeLeft, float timeTotal, bool startWaves, ref bool endWaves)
    {
        if (endWaves) return;
        if (!startWaves)
        {
            timeLeft = timeTotal;
            return;
        }
        if (timeLeft >= 0f) timeLeft -= Time.deltaTime;
        else endWaves = true;
    }

    /// <summary>Counts one more battle begun ("LevelOpen").</summary>
    public static void CountLevelOpen() => SaveManager.SetInt("LevelOpen", SaveManager.GetInt("LevelOpen", 0) + 1);

    /// <summary>After a won battle away from home: the camera goes back to the castle and the castle's music plays.</summary>
    public static void BackToCastle()
    {
        EngineObject.FindObjectOfType<CameraDrag>()?.StartMove(Vector3.Zero, true);
        Music._instance?.PlayonCastle();
    }

    /// <summary>Drops the entries whose object has been destroyed.</summary>
    public static void RemoveNull(List<GameObject?> list) => list.RemoveAll(o => o == null);
}
