namespace Castrovar.Game;

/// <summary>A tutorial step placed in a scene.</summary>
public partial class Tutorial : Behaviour
{
    /// <summary>A battle tutorial: the battle waits until it ends.</summary>
    public bool OnBattle;
}
