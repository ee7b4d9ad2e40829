/*
 * Tests the level map: its flags, the gates that hide or disable objects, the info panel that
 * starts a battle, and the owned city counter. Some tests build single objects through Flag and
 * Gate after a fixture reset and advance them with Step; the others launch the shipped game and
 * step its world. Both kinds steer the code through SaveManager keys such as "Lock" and "Star1",
 * written before the objects under test come up or are stepped again. The chosen battle is read
 * back from the static SpawnLevel fields, which tests preset to values that a wrong write would
 * change.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Menu;

public class LevelMapTests
{
    /// <summary>
    /// Held once, so that Assert.Same can tell by reference whether a flag kept its first sprite or
    /// was switched to the grey one.
    /// </summary>
    private static readonly Sprite Own = Sprite.Get("flag_enemy"), Grey = Sprite.Get("flag_neutral");

    /// <summary>
    /// Returns the flag still inactive. A test that wants it to run must save its keys, activate it
    /// and step; the info panel tests pass it on as it is.
    /// </summary>
    private static Level Flag(int index, GameObject? parent = null)
    {
        var go = new GameObject("Level" + index);
        // Inactive while it is put together, so that Level does not wake before its index, sprites
        // and stars are set.
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.AddComponent<SpriteRenderer>().sprite = Own;
        go.AddComponent<BoxCollider2D>();
        var flag = go.AddComponent<Level>();
        flag.indexLV = index;
        flag.GreyFlag = Grey;
        flag.YelloFlagRed = Sprite.Get("levelflag_glow_open");
        flag.YelloFlagGrey = Sprite.Get("levelflag_glow_passed");
        // The stars begin switched off, so one found on later was switched on by the code under
        // test.
        GameObject Star(string n) { var s = new GameObject(n); s.transform.SetParent(go.transform, false); s.SetActive(false); return s; }
        flag.Star1 = Star("Star1");
        flag.Star2 = Star("Star2");
        flag.Star3 = Star("Star3");
        return flag;
    }

    /// <summary>
    /// One frame is a sixtieth of a second, so 60 frames make one second of game time.
    /// </summary>
    private static void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Current.Step(1f / 60f); }

    [Theory]
    // "Lock", flag, its stars: shown, grey, stars shown
    [InlineData(0, 1, 0, true, false, 0)]     // the first level is open with "Lock" 0 too (a finished tutorial)
    [InlineData(0, 2, 0, false, false, 0)]
    [InlineData(1, 1, 3, true, false, 3)]    // the flag equal to "Lock" keeps its sprite
    [InlineData(1, 2, 0, false, false, 0)]
    [InlineData(5, 2, 2, true, true, 2)]
    [InlineData(5, 3, 1, true, true, 1)]
    [InlineData(5, 4, 4, true, true, 0)]     // a star count out of range shows none
    [InlineData(5, 4, -1, true, true, 0)]
    public void A_flag_shows_up_to_the_lock_grey_before_it_with_its_stars(int lockLevel, int index, int stars, bool shown, bool grey, int starsShown)
    {
        HubFixture.Reset();
        SaveManager.SetInt("Lock", lockLevel);
        SaveManager.SetInt("Star" + index, stars);
        var flag = Flag(index);
        // Both keys are saved by now, so it does not matter whether the flag reads them on waking
        // or in its first frame.
        flag.gameObject.SetActive(true);
        Step();

        Assert.Equal(shown, flag.gameObject.activeSelf);
        Assert.Equal(shown, flag.GetComponent<Collider2D>()!.enabled);
        var look = flag.GetComponent<SpriteRenderer>()!.sprite;
        Assert.Same(grey ? Grey : Own, look);
        // _basic has to hold the sprite chosen after the lock check, not the one the flag was
        // built with: with "Lock" 5, flag 2 must remember the grey one.
        Assert.Same(look, flag._basic);
        // A saved 2 lights two stars, while 4 lights none instead of being cut down to three.
        Assert.Equal(starsShown, new[] { flag.Star1, flag.Star2, flag.Star3 }.Count(s => s!.activeSelf));
    }

    [Fact]
    public void The_tutorial_skip_shows_flag_1_only()
    {
        HubFixture.Reset();
        // The skip runs before any flag exists, so the flags can only learn of it from the state
        // it leaves behind.
        new GameObject("Menu_Manager").AddComponent<Menu_Manager>().SkipTutorial();
        var flags = Enumerable.Range(1, 3).Select(i => Flag(i)).ToList();
        foreach (var f in flags) f.gameObject.SetActive(true);
        Step();
        Assert.Equal(new[] { true, false, false }, flags.Select(f => f.gameObject.activeSelf));
        Assert.Same(Own, flags[0].GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void The_highlight_flashes_the_flag_then_hides_its_map()
    {
        HubFixture.Reset();
        SaveManager.SetInt("Lock", 3);
        var map = new GameObject("Map");
        var flag = Flag(1, map);
        flag.gameObject.SetActive(true);
        Step();
        // A coroutine runs up to its first yield as soon as it is started, so the glow is checked
        // without a step. Flag 1 lies below "Lock" 3 and therefore takes the glow for passed
        // levels, YelloFlagGrey.
        flag.StartCoroutine(flag.UI_Button());
        Assert.Equal("levelflag_glow_passed", flag.GetComponent<SpriteRenderer>()!.sprite!.name);
        // Nine frames are 0.15 seconds: the glow is over by then and the remembered sprite is
        // back, but the map is still up.
        for (int i = 0; i < 9; i++) Step();
        Assert.Same(Grey, flag.GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(map.activeSelf);
        // Now 0.3 seconds in all. The object that gets hidden is the flag's parent, which is why
        // Flag was given the map here.
        for (int i = 0; i < 9; i++) Step();
        Assert.False(map.activeSelf);
    }

    [Theory]
    // key value, threshold, type, action: object shown / button interactable, child and glow shown
    [InlineData(1, "0", 0, 0, true)]
    [InlineData(0, "0", 0, 0, false)]      // equal to the threshold: closed
    [InlineData(5, "4", 0, 1, true)]
    [InlineData(4, "4", 0, 1, false)]
    [InlineData(-3, "-4", 0, 0, true)]
    public void A_gate_opens_above_its_threshold(int stored, string threshold, int type, int action, bool open)
    {
        HubFixture.Reset();
        SaveManager.SetInt("Gate", stored);
        var (gate, button, child, glow) = Gate(threshold, type, action);
        Step();
        // Action 0 switches the gate's own object. Action 1 leaves that object active and drives
        // the button, the content and the glow instead.
        if (action == 0)
        {
            Assert.Equal(open, gate.gameObject.activeSelf);
        }
        else
        {
            Assert.True(gate.gameObject.activeSelf);
            Assert.Equal(open, button.interactable);
            Assert.Equal(open, child.activeSelf);
            Assert.Equal(open, glow.activeSelf);
        }
    }

    [Theory]
    [InlineData("x", 0)]     // not a whole number: nothing changes
    [InlineData("", 0)]
    [InlineData("0", 1)]     // an inactive gate does nothing
    public void A_gate_that_cannot_apply_changes_nothing(string threshold, int type)
    {
        HubFixture.Reset();
        // 9 is above the threshold "0", so in the last row only the type keeps the gate from
        // opening.
        SaveManager.SetInt("Gate", 9);
        var (gate, button, child, glow) = Gate(threshold, type, 1);
        // The starting state is mixed on purpose: opening would turn the button and the content
        // on, closing would turn the glow off. Either outcome would fail one of the checks below.
        button.interactable = false;
        Step();
        Assert.False(button.interactable);
        Assert.False(child.activeSelf);
        Assert.True(glow.activeSelf);
    }

    [Fact]
    public void A_gate_follows_its_key_every_five_seconds()
    {
        HubFixture.Reset();
        var (gate, _, _, _) = Gate("2", 0, 0);
        // The key is not set yet, so this first check closes the gate and switches off its own
        // object. The later check must therefore still come while that object is inactive.
        Step();
        Assert.False(gate.gameObject.activeSelf);
        SaveManager.SetInt("Gate", 3);
        // 240 frames are four seconds, too early for the next check; the 120 after them bring the
        // total to six, past the five second mark.
        for (int i = 0; i < 60 * 4; i++) Step();
        Assert.False(gate.gameObject.activeSelf);
        for (int i = 0; i < 60 * 2; i++) Step();
        Assert.True(gate.gameObject.activeSelf);
    }

    /// <summary>
    /// Unlike Flag, this returns an object that is already active, so the "Gate" key must be saved
    /// first if the first check is to see it.
    /// </summary>
    private static (Block, Button, GameObject, GameObject) Gate(string threshold, int type, int action)
    {
        var go = new GameObject("Gate");
        // Kept inactive until key, value, type and action are set, because the component must not
        // wake with empty fields.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        var child = new GameObject("Content");
        child.SetActive(false);
        var glow = new GameObject("Glow");
        glow.transform.SetParent(go.transform, false);
        // No field of the gate refers to the glow; it can be found only as a child object carrying
        // Blur_Effect.
        glow.AddComponent<Blur_Effect>();
        var gate = go.AddComponent<Block>();
        gate.key = "Gate";
        gate.value = threshold;
        gate.type = type;
        gate.action = action;
        gate.child = child;
        go.SetActive(true);
        return (gate, button, child, glow);
    }

    [Fact]
    public void The_info_panel_shows_the_stars_preview_and_caption_of_the_level()
    {
        HubFixture.Reset();
        var panel = new GameObject("Info").AddComponent<Show_Info_Map>();
        var yellow = Sprite.Get("icon_star");
        var black = Sprite.Get("icon_star_empty");
        panel._spritesYelloStar = yellow;
        panel.BlackStar = black;
        panel._BlackStars = Enumerable.Range(0, 3).Select(_ => new GameObject("Star").AddComponent<Image>()).ToList();
        // All twelve previews begin active, so finding a single active one later proves that the
        // others were switched off. Level n uses entry n - 1, as level 4 does entry 3.
        panel.maps = Enumerable.Range(0, 12).Select(i => new GameObject("Preview" + i)).ToList();
        panel._text = new GameObject("Caption").AddComponent<Text>();
        SaveManager.SetInt("Star3", 3);
        SaveManager.SetInt("Star4", 1);
        var three = Flag(3);
        var four = Flag(4);

        // Level 3 fills all three stars first, so that the check of level 4, with one star, must
        // also empty two of them again.
        panel.Check(three);
        panel.Check(four);
        Assert.Equal(new[] { yellow, black, black }, panel._BlackStars.Select(s => s.sprite));
        Assert.Equal(3, panel.maps.FindIndex(m => m.activeSelf));
        Assert.Single(panel.maps, m => m.activeSelf);
        Assert.Equal("Level 4", panel._text!.text);

        panel.Check(Flag(11));                        // past the captioned levels: the caption stays
        Assert.Equal("Level 4", panel._text.text);
        panel.Check(Flag(13));                        // no preview: nothing changes
        // Entry 10 belongs to level 11. Level 13 lies past the twelve previews, so it neither
        // changes the preview nor replaces the level in shown.
        Assert.Equal(10, panel.maps.FindIndex(m => m.activeSelf));
        Assert.Equal(11, panel.shown!.indexLV);
    }

    [Fact]
    public void The_info_panel_without_a_level_starts_no_battle()
    {
        HubFixture.Reset();
        var panel = new GameObject("Info").AddComponent<Show_Info_Map>();
        // Check was never called, so no level is chosen. These values stand ready to show whether
        // Battle writes a level anyway.
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";
        panel.Battle();
        Assert.Null(panel.ao);
        Assert.Equal("100", SpawnLevel.level);
    }

    [Fact]
    public void The_shipped_level_map_shows_its_flags_and_a_tap_opens_the_flags_info_whose_battle_conquers_its_city()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        SaveManager.SetInt("Lock", 3);
        SaveManager.SetInt("Star1", 2);
        SaveManager.SetInt("Star3", 1);
        EngineObject.FindObjectOfType<Menu_Manager>()!.Menu();
        for (int i = 0; i < 10; i++) game.World.Step(1f / 60f);
        Assert.Equal(Menu_Manager.MenuSceneName, SceneManager.GetActiveScene().name);

        // Passing true includes inactive flags, so all ten are found although only the three up to
        // "Lock" are shown.
        var flags = EngineObject.FindObjectsOfType<Level>(true).OrderBy(f => f.indexLV).ToList();
        Assert.Equal(Enumerable.Range(1, 10), flags.Select(f => f.indexLV));
        Assert.Equal(3, flags.Count(f => f.gameObject.activeSelf));
        Assert.Equal(new[] { "flag_neutral", "flag_neutral", "flag_enemy" },
            flags.Take(3).Select(f => f.GetComponent<SpriteRenderer>()!.sprite!.name));
        Assert.True(flags[0].Star2!.activeSelf && !flags[0].Star3!.activeSelf);
        // the flags' boxes lie apart: a tap on one never counts another
        foreach (var f in flags.Take(3)) Assert.False(MapTap.Covered(f.GetComponent<BoxCollider2D>(), Level.OwnColliders));
        var info = EngineObject.FindObjectOfType<Show_Info_Map>(true)!;
        Assert.False(info.gameObject.activeSelf);
        Assert.Equal(10, info.maps.Count);

        // a stale record of the home castle stays until the battle: the tap only opens the panel (a second tap
        // meanwhile opens nothing more)
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";
        flags[2].Tap();
        flags[2].Tap();
        // 20 frames outlast the flag's highlight, which hides the map within 18, so the panel
        // should be open by now.
        for (int i = 0; i < 20; i++) game.World.Step(1f / 60f);
        var map = info.LevelManager!;
        Assert.False(map.activeSelf);
        Assert.True(info.gameObject.activeSelf);
        Assert.Same(flags[2], info.shown);
        Assert.Equal("Level 3", info._text!.text);
        Assert.Equal(new[] { "icon_star", "icon_star_empty", "icon_star_empty" }, info._BlackStars.Select(i => i.sprite!.name));
        Assert.Equal("100", SpawnLevel.level);

        // Escape closes it and the map comes back, its flag as it was
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        // The key is down for one stepped frame and then released, which makes a single press.
        game.World.Input.SetKey(KeyCode.Escape, false);
        game.World.Step(1f / 60f);
        Assert.False(info.gameObject.activeSelf);
        Assert.True(map.activeSelf);
        Assert.Equal("flag_enemy", flags[2].GetComponent<SpriteRenderer>()!.sprite!.name);

        // The second opening shows that closing with Escape left the flag and the panel usable.
        flags[2].Tap();
        for (int i = 0; i < 20; i++) game.World.Step(1f / 60f);
        // Goes through the shipped button instead of calling Battle directly, so the button's
        // wiring is tested too. The level is recorded at once, before the scene changes: flag 3
        // gives "1-3".
        info.transform.Find("Box/Battle")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("1-3", SpawnLevel.level);
        // The limit of 600 frames, ten seconds, lets a load that never finishes fail at the
        // assertion below instead of hanging the test.
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().buildIndex != Menu_Manager.ConquestIndex; i++) game.World.Step(1f / 60f);
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        Assert.Equal(Menu_Manager.ConquestIndex, SceneManager.GetActiveScene().buildIndex);
        // The stale type 1 has been replaced, so the battle counts as a conquest of the city.
        Assert.Equal(2, SpawnLevel.type);
        Assert.NotNull(GameObject.Find("Level1-3(Clone)") ?? GameObject.Find("Level1-3"));
    }

    [Theory]
    // "LevelOpen" (battles started), "Lock": the options' MENU shown, and the level map's flags shown
    [InlineData(0, 0, false, 1)]   // a new player: no way to the level map yet
    [InlineData(1, 0, true, 1)]    // the tutorial finished, never skipped: the first level is open, not an empty road
    [InlineData(1, 1, true, 1)]    // the tutorial skipped
    [InlineData(4, 5, true, 5)]
    public void In_the_shipped_home_castle_the_options_lead_to_a_level_map_with_a_level_to_play(int battles, int lockLevel, bool menuShown, int flagsShown)
    {
        using var game = new TestGame();
        game.Launch();
        // Saved after the launch but before the home castle is reached, so that the castle comes
        // up with these values.
        SaveManager.SetInt("LevelOpen", battles);
        SaveManager.SetInt("Lock", lockLevel);
        game.RunToHomeCastle();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        hub.Option();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        var menu = hub.panelOption!.transform.Find("Box/Menu")!.gameObject;
        Assert.Equal(menuShown, menu.activeInHierarchy);
        if (!menuShown) return;
        menu.GetComponent<Button>()!.onClick.Invoke();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        Assert.Equal(Menu_Manager.MenuSceneName, SceneManager.GetActiveScene().name);
        // This search skips inactive objects, so the count is of flags actually shown: "Lock" 5
        // gives 5, and "Lock" 0 still gives 1.
        Assert.Equal(flagsShown, EngineObject.FindObjectsOfType<Level>().Count);
        // the map screens' options lead there too, with the same gate
        var mapMenu = EngineObject.FindObjectOfType<Menu_Manager>()!.panelOption!.transform.Find("Box/Menu")!;
        Assert.NotNull(mapMenu.GetComponent<Block>());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void An_object_behind_the_first_battle_shows_from_its_start_once_a_battle_has_begun(int battles, bool shown)
    {
        HubFixture.Reset();
        SaveManager.SetInt("LevelOpen", battles);
        var go = new GameObject("Menu");
        go.AddComponent<FirstLevelBlock>();
        Step();
        Assert.Equal(shown, go.activeSelf);
    }

    [Fact]
    public void The_shipped_info_panel_closes_the_curtain_and_starts_its_levels_battle_once()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        SaveManager.SetInt("Lock", 2);
        EngineObject.FindObjectOfType<Menu_Manager>()!.Menu();
        for (int i = 0; i < 10; i++) game.World.Step(1f / 60f);
        var info = EngineObject.FindObjectOfType<Show_Info_Map>(true)!;
        var flag = EngineObject.FindObjectsOfType<Level>(true).Single(f => f.indexLV == 2);
        // The panel is opened by hand and given its flag through Check, which leaves out the tap
        // and its highlight.
        info.gameObject.SetActive(true);
        info.Check(flag);
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";

        info.Battle();
        var load = info.ao;
        // The second call must keep the load already under way; a new one would put another object
        // in ao.
        info.Battle();
        Assert.Same(load, info.ao);
        Assert.Equal(2, info.Control_gate!.GetComponent<Animator>()!.GetInteger("Change"));
        Assert.Equal("1-2", SpawnLevel.level);
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().buildIndex != Menu_Manager.ConquestIndex; i++) game.World.Step(1f / 60f);
        Assert.Equal(Menu_Manager.ConquestIndex, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_owned_city_counter_reads_the_shipped_texts()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        // the world map's own counter, under its title
        var map = EngineObject.Instantiate(Resources.Load("Menu/Hub/WorldMap")!);
        var label = map.GetComponentInChildren<cantTerritories>()!.GetComponent<Text>()!;
        // Only state 2 counts, in whichever world: the lost 1-2 is left out of the second row, and
        // 12 and x out of the third. The second row also checks the singular wording.
        foreach (var (levels, text) in new[]
                 {
                     ("1-1|1,1-2|0", "0 cities owned"),
                     ("1-1|2,1-2|3", "1 city owned"),
                     ("1-1|2,2-1|2,1-3|12,1-4|x", "2 cities owned"),
                 })
        {
            SaveManager.SetString("Levels", levels);
            game.World.Step(1f / 60f);
            Assert.Equal(text, label.text);
        }
    }
}
