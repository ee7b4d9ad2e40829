/*
 * Shows its object through a UIFader when it has one, otherwise by activating it, and hides it the
 * same way through a timed Invoke.
 */
namespace Castrovar.Game;

/// <summary>The boss warning: shown once, for <see cref="LifeTime"/> seconds.</summary>
public class BossWarning : Behaviour
{
    public int LifeTime = 10;
    public bool EnabledWarning;

    public void EnableWarning()
    {
        if (EnabledWarning) return;
        var fader = GetComponent<UIFader>();
        if (fader != null) fader.FadeIn(); else gameObject.SetActive(true);
        // Hiding does not clear this, so later calls stop at the guard.
        EnabledWarning = true;
        Invoke(nameof(DisableWarning), LifeTime);
    }

    public void DisableWarning()
    {
        var fader = GetComponent<UIFader>();
        if (fader != null) fader.FadeOut(false); else gameObject.SetActive(false);
    }
}
