namespace Castrovar.Game;

/// <summary>
/// The chest graphic on the chest panel: closed and shaking until tapped; the tap opens it (sound, open look, lid
/// effect) and fades in the content panel the chest was filled with, then shows the close button.
/// </summary>
public class ChestOpen : Behaviour
{
    /// <summary>The content panel in use (set by the chest when it fills).</summary>
    public GameObject? OpenPanel;
    public GameObject? Close;
    public GameObject? OpenEffect;
    public Sprite? Closed;
    public Sprite? Opened;
    /// <summary>The chest picture; its animator (when it has one) shakes the closed chest ("Change" 1).</summary>
    public Image? Icon;
    /// <summary>The lid effect shown as the chest opens.</summary>
    public GameObject? ChestPart;

    // ---- run-time state ----
    [NonSerialized] private bool _open;

    protected override void OnEnable() => ShowClosed(1);

    protected override void OnDisable() => ShowClosed(0);

    private void ShowClosed(int change)
    {
        _open = false;
        if (Icon is not null)
        {
            Icon.sprite = Closed ?? Icon.sprite;
            Icon.GetComponent<Animator>()?.SetInteger("Change", change);
        }
        Set(ChestPart, false);
        Set(OpenEffect, false);
        Set(OpenPanel, false);
        Set(Close, false);
    }

    /// <summary>Without an animator the closed chest wiggles a little, so it still asks to be tapped.</summary>
    protected override void Update()
    {
        if (Icon is null || Icon.GetComponent<Animator>() is not null) return;
        var t = Icon.transform;
        float angle = _open ? 0f : 6f * MathF.Sin(Time.unscaledTime * 14f) * (MathF.Sin(Time.unscaledTime * 2.5f) > 0.3f ? 1f : 0f);
        t.Rotate(angle - t.eulerZ);
    }

    /// <summary>The tap on the closed chest.</summary>
    public void OpenChest()
    {
        if (_open) return;
        _open = true;
        SoundTower._instance?.StopChestSound();
        SoundTower._instance?.OpenChestSound();
        if (Icon is not null)
        {
            Icon.sprite = Opened ?? Icon.sprite;
            Icon.GetComponent<Animator>()?.SetInteger("Change", 0);
        }
        Set(ChestPart, true);
        Set(OpenEffect, true);
        if (OpenPanel is not null && !OpenPanel.IsDestroyed)
        {
            var fader = OpenPanel.GetComponent<UIFader>();
            if (fader != null) fader.FadeIn();
            else OpenPanel.SetActive(true);
        }
        Set(Close, true);
    }

    private static void Set(GameObject? o, bool on)
    {
        if (o is not null && !o.IsDestroyed) o.SetActive(on);
    }
}
