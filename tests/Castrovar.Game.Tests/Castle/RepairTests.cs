/*
 * Checks paying for repairs of damaged towers, ruined spots and a destroyed castle. Hub wires the
 * manager to a confirmation panel, which the tests open directly or through a simulated tap before
 * they confirm. Money is two saved numbers: the balance is StarFree less Cost, and spending raises
 * Cost. Opening the panel stops time and closing it starts time again, whether or not the purchase
 * went through.
 */
namespace Castrovar.Game.Tests.Castle;

public class RepairTests : CastleTest
{
    /// <summary>A hub with its click blocker and a repair panel whose confirm button has an image.</summary>
    private static (Manager hub, RepairConfirmationPanel panel) Hub()
    {
        CastleFixture.Reset(TowerFixture.CitySheet(0, heal: 300));
        var hub = Manager._instance!;
        hub.DeniedClick = new GameObject("Denied");
        hub.DeniedClick.SetActive(false);
        var go = new GameObject("RepairPanel");
        var panel = go.AddComponent<RepairConfirmationPanel>();
        var btn = new GameObject("Btn");
        btn.transform.SetParent(go.transform, false);
        btn.AddComponent<Image>();
        panel.Btn = btn;
        var label = new GameObject("Cost");
        label.transform.SetParent(go.transform, false);
        panel.RepairCost = label.AddComponent<Text>();
        go.SetActive(false);
        hub.panel_repair_confirmation = go;
        new GameObject("Menu").AddComponent<Menu_Manager>();
        return (hub, panel);
    }

    /// <summary>
    /// Sets both saved numbers so that their difference is the wanted gold. Cost starts at 10 and
    /// not 0, so a purchase has to add to it: a price of 20 must give 30.
    /// </summary>
    private static void Balance(int gold)
    {
        SaveManager.SetInt("StarFree", gold + 10);
        SaveManager.SetInt("Cost", 10);
    }

    /// <summary>
    /// The price is a fifth of the missing health: 300 − 200 = 100 costs 20. A balance equal to the
    /// price is enough; one less greys the button, and Repair then closes the panel without healing
    /// or charging.
    /// </summary>
    [Theory]
    [InlineData(20, true)]   // exactly the price
    [InlineData(19, false)]
    public void A_tower_is_repaired_when_the_balance_covers_the_price(int balance, bool repaired)
    {
        var (hub, panel) = Hub();
        var t = TowerFixture.Tower("1-1-1", 200); // missing 100: price 20
        Balance(balance);
        hub.OpenConfirmationRepairPanel(t.gameObject);
        // Time is stopped while the panel is open, but frames still run, and this one lets the
        // panel show its price and colour.
        CastleFixture.Frames(1);
        Assert.Equal((true, 0f), (panel.gameObject.activeSelf, Time.timeScale));
        Assert.Equal("20", panel.RepairCost!.text);
        Assert.Equal(repaired ? Color.white : RepairConfirmationPanel.Grey, panel.Btn!.GetComponent<Image>()!.color);
        panel.Repair();
        Assert.Equal((false, false, 1f), (panel.gameObject.activeSelf, hub.DeniedClick!.activeSelf, Time.timeScale));
        Assert.Equal(repaired ? 300f : 200f, t.currentHeal);
        Assert.Equal(repaired ? 30 : 10, SaveManager.GetInt("Cost", 0));
    }

    /// <summary>
    /// A rebuild costs 60, so Cost goes from 10 to 70. The spot is destroyed and a tower stands in
    /// its place; one gold short, the spot stays and nothing is spent.
    /// </summary>
    [Theory]
    [InlineData(60, true)]
    [InlineData(59, false)]
    public void A_ruin_is_rebuilt_when_the_balance_covers_its_price(int balance, bool rebuilt)
    {
        var (hub, panel) = Hub();
        var spot = TowerFixture.Spot("1-1-2");
        CastleFixture.Frames(1);
        Balance(balance);
        hub.OpenConfirmationRepairPanel(spot.gameObject);
        panel.Repair();
        CastleFixture.Frames(1);
        Assert.Equal(rebuilt, !spot);
        Assert.Equal(rebuilt ? 1 : 0, TowerFixture.Count<ArcherTower>());
        Assert.Equal(rebuilt ? 70 : 10, SaveManager.GetInt("Cost", 0));
    }

