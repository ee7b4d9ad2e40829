namespace Castrovar.Game;

/// <summary>
/// The home castle's roulette button: every 5 s while shown (the first time at once) it offers the free spin, making
/// the button above it usable and lighting its glow exactly while a free spin is due (from level 7 on, a day after
/// the last one).
/// </summary>
public class RouletteButton : Behaviour
{
    public const float Period = 5f;

    public GameObject? Glow;
    /// <summary>Not used.</summary>
    public GameObject? Button;

    protected override void OnEnable() => InvokeRepeating(nameof(CheckFreeSpin), 0f, Period);

    protected override void OnDisable() => CancelInvoke(nameof(CheckFreeSpin));

    public void CheckFreeSpin()
    {
        var nowUtc = GameClock.Now.ToUniversalTime();
        if (SaveManager.GetString(Menu_Manager.LastFreeSpinKey, "") == "")
            Menu_Manager.WriteLastFreeSpin(nowUtc - TimeSpan.FromDays(1));
        bool available = Menu_Manager.FreeSpinDue(nowUtc);
        var parent = transform.parent;
        var button = parent?.GetComponent<Button>();
        if (button is not null) button.interactable = available;
        if (Glow is not null && !Glow.IsDestroyed) Glow.SetActive(available);
    }
}
