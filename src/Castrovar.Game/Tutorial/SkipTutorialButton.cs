namespace Castrovar.Game;

/// <summary>The skip-tutorial button: gone once the tutorial has been skipped ("Lock" above 0).</summary>
public partial class SkipTutorialButton : Behaviour
{
    protected override void Awake()
    {
        if (SaveManager.GetInt("Lock", 0) > 0) Destroy(gameObject);
    }
}