    /// <summary>
    /// Simulates a click at a world position. The camera stands back at z = −10 so that objects at
    /// z = 0 lie in front of it, and the button is held for one frame and released in the next, so
    /// both changes can be seen.
    /// </summary>
    private static void Tap(Vector2 world)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var screen = cam.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        World.Current.Input.MousePosition = new Vector2(screen.X, screen.Y);
        World.Current.Input.SetButton(0, true);
        CastleFixture.Frames(1);
        World.Current.Input.SetButton(0, false);
        CastleFixture.Frames(1);
    }

    [Theory]
    [InlineData(false, "Tower", true)]
    [InlineData(true, "Tower", false)]   // a tap that also hits "VideoReward" opens nothing
    [InlineData(false, "Other", false)]  // a button on neither a tower nor a spot
    public void A_tap_on_the_repair_button_opens_the_confirmation(bool videoReward, string parent, bool opens)
    {
        var (hub, panel) = Hub();
        GameObject owner;
        if (parent == "Tower") owner = TowerFixture.Tower("1-1-1", 200).gameObject;
        else { owner = new GameObject("Other"); }
        // Uses the button the owner already has, if any, and builds one otherwise; the plain
        // "Other" object has none.
        var btn = owner.transform.Find("RepairBtn")?.gameObject;
        if (btn is null)
        {
            btn = new GameObject("RepairBtn");
            btn.transform.SetParent(owner.transform, false);
            btn.AddComponent<BoxCollider2D>().size = new Vector2(0.35f, 0.35f);
            btn.AddComponent<RepairTower>();
        }
        if (videoReward)
        {
            var v = new GameObject("VideoReward");
            // Placed exactly over the button, so the same tap hits both colliders.
            v.transform.position = btn.transform.position;
            v.AddComponent<BoxCollider2D>();
        }
        Tap(new Vector2(btn.transform.position.X, btn.transform.position.Y));
        Assert.Equal(opens, panel.gameObject.activeSelf);
        Assert.Equal(opens ? owner : null, opens ? panel.TowerToRepair : null);
    }

    /// <summary>
    /// The comparison is strict here, unlike for towers: at a price of 100, a balance of 101
    /// enables the button and 100 does not. No Cost is saved, so StarFree alone is the balance.
    /// </summary>
    [Theory]
    [InlineData(true, true, 101, true, true)]
    [InlineData(true, true, 100, true, false)]   // a balance equal to the price leaves the button off
    [InlineData(false, true, 500, false, false)] // the attack mode is off: hidden
    [InlineData(true, false, 500, false, false)]
    public void The_castle_repair_panel_shows_only_for_a_destroyed_castle_with_the_attack_mode_on(bool mode, bool destroyed, int balance, bool shown, bool button)
    {
        CastleFixture.Reset();
        var db = new GameObject("DB").AddComponent<DataBaseManager>();
        db.multiplayerEnabled = mode;
        db.castleDestroy = destroyed;
        new GameObject("Menu").AddComponent<Menu_Manager>();
        var go = new GameObject("RepairCastle");
        go.AddComponent<CanvasGroup>();
        var confirm = new GameObject("Confirm");
        confirm.transform.SetParent(go.transform, false);
        confirm.AddComponent<Button>();
        var label = new GameObject("Label");
        label.transform.SetParent(confirm.transform, false);
        label.AddComponent<Text>();
        // The group, button and labels are in place before this component is added, since the
        // panel finds them itself; the test never assigns them.
        var panel = go.AddComponent<RepairCastle>();
        SaveManager.SetInt("StarFree", balance);
        CastleFixture.Frames(1);
        // Set only after the first frame, because the panel's start would overwrite it; the wait
        // that follows lets the panel refresh with the new price.
        panel.repairCost = 100; // the castle power the panel took when it started
        CastleFixture.Seconds(0.6f);
        Assert.Equal(shown ? 1f : 0f, panel.canv!.alpha);
        Assert.Equal(shown, panel.canv.blocksRaycasts);
        Assert.Equal(button, panel.confirm!.interactable);
        Assert.Equal("100", panel.Cost!.text);
    }
}
