namespace Castrovar.Game;

/// <summary>Marks a hero screen's unit panel by its unit id; it has no behaviour.</summary>
public class Panel_Upgrade_Drag : Behaviour
{
    public string nameUnit = "";
}
