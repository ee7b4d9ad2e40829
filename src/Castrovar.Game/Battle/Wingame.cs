namespace Castrovar.Game;

/// <summary>A star of the win panel; it holds data only.</summary>
public class Wingame : Behaviour
{
    public GameObject? Star;
    public int number;
    public int midLevel = 10;
}
