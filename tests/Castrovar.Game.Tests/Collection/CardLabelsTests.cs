/*
 * Measures shipped labels with the longest or widest words they must hold and fails when text
 * leaves its plate or plates overlap. LabelIn finds a label in a template, Alone copies it onto an
 * otherwise empty canvas, and AssertFits draws a text there and compares each drawn piece with the
 * label's rectangle. Overlaps between neighbours are worked out without drawing, by Local and
 * Apart. Each test resets the World before it loads templates.
 */
using Castrovar.Game.Tests.Presentation;

namespace Castrovar.Game.Tests.Collection;

/// <summary>
/// The shipped cards' words stay on their plates in both languages: every unit's name on the deck, chest and card-shop
/// cards, the deck card's level beside its card count, and the gold exchange's amounts beside their coins.
/// </summary>
public class CardLabelsTests
{
    /// <summary>
    /// A path that no longer exists fails with the template and path in the message instead of a
    /// null reference.
    /// </summary>
    private static Text LabelIn(string template, string path)
    {
        var root = Resources.Load(template)!.transform;
        var t = root.Find(path) ?? throw new Xunit.Sdk.XunitException(template + " has no " + path);
        return t.GetComponent<Text>()!;
    }

    /// <summary>A copy of a shipped label (its rectangle's size and its text settings) alone on a screen canvas.</summary>
    private static Text Alone(Text shipped, Vector2? size = null)
    {
        // Earlier canvases go at once, since AssertFits checks each text that is drawn and would
        // otherwise measure old labels against the new rectangle.
        foreach (var old in EngineObject.FindObjectsOfType<Castrovar.Engine.Canvas>()) EngineObject.DestroyImmediate(old.gameObject);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Castrovar.Engine.Canvas>();
        var go = new GameObject("Label");
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        var own = shipped.GetComponent<RectTransform>()!;
        // sizeDelta is the real size only when both anchors coincide. For a stretched label it is
        // a difference from the parent's size, so the caller must pass the size.
        Assert.True(size is not null || own.anchorMin == own.anchorMax, "a label of a fixed size");
        rt.sizeDelta = size ?? own.sizeDelta;
        var t = go.AddComponent<Text>();
        (t.fontSize, t.fontStyle, t.alignment, t.resizeTextForBestFit, t.resizeTextMinSize, t.resizeTextMaxSize, t.lineSpacing, t.horizontalOverflow, t.color) =
            (shipped.fontSize, shipped.fontStyle, shipped.alignment, shipped.resizeTextForBestFit, shipped.resizeTextMinSize, shipped.resizeTextMaxSize,
             shipped.lineSpacing, shipped.horizontalOverflow, shipped.color);
        return t;
    }

    /// <summary>Where each piece of the label's text is drawn lies inside the label's rectangle (window pixels).</summary>
    private static void AssertFits(Text label, string text, string what)
    {
        label.text = text;
        var draw = FontMetricsDraw.Ui();
        var r = Legibility.ScreenRect(label.gameObject);
        // ScreenRect counts y upward from the bottom of a 720 pixel window, the drawn rectangles
        // downward from the top. A label at y 100 with height 40 gets its top at 720 - 100 - 40 =
        // 580.
        var box = new RectF(r.x, 720 - r.y - r.height, r.width, r.height);
        var drawn = draw.Texts.ToList();
        // Without this, a label that draws nothing would pass, because the loop would have no
        // piece to check.
        Assert.NotEmpty(drawn);
        foreach (var d in drawn)
            Assert.True(d.Rect.X >= box.X - 0.5f && d.Rect.Right <= box.Right + 0.5f && d.Rect.Y >= box.Y - 0.5f && d.Rect.Bottom <= box.Bottom + 0.5f,
                $"{what}: \"{d.Text}\" is drawn at {d.Rect}, outside its plate {box}");
    }

