namespace Castrovar.Game;

// The online user and attack records, and what an attack's and a revenge's outcome change in them.
public partial class DataBaseManager
{
    public void AttackedSuccess(int resourcesLost) { matches.Remove(activeMatchID); }
    public void RevengeSuccess() => attacker.available = false;
    public void RevengeFailed() => attacker.revenge_intents++;

    [Serializable]
    public class User
    {
        public Castle? castle;
        public Card[] defense_units = Array.Empty<Card>();
        public Resource[] resources = Array.Empty<Resource>();
    }

    [Serializable]
    public class Attack
    {
        public Castle? castle;
        public Card[] attacker_defense_units = Array.Empty<Card>();
        public int resources_lost;
        public int revenge_intents;
        public bool available = true;
    }

    [Serializable]
    public class Castle
    {
        public CastleModule? archers_wall, barracks, catapult, gate;
    }

    [Serializable]
    public class CastleModule
    {
        public int level;
        public int type;
        public bool enable;
    }

    [Serializable]
    public class Card
    {
        public int slot;
        public string name = "";
        public int level;
    }

    [Serializable]
    public class Resource
    {
        public string name = "";
        public int total;
        public int cost;
    }
}
