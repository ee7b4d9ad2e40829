namespace Castrovar.Game;

/// <summary>The world-time service; a long-lived singleton of the loader scene.</summary>
public partial class DateTimeManager : MonoSingleton<DateTimeManager>
{
}
