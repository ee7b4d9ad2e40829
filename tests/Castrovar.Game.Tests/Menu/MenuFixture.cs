/*
 * Builds a menu hub without loading a scene, so that panel tests can open and close panels on bare
 * objects. Create resets the shared static state, fills the hub's public GameObject fields by
 * reflection, lets the caller change the hub, and then runs the first frame. Tests afterwards call
 * the hub directly, step time through the fixture, and read the outcome from Hidden, Clicks and
 * Logged.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Menu;

/// <summary>A fresh world with a menu hub whose every panel exists (hidden) and whose heads-up group is shown.</summary>
internal sealed class MenuFixture
{
    public Menu_Manager Hub = null!;
    public SoundTower Sound = null!;
    public GameObject Map = null!, Wave = null!, IA = null!, Bank = null!;
    /// <summary>
    /// Collects just the messages that start with "Menu_Manager", so log lines from other
    /// components do not disturb a test's count.
    /// </summary>
    public readonly List<string> Logged = new();

    /// <summary>
    /// A running total since the fixture was made; tests compare two readings.
    /// </summary>
    public int Clicks => Sound._audio!.oneShotCount;

    /// <param name="faded">Panels that carry a fader (the options, roulette, rate, shop panels and the reward buttons).</param>
    public static MenuFixture Create(Action<Menu_Manager>? setup = null, bool withMap = true)
    {
        HubFixture.Reset();
        SoundTower._instance = null;
        SoundTower.state = true;
        var f = new MenuFixture();
        var fx = new GameObject("SoundTower", typeof(AudioSource), typeof(SoundTower));
        f.Sound = fx.GetComponent<SoundTower>()!;
        var go = new GameObject("Menu_Manager");
        var hub = go.AddComponent<Menu_Manager>();
        foreach (var field in typeof(Menu_Manager).GetFields())
        {
            // The heads-up objects are skipped here and assigned further down, because they start
            // shown while panels start hidden. "Loader" is left as it is.
            if (field.FieldType != typeof(GameObject) || field.Name is "LevelManager" or "WaveStart" or "PanelIA" or "PanelBank" or "Loader") continue;
            var panel = HubFixture.Panel(field.Name, go);
            if (Faded.Contains(field.Name))
            {
                panel.AddComponent<CanvasGroup>();
                panel.AddComponent<UIFader>().time = 0.2f;
            }
            field.SetValue(hub, panel);
        }
        hub.panelBoosterOpen!.AddComponent<Booster>();
        hub.panelChestOpen!.AddComponent<Chest>();
        hub.SpecialOffersPanel!.AddComponent<SpecialOfferPanel>();
        var label = new GameObject("Amount").AddComponent<Text>();
        label.transform.SetParent(hub.rateButton!.transform, false);
        label = new GameObject("Amount").AddComponent<Text>();
        label.transform.SetParent(hub.videoXRewardButton!.transform, false);
        f.Map = new GameObject("Map");
        f.Wave = new GameObject("WaveStart");
        f.IA = new GameObject("PanelIA");
        f.Bank = new GameObject("PanelBank");
        // Without a map the hub gets null, but the fixture's own Map object still exists, so
        // Hidden keeps working.
        hub.LevelManager = withMap ? f.Map : null;
        hub.WaveStart = f.Wave;
        hub.PanelIA = f.IA;
        hub.PanelBank = f.Bank;
        // Runs before the first frame, so a panel the caller removes is already missing when the
        // hub starts.
        setup?.Invoke(hub);
        f.Hub = hub;
        Log.AddSink((_, m) => { if (m.StartsWith("Menu_Manager", StringComparison.Ordinal)) f.Logged.Add(m); });
        f.Step(1);
        return f;
    }

    /// <summary>
    /// Matched against the hub's field names as text. A panel left out of this set gets no fader
    /// and no canvas group.
    /// </summary>
    public static readonly HashSet<string> Faded = new()
    {
        "panelOption", "rulettePanel", "ratePanel", "coinShopPanel", "specialCoinShopPanel1", "specialCoinShopPanel2",
        "rateButton", "igButton", "videoXRewardButton", "panelCardManager",
    };

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) World.Current.Step(1f / 60f);
    }

    /// <summary>One press of Escape, handled in the next frame.</summary>
    public void PressEscape()
    {
        // Escape is released in a second frame, so two calls in a row count as two presses.
        World.Current.Input.SetKey(KeyCode.Escape, true);
        Step(1);
        World.Current.Input.SetKey(KeyCode.Escape, false);
        Step(1);
    }

    /// <summary>Lets fades and the options panel's short wait finish.</summary>
    public void Settle() => Step(40);

    /// <summary>Which heads-up objects are hidden.</summary>
    public HeadsUp Hidden() =>
        (Map.activeSelf ? 0 : HeadsUp.Map) | (Wave.activeSelf ? 0 : HeadsUp.Wave) | (IA.activeSelf ? 0 : HeadsUp.IA) | (Bank.activeSelf ? 0 : HeadsUp.Bank);
}
