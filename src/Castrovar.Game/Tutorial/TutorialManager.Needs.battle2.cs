namespace Castrovar.Game;

public partial class TutorialManager : Behaviour
{
    public static TutorialManager? instance;

    /// <summary>The tutorial step on screen, or none.</summary>
    public Tutorial? TutActive;

    /// <summary>The last battle was lost.</summary>
    public bool Lost;

    /// <summary>Picks up the scene's tutorials; in a battle scene hands back to the hub.</summary>
    public void Search(bool firstSetupMultiplayer)
    {
        var hub = Manager._instance;
        if (hub != null && hub.StartSpawnButton != null) hub.EndTutorials();
    }

    public void CheckSpecialOffers() { }
}
