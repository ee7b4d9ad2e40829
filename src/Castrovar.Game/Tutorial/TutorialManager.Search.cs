namespace Castrovar.Game;

// Stand-in until the tutorial steps exist: the scene's tutorials are looked up, and a battle is handed straight back to its hub.
public partial class TutorialManager
{
    /// <summary>The tutorial step on screen, or none.</summary>
    public Tutorial? TutActive;

    /// <summary>Picks up the scene's tutorials; in a battle scene hands back to the hub.</summary>
    public void Search(bool firstSetupMultiplayer)
    {
        var hub = Manager._instance;
        if (hub != null && hub.StartSpawnButton != null) hub.EndTutorials();
    }

    public void CheckSpecialOffers() { }
}
