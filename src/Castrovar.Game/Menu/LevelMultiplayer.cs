namespace Castrovar.Game;

/// <summary>
/// An attack marker of a city map. Stands in for the attack mode's marker: while the hub's attack mode is off it
/// stays hidden and takes no tap.
/// </summary>
public class LevelMultiplayer : Behaviour
{
    public string World = "", indexMap = "";
    public string idUser = "";

    protected override void Start() => BlockMultiplayerState();

    public void BlockMultiplayerState()
    {
        bool on = FindObjectOfType<Menu_Manager>()?.enableMultiplayer() ?? false;
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.enabled = on;
        if (GetComponent<Collider2D>() is { } c) c.enabled = on;
    }
}
