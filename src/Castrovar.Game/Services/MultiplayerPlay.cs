namespace Castrovar.Game;

/// <summary>A widget that exists only while the attack mode is on and opponents are known: otherwise it removes itself at its start.</summary>
public class MultiplayerPlay : Behaviour
{
    protected override void Start()
    {
        var db = FindObjectOfType<DataBaseManager>();
        if (db is null || !db.multiplayerEnabled || db.matches.Count < 1) Destroy(gameObject);
    }
}
