namespace Castrovar.Game;

// Battle flags that the scene loaders and starters clear and set.
public partial class Manager
{
    public static bool isStarted;
}
