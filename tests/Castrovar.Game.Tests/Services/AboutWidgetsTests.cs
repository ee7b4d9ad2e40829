/*
 * Checks the shipped home castle from the outside: the version, credits and time labels of the
 * options panel, and the widgets of the attack mode. Each test launches the game, runs to the
 * castle and finds components by type, so it depends on the scene as it is delivered. The second
 * class first checks that the attack mode is off and its widgets transparent, then turns the mode
 * on for a destroyed castle and pays for the repair.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Services;

/// <summary>The options panel's version, credits and world-time labels on the shipped home castle.</summary>
public class AboutWidgetsTests
{
    [Fact]
    public void The_shipped_options_panel_shows_the_version_and_credits_that_set_the_cursor_and_open_their_address()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        var opened = new List<string>();
        // Addresses go into the list instead of to a browser. The launcher is static, so the
        // finally block clears it for the tests that follow.
        WebLink.Launcher = opened.Add;
        try
        {
            var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
            hub.panelOption!.SetActive(true);
            World.Current.RunSeconds(1.6f);
            var version = hub.panelOption.GetComponentInChildren<VersionText>()!.GetComponent<Text>()!;
            Assert.Equal("VERSION: " + LoaderScene.ApplicationVersion, version.text);
            var stamp = hub.panelOption.GetComponentInChildren<DateTimeText>()!.GetComponent<Text>()!;
            // The label still exists and can be found; it is its Text component that is switched
            // off.
            Assert.False(stamp.enabled, "no time service is set in a fresh data folder: the line is hidden");

            var credits = hub.panelOption.GetComponentsInChildren<AssetCredits>();
            Assert.True(credits.Length >= 2);
            var entry = credits[0];
            entry.OnPointerEnter(new PointerEventData());
            Assert.Equal(entry.cursorTexture, Cursor.sprite);
            Assert.Equal(Vector2.Zero, World.Current.Input.CursorHotspot);
            entry.OnPointerExit(new PointerEventData());
            Assert.Null(Cursor.sprite);
            // The pointer enters again so that a cursor is set when the panel closes. No exit
            // event follows, so the reset has to come from the deactivation.
            entry.OnPointerEnter(new PointerEventData());
            hub.panelOption.SetActive(false); // closing under the pointer gives the cursor back
            Assert.Null(Cursor.sprite);

            // Goes through the button's own event, which also checks that the scene wires the
            // button to its credit entry.
            entry.GetComponent<Button>()!.onClick.Invoke();
            var url = Assert.Single(opened);
            Assert.StartsWith("https://", url);
            // The first is not a web address. The second begins with https but has a space and a
            // further argument behind it, so the right beginning alone is not enough. Neither may
            // reach the launcher, and the list stays at one.
            entry.OnMouseClick("file:///etc/passwd");
            entry.OnMouseClick("https://x.example/ --flag");
            Assert.Single(opened); // only http(s) addresses, never anything else
        }
        finally { WebLink.Launcher = null; }
    }
}

/// <summary>The shipped home castle shows the attack mode off.</summary>
public class ShippedAttackModeTests
{
    [Fact]
    public void The_home_castle_keeps_the_attack_widgets_transparent_the_badge_unfilled_and_has_a_picture_per_unit()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        World.Current.RunSeconds(2f);
        var db = EngineObject.FindObjectOfType<DataBaseManager>()!;
        Assert.False(db.multiplayerEnabled);
        Assert.False(EngineObject.FindObjectOfType<Menu_Manager>()!.enableMultiplayer());
        // Both sides are sorted, so the order of the units may differ, but a unit missing on
        // either side fails. The pictures are matched to the units by position, which is why the
        // two arrays must be equally long.
        Assert.Equal(DeployCatalogue.Rows.Select(r => r.KeyId).OrderBy(k => k), db.unitsID.OrderBy(k => k));
        Assert.Equal(db.unitsID.Length, db.unitsImg.Length);
        Assert.All(db.unitsImg, s => Assert.StartsWith("unit_", s));

        var revenge = EngineObject.FindObjectOfType<StartMultiplayerRevenge>()!;
        var entry = EngineObject.FindObjectOfType<OfflineMultiplayerState>()!;
        // Alpha alone would leave an unseen widget that still catches taps, so the two input flags
        // are checked with it.
        foreach (var group in new[] { revenge.GetComponent<CanvasGroup>()!, entry.GetComponent<CanvasGroup>()! })
            Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksRaycasts));
        var badge = EngineObject.FindObjectsOfType<UserLevelBlock>().Single(b => b.type == 0);
        Assert.Equal(0f, badge.GetComponent<CanvasGroup>()!.alpha);
        Assert.False(EngineObject.FindObjectOfType<Menu_Manager>()!.panelVengeance!.activeSelf);
        var repair = EngineObject.FindObjectOfType<RepairCastle>()!;
        Assert.Equal((0f, false), (repair.GetComponent<CanvasGroup>()!.alpha, repair.GetComponent<CanvasGroup>()!.blocksRaycasts));
        // This widget is not hidden like the others: no object of its type is left in the scene.
        Assert.Empty(EngineObject.FindObjectsOfType<MultiplayerPlay>());
    }

    [Fact]
    public void The_home_castles_repair_panel_shows_only_for_a_destroyed_castle_in_the_attack_mode_and_pays_its_power()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        World.Current.RunSeconds(1f);
        var db = EngineObject.FindObjectOfType<DataBaseManager>()!;
        var repair = EngineObject.FindObjectOfType<RepairCastle>()!;
        var group = repair.GetComponent<CanvasGroup>()!;
        // Two conditions are needed for the panel, and the test sets them one at a time to show
        // that the first is not enough.
        db.castleDestroy = true; // destroyed, but the mode is off: still hidden
        World.Current.RunSeconds(0.6f);
        Assert.Equal((0f, false), (group.alpha, group.blocksRaycasts));
        db.multiplayerEnabled = true;
        int price = Menu_Manager.RateCastle()!.Value;
        // With 500 gold and a price of 200, extra is 299 and is paid away; with 100 gold it is
        // -101, so 101 is earned. Both ways end at 201.
        int extra = Wallet.Balance(Currency.Gold) - (price + 1); // leave exactly one gold over the price
        if (extra > 0) Wallet.TryPay(Currency.Gold, extra);
        else Wallet.Earn(Currency.Gold, -extra);
        // The panel looks at the castle's state from time to time and not at once, so time has to
        // pass after each change before its group is read.
        World.Current.RunSeconds(0.6f);
        Assert.Equal((1f, true), (group.alpha, group.blocksRaycasts));
        Assert.True(repair.confirm!.interactable);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), repair.Cost!.text);
        repair.confirm.onClick.Invoke();
        Assert.False(db.castleDestroy);
        // The balance was one over the price, so exactly 1 left shows that the price was taken
        // once and in full.
        Assert.Equal(1, Wallet.Balance(Currency.Gold));
        World.Current.RunSeconds(0.6f);
        // The flag is cleared by the button itself, but the panel fades only at its next look.
        Assert.Equal(0f, group.alpha);
    }
}
