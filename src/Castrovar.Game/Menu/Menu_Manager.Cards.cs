namespace Castrovar.Game;

// The card draws of boosters and card chests: which cards can come (families 1 and 2 of the card table, by
// weight), which family a card comes from (world 1's progress), and the collection writes.
public partial class Menu_Manager
{
    /// <summary>World 1's city from which the later family can come (with chance city / 31).</summary>
    public const int LaterFamilyFromCity = 15;
    /// <summary>The upper end (exclusive) of the family draw's random number.</summary>
    public const int FamilyDrawRange = 31;

    /// <summary>The booster kinds by level (1 bronze, 2 silver, 3 gold); a booster of level n holds n cards.</summary>
    public static readonly string[] BoosterNames = { "Bronze", "Silver", "Gold" };

    /// <summary>The count key of a booster level ("BoosterBronze" ...), or null for a level that is not a kind.</summary>
    public static string? BoosterKey(int level) =>
        level >= 1 && level <= BoosterNames.Length ? "Booster" + BoosterNames[level - 1] : null;

    /// <summary>
    /// Opens a booster of <paramref name="level"/> for its panel. The booster is spent first: its count is read
    /// afresh, and only when it is above 0 and some card can be drawn is it lowered and the draw made; the panel
    /// then reveals the cards. Anything else (no booster left, a level that is not a kind, no drawable card) draws
    /// and spends nothing.
    /// </summary>
    public void RandomCards(int level, Booster panel)
    {
        if (panel == null || BoosterKey(level) is not { } key) return;
        int count = CardTable.Count(key);
        if (count <= 0) return;
        var (first, later) = DrawLists(panel.cardImages, weighted: false);
        if (first.Count == 0 && later.Count == 0) return;
        SaveManager.SetString(key, NumberText.Of(count - 1));
        var drawn = Draw(level, first, later);
        Grant(drawn);
        panel.FinalCards = drawn.ToArray();
        panel.SetCards();
    }

    /// <summary>
    /// The card chest's draw: two cards for type 1, one for type 2, each card as likely as its weight within its
    /// family; the chest then reveals them (<see cref="Chest.SetCards"/>). Other types, and a table with no drawable
    /// card, draw and write nothing.
    /// </summary>
    public void RandomCards(Chest panel, int type)
    {
        int n = type switch { 1 => 2, 2 => 1, _ => 0 };
        if (panel == null || n == 0) return;
        var (first, later) = DrawLists(panel.cardImages, weighted: true);
        if (first.Count == 0 && later.Count == 0) return;
        var drawn = Draw(n, first, later);
        Grant(drawn);
        panel.FinalCards = drawn.ToArray();
        panel.SetCards();
    }

    /// <summary>The draw weight of a unit (see <see cref="CardTable.Weight"/>).</summary>
    public int Probability(string nameID) => CardTable.Weight(nameID);

    /// <summary>
    /// The family a card comes from: the first while world 1 has not begun or stands before city 15; from city 15
    /// on the later one with chance city / 31 (one random number from 0 to 30), so always from city 31 on.
    /// </summary>
    public List<Card> GetChance(List<Card> group1, List<Card> group2)
    {
        int city = World1City();
        if (city < LaterFamilyFromCity) return group1;
        return Random.Range(0, FamilyDrawRange) < city ? group2 : group1;
    }

    /// <summary>World 1's city: the number after "-" in the state of the first "Worlds" entry; 0 while it is "0" or unreadable.</summary>
    public static int World1City()
    {
        var worlds = SaveManager.GetString("Worlds", "");
        int comma = worlds.IndexOf(',');
        var first = comma < 0 ? worlds : worlds[..comma];
        if (!CampaignProgress.TrySplit(first, out _, out var state) || state == "0") return 0;
        int dash = state.IndexOf('-');
        return dash >= 0 && NumberText.TryParseInt(state[(dash + 1)..], out int city) && city > 0 ? city : 0;
    }

    /// <summary>
    /// The two drawable families of the card table with their pictures: a unit of weight below 1 cannot come;
    /// weighted, a card stands in its family's list once per unit of weight (the chest's draw), else once (the
    /// booster's, where a weight only decides whether a card can come).
    /// </summary>
    private (List<Card> First, List<Card> Later) DrawLists(Sprite?[]? pictures, bool weighted)
    {
        var first = new List<Card>();
        var later = new List<Card>();
        foreach (var e in CardTable.Entries())
        {
            if (e.Family is not (1 or 2)) continue;
            int weight = Probability(e.Unit);
            if (weight < 1) continue;
            var card = new Card { name = e.Unit, nameID = e.Unit, image = Picture(pictures, e.Image) };
            var list = e.Family == 1 ? first : later;
            for (int i = 0, times = weighted ? weight : 1; i < times; i++) list.Add(card);
        }
        return (first, later);
    }

    private static Sprite? Picture(Sprite?[]? pictures, int img) =>
        pictures is not null && img >= 1 && img <= pictures.Length ? pictures[img - 1] : null;

    /// <summary>n independent cards: each from the family <see cref="GetChance"/> picks (the other one when that is empty), at a uniform position.</summary>
    private List<Card> Draw(int n, List<Card> first, List<Card> later)
    {
        var drawn = new List<Card>(n);
        for (int i = 0; i < n; i++)
        {
            var list = GetChance(first, later);
            if (list.Count == 0) list = ReferenceEquals(list, first) ? later : first;
            drawn.Add(list[Random.Range(0, list.Count)]);
        }
        return drawn;
    }

    /// <summary>Every drawn card adds one to its unit's count (twice drawn, two); then every drawn unit is unlocked; then the views refresh.</summary>
    private static void Grant(List<Card> drawn)
    {
        foreach (var c in drawn) CardTable.AddToCount(CardTable.CardKey(c.nameID), 1);
        foreach (var c in drawn) SaveManager.SetString(CardTable.EnableKey(c.nameID), "1");
        RefreshCollectionViews();
    }

    /// <summary>Every card-count tile, collection grid and unit card of the scene, then every upgrade badge.</summary>
    public static void RefreshCollectionViews()
    {
        foreach (var t in FindObjectsOfType<Card_Slot>()) t.checkAvailable();
        foreach (var g in FindObjectsOfType<UnitsYouOwn>()) g.checkAvailable();
        foreach (var s in FindObjectsOfType<Special_Unit_Slot>()) s.checkAvailable();
        foreach (var a in FindObjectsOfType<DeckAlertControl>()) a.CheckCardAlert();
    }
}
