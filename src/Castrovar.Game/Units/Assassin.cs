namespace Castrovar.Game;

/// <summary>
/// The melee fighter: the family's own behaviour unchanged. It prefers enemies already engaged, claims up to
/// three, gives up a chase at its stop radius, hunts or guards when idle, and lands kill shots.
/// </summary>
public class Assassin : UnitBehaviour
{
}
