namespace Castrovar.Game;

/// <summary>The roulette's way in on the home castle: shown only above home-castle level 10.</summary>
public class RouletteControl : Behaviour
{
    public const int FirstLevelAbove = 10;

    protected override void Start() => Check();

    /// <summary>Shown again (the battle view ended, the start-up lock lifted): still only above level 10.</summary>
    protected override void OnEnable() => Check();

    private void Check()
    {
        if (SaveManager.GetInt("InfiniteLevel", 1) <= FirstLevelAbove) gameObject.SetActive(false);
    }
}
