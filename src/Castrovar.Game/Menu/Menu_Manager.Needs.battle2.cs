/*
 * Gives the menu hub a chest opening that touches only the game clock, and button switches with
 * empty bodies.
 */
namespace Castrovar.Game;

public partial class Menu_Manager
{
    /// <summary>
    /// Scale 1 resumes normal speed after a pause or slowdown; the arguments are not read.
    /// </summary>
    public void OpenChest(int type, int reward, int rewardGems, int rewardStan, object? bot) { Time.timeScale = 1f; }

    public void EnableRateButton() { }
    public void DisableRateButton() { }
    public void EnableFollowIGButton() { }
    public void DisableFollowIGButton() { }
    public void EnableVideoXRewardButton() { }
    public void DisableVideoXRewardButton() { }
}
