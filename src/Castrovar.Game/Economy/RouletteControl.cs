namespace Castrovar.Game;

/// <summary>The roulette's way in on the home castle: shown only above home-castle level 10.</summary>
public partial class RouletteControl : Behaviour
{
    public const int FirstLevelAbove = 10;

    protected override void Start() => gameObject.SetActive(SaveManager.GetInt("InfiniteLevel", 1) > FirstLevelAbove);
}
