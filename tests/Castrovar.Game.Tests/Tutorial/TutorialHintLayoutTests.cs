using Castrovar.Game;
using Castrovar.Game.Tests.Core;
using Castrovar.Game.Tests.Presentation;

namespace Castrovar.Game.Tests.Tutorials;

/// <summary>
/// Every button step of the shipped tutorial, shown on its own screen in the state the game reaches it: its hint and
/// its arrow cover neither the control they point at nor any other text the screen shows (menu labels, panel titles,
/// map captions), at 1280x720.
/// </summary>
public class TutorialHintLayoutTests
{
    private const string Canvas = "Menu_Manager/Canvas/";
    private const int W = 1280, H = 720;

    private static void Seconds(float s) => World.Current.Run((int)MathF.Ceiling(s * 60f));

    /// <summary>The button steps (every kind with an arrow) of a hub's shipped template, by index.</summary>
    private static Dictionary<int, Tutorial> Steps()
    {
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var steps = new Dictionary<int, Tutorial>();
        for (int i = 0; i < hub.transform.childCount; i++)
            if (hub.transform.GetChild(i) is var child && child.gameObject.CompareTag("Tutorial") && child.GetComponent<Tutorial>() is { } s
                && child.GetComponentInChildren<TutorialHand>(true) != null)
                steps[s.index] = s;
        return steps;
    }

    /// <summary>Ends a button step as its own control would.</summary>
    private static void End(Tutorial step)
    {
        switch (step)
        {
            case TutorialBtnSearch s: s.EndTutorial(); break;
            case TutorialBtn b: b.EndTutorial(); break;
            case TutorialPointer p: p.EndTutorial(); break;
        }
    }

    private static RectF Down(Rect r) => new(r.x, H - r.y - r.height, r.width, r.height);

