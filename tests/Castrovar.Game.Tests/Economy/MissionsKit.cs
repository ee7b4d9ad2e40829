using Castrovar.Game;
using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Menu;

namespace Castrovar.Game.Tests.Economy;

/// <summary>
/// The shipped missions panel on a menu hub that has a chest panel, a battle hub to pay claims, the English texts
/// and a clock the test sets.
/// </summary>
internal sealed class MissionsKit
{
    public MenuFixture Menu = null!;
    public Manager Battle = null!;
    public GameObject Panel = null!;
    public DateTime Now = new(2026, 3, 10, 12, 0, 0);

    public Menu_Manager Hub => Menu.Hub;
    public MissionsCore Core => Panel.GetComponentInChildren<MissionsCore>(true)!;
    public MissionsExtra Extra => Panel.GetComponentInChildren<MissionsExtra>(true)!;
    public Chest Chest => Hub.panelChestOpen!.GetComponent<Chest>()!;

    /// <summary>A fresh world; <paramref name="store"/> fills the store before anything is built.</summary>
    public static MissionsKit Create(params (string Key, object Value)[] store)
    {
        var k = new MissionsKit();
        k.Menu = MenuFixture.Create();
        GameClock.NowProvider = () => k.Now;
        foreach (var (key, value) in store)
        {
            if (value is int i) SaveManager.SetInt(key, i);
            else SaveManager.SetString(key, (string)value);
        }
        SaveManager.SetInt("LanguageSet", 2);
        var loc = new GameObject("Texts").AddComponent<LocalizationManager>();
        loc.fileNames = new[] { "", "loc/es.json", "loc/en.json" };
        loc.LoadLocalizedText("loc/en.json");
        LocalizationManager.instance = loc;
        k.Battle = HubFixture.Hub(h => h.infinite = true);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        k.Panel = EngineObject.Instantiate(Resources.Load("Menu/Missions")!, canvas.transform, false);
        k.Hub.missionsPanel = k.Panel;
        k.Menu.Step(1);
        return k;
    }

    public void Open()
    {
        Hub.ShowMissions(null);
        Menu.Step(2);
    }

    public void ShowDaily()
    {
        Panel.GetComponentInChildren<TabControl>(true)!.SelectTab("Daily");
        Menu.Step(2);
    }

    public List<ItemMission> Rows(Behaviour panel) =>
        (panel is MissionsCore c ? c.items : ((MissionsExtra)panel).items).Select(go => go.GetComponent<ItemMission>()!).ToList();

    public static string Label(ItemMission row) => row.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;

    public bool ClaimOn(Behaviour panel)
    {
        var btn = (panel is MissionsCore c ? c.BtnReward : ((MissionsExtra)panel).BtnReward)!.GetComponent<Button>()!;
        return btn.interactable;
    }

    /// <summary>Taps the panel's claim button (its click list, as a tap would run it, whatever its state).</summary>
    public void TapClaim(Behaviour panel)
    {
        var btn = (panel is MissionsCore c ? c.BtnReward : ((MissionsExtra)panel).BtnReward)!.GetComponent<Button>()!;
        btn.onClick.Invoke();
        Menu.Step(2);
    }

    public int Gold => Wallet.Balance(Currency.Gold);
}
