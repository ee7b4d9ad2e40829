namespace Castrovar.Game;

/// <summary>A scene behaviour of the game services without any effect (the cloud-save layer does their work).</summary>
public class GameServicesManager : Behaviour
{
}
