namespace Castrovar.Game;

/// <summary>Marks the roulette's prize panel; it has no behaviour.</summary>
public class RewardRoulette : Behaviour
{
}
