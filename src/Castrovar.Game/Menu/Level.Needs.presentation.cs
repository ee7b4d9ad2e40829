namespace Castrovar.Game;

/// <summary>A level marker of a map.</summary>
public partial class Level : Behaviour
{
    public int indexLV;
}
