/*
 * Drives the settings buttons for music, sound effects and one extra flag, and applies the stored
 * sound setting at start. Paired buttons repaint all buttons of their type after a press, while
 * single switches flip the state and repaint only themselves. Music and SoundTower hold the live
 * state the buttons read; the effect setting is also saved under "Sound", where a missing value
 * counts as on. All painting goes through SwitchLook.Show.
 */
namespace Castrovar.Game;

/// <summary>Shows a switch's sprite on its own object.</summary>
internal static class SwitchLook
{
    /// <summary>
    /// Sets whichever of the two components the object has, or both; with neither it does nothing.
    /// </summary>
    public static void Show(Component c, Sprite? s)
    {
        var img = c.GetComponent<Image>();
        if (img != null) img.sprite = s;
        var sr = c.GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = s;
    }

    /// <summary>
    /// The setting is saved even when neither player exists yet, so a later start can still pick it
    /// up.
    /// </summary>
    public static void ApplySound(bool boo)
    {
        SoundTower._instance?.SetSound(boo);
        Sound_Enemy._instance?.SetSound(boo);
        SaveManager.SetInt("Sound", boo ? 1 : 0);
    }
}

/// <summary>One button of the music on/off pair; the button matching the state is lit.</summary>
public class MusicManager : Behaviour
{
    /// <summary>This is the "on" button of the pair.</summary>
    public bool On;
    public Sprite? yellow;
    public Sprite? gray;

    protected override void Start()
    {
        if (On) CheckOn(); else CheckOff();
    }

    /// <summary>
    /// Lit when music is on; CheckOff is the mirror. With music on, the "on" button shows yellow
    /// and the "off" button gray, and with music off they swap.
    /// </summary>
    public void CheckOn() => SwitchLook.Show(this, Music.state ? yellow : gray);
    public void CheckOff() => SwitchLook.Show(this, Music.state ? gray : yellow);

    /// <summary>
    /// Meant for the "on" button: the loop treats the pressed button as "on" and all others as
    /// "off", without looking at the On field.
    /// </summary>
    public void SetSoundOn()
    {
        SwitchLook.Show(this, yellow);
        // Must come before the loop, because CheckOn and CheckOff read Music.state.
        Music._instance?.SetMusic(true);
        foreach (var m in FindObjectsOfType<MusicManager>())
            if (m == this) m.CheckOn(); else m.CheckOff();
    }

    /// <summary>
    /// The mirror of SetSoundOn, for the "off" button: the pressed one is painted by CheckOff, the
    /// others by CheckOn.
    /// </summary>
    public void SetSoundOff()
    {
        SwitchLook.Show(this, yellow);
        Music._instance?.SetMusic(false);
        foreach (var m in FindObjectsOfType<MusicManager>())
            if (m == this) m.CheckOff(); else m.CheckOn();
    }
}

/// <summary>One button of the sound-effect on/off pair.</summary>
public class SoundManager : Behaviour
{
    public bool On;
    public Sprite? yellow;
    public Sprite? gray;

    protected override void Start()
    {
        if (On) CheckOn(); else CheckOff();
    }

    public void CheckOn() => SwitchLook.Show(this, SoundTower.state ? yellow : gray);
    public void CheckOff() => SwitchLook.Show(this, SoundTower.state ? gray : yellow);

    public void SetSoundOn()
    {
        SwitchLook.Show(this, yellow);
        // Sets the players before the repaint, which reads SoundTower.state, and also saves the
        // choice.
        SwitchLook.ApplySound(true);
        foreach (var m in FindObjectsOfType<SoundManager>())
            if (m == this) m.CheckOn(); else m.CheckOff();
    }

    public void SetSoundOff()
    {
        SwitchLook.Show(this, yellow);
        SwitchLook.ApplySound(false);
        foreach (var m in FindObjectsOfType<SoundManager>())
            if (m == this) m.CheckOff(); else m.CheckOn();
    }
}

/// <summary>A single music switch that flips on every press.</summary>
public class MusicManager2 : Behaviour
{
    public Sprite? on;
    public Sprite? off;

    protected override void Start() => Refresh();

    private void Refresh() => SwitchLook.Show(this, Music.state ? on : off);

    /// <summary>
    /// Only clicks and repaints from the current state; Change is the method that flips it.
    /// </summary>
    public void Check()
    {
        SoundTower._instance?.Click();
        Refresh();
    }

    public void Change()
    {
        SoundTower._instance?.Click();
        if (Music.state)
        {
            Music._instance?.SetMusic(false);
            SwitchLook.Show(this, off);
        }
        else
        {
            Music._instance?.SetMusic(true);
            SwitchLook.Show(this, on);
        }
    }
}

/// <summary>A single sound-effect switch that flips on every press; applies the stored setting when it starts.</summary>
public class SoundManager2 : Behaviour
{
    public Sprite? on;
    public Sprite? off;

    protected override void Start() => InitialSet();

    /// <summary>
    /// Only a stored 1 means on. SetSound writes the value back, so the first start stores the
    /// default 1.
    /// </summary>
    public void InitialSet() => SetSound(SaveManager.GetInt("Sound", 1) == 1);

    public void Check() => SwitchLook.Show(this, SoundTower.state ? on : off);

    public void Change()
    {
        // The click is requested before the flip, while the old setting still applies.
        SoundTower._instance?.Click();
        SetSound(!SoundTower.state);
    }

    public void SetSound(bool boo)
    {
        SoundTower._instance?.SetSound(boo);
        Sound_Enemy._instance?.SetSound(boo);
        SwitchLook.Show(this, boo ? on : off);
        SaveManager.SetInt("Sound", boo ? 1 : 0);
    }
}

/// <summary>The third settings switch: flips the stored flag "Rung" between 0 and 1.</summary>
public class Rung : Behaviour
{
    public Sprite? on;
    public Sprite? off;

    protected override void Start() => Check();

    public void Check() => SwitchLook.Show(this, SaveManager.GetInt("Rung", 0) == 1 ? on : off);

    /// <summary>
    /// Flips only between 0 and 1; any other stored value is left as it is, and Check shows it as
    /// off.
    /// </summary>
    public void Change()
    {
        SoundTower._instance?.Click();
        int v = SaveManager.GetInt("Rung", 0);
        if (v == 1)
        {
            SaveManager.SetInt("Rung", 0);
            SwitchLook.Show(this, off);
        }
        else if (v == 0)
        {
            SaveManager.SetInt("Rung", 1);
            SwitchLook.Show(this, on);
        }
    }
}

/// <summary>Applies the stored sound setting when the game starts and stays for the run.</summary>
public class AudioManager : Behaviour
{
    protected override void Start()
    {
        // Reaches only the SoundTower and Sound_Enemy instances that exist at this moment, and
        // writes the setting back to the save.
        InitialSet();
        DontDestroyOnLoad(gameObject);
    }

    public void InitialSet() => SetSound(SaveManager.GetInt("Sound", 1) == 1);

    public void SetSound(bool boo) => SwitchLook.ApplySound(boo);
}
