namespace Castrovar.Game;

// The castle and deck power ratings.
public partial class Menu_Manager
{
    /// <summary>Stand-in for the castle's power rating (the castle repair price): 0 until the ratings come.</summary>
    public int GetCastlePower() => 0;
}
