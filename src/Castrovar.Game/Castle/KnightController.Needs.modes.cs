namespace Castrovar.Game;

// What the flying enemy reads of a barracks knight.
public partial class KnightController : Behaviour
{
    /// <summary>The enemy the knight fights.</summary>
    [NonSerialized] public GameObject? target;
}
