using Castrovar.Game.Tests.Economy;

namespace Castrovar.Game.Tests.Collection;

/// <summary>
/// The shipped deck screen on a canvas of a fresh world, over a store that holds what a new game's start-up
/// writes for the decks (the shipped loader scene's slot settings, the roster, the start units in slots 1-3),
/// with a hub that has the buy-slot confirmation and the not-enough-gold panel.
/// </summary>
internal sealed class DeckKit
{
    public static readonly string[] StartUnits = { "MilitiaUnit", "LightArcher", "LightGolem" };

    public GameObject Screen = null!;
    public Menu_Manager Hub = null!;
    public UnitsYouOwn Grid = null!;
    public DateTime Now = new(2026, 3, 10, 12, 0, 0);

    public static string[] Roster() =>
        EngineObject.FindObjectOfType<UnitsYouOwn>(true)?.nameUnits ?? Array.Empty<string>();

    /// <summary>A new game's deck keys; <paramref name="setup"/> changes the store before the screen opens.</summary>
    public static DeckKit Open(Action? setup = null, int city = 1)
    {
        EconomyKit.Fresh();
        var kit = new DeckKit();
        GameClock.NowProvider = () => kit.Now;
        SaveManager.SetInt("SlotsMax", 6);
        SaveManager.SetInt("UpgradesMax", 10);
        SaveManager.SetString("SlotValues", "0,0,0,500,1500,4000");
        SaveManager.SetString("SlotsEnable", "0,0,0,5,10,20");
        SaveManager.SetString("Worlds", "1|1-" + NumberText.Of(city));
        var asset = Resources.Load("Collection/DeckScreen")!;
        var grid = asset.GetComponentInChildren<UnitsYouOwn>(true)!;
        foreach (var u in grid.nameUnits)
        {
            SaveManager.SetString(u + "Enable", StartUnits.Contains(u) ? "1" : "0");
            SaveManager.SetString(u + "Card", "0");
        }
        for (int i = 1; i <= 6; i++)
        {
            SaveManager.SetString("SUSlot" + i, i <= 3 ? StartUnits[i - 1] : "Blocked");
            SaveManager.SetString("SUDSlot" + i, "Blocked");
        }
        setup?.Invoke();
        FreeRewardsControlSc.UpdateAssets();

        var canvas = EconomyKit.Canvas();
        var hubObject = new GameObject("Menu_Manager");
        kit.Hub = hubObject.AddComponent<Menu_Manager>();
        kit.Hub.buySlotPanel = EngineObject.Instantiate(Resources.Load("Collection/BuySlot")!, canvas.transform, false);
        kit.Hub.noGemsPanel = new GameObject("NoGold");
        kit.Hub.noGemsPanel.transform.SetParent(canvas.transform, false);
        kit.Hub.noGemsPanel.SetActive(false);
        kit.Screen = EngineObject.Instantiate(asset, canvas.transform, false);
        kit.Hub.panelSpecialUnits = kit.Screen;
        kit.Screen.SetActive(true);
        kit.Grid = kit.Screen.transform.Find("Content: Attack/Grid")!.GetComponent<UnitsYouOwn>()!;
        kit.Run(2);
        return kit;
    }

    public void Run(int frames) => World.Current.Run(frames);

    public Slot_Button Slot(int i) =>
        Screen.transform.Find("Content: Attack/Slots/Slot" + NumberText.Of(i))!.GetComponent<Slot_Button>()!;

    public Special_Unit_Slot Card(string unit) => Grid.CardOf(unit)!;

    /// <summary>Taps the card and lets its selecting clip end (its bar fades in and builds its buttons).</summary>
    public Deck_Actions Select(string unit)
    {
        var card = Card(unit);
        card.Set_Unit();
        Run(30);
        Assert.Equal(2, card.Change);
        var bar = card.actions!.GetComponent<Deck_Actions>()!;
        bar.SetActions();
        return bar;
    }

    /// <summary>The bar's buttons in container order.</summary>
    public static List<Deck_Action_Button> Buttons(Deck_Actions bar) =>
        bar.slots.SelectMany(s => s.GetComponentsInChildren<Deck_Action_Button>()).ToList();

    public static Deck_Action_Button Button(Deck_Actions bar, int type) => Buttons(bar).Single(b => b.IDType == type);

    public static string Sprite(Component c) => c.GetComponent<Image>()!.sprite?.name ?? "";
}
