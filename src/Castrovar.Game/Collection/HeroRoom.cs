namespace Castrovar.Game;

/// <summary>Marks the hero screen's room, where the chosen hero stands; it has no behaviour.</summary>
public class HeroRoom : Behaviour
{
}
