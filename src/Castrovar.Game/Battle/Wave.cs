namespace Castrovar.Game;

/// <summary>A catalogue entry of a battle's enemies: the template and its cost in a wave budget.</summary>
[Serializable]
public class Enemy
{
    public GameObject? EnemyPref;
    public int level;
}

/// <summary>One wave of a spawner: its entries in spawn order.</summary>
[Serializable]
public class Wave
{
    public List<WaveInfo> enemyType = new();

    [Serializable]
    public class WaveInfo
    {
        public GameObject? EnemyPref;
        public int number;
        public GameObject? Path;
        public GameObject? positon_spawn;
        public int level;
    }
}
