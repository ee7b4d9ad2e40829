using Castrovar.Game;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Tutorials;

/// <summary>
/// The shipped steps that lead a new player through the home castle's screens (missions, deck, album, boss events,
/// bank), booted on a fresh data folder and driven by real taps, keys and drags.
/// </summary>
public class ShippedTutorialScreensTests
{
    private const string Canvas = "Menu_Manager/Canvas/";

    private static void Seconds(float s) => World.Current.Run((int)MathF.Ceiling(s * 60f));

    private static void Key(KeyCode key)
    {
        World.Current.Input.SetKey(key, true);
        World.Current.Run(1);
        World.Current.Input.SetKey(key, false);
        World.Current.Run(1);
    }

    private static Vector2 Centre(GameObject go)
    {
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        if (go.GetComponent<RectTransform>() is { } rt && go.GetComponentInParent<Castrovar.Engine.Canvas>() != null) return rt.screenRect.center;
        var b = go.GetComponent<Collider2D>()!.bounds;
        var p = Camera.main!.WorldToScreenPoint(new Vector3(b.center.X, b.center.Y, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press and release at the object's centre, through the pointer as a player's tap.</summary>
    private static void Tap(string name) => Tap(Find(name));

    private static void Tap(GameObject go)
    {
        var input = World.Current.Input;
        input.MousePosition = Centre(go);
        input.SetButton(0, true);
        World.Current.Run(1);
        input.SetButton(0, false);
        World.Current.Run(1);
        Seconds(0.6f);                                                             // a step fades out in 0.3 s
    }

    private static void Drag(GameObject from, GameObject to)
    {
        var input = World.Current.Input;
        Vector2 a = Centre(from), b = Centre(to);
        input.MousePosition = a;
        input.SetButton(0, true);
        World.Current.Run(1);
        for (int i = 1; i <= 10; i++) { input.MousePosition = Vector2.Lerp(a, b, i / 10f); World.Current.Run(1); }
        input.SetButton(0, false);
        World.Current.Run(1);
        Seconds(0.6f);
    }

    private static GameObject Find(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException(name + " is not on screen");

    private static GameObject? Step(int index) => GameObject.Find("Tut" + index);

    private static bool Tappable(string name) => Find(name).GetComponent<Button>() is { } b && b.IsInteractable();

    /// <summary>What the arrow of step <paramref name="index"/> points at, and whether its hint shows.</summary>
    private static GameObject? Pointed(int index, out bool hint)
    {
        var hand = Find("Tut" + index).GetComponentInChildren<TutorialHand>()!;
        hint = hand.hint!.activeSelf;
        return hand.Pointed;
    }

    private static void Points(int index, string name)
    {
        var at = Pointed(index, out bool hint);
        Assert.True(at != null && (at == GameObject.Find(name)), "step " + index + " points at " + (at?.name ?? "nothing") + ", not " + name);
        Assert.True(hint, "step " + index + " shows its hint");
    }

    private static void Talk(int index)
    {
        Assert.NotNull(Step(index)?.GetComponent<TutorialTutor>());
        for (int i = 0; i < 12 && Step(index) is { } g && g.GetComponent<TutorialTutor>()!.Text!.IsTalking; i++) { Key(KeyCode.Space); Seconds(0.3f); }
        Seconds(1f);
        Assert.Null(Step(index));
    }

    private static TestGame Home(string pending, Action? save = null)
    {
        var game = new TestGame { NewPlayerTutorial = true };
        game.Launch();
        for (int i = 0; i < 600 && SaveManager.GetString("Levels", "") == ""; i++) World.Current.Run(1);   // the start-up's new game
        SaveManager.SetString("Tutorials", pending);
        save?.Invoke();
        game.RunToHomeCastle();
        Seconds(1f);
        return game;
    }

    private static string Pending(int from, int to) => string.Join(",", Enumerable.Range(from, to - from + 1));

    [Fact]
    public void The_first_city_leads_to_its_claim_then_the_booster_and_a_card_into_the_deck()
    {
        using var game = Home(Pending(14, 36), () =>
        {
            CampaignProgress.UpdateLevel("1-1", CampaignProgress.Owned);
            SaveManager.SetString("GuardEnable", "1");                              // a card outside the deck, whatever the draws
        });
        Talk(14);

        // the claim: the arrow shows the way to the missions, then the claim button; the rest waits
        Points(15, "Missions");
        foreach (var control in new[] { "Map", "Deck", "Castle", "StartSpawn" }) Assert.False(Tappable(control), control);
        Tap("Missions");
        Points(15, Canvas + "Missions/Window/Content/Content: Core/Info/Claim");
        Assert.False(Tappable("Tab: Daily"));
        Tap(Canvas + "Missions/Window/Close");                                     // shut while the step is up: the way back in
        Assert.NotNull(Step(15));
        Points(15, "Missions");
        Tap("Missions");
        Tap(Canvas + "Missions/Window/Content/Content: Core/Info/Claim");
        Assert.Null(Step(15));
        Assert.False(MissionLists.IsClaimable(1, "1-1"));
        Assert.True(Find(Canvas + "Chest").activeInHierarchy);

        // the deck: the chest opened and shut, the missions shut, then the menu row
        Points(16, Canvas + "Chest/Box/Graphic/Icon");
        Tap(Canvas + "Chest/Box/Graphic/Icon");
        Points(16, Canvas + "Chest/Box/Close");
        Tap(Canvas + "Chest/Box/Close");
        Points(16, Canvas + "Missions/Window/Close");
        Tap(Canvas + "Missions/Window/Close");
        Points(16, "Deck");
        Assert.False(Tappable("Map"));
        Tap("Deck");
        Assert.Null(Step(16));

        // the album and the booster: a press on the album is no drop
        Points(17, Canvas + "Deck/Album");
        Assert.False(Tappable(Canvas + "Deck/Heroes"));
        Tap(Canvas + "Deck/Album");
        Points(18, Canvas + "Album/Window/Slots/Bronze");
        Assert.False(Tappable(Canvas + "Album/Window/Shop"));
        Tap(Canvas + "Album/Window/Drop");
        Assert.NotNull(Step(18));
        Drag(Find(Canvas + "Album/Window/Slots/Bronze"), Find(Canvas + "Album/Window/Drop"));
        Assert.Null(Step(18));
        Assert.Equal("0", SaveManager.GetString("BoosterBronze", ""));

        // "use": the arrow leads out of the booster and the album to the first card, then to its use
        Points(19, Canvas + "BoosterOpen/Window/Close");
        Tap(Canvas + "BoosterOpen/Window/Close");
        Points(19, Canvas + "Album/Window/Close");
        Tap(Canvas + "Album/Window/Close");
        var cell = Canvas + "Deck/Content: Attack/Grid/Viewport/Content/Cell0";
        Points(19, cell);
        var card = Find(cell).GetComponentInChildren<Special_Unit_Slot>()!;
        Assert.Equal("Guard", card.nameUnit);
        Tap(card.gameObject);
        Seconds(1f);
        Points(19, "ActionUse(Clone)");
        Assert.False(Tappable(Canvas + "Deck/Album"));
        Tap("ActionUse(Clone)");
        Assert.Null(Step(19));

        // the slot: a slot made untappable is not reached by its key; key 3 places the card like a tap
        var slots = Canvas + "Deck/Content: Attack/Slots/Slot";
        Points(20, slots + "3");
        Find(slots + "2").GetComponent<Button>()!.interactable = false;
        Key(KeyCode.Alpha2);
        Assert.Equal("LightArcher", SaveManager.GetString("SUSlot2", ""));
        Assert.NotNull(Step(20));
        Key(KeyCode.Alpha3);
        Seconds(0.5f);
        Assert.Equal("Guard", SaveManager.GetString("SUSlot3", ""));
        Assert.Null(Step(20));
        Assert.True(Tappable(Canvas + "Deck/Album"));
        Assert.True(Tappable(Canvas + "Deck/Heroes"));
        var pending = SaveManager.GetString("Tutorials", "").Split(',');
        foreach (var done in new[] { "14", "15", "16", "17", "18", "19" }) Assert.DoesNotContain(done, pending);
        Assert.Null(TutorialManager.instance!.TutActive);
    }
}
