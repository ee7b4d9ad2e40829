namespace Castrovar.Game;

/// <summary>The constants that tell one deploy card from another.</summary>
/// <param name="CardClass">The card's class name, as its template carries it.</param>
/// <param name="Squad">A squad card (places several units per deploy); otherwise a single-unit card.</param>
/// <param name="CountedClass">The unit behaviour class whose live components the cap counts and removes.</param>
/// <param name="UnitId">Compared exactly with the units' <c>IDUnit</c>; null: every live unit of the class counts.</param>
/// <param name="KeyId">The unit's name in the save store and the stats table.</param>
/// <param name="CooldownLine">0-based sheet line of the cooldown; a squad card reads its unit count and cap from the next two lines.</param>
/// <param name="CullFromStart">The cap removes the lowest instance ids first (otherwise the highest).</param>
/// <param name="PressHandler">The name of the card's press operation.</param>
/// <param name="GhostField">The card's field that holds its ghost template.</param>
/// <param name="LiveGhostField">The card's field that holds its open ghost.</param>
public sealed record DeployCardRow(
    string CardClass, bool Squad, string CountedClass, string? UnitId, string KeyId, int CooldownLine,
    bool CullFromStart, string PressHandler, string GhostField, string LiveGhostField)
{
    /// <summary>The key of the unit's upgrade level.</summary>
    public string LevelKey => KeyId + "upgrade";

    /// <summary>The stat sheet key of a level.</summary>
    public string SheetKey(int level) => "Upgrade" + KeyId + "Description" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int DefaultCantUnits => 1;
    public int DefaultMaxCant => Squad ? 4 : 6;

    /// <summary>The counted unit class, when the game has it.</summary>
    public Type? CountedType => typeof(DeployCardRow).Assembly.GetType("Castrovar.Game." + CountedClass);
}

/// <summary>The roster's 47 deploy cards.</summary>
public static class DeployCatalogue
{
    public static readonly IReadOnlyList<DeployCardRow> Rows = Build();

    private static readonly Dictionary<string, DeployCardRow> s_byClass = Rows.ToDictionary(r => r.CardClass, StringComparer.Ordinal);
    private static readonly Dictionary<string, DeployCardRow> s_byKey = Rows.ToDictionary(r => r.KeyId, StringComparer.Ordinal);

    public static DeployCardRow? OfClass(string cardClass) => s_byClass.GetValueOrDefault(cardClass);

    /// <summary>The card of a unit type's key id (the value stored in a deck slot key).</summary>
    public static DeployCardRow? OfKey(string keyId) => s_byKey.GetValueOrDefault(keyId);

    private static List<DeployCardRow> Build()
    {
        var rows = new List<DeployCardRow>();
        void Single(string counted, int line, string handler, string ghost, string live, params (string Class, string Id)[] cards)
        {
            foreach (var (c, id) in cards) rows.Add(new(c, false, counted, id, id, line, false, handler, ghost, live));
        }
        void Squad(string counted, int line, string handler, string ghost, string live, params (string Class, string Id)[] cards)
        {
            foreach (var (c, id) in cards) rows.Add(new(c, true, counted, id, id, line, c == "Set_LightGolemArmy", handler, ghost, live));
        }

        Single("ArcherWalker", 6, "ShowGolem", "ArcherPos", "Archer",
            ("Set_ArcherLight", "LightArcher"), ("Set_Archer", "ArcherWalker"), ("Set_BruteArcher", "BruteArcher"),
            ("Set_Crossbow", "Crossbowman"), ("Set_EliteArcher", "EliteArcher"));
        Squad("ArcherWalker", 4, "ShowViking", "VikingPos", "Viking",
            ("Set_LightArcherArmy", "LightArcherArmy"), ("Set_ArcherWalkerArmy", "ArcherWalkerArmy"),
            ("Set_BruteArcherArmy", "BruteArcherArmy"), ("Set_EliteArcherArmy", "EliteArcherArmy"));
        Single("Assassin", 4, "ShowGolem", "AssassinPos", "Assassin",
            ("Set_Assassin", "Assassin"), ("Set_EliteAssassin", "EliteAssassin"), ("Set_Secutor", "Secutor"));
        Single("Assassin", 4, "ShowGolem", "AssassinMilitiaPos", "AssassinMilitia", ("Set_AssassinMilitia", "AssassinMilitia"));
        Squad("Assassin", 4, "ShowViking", "VikingPos", "Viking",
            ("Set_AssassinArmy", "AssassinArmy"), ("Set_AssassinMilitiaArmy", "AssassinMilitiaArmy"),
            ("Set_EliteAssassinArmy", "EliteAssassinArmy"), ("Set_SecutorArmy", "SecutorArmy"));
        Single("Golem", 5, "ShowGolem", "GolemPos", "GolemIns",
            ("Set_ElitePretorian", "ElitePretorian"), ("Set_Fighter", "Fighter"), ("Set_Golem", "Golem"),
            ("Set_LightGolem", "LightGolem"), ("Set_MilitiaArmed", "MilitiaArmed"));
        Squad("Golem", 4, "ShowViking", "VikingPos", "Viking",
            ("Set_ElitePretorianArmy", "ElitePretorianArmy"), ("Set_FighterArmy", "FighterArmy"),
            ("Set_GolemArmy", "GolemArmy"), ("Set_LightGolemArmy", "LightGolemArmy"));
        Single("HealerKnight", 5, "ShowGolem", "HealerClericPos", "HealerCleric",
            ("Set_EliteCleric", "EliteCleric"), ("Set_HealerCleric", "HealerCleric"));
        Single("HealerKnight", 5, "ShowGolem", "HealerKnightPos", "HealerKnight",
            ("Set_HealerKnight", "HealerKnight"), ("Set_Priest", "Priest"));
        Single("Lancer", 5, "ShowLancer", "LancerOPos", "Lancer", ("Set_EliteLancer", "EliteLancer"), ("Set_Lancer", "Lancer"));
        Single("TridentNet", 6, "ShowLancer", "LancerOPos", "Lancer",
            ("Set_EliteTridentNet", "EliteTridentNet"), ("Set_GladiatorTridentNet", "GladiatorTridentNet"));
        Single("PickMaster", 5, "ShowPickMaster", "PickMasterOPos", "PickMaster", ("Set_ElitePicker", "ElitePicker"));
        rows.Add(new("Set_PickMaster", false, "PickMaster", "PickerMaster", "PickMaster", 5, false, "ShowPickMaster", "PickMasterOPos", "PickMaster"));
        Single("Smasher", 5, "ShowGolem", "SmasherOPos", "Smasher", ("Set_EliteSmasher", "EliteSmasher"), ("Set_Smasher", "Smasher"));
        rows.Add(new("Set_Barricade", false, "Baricade", null, "Baricade", 5, false, "ShowBaricade", "BarricadePos", "Barricade"));
        Single("Vicking", 3, "ShowViking", "VikingPos", "Viking",
            ("Set_GladiatorUnit", "GladiatorUnit"), ("Set_PretorianUnit", "PretorianUnit"), ("Set_VikingUnit", "GuardUnit"));
        Single("Vicking", 3, "ShowUnit", "MilitiaOPos", "Militia", ("Set_MilitiaUnit", "MilitiaUnit"));
        Squad("Vicking", 3, "ShowViking", "VikingPos", "Viking",
            ("Set_Gladiator", "Gladiator"), ("Set_Pretorian", "Pretorian"), ("Set_Viking", "Guard"));
        Squad("Vicking", 3, "ShowUnit", "MilitiaOPos", "Militia", ("Set_Militia", "Militia"));
        return rows;
    }
}
