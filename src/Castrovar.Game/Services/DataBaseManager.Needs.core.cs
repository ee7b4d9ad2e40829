/*
 * Holds the serializable records for an online user and for an attack. Both contain a Castle of
 * four modules and an array of cards, and the initialisers start them with empty objects rather
 * than null.
 */
namespace Castrovar.Game;

// The records of the online user and of an attack, as far as the start-up and the battle read them.
public partial class DataBaseManager
{
    [Serializable]
    public class CastleModule
    {
        public int level;
        public int type;
        public bool enable;
    }

    [Serializable]
    public class Castle
    {
        public CastleModule archers_wall = new();
        public CastleModule barracks = new();
        public CastleModule catapult = new();
        public CastleModule gate = new();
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

    [Serializable]
    public class User
    {
        public Castle castle = new();
        public Card[] defense_units = Array.Empty<Card>();
        /// <summary>
        /// LevelOf reads this kind of list by position, gold first and gems second: costs of 200
        /// and 5 give level 250.
        /// </summary>
        public Resource[] resources = Array.Empty<Resource>();
    }

    [Serializable]
    public class Attack
    {
        public Castle castle = new();
        public Card[] attacker_defense_units = Array.Empty<Card>();
        public int resources_lost;
        /// <summary>
        /// RevengeFailed raises this count, while RevengeSuccess clears the flag below.
        /// </summary>
        public int revenge_intents;
        public bool available;
    }
}
