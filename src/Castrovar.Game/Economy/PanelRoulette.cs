namespace Castrovar.Game;

/// <summary>Marks the roulette's panel; it has no behaviour.</summary>
public class PanelRoulette : Behaviour
{
}
