namespace Castrovar.Game;

/// <summary>A button that unlocks with the player's progress on the level map: enabled once "Lock" passes <see cref="idUpgrade"/>.</summary>
public class UpgradeButtonSelect : Behaviour
{
    public int idUpgrade;

    /// <summary>The button and child 0 show while <see cref="idUpgrade"/> is below "Lock"; child 1 otherwise.</summary>
    public void ShowUpgradeButtons()
    {
        bool open = idUpgrade < SaveManager.GetInt("Lock", 0);
        if (GetComponent<Button>() is { } b) b.interactable = open;
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(open);
        if (transform.childCount > 1) transform.GetChild(1).gameObject.SetActive(!open);
    }
}