    /// <summary>
    /// Names are measured in capitals, taken from the language's own table by key prefix.
    /// </summary>
    private static IEnumerable<string> UnitNames(string lang) =>
        TextTableFile.Load("loc/" + lang + ".json").Where(kv => kv.Key.StartsWith("UpgradeTitleTroop", StringComparison.Ordinal))
            .Select(kv => kv.Value.ToUpper(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Two languages times three labels give six cases, each carrying the template and the path
    /// inside it.
    /// </summary>
    public static IEnumerable<object[]> NameLabels() =>
        from lang in new[] { "en", "es" }
        from label in new[]
        {
            ("Collection/DeckScreen", "Content: Attack/Grid/Viewport/Content/Cell11/CardMilitiaUnit/Title"),
            ("Menu/Hub/Home", "Canvas/Chest/Box/TwoCards/Card1/Name"),
            ("Collection/CardManager", "Window/Pages/Buy/Grid/Content/Tiles/MilitiaUnit/Face/Title"),
        }
        select new object[] { lang, label.Item1, label.Item2 };

    [Theory]
    [MemberData(nameof(NameLabels))]
    public void Every_units_name_stays_on_its_cards_plate(string lang, string template, string path)
    {
        World.Reset();
        var names = UnitNames(lang).ToList();
        // Guards against a key prefix that matches too little, which would leave the loop with
        // hardly a name to test.
        Assert.True(names.Count >= 40, "the table names the units");
        var label = Alone(LabelIn(template, path));
        foreach (var name in names) AssertFits(label, name, $"{template} ({lang})");
    }

    /// <summary>A point-anchored child's rectangle in its parent's local space (origin at the parent's lower left).</summary>
    private static RectF Local(Transform t, Vector2 parent)
    {
        // The lower left corner is the anchor point plus the offset minus the pivot's share of the
        // size. In a parent 200 wide, anchor 0.5, offset 10, pivot 0.5 and width 40 give x = 100 +
        // 10 - 20 = 90.
        var rt = t.GetComponent<RectTransform>()!;
        Assert.True(rt.anchorMin == rt.anchorMax, t.name + " has a fixed size");
        float x = rt.anchorMin.X * parent.X + rt.anchoredPosition.X - rt.pivot.X * rt.sizeDelta.X;
        float y = rt.anchorMin.Y * parent.Y + rt.anchoredPosition.Y - rt.pivot.Y * rt.sizeDelta.Y;
        return new RectF(x, y, rt.sizeDelta.X, rt.sizeDelta.Y);
    }

    /// <summary>
    /// Touching edges count as apart. With y running upward Bottom is the upper edge, but the test
    /// is symmetric and holds either way.
    /// </summary>
    private static bool Apart(RectF a, RectF b) => a.Right <= b.X || b.Right <= a.X || a.Bottom <= b.Y || b.Bottom <= a.Y;

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    public void A_deck_cards_level_reads_whole_beside_its_card_count(string lang)
    {
        World.Reset();
        var card = Resources.Load("Collection/DeckScreen")!.transform.Find("Content: Attack/Grid/Viewport/Content/Cell11/CardMilitiaUnit")!;
        var size = card.GetComponent<RectTransform>()!.sizeDelta;
        RectF level = Local(card.Find("Stats")!, size), count = Local(card.Find("Count")!, size);
        Assert.True(Apart(level, count), $"the level bar {level} lies under the card count {count}");
        Assert.True(level.X >= 0 && level.Right <= size.X && count.X >= 0 && count.Right <= size.X, "both on the card");
        // the longest level caption: the highest level in the language's word
        var word = TextTableFile.Load("loc/" + lang + ".json")["LevelText"].ToUpper(System.Globalization.CultureInfo.InvariantCulture);
        var inner = card.Find("Stats/Level")!.GetComponent<RectTransform>()!;           // stretched inside the bar
        // The label is stretched, so its size is the bar's plus sizeDelta: a bar 100 wide with
        // sizeDelta -10 leaves 90.
        var label = Alone(inner.GetComponent<Text>()!, new Vector2(level.W + inner.sizeDelta.X, level.H + inner.sizeDelta.Y));
        AssertFits(label, word + " " + LevelMax(), "the level bar (" + lang + ")");
    }

    /// <summary>The loader's highest upgrade level ("UpgradesMax").</summary>
    private static int LevelMax()
    {
        // Searches the scene file beside the game's assembly depth first, in document order, and
        // returns the first numeric UpgradesMax. A property of that name with another kind of
        // value is searched like the rest, and plain values end a branch with null.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(typeof(GameBoot).Assembly.Location)!, "data", "scenes", "00-Loader.json")));
        static int? Find(System.Text.Json.JsonElement e)
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
                foreach (var p in e.EnumerateObject())
                    if (p.Name == "UpgradesMax" && p.Value.ValueKind == System.Text.Json.JsonValueKind.Number) return p.Value.GetInt32();
                    else if (Find(p.Value) is { } v) return v;
            if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
                foreach (var x in e.EnumerateArray()) if (Find(x) is { } v) return v;
            return null;
        }
        return Find(doc.RootElement) ?? throw new Xunit.Sdk.XunitException("the loader names no UpgradesMax");
    }

    [Fact]
    public void The_gold_exchange_keeps_its_amounts_clear_of_their_coins_and_buttons()
    {
        World.Reset();
        var amounts = Resources.Load("Level/Layouts/LayoutA")!.GetComponentsInChildren<Transform>(true).First(t => t.name == "Amounts" && t.parent!.name == "panel_assetsxcoin");
        var panel = amounts.parent!.GetComponent<RectTransform>()!.sizeDelta;
        // Children of Amounts are placed against the panel's size, which presumes that Amounts
        // spans the panel.
        RectF Of(string child) => Local(amounts.Find(child)!, panel);
        foreach (var (text, others) in new[] { ("Gold", new[] { "GoldIcon", "Add", "Remove" }), ("Money", new[] { "MoneyIcon" }), ("Balance", new[] { "BalanceIcon" }) })
        {
            foreach (var other in others)
                Assert.True(Apart(Of(text), Of(other)), $"{text} {Of(text)} lies under {other} {Of(other)}");
            Assert.True(Of(text).X >= 0 && Of(text).Right <= panel.X, text + " inside the panel");
            // Seven nines stand for the widest amount tested. Alone accepts the label without a
            // size because Local has already required coinciding anchors.
            AssertFits(Alone(amounts.Find(text)!.GetComponent<Text>()!), "9999999", "the exchange's " + text);
        }
    }
}
