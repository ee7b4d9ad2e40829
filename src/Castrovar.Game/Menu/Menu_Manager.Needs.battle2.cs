namespace Castrovar.Game;

public partial class Menu_Manager : Behaviour
{
    public GameObject? eventConfirmPanel;
    public GameObject? LevelManager;

    /// <summary>The menus answer false: the attack and revenge mode stays switched off.</summary>
    public static bool enableMultiplayer => false;

    public void OpenChest(int type, int reward, int rewardGems, int rewardStan, object? bot) { Time.timeScale = 1f; }

    public void OpenEvent(int sceneID, int eventID)
    {
        if (eventConfirmPanel != null) eventConfirmPanel.SetActive(false);
        Time.timeScale = 1f;
        SpawnLevel.type = 1;
        SpawnLevel.level = eventID == 1 ? "104" : "105";
        SceneManager.LoadSceneAsync(sceneID);
    }

    public void EnableRateButton() { }
    public void DisableRateButton() { }
    public void EnableFollowIGButton() { }
    public void DisableFollowIGButton() { }
    public void EnableVideoXRewardButton() { }
    public void DisableVideoXRewardButton() { }
}
