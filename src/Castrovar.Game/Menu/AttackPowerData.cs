using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// A power label of the attack and revenge panels, filled whenever it is shown: type 0 the player's attack deck,
/// 1 the revenge attacker's defence deck plus castle, 2 the chosen match's. An unavailable rating or another type
/// leaves the label as it was.
/// </summary>
public class AttackPowerData : Behaviour
{
    public int type;
    [NonSerialized] public Text? label;

    protected override void OnEnable()
    {
        label ??= GetComponent<Text>();
        var menu = FindObjectOfType<Menu_Manager>();
        if (label is null || menu is null) return;
        var db = FindObjectOfType<DataBaseManager>();
        int? power = type switch
        {
            0 => menu.RateAttackDeck(),
            1 => Sum(Menu_Manager.RateDefenseDeck(db?.attacker.attacker_defense_units), Menu_Manager.RateCastle(db?.attacker.castle)),
            2 => db is not null && db.matches.TryGetValue(db.activeMatchID ?? "", out var m)
                ? Sum(Menu_Manager.RateDefenseDeck(m.defense_units), Menu_Manager.RateCastle(m.castle)) : null,
            _ => null,
        };
        if (power is { } p) label.text = p.ToString(CultureInfo.InvariantCulture);
    }

    private static int? Sum(int? a, int? b) => a is { } x && b is { } y ? x + y : null;
}
