namespace Castrovar.Game;

/// <summary>A scene behaviour of the rate button without any effect of its own (the hub's rate operations do the work).</summary>
public class RateButton : Behaviour
{
}
