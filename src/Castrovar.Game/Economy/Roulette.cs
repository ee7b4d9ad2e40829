namespace Castrovar.Game;

/// <summary>Stand-in for the roulette wheel: holds the spin speed the hub sets and the reward panel it shows.</summary>
public partial class Roulette : Behaviour
{
    /// <summary>Speed in degrees per frame; 100 starts a spin.</summary>
    public int force;
    public GameObject? panelReward;
}
