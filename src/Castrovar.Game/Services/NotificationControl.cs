namespace Castrovar.Game;

/// <summary>Local notifications. The start-up clears them once per new application version.</summary>
public partial class NotificationControl : Behaviour
{
    public int RepeatDaysInvasion = 7;
    public int RepeatDaysLostTerr = 7;

    /// <summary>Cancels every scheduled notification and clears their stored dates.</summary>
    public void DeleteNotifications()
    {
        for (int i = 0; i < RepeatDaysInvasion; i++) SaveManager.SetString("NotificationInvasions" + i, "");
        for (int i = 0; i < RepeatDaysLostTerr; i++) SaveManager.SetString("NotificationLostTerritories" + i, "");
        SaveManager.SetString("NotificationBank", "");
    }
}
