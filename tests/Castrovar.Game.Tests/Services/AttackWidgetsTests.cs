/*
 * Tests the attack mode's widgets one by one on a small hub built by HubFixture, without the
 * shipped scene. The fixture resets the stored state and returns the DataBaseManager whose
 * attacker, matches and unit lists the widgets read; a test fills these first, lets the widget
 * start and then reads its texts, sprites and groups. Small builders put together a map marker and
 * a revenge panel with its twelve slots. Many widgets repeat their check on a timer, so the tests
 * either let time run or ask whether the call is still scheduled.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Services;

/// <summary>The attack mode's badges, markers, panels and widgets; the mode's switch stays off.</summary>
public class AttackWidgetsTests
{
    /// <summary>
    /// The order matters to the reader of this array: gold first, gems second.
    /// </summary>
    private static DataBaseManager.Resource[] Spent(int gold, int gems) => new[]
    {
        new DataBaseManager.Resource { name = "Coins", cost = gold }, new DataBaseManager.Resource { name = "Gems", cost = gems },
    };

    /// <summary>
    /// The rows fit a level of the whole part of the root of spent / 100, with the rest as
    /// progress. For 130 the root of 1.3 is 1.14, so level 1 and 0.14. The next level is due at 100
    /// * (level + 1)², which gives 400 here and 3600 for level 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 100f)]
    [InlineData(130, 1, 0.14f, 400f)]
    [InlineData(2500, 5, 0f, 3600f)]
    [InlineData(-40, 0, 0f, 100f)] // a negative spent value is level 0
    public void The_level_grows_with_the_root_of_the_spent_value(long spent, int level, float progress, float next)
    {
        var (l, p, n) = UserLevelBlock.Level(spent);
        Assert.Equal(level, l);
        Assert.Equal(progress, p, 0.005f);
        Assert.Equal(next, n);
    }

    [Fact]
    public void A_badge_shows_its_players_name_avatar_and_level_and_a_missing_record_stops_it()
    {
        HubFixture.Reset();
        var db = HubFixture.Online(true);
        // The badge turns 30 gold and 10 gems into 130, so a gem weighs as much as ten gold in the
        // spent value.
        db.matches["rival"] = new DataBaseManager.User { name = "Ravencrest", avatar_level = 0, resources = Spent(30, 10) };
        db.activeMatchID = "rival";
        var go = new GameObject("Badge");
        // The object stays inactive for the whole test, so nothing starts by itself and the calls
        // below run in a known order.
        go.SetActive(false);
        go.AddComponent<CanvasGroup>().alpha = 0f;
        var badge = go.AddComponent<UserLevelBlock>();
        // With this type the badge takes its player from the match named by activeMatchID.
        badge.type = 2;
        badge.levelNumber = new GameObject("Level").AddComponent<Text>();
        badge.xpProgress = new GameObject("Xp").AddComponent<Text>();
        badge.userNames = new() { new GameObject("Name").AddComponent<Text>() };
        badge.avatars = new() { new GameObject("Avatar").AddComponent<Image>() };
        badge.avatarImgs = new[] { "avatar_1", "avatar_2", "avatar_3" };
        badge.StartUserInfo();
        Assert.Equal(("RAVENCREST", "1", "130/400"), (badge.userNames[0].text, badge.levelNumber.text, badge.xpProgress.text));
        Assert.Equal("avatar_1", badge.avatars[0].sprite!.name); // avatar level 0 shows the first sprite
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.alpha);
        // The badge refreshes its level on a repeating call, and the record may have changed by
        // the time it comes round.
        Assert.True(badge.IsInvoking(nameof(UserLevelBlock.SetLevelProgress)));

        // One resource is not enough to work out the value, so the next refresh cancels its own
        // repetition instead of failing.
        db.matches["rival"].resources = Spent(30, 10).Take(1).ToArray(); // fewer than two resources
        badge.SetLevelProgress();
        Assert.False(badge.IsInvoking(nameof(UserLevelBlock.SetLevelProgress)));
        Assert.Equal(2, UserLevelBlock.AvatarIndex(9, 3)); // past the list: the last sprite
    }

    [Fact]
    public void With_the_switch_off_the_badge_keeps_asking_and_stays_unfilled()
    {
        HubFixture.Reset();
        HubFixture.Online(true);
        // The badge asks the hub whether the mode is on, so a hub has to exist even for the answer
        // no.
        new GameObject("Menu").AddComponent<Menu_Manager>();
        var go = new GameObject("Badge");
        go.AddComponent<CanvasGroup>().alpha = 0f;
        var badge = go.AddComponent<UserLevelBlock>();
        badge.levelNumber = new GameObject("Level").AddComponent<Text>();
        badge.levelNumber.text = "";
        World.Current.RunSeconds(3f);
        Assert.Equal(0f, go.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal("", badge.levelNumber.text);
        // An answer of no does not end the asking, so the badge can still fill itself if the mode
        // comes on later.
        Assert.True(badge.IsInvoking(nameof(UserLevelBlock.CheckMPState)));
    }

    /// <summary>
    /// Builds a marker as a child of the map, with its renderer, collider and a name label called
    /// "PlayerName" in place before the LevelMultiplayer component is added. The world is fixed to
    /// "1"; the index is the marker's position on that map.
    /// </summary>
    private static LevelMultiplayer Marker(LevelManager map, string index)
    {
        var go = new GameObject("Attack" + index);
        go.transform.SetParent(map.transform, false);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<BoxCollider2D>();
        var label = new GameObject("PlayerName");
        label.transform.SetParent(go.transform, false);
        label.AddComponent<TextMesh>();
        var m = go.AddComponent<LevelMultiplayer>();
        m.World = "1";
        m.indexMap = index;
        return m;
    }

    [Fact]
    public void Markers_never_share_a_match_extras_stay_empty_and_all_hide_with_the_switch_off()
    {
        HubFixture.Reset();
        var db = HubFixture.Online(true);
        db.multiplayerEnabled = true;
        new GameObject("Menu").AddComponent<Menu_Manager>();
        // Two matches for four markers: one position is taken by the invasion, so one marker is
        // also left over with no match.
        db.matches["a"] = new DataBaseManager.User { name = "Stonewatch" };
        db.matches["b"] = new DataBaseManager.User { name = "Ravencrest" };
        SaveManager.SetString("Missions3", "1-2|0"); // an open invasion holds position 2
        var map = new GameObject("Map").AddComponent<LevelManager>();
        var markers = new[] { Marker(map, "1"), Marker(map, "2"), Marker(map, "3"), Marker(map, "4") };
        World.Current.Run(2);
        // The markers get two steps to start before the map learns of them, and the list must be
        // complete before the first TakeMatch, since a marker has to know what the others hold.
        map.levels = markers.Select(m => m.gameObject).ToList();
        // ToArray runs the calls once, in marker order. Marker 1 takes "a", marker 2 is held by
        // the invasion, marker 3 takes "b" and marker 4 finds nothing left.
        var shows = markers.Select(m => m.TakeMatch(db)).ToArray();
        Assert.Equal(new[] { true, false, true, false }, shows);
        Assert.Equal(new[] { "a", "", "b", "" }, markers.Select(m => m.idUser));
        Assert.Equal("Stonewat...", markers[0].playerName!.text); // 10 characters: the first 8 and "..."
        Assert.Equal("Ravencre...", markers[2].playerName!.text);
        // A second call must not move on to another match or give up the first, so asking
        // repeatedly does no harm.
        Assert.True(markers[0].TakeMatch(db)); // keeps the one it took
        Assert.Equal("a", markers[0].idUser);

        markers[0].BlockMultiplayerState(); // the hub's switch answers false: every marker hides
        Assert.All(markers, m =>
        {
            m.BlockMultiplayerState();
            Assert.False(m.shown);
            Assert.False(m.GetComponent<Collider2D>()!.enabled);
            // The argument true takes in inactive children too, so the name label has to be hidden
            // together with the marker's own picture.
            Assert.All(m.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.enabled));
            // The check stays scheduled after hiding, so a marker keeps following the hub's
            // switch.
            Assert.True(m.IsInvoking(nameof(LevelMultiplayer.BlockMultiplayerState)));
        });
        // Exactly 8 characters are left whole; the dots come only with longer names.
        Assert.Equal("Ironhold", LevelMultiplayer.ShortName("Ironhold"));
    }

    /// <summary>
    /// Builds the panel on an inactive object, so a test can still change the data and the panel
    /// starts only when it calls SetActive(true), with its fields filled. The flag chooses between
    /// the revenge form and the plain one.
    /// </summary>
    private static (VengeancePanel panel, Multiplayer_Slot[] defence) Panel(bool vengeance)
    {
        var go = new GameObject("Vengeance");
        go.SetActive(false);
        var panel = go.AddComponent<VengeancePanel>();
        panel.Vengeance = vengeance;
        panel.SlotsDefenseCont = new GameObject("Defense");
        // The height of 40 is there to be kept: centring the row may change x only.
        panel.SlotsDefenseCont.transform.localPosition = new Vector3(0, 40, 0);
        panel.SlotsAttackCont = new GameObject("Attack");
        panel.IntentsRemaining = new GameObject("Intents").AddComponent<Text>();
        panel.BtnBattle = new GameObject("Battle");
        panel.BtnBattleVideo = new GameObject("BattleVideo");
        // Makes one slot with its own picture and text. The index counts from 1, like the slot
        // numbers in the cards and in the saved "SUSlot" keys; type 1 is a defence slot and type 0
        // an attack slot.
        Multiplayer_Slot Slot(int i, int type, GameObject parent)
        {
            var s = new GameObject("Slot" + i);
            s.transform.SetParent(parent.transform, false);
            var slot = s.AddComponent<Multiplayer_Slot>();
            slot.slotIndex = i;
            slot.Type = type;
            slot.noUnitImg = "icon_lock";
            slot.UnitImg = s.AddComponent<Image>();
            slot.TextValue = new GameObject("Value").AddComponent<Text>();
            return slot;
        }
        var defence = Enumerable.Range(1, 6).Select(i => Slot(i, 1, panel.SlotsDefenseCont)).ToArray();
        panel.SlotsDefense = defence.Select(s => s.gameObject).ToList();
        panel.SlotsAttack = Enumerable.Range(1, 6).Select(i => Slot(i, 0, panel.SlotsAttackCont).gameObject).ToList();
        // The panel's own unit list knows only the Lancer, while the slot test gives the database
        // only the Golem. This shows which list each row uses: attack slots the panel's, defence
        // slots the database's.
        panel.unitsID = new[] { "Lancer" };
        panel.unitsImg = new[] { "unit_lancer" };
        return (panel, defence);
    }

    /// <summary>
    /// Three attempts in total: with none used 3 are left and the plain battle button shows; with
    /// two used 1 is left and the video button takes its place.
    /// </summary>
    [Theory]
    [InlineData(0, true, 3)]
    [InlineData(2, false, 1)]
    public void The_revenge_panel_shows_the_attempts_left_and_the_button_that_pays_for_the_next(int used, bool plain, int left)
    {
        HubFixture.Reset();
        var db = HubFixture.Online(true);
        db.attacker.revenge_intents = used;
        var (panel, _) = Panel(true);
        panel.gameObject.SetActive(true);
        Assert.Equal("INTENTS REMAINING: " + left, panel.IntentsRemaining!.text);
        Assert.Equal((plain, !plain), (panel.BtnBattle!.activeSelf, panel.BtnBattleVideo!.activeSelf));
    }

    [Theory]
    // locked defence slots, the defence row's x (0 locked: 6 shown, 3 locked: 3 shown; 6 locked: it stays)
    [InlineData(0, 122f)]
    [InlineData(1, 190f)]
    [InlineData(2, 250f)]
    [InlineData(3, 314f)]
    [InlineData(6, 0f)]
    public void The_slots_show_their_cards_and_the_rows_centre_on_the_shown_slots(int locked, float x)
    {
        HubFixture.Reset();
        var db = HubFixture.Online(true);
        db.unitsID = new[] { "Golem" };
        db.unitsImg = new[] { "unit_golem" };
        // Slot 1 holds a unit, slot 2 is open but empty, and the numbers in between have no card
        // at all.
        var cards = new List<DataBaseManager.Card> { new() { slot = 1, name = "Golem", level = 4 }, new() { slot = 2, name = "Unblocked" } };
        // Locks from the end of the row: with locked = 2, i > 4 gives slots 5 and 6. With 6, slots
        // 1 and 2 carry a "Blocked" card besides their first one and must still be hidden.
        for (int i = 1; i <= 6; i++)
            if (i > 6 - locked) cards.Add(new() { slot = i, name = "Blocked" });
        db.attacker.attacker_defense_units = cards.ToArray();
        SaveManager.SetString("SUSlot1", "Lancer");
        // The level is stored under the unit's name followed by "upgrade".
        SaveManager.SetInt("Lancerupgrade", 2);
        SaveManager.SetString("SUSlot2", "Unknown"); // no picture: keeps what it showed
        var (panel, defence) = Panel(false);
        panel.gameObject.SetActive(true);
        Assert.Equal(new Vector3(x, 40, 0), panel.SlotsDefenseCont!.transform.localPosition);
        // With six locked no defence slot is shown, so there are no cards to compare.
        if (locked < 6)
        {
            Assert.Equal(("unit_golem", "Level 4"), (defence[0].UnitImg!.sprite!.name, defence[0].TextValue!.text));
            Assert.Equal(("icon_lock", "NO UNIT"), (defence[1].UnitImg!.sprite!.name, defence[1].TextValue!.text));
        }
        // A shown slot must be active and marked as enabled, so the two cannot drift apart. A slot
        // without a card, such as 3, counts as shown here.
        Assert.Equal(6 - locked, defence.Count(s => s.gameObject.activeSelf && s.SlotEnable));
        var attack = panel.SlotsAttack.Select(s => s.GetComponent<Multiplayer_Slot>()!).ToArray();
        Assert.Equal(("unit_lancer", "Level 2"), (attack[0].UnitImg!.sprite!.name, attack[0].TextValue!.text));
        Assert.True(attack[1].SlotEnable);
        // The slot is enabled although its unit has no picture. The image never had a sprite, so
        // keeping what it showed means null.
        Assert.Null(attack[1].UnitImg!.sprite);
        Assert.False(attack[2].gameObject.activeSelf); // a missing slot reads "Blocked"
        Assert.Equal(Vector3.Zero, panel.SlotsAttackCont!.transform.localPosition); // two attack slots shown: the row stays
    }

    [Fact]
    public void With_the_mode_off_the_revenge_and_attack_mode_widgets_are_transparent_and_untappable()
    {
        HubFixture.Reset();
        var db = HubFixture.Online(true);
        // Sets the data in favour of showing the widgets, an attacker to revenge and a match to
        // play, so that the mode's switch is what holds them back.
        db.attacker.available = true;
        db.getUserEnable = true;
        db.matches["test"] = new DataBaseManager.User();
        SaveManager.SetInt("NextMultiplayerType", 1);
        // The group, image and button are added before the widget, which needs them when it
        // starts.
        GameObject Widget<T>(string name) where T : Behaviour, new()
        {
            var go = new GameObject(name);
            go.AddComponent<CanvasGroup>();
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            go.AddComponent<T>();
            return go;
        }
        var revenge = Widget<StartMultiplayerRevenge>("Revenge");
        revenge.GetComponent<StartMultiplayerRevenge>()!.intents = new GameObject("Intents").AddComponent<Text>();
        var entry = Widget<OfflineMultiplayerState>("AttackMode");
        var glow = new GameObject("Glow");
        // Starts dark, so finding it active later shows that the entry widget lit it, even with
        // the mode off.
        glow.SetActive(false);
        entry.GetComponent<OfflineMultiplayerState>()!.Glow = glow;
        var play = Widget<MultiplayerPlay>("Play");
        World.Current.RunSeconds(0.6f);
        foreach (var w in new[] { revenge, entry })
        {
            var g = w.GetComponent<CanvasGroup>()!;
            Assert.Equal((0f, false, false), (g.alpha, g.interactable, g.blocksRaycasts));
            Assert.False(w.GetComponent<Button>()!.interactable);
        }
        // The number of attempts is written even while the widget is transparent, so it is already
        // right when the widget appears.
        Assert.Equal("3", revenge.GetComponent<StartMultiplayerRevenge>()!.intents!.text);
        Assert.True(glow.activeSelf);
        // Compared with == because the variable still holds a reference; the engine's operator
        // reports a destroyed object as null, where a plain reference check would not. The whole
        // object is gone, not just the component.
        Assert.True(play == null); // removed itself at its start

        db.multiplayerEnabled = true; // what the widgets would show with the mode on
        // The same widgets, not rebuilt, must pick up the change within 0.6 s, which shows that
        // they keep checking the switch.
        World.Current.RunSeconds(0.6f);
        Assert.Equal(1f, revenge.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(entry.GetComponent<Button>()!.interactable);
    }
}
