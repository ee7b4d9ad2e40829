namespace Castrovar.Game;

// Members of the battle hub that the grid and the enemies use.
public partial class Manager
{
    /// <summary>The hub of the current scene.</summary>
    public static Manager? _instance;
    /// <summary>The battle is over: enemy ticks return at once.</summary>
    public static bool isFinishing;
    /// <summary>What the enemies march on.</summary>
    public GameObject? objective;
    /// <summary>The home castle's endless waves.</summary>
    public bool infinite;
    /// <summary>Enemies and units multiply their scale by it when created.</summary>
    public float scaleCofficient = 1f;
}
