namespace Castrovar.Game;

// The castle and deck power ratings (PowerRating holds the rules) and the castle repair they price. Each Get
// answers 0 when a rating is unavailable; the Rate forms answer null then, so a label or the repair can refuse.
public partial class Menu_Manager
{
    public int GetAttackDeckPower() => RateAttackDeck() ?? 0;
    public int GetDefenseAttackDeckPower() => RateDefenseDeck(ActiveMatch()?.defense_units) ?? 0;
    public int GetDefenseRevengeDeckPower() => RateDefenseDeck(Online()?.attacker.attacker_defense_units) ?? 0;
    public int GetCastlePower() => RateCastle() ?? 0;
    public int GetCastlePowerDefense() => RateCastle(ActiveMatch()?.castle) ?? 0;
    public int GetCastlePowerDefenseRevenge() => RateCastle(Online()?.attacker.castle) ?? 0;

    public bool IsMultipleUnit(string unit) => PowerRating.IsSquad(unit);
    public bool IsMeleeUnit(string unit) => PowerRating.IsMelee(unit);
    public bool IsRangeUnit(string unit) => PowerRating.IsRanged(unit);
    public bool IsTankUnit(string unit) => PowerRating.IsTank(unit);
    public bool IsAssassinUnit(string unit) => PowerRating.IsAssassin(unit);
    public bool IsHealerUnit(string unit) => PowerRating.IsHealer(unit);
    public bool IsTrapUnit(string unit) => PowerRating.IsTrap(unit);
    public bool IsPickerUnit(string unit) => PowerRating.IsPicker(unit);

    /// <summary>The player's attack deck ("SUSlot1" to "SUSlot6", a missing slot read as "Blocked").</summary>
    public int? RateAttackDeck()
    {
        var cards = new List<(string, int)>();
        for (int i = 1; i <= 6; i++)
        {
            var unit = SaveManager.GetString("SUSlot" + i, "Blocked");
            if (!PowerRating.HoldsUnit(unit)) continue;
            Log.Info("Get Deck Attack Power: " + unit);
            cards.Add((unit, SaveManager.GetInt(unit + "upgrade", 0)));
        }
        return PowerRating.Deck(cards, (u, l) => PowerRating.CardAttack(u, l));
    }

    /// <summary>An opponent's defence deck; an empty or missing list rates 0.</summary>
    public static int? RateDefenseDeck(DataBaseManager.Card[]? cards) =>
        PowerRating.Deck((cards ?? Array.Empty<DataBaseManager.Card>()).Where(c => c is not null).Select(c => (c.name, c.level)),
            (u, l) => PowerRating.CardDefense(u, l));

    /// <summary>The player's castle: the stored part levels and unlock flags, the gate capped at "UpgradesGateMax".</summary>
    public static int? RateCastle() => PowerRating.Castle(new CastleParts(
        new CastlePart(SaveManager.GetInt("Archersupgrade", 0), SaveManager.GetInt("UnlockArcherscastelUpgrade", 0) > 0),
        new CastlePart(StatSheet.GateLevel(), true),
        new CastlePart(SaveManager.GetInt("Barraksupgrade", 0), SaveManager.GetInt("UnlockBarrakscastelUpgrade", 0) > 0),
        new CastlePart(SaveManager.GetInt("Catapultupgrade", 0), SaveManager.GetInt("UnlockCatapultcastelUpgrade", 0) > 0)));

    /// <summary>An opponent's castle record, its levels as stored; a missing module counts as locked at level 0.</summary>
    public static int? RateCastle(DataBaseManager.Castle? castle)
    {
        if (castle is null)
        {
            Log.Error("Power rating unavailable: no castle record");
            return null;
        }
        static CastlePart Part(DataBaseManager.CastleModule? m) => m is null ? default : new CastlePart(m.level, m.enable);
        return PowerRating.Castle(new CastleParts(Part(castle.archers_wall), new CastlePart(castle.gate?.level ?? 0, true),
            Part(castle.barracks), Part(castle.catapult)));
    }

    /// <summary>
    /// The repair button: pays the castle's power in gold and repairs the castle destroyed in an attack. Only while
    /// the castle lies destroyed, so a second tap before the panel hides pays nothing; an unavailable rating or a
    /// short balance pays nothing either.
    /// </summary>
    public void RepairCastleAction()
    {
        SoundTower._instance?.Upgrade();
        SoundTower._instance?.Sell();
        var db = Online();
        if (db is null || !db.castleDestroy) return;
        if (RateCastle() is not { } price) return;
        if (!Wallet.TryPay(Currency.Gold, price)) return;
        db.RepairCastle();
    }

    private DataBaseManager? Online()
    {
        if (DBManager is null || DBManager.IsDestroyed) DBManager = FindObjectOfType<DataBaseManager>();
        return DBManager;
    }

    private DataBaseManager.User? ActiveMatch()
    {
        var db = Online();
        return db is not null && db.matches.TryGetValue(db.activeMatchID ?? "", out var user) ? user : null;
    }
}
