namespace Castrovar.Game;

/// <summary>The search that other subsystems call when a scene's hub starts, a panel closes or a battle is started.</summary>
public partial class TutorialManager
{
    /// <summary>
    /// Collects the steps under the scene's menu hub and opens the due ones, then checks the pop-up offers; in the
    /// home castle the daily and recovery checks run first. Last, a battle scene's hub is handed back its controls.
    /// </summary>
    public void Search(bool firstSetupMultiplayer)
    {
        var hub = Manager._instance;
        MenuManager = FindObjectOfType<Menu_Manager>();
        dbManager = FindObjectOfType<DataBaseManager>();
        if (!Test && !BlockTutorial)
        {
            if (SceneManager.GetActiveScene().name == Menu_Manager.HomeCastleScene)
            {
                CheckDailyTutorials();
                CheckRecoveryTutorial();
            }
            for (int i = tutorials.Count - 1; i >= 0; i--)
                if (tutorials[i] == null) tutorials.RemoveAt(i);
            if (MenuManager != null)
            {
                var root = MenuManager.transform;
                for (int i = 0; i < root.childCount; i++)
                {
                    var child = root.GetChild(i).gameObject;
                    if (child.CompareTag("Tutorial") && child.GetComponent<Tutorial>() != null) AddToList(child);
                }
            }
            CheckSpecialOffers();
        }
        if (hub != null && hub.StartSpawnButton != null) hub.EndTutorials();
    }
}
