namespace Castrovar.Game;

/// <summary>Marks the hero screen's summary of every hero; it has no behaviour.</summary>
public class UpgradeFinalAll : Behaviour
{
}
