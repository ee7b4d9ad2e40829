namespace Castrovar.Game;

public partial class TutorialManager
{
    /// <summary>The tutorial step on screen, or none.</summary>
    public Tutorial? TutActive;

    public void CheckSpecialOffers() { }
}