    private static bool Cover(RectF a, RectF b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    /// <summary>What the screen shows of text, the step itself hidden: every text drawn that no later opaque picture hides.</summary>
    private static List<FontMetricsDraw.Drawn> ShownTexts(GameObject step)
    {
        var canvas = step.GetComponent<Castrovar.Engine.Canvas>()!;
        canvas.enabled = false;
        var draw = new FontMetricsDraw();
        try { WorldPainter.PaintFrame(draw, W, H); }
        finally { canvas.enabled = true; }
        var items = draw.Items;
        return items.Where(t => t.Text is not null && t.Color.a > 0.1f && t.Rect.Right > 0 && t.Rect.X < W && t.Rect.Bottom > 0 && t.Rect.Y < H
                                && !items.Skip(t.Index + 1).Any(o => o.Text is null && o.Color.a >= 0.9f
                                                                    && o.Rect.X <= t.Rect.X && o.Rect.Right >= t.Rect.Right
                                                                    && o.Rect.Y <= t.Rect.Y && o.Rect.Bottom >= t.Rect.Bottom))
            .ToList();
    }

    /// <summary>Checks the step on screen now; faults are added as "step n (state): ...".</summary>
    private static void Look(Tutorial step, string state, List<string> faults)
    {
        Seconds(step.startDelay + 0.6f);                                           // it fades in (after its delay), finds its control and places its hint
        var hand = step.GetComponentInChildren<TutorialHand>()!;
        var pointed = hand.Pointed;
        string where = $"step {step.index} ({state})";
        if (pointed == null || !hand.hint!.activeSelf)
        {
            faults.Add(where + ": nothing to point at");
            return;
        }
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        var hint = Down(hand.hint.GetComponent<RectTransform>()!.screenRect);
        // the arrow where it bobs: the reach it was laid out in holds where it is drawn now (unless it glides a drag)
        var arrow = Down(hand.ArrowReach);
        var now = Down(hand.GetComponent<RectTransform>()!.screenRect);
        if (hand.dragTo.Length == 0)
            Assert.True(now.X >= arrow.X - 1 && now.Right <= arrow.Right + 1 && now.Y >= arrow.Y - 1 && now.Bottom <= arrow.Bottom + 1,
                $"{where}: the arrow drawn at {now} lies outside its reach {arrow}");
        foreach (var (name, r) in new[] { ("hint", hint), ("arrow", arrow) })
            if (r.X < 0 || r.Right > W || r.Y < 0 || r.Bottom > H) faults.Add($"{where}: its {name} {r} leaves the screen");
        Assert.True(TutorialHand.Bounds(pointed, out var control));
        foreach (var (name, r) in new[] { ("hint", hint), ("arrow", arrow) })
            if (Cover(r, Down(control))) faults.Add($"{where}: its {name} covers {pointed.name}, the control it points at");
        foreach (var t in ShownTexts(step.gameObject))
            foreach (var (name, r) in new[] { ("hint", hint), ("arrow", arrow) })
                if (Cover(r, t.Rect)) faults.Add($"{where}: its {name} {r} covers \"{t.Text}\" at {t.Rect}");
    }

    private static void Show(Tutorial step, string state, List<string> faults, Action? setUp = null)
    {
        setUp?.Invoke();
        Seconds(0.5f);
        TutorialManager.instance!.TriggerTutorial(step);
        Look(step, state, faults);
        End(step);
        Seconds(0.5f);
        if (EngineObject.FindObjectOfType<Menu_Manager>() is { } hub) ShutAll(hub);  // every panel it needed shut again
    }

    private static void ShutAll(Menu_Manager hub)
    {
        bool Up(GameObject? p) => p != null && p.activeInHierarchy;
        if (Up(hub.panelBoosterOpen)) hub.CloseBooster();
        if (Up(hub.panelSpecialUnitsAlbum)) hub.HideSpecialUnitsAlbum();
        if (Up(hub.panelSpecialUnits)) hub.HideSpecialUnits();
        if (Up(hub.panelChestOpen)) hub.CloseChest();
        if (Up(hub.missionsPanel)) hub.HideMissions();
        if (Up(hub.upgradepanelGate)) hub.HideUpgradeGate();
        if (Up(hub.eventConfirmPanel)) hub.CloseEventConfirmPanel(0);
        Seconds(1f);
    }

    /// <summary>The home castle of a player past the first city (boards, bank and cards up), or of a new one.</summary>
    private static TestGame Home(bool veteran = true)
    {
        var game = new TestGame();
        game.Launch();
        GameClock.NowProvider = () => game.Now;                                    // a fresh world starts on the device clock
        for (int i = 0; i < 600 && SaveManager.GetString("Levels", "") == ""; i++) World.Current.Run(1);   // the start-up's new game
        if (veteran)
        {
            SaveManager.SetInt("InfiniteLevel", 21);                               // the castle with its boards and bank up
            CampaignProgress.UpdateLevel("1-1", CampaignProgress.Owned);
            SaveManager.SetString("GuardEnable", "1");                              // a card outside the deck
            SaveManager.SetInt("LevelOpen", 1);                                     // the castle panel's parts on show
        }
        game.RunToHomeCastle();
        Seconds(1f);
        return game;
    }

    [Fact]
    public void The_home_castles_steps_cover_no_text_of_their_screens()
    {
        using var game = Home();
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var steps = Steps();
        var faults = new List<string>();
        var cases = new (int Step, string State, Action? SetUp)[]
        {
            (2, "the castle", null), (6, "the castle", null), (9, "the castle", null), (32, "the castle", null), (36, "the castle", null),
            (7, "the castle panel", hub.ShowUpgradeGate),
            (15, "the castle: the way to the missions", null), (15, "the missions", hub.ShowMissions),
            (16, "the castle: the way to the deck", null), (16, "the missions: the way out", hub.ShowMissions),
            (16, "the chest", () => { hub.ShowMissions(); Seconds(0.5f); hub.OpenChest(1, 100, 0, 0, null); }),
            (17, "the deck", hub.ShowDeckScreen), (19, "the deck: its first card", hub.ShowDeckScreen), (20, "the deck", hub.ShowDeckScreen),
            (19, "the deck: a card's actions", () =>
            {
                hub.ShowDeckScreen();
                Seconds(1f);
                GameObject.Find(Canvas + "Deck/Content: Attack/Grid/Viewport/Content/Cell0")!.GetComponentInChildren<Special_Unit_Slot>()!.Set_Unit();
            }),
            (19, "a booster's cards", () =>
            {
                hub.ShowDeckScreen(); Seconds(0.5f); hub.ShowSpecialUnitsAlbum(); Seconds(0.5f);
                SaveManager.SetString("BoosterBronze", "1");
                hub.OpenBooster(1, null);
            }),
            (18, "the album", () => { hub.ShowDeckScreen(); Seconds(0.5f); hub.ShowSpecialUnitsAlbum(); }),
            (23, "the event's confirmation", () => hub.OpenEvent(1, 8, 0)),
            (26, "the event's confirmation", () => hub.OpenEvent(2, 9, 0)),
            // the third event needs the attack mode, which is off: its step would show on the same confirmation
            (28, "the event's confirmation", () => hub.OpenEvent(2, 9, 0)),
            (24, "the castle: the second event's board", null),
        };
        foreach (var (index, state, setUp) in cases)
        {
            Assert.True(steps.ContainsKey(index), "the home castle has step " + index);
            Show(steps[index], state, faults, setUp);
        }
        // the first event's board stands in its own week
        game.Now = game.Now.AddDays(3 - game.Now.Day);
        Seconds(11f);
        Show(steps[21], "the castle: the first event's board", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_first_battles_card_step_covers_no_text_of_the_battle()
    {
        using var game = Home();
        var steps = Steps();
        Manager._instance!.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();
        Seconds(2f);
        var faults = new List<string>();
        Show(steps[4], "the first battle", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static IEnumerable<object[]> Screens() => new[]
    {
        new object[] { "the world map", 10 }, new object[] { "the city map", 11 }, new object[] { "a conquest", 13 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_map_and_conquest_steps_cover_no_text_of_their_screens(string screen, int index)
    {
        using var game = Home(veteran: false);                                     // the way to the first city
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        int scene;
        if (index == 10) { hub.SelectWorlds(); scene = Menu_Manager.WorldMapIndex; }
        else if (index == 11) { hub.SelectLV("1"); scene = Menu_Manager.CityMapIndex; }
        else { GameBoot.StartBattle(2, "1-1", "1"); scene = 2; }
        for (int i = 0; i < 3600 && !(SceneManager.GetActiveScene().buildIndex == scene && EngineObject.FindObjectOfType<Menu_Manager>() is { } m && m != hub); i++)
            World.Current.Run(1);
        Assert.Equal(scene, SceneManager.GetActiveScene().buildIndex);
        Seconds(1.5f);
        var faults = new List<string>();
        Show(Steps()[index], screen, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
