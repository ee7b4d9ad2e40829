/*
 * On each enable, writes into its Text either the resources the attacker took (type 1) or the loot
 * Manager computes for the active match.
 */
using System.Globalization;

namespace Castrovar.Game;

/// <summary>The loot of an attack or a revenge.</summary>
public class BountyText : Behaviour
{
    public int type = 1;

    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        var db = FindObjectOfType<DataBaseManager>();
        if (text == null || db == null) return;
        if (type == 1)
        {
            // Without an attacker the text keeps what it already showed.
            if (db.attacker is not null) text.text = db.attacker.resources_lost.ToString(CultureInfo.InvariantCulture);
        }
        else if (db.matches.TryGetValue(db.activeMatchID, out var opponent) && opponent.resources.Length > 0)
        {
            text.text = Manager.AttackLoot(opponent).ToString(CultureInfo.InvariantCulture);
        }
    }
}
