/*
 * Checks the shipped battlefields by geometry and by what the screen shows: drawn road against
 * walkable grid cells, panels against the field, labels against saved values, archers against wall
 * towers. The smaller tests load a level or an asset and read its components directly. The
 * heads-up test is larger: it sets the window size, fills the save, then takes the home castle and
 * a list of battles through Up, which loads and waits, and Look, which calls Overlaps at three
 * moments. Overlaps turns widgets and field objects into pixel rectangles and adds to a shared
 * fault list, so one run reports the overlaps of many battles. Screen, Canvas, SaveManager and
 * Manager hold static state, so set-up has to come before the load that reads it.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>What the player sees of the shipped battlefields agrees with how they play.</summary>
public class FieldLayoutTests
{
    // one city per layout, the invasion, an attack and a boss event: every shipped battlefield shape
    [Theory]
    [InlineData("Level/Level100")]
    [InlineData("Level/Level1-1")]
    [InlineData("Level/Level1-2")]
    [InlineData("Level/Level1-3")]
    [InlineData("Level/Level1-4")]
    [InlineData("Level/Level1-5")]
    [InlineData("Level/Level101")]
    [InlineData("Level/Level102")]
    [InlineData("Level/Level104")]
    public void The_drawn_lanes_are_exactly_the_walkable_cells(string path)
    {
        var (level, grid) = BattlePlay.LevelWithTowersStanding(path);

        // Each lane becomes an axis-aligned rectangle around its position, so rotation is not
        // taken into account. Abs keeps a mirrored lane, with negative scale, from swapping Min
        // and Max. Size 2 by 1 at scale 3 by 1 gives half extents of 3 and 0.5.
        var lanes = level.GetComponentsInChildren<ShapeRenderer>()
            .Where(r => r.gameObject.name == "Path")
            .Select(r =>
            {
                var p = r.transform.position;
                var s = r.transform.lossyScale;
                var half = new Vector2(MathF.Abs(r.size.X * s.X), MathF.Abs(r.size.Y * s.Y)) / 2;
                return (Min: new Vector2(p.X, p.Y) - half, Max: new Vector2(p.X, p.Y) + half);
            }).ToList();
        // Without this an empty list would let the second half of the test pass with nothing
        // examined.
        Assert.NotEmpty(lanes);
        // A point counts as drawn when some lane holds it, edges included, so one cell may be
        // covered by several lanes joined together.
        bool Drawn(Vector2 q) => lanes.Any(l => q.X >= l.Min.X && q.X <= l.Max.X && q.Y >= l.Min.Y && q.Y <= l.Max.Y);

        float size = grid.gridSize;
        // Twenty-five points per cell, as fractions of its size. They stop at 0.49 because 0.5 is
        // the border shared with the neighbour, where rounding could put the point on either side.
        var offsets = new[] { -0.49f, -0.25f, 0f, 0.25f, 0.49f };
        int walkable = 0;
        for (int x = 0; x < grid.gridWidth; x++)
            for (int y = 0; y < grid.gridHeight; y++)
            {
                if (grid.grid[x, y].IsWall) continue;
                walkable++;
                var c = grid.CellPoint(x, y);
                foreach (var ox in offsets)
                    foreach (var oy in offsets)
                        Assert.True(Drawn(c + new Vector2(ox, oy) * size), $"{path}: walkable cell {x},{y} is drawn as grass near {c + new Vector2(ox, oy) * size}");
            }
        // A floor on the count, since a grid made up of walls would skip every check above.
        Assert.True(walkable > 50, path + " has a road");

        // every quarter of a cell drawn as road is a cell the enemies can walk, unless a building stands on it
        var origin = grid.Origin;
        // The reverse direction: road to grid. Samples start a quarter cell inside the lane and
        // advance half a cell, which keeps them off cell borders when lanes line up with cells.
        // With size 1, origin 0 and a lane from -0.5 to 1.5, they fall at -0.25, 0.25, 0.75 and
        // 1.25 and round to cells 0, 0, 1 and 1.
        foreach (var (min, max) in lanes)
            for (float qx = min.X + size / 4; qx < max.X; qx += size / 2)
                for (float qy = min.Y + size / 4; qy < max.Y; qy += size / 2)
                {
                    int x = (int)MathF.Round((qx - origin.X) / size), y = (int)MathF.Round((qy - origin.Y) / size);
                    // Has to come before the array is indexed, so that road outside the grid fails
                    // with this message and not with an index exception.
                    Assert.True(x >= 0 && y >= 0 && x < grid.gridWidth && y < grid.gridHeight, $"{path}: road drawn off the grid at {qx},{qy}");
                    if (!grid.grid[x, y].IsWall) continue;
                    // The wall is excused only if a collider with one of these tags covers the
                    // cell's centre, which is why the level is loaded with its towers in place.
                    var standing = Physics2D.OverlapPointAll(grid.CellPoint(x, y))
                        .Any(col => col.CompareTag("Objective") || col.CompareTag("Tower") || col.CompareTag("BuilderTower"));
                    Assert.True(standing, $"{path}: road drawn over the wall cell {x},{y} at {qx},{qy}");
                }
    }

    /// <summary>
    /// Reads the assets without starting a battle. Panels may be inactive until opened, hence the
    /// true passed to GetComponentsInChildren.
    /// </summary>
    [Fact]
    public void Every_battle_panel_hides_the_field_beneath_it()
    {
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var levels = new[] { "Level/Level100", "Level/Level101", "Level/Level102", "Level/Level103", "Level/Level104", "Level/Level105" }
            .Concat(new[] { "A", "B", "C", "D", "E" }.Select(k => "Level/Layouts/Layout" + k));
        int panels = 0;
        foreach (var path in levels)
            foreach (var img in Resources.Load(path)!.GetComponentsInChildren<Image>(true).Where(i => i.gameObject.name.StartsWith("panel_", StringComparison.Ordinal)))
            {
                panels++;
                Assert.True(img.color.a >= 0.94f, $"{path}: {img.gameObject.name} lets the field show through (alpha {img.color.a})");
            }
        // Six levels and five layouts make the eleven assets, so at least 66 panels are expected
        // in total. Change the 11 together with the list above.
        Assert.True(panels >= 6 * 11, "every battle has its panels");
    }

    [Fact]
    public void A_conquests_wave_counter_is_captioned_and_counts_the_started_waves()
    {
        BattlePlay.NewGame();
        var level = BattlePlay.Level(2, "1-1");
        HubFixture.Frames(2);
        var counter = GameObject.Find("WaveText")!;
        var caption = counter.transform.Find("Caption")!;
        Assert.Equal("HudWaves", caption.GetComponent<LocalizationText>()!.key);
        Assert.Equal("WAVES", caption.GetComponent<Text>()!.text);
        BattlePlay.Button<StartSpawn>(level).Spawn_Now();
        HubFixture.Seconds(1f);
        // The total after the slash depends on the level's data, so only the started count is
        // pinned to 1.
        Assert.Matches(@"^1/\d+$", counter.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_conquest_shows_the_gold_the_player_holds_and_the_battle_money_beside_it()
    {
        BattlePlay.NewGame();
        SaveManager.SetInt("StarFree", 300);
        SaveManager.SetInt("Cost", 40);
        FreeRewardsControlSc.cantAssets = 0; // a snapshot nobody refreshed since the start
        var level = BattlePlay.Level(2, "1-1");
        HubFixture.Seconds(1f);
        var gold = GameObject.Find("CrystalText")!;
        // 300 in StarFree less 40 in Cost gives 260. A label that merely showed the zero snapshot
        // would fail here.
        Assert.Equal("260", gold.GetComponent<Text>()!.text);
        Assert.Equal("icon_gold", gold.transform.Find("Icon")!.GetComponent<Image>()!.sprite!.name);
        Manager.money = 7;
        // The money was assigned straight to the static field, so the label is refreshed by hand
        // before it is read.
        Manager._instance!.setcoin();
        var money = Manager._instance._moneytext!;
        Assert.Equal("7", money.text);
        Assert.Equal("icon_money", money.transform.Find("Icon")!.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(new[] { "HudGold", "HudBattleMoney" },
            new[] { gold.transform, money.transform }.Select(t => t.Find("Caption")!.GetComponent<LocalizationText>()!.key).ToArray());

        // the other battles have no gold label to go stale
        foreach (var (type, name) in new[] { (3, "1"), (1, "104") })
        {
            // Removes the previous battle at once, the conquest on the first pass, so that two
            // battles do not stand side by side. The lookups below start from the new level's own
            // transform.
            EngineObject.DestroyImmediate(level);
            level = BattlePlay.Level(type, name);
            Assert.Null(level.transform.Find("UI/CrystalText"));
            Assert.NotNull(level.transform.Find("UI/Money/Icon"));
        }
    }

    [Fact]
    public void Every_wall_archer_stands_on_a_wall_tower_beside_the_gate()
    {
        BattlePlay.NewGame();
        SaveManager.SetInt("UnlockArcherscastelUpgrade", 1);
        SaveManager.SetInt("Archersupgrade", 10); // every slot filled
        var level = BattlePlay.Level(1, "100");
        var archers = level.GetComponentsInChildren<ArcherWall>();
        Assert.Equal(4, archers.Length);
        // The name filter matters because WallInfinite may sit on other wall pieces, and an archer
        // over one of those must not count as standing on a tower.
        var towers = level.GetComponentsInChildren<WallInfinite>()
            .Where(w => w.gameObject.name.StartsWith("Tower", StringComparison.Ordinal))
            .Select(w => w.GetComponent<SpriteRenderer>()!).ToList();
        Assert.Equal(2, towers.Count);
        foreach (var a in archers)
        {
            var p = a.transform.position;
            Assert.True(towers.Any(t =>
            {
                var c = t.transform.position;
                // Tests the archer's position alone, not its whole sprite: a tower of size 2
                // accepts up to 1 either side of its centre. The sprite size is used without the
                // transform's scale.
                var half = t.size / 2;
                return MathF.Abs(p.X - c.X) <= half.X && MathF.Abs(p.Y - c.Y) <= half.Y;
            }), $"{a.transform.parent!.name}: the archer at {p} stands off the wall");
        }
    }


    /// <summary>
    /// Every shipped battle, from a fresh start through the game's own scene loads, with every castle part and
    /// tower built and a full deck: before and after its start button, no building, wall archer or lane lies under
    /// a heads-up widget, and no widget covers another (panels, which float over the field on purpose, aside; but not
    /// the reward offer, which comes up in the middle of play), in a 16:9 window and in a narrower one.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 700)] // narrower than 16:9: the field fits the width between bars
    public void Nothing_of_the_field_hides_under_the_heads_up_display(int width, int height)
    {
        // These statics outlive the test, so they are kept here and put back in the finally block
        // even when an assertion throws.
        int oldW = Screen.width, oldH = Screen.height;
        bool oldKeep = Canvas.KeepReferenceArea;
        Screen.width = width;
        Screen.height = height;
        Canvas.KeepReferenceArea = true; // as the desktop window has it
        try { LookAtEveryBattle(); }
        finally { Screen.width = oldW; Screen.height = oldH; Canvas.KeepReferenceArea = oldKeep; }
    }

    /// <summary>
    /// Order matters: the game must reach the home castle first, then the save is filled, and only
    /// the scene loads after that build the castle parts, towers and deck from it.
    /// </summary>
    private static void LookAtEveryBattle()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        SaveManager.SetInt("UnlockArcherscastelUpgrade", 1);
        SaveManager.SetInt("Archersupgrade", 10); // all four wall slots
        SaveManager.SetInt("UnlockBarrakscastelUpgrade", 1);
        SaveManager.SetInt("UnlockCatapultcastelUpgrade", 1);
        SaveManager.SetInt("SlotsMax", 6);
        var deck = new[] { "MilitiaUnit", "LightArcher", "LightGolem", "Gladiator", "Lancer", "HealerKnight" };
        for (int i = 0; i < 6; i++) SaveManager.SetString("SUSlot" + (i + 1), deck[i]);

        // the cities that together hold every tower spot of the campaign
        var cities = new List<(int World, int City)>();
        var seen = new HashSet<(float, float)>();
        for (int w = 1; w <= 7; w++)
            for (int c = 1; c <= 31; c++)
            {
                var asset = Resources.Load($"Level/Level{w}-{c}");
                if (asset == null) continue;
                var spots = asset.GetComponentsInChildren<NodeArcher>(true).Select(n => (n.transform.position.X, n.transform.position.Y)).ToList();
                // Any stops at the first new spot, so a chosen city records one spot and is passed
                // over only when all its spots are already in seen. If one city holds p and q and
                // a later one only q, both are taken, because q was not recorded the first time.
                // No spot is missed, though a city may be visited for a spot already covered.
                if (spots.Any(p => seen.Add(p))) cities.Add((w, c));
            }
        Assert.True(seen.Count >= 10, "the campaign has its tower spots");
        // Four entries per city, joined by commas: city 1-1 gives 1-1-1:300 to 1-1-4:300.
        SaveManager.SetString("Towers", string.Join(",", cities.SelectMany(wc => Enumerable.Range(1, 4).Select(t => $"{wc.World}-{wc.City}-{t}:300"))));

        var faults = new List<string>();
        void Home() => Up(game, "home castle", () => SceneManager.LoadScene(Menu_Manager.HomeCastleScene));
        Home(); // again, with the castle parts now unlocked
        Look(game, "home castle", faults);
        var battles = cities.Select(wc => ($"conquest {wc.World}-{wc.City}", 2, $"{wc.World}-{wc.City}", wc.World.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Append(("invasion", 3, "1", "1")).Append(("boss event 1", 1, "104", "1")).Append(("boss event 2", 1, "105", "1"));
        foreach (var (name, type, level, world) in battles)
        {
            Home();
            Up(game, name, () => GameBoot.StartBattle(type, level, world));
            Look(game, name, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Runs <paramref name="load"/> and steps until a new battle hub shows its start button.</summary>
    private static void Up(TestGame game, string battle, Action load)
    {
        // Taken before the load, because the old hub may still be in Manager._instance for some
        // steps and its button must not pass for the new one. The wait gives up after 1200 steps,
        // 20 seconds of game time.
        var before = Manager._instance;
        load();
        for (int i = 0; i < 1200 && (Manager._instance == null || Manager._instance == before || Manager._instance.StartSpawnButton is not { activeInHierarchy: true }); i++) game.World.Step(1f / 60f);
        Assert.True(Manager._instance != null && Manager._instance != before, battle + " is up");
        game.World.Step(1f / 60f);
    }

    /// <summary>Compares the field with the heads-up widgets before and after the battle's start.</summary>
    private static void Look(TestGame game, string battle, List<string> faults)
    {
        // Leaves the battle running but the reward offer closed. The 90 steps give 1.5 seconds of
        // play and the 30 steps half a second for the offer to appear. An offer that does not show
        // is added to the faults, not asserted, so the remaining battles are still examined.
        var hub = Manager._instance;
        Overlaps(battle + " before the start", faults);
        hub!.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();
        for (int i = 0; i < 90; i++) game.World.Step(1f / 60f);
        Overlaps(battle + " in battle", faults);
        hub.RewardEnable(); // the reward offer keeps to the heads-up strip as well
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        if (!hub.panel_reward!.activeInHierarchy) faults.Add(battle + ": no reward offer shows");
        Overlaps(battle + " with the reward offer", faults, shown: "panel_reward");
        hub.CloseReward();
    }

    /// <summary>
    /// Adds a fault for each overlapping pair on the current screen. The shown argument names the
    /// one panel to be treated as a widget; other panels are left out with everything below them.
    /// </summary>
    private static void Overlaps(string when, List<string> faults, string? shown = null)
    {
        var hub = Manager._instance!;
        int W = Screen.width, H = Screen.height;
        var ctx = new PaintContext(RecordingDraw.Ui(W, H), Camera.main, W, H); // the canvases laid out at the window size
        var root = hub.transform.root;

        var widgets = new List<(string Name, RectF Rect)>();
        foreach (var g in root.GetComponentsInChildren<Graphic>())
        {
            if (g.color.a <= 0f || g is Text { text: "" }) continue;
            if (Path(g.transform).Split('/').Any(n => (n.StartsWith("panel_", StringComparison.Ordinal) && n != shown) || n == "DeniedClick")) continue;
            var r = g.GetComponent<RectTransform>()!.screenRect;
            // Flips the rectangle from a bottom-up to a top-down y, to match ToScreen below. In a
            // window 720 high, a widget at y 680 with height 40 gets top 0.
            widgets.Add((Path(g.transform), new RectF(r.x, H - r.y - r.height, r.width, r.height)));
        }
        Assert.Contains(widgets, w => w.Name.EndsWith("/Pause", StringComparison.Ordinal));
        // nor does one widget cover another: the groups under the canvas (title, purse, deck bar, ...) keep apart
        static string Group(string path) => string.Join("/", path.Split('/').Take(3));
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
                if (Group(widgets[i].Name) != Group(widgets[j].Name) && Cover(widgets[i].Rect, widgets[j].Rect))
                    faults.Add($"{when}: {widgets[i].Name} and {widgets[j].Name} overlap");

        var things = new List<(string Name, RectF Rect)>();
        // Distinct, because an object with two of these components would otherwise be reported
        // twice.
        var buildings = EngineObject.FindObjectsOfType<Behaviour>()
            .Where(b => b is NodeArcher or ArcherTower or Catapult or FortBarraks or ArcherWall or Door or Wonder)
            .Select(b => b.gameObject).Distinct();
        foreach (var b in buildings)
            foreach (var r in b.GetComponentsInChildren<Renderer>())
            {
                // Sizes are known for sprites and shapes only; other renderers get zero and are
                // skipped.
                var size = r switch { SpriteRenderer { sprite: not null } sp => sp.size, ShapeRenderer sh => sh.size, _ => Vector2.Zero };
                if (size == Vector2.Zero || !r.isVisible || r.color.a <= 0f) continue;
                var s = r.transform.lossyScale;
                float w = MathF.Abs(size.X * s.X) * ctx.PixelsPerUnit, h = MathF.Abs(size.Y * s.Y) * ctx.PixelsPerUnit;
                var c = ctx.ToScreen(r.transform.position);
                things.Add((Path(r.transform), new RectF(c.X - w / 2, c.Y - h / 2, w, h)));
            }
        // a flyer (the largest is 0.8 across) on each waypoint of its flight paths
        foreach (var path in root.GetComponentsInChildren<FlyPath>())
            for (int k = 0; k < path.transform.childCount; k++)
            {
                var wp = path.transform.GetChild(k);
                var c = ctx.ToScreen(wp.position);
                float e = 0.8f * ctx.PixelsPerUnit;
                things.Add(($"flyer at {Path(wp)}", new RectF(c.X - e / 2, c.Y - e / 2, e, e)));
            }
        var grid = root.GetComponentInChildren<IAGrid>();
        if (grid != null)
            for (int x = 0; x < grid.gridWidth; x++)
                for (int y = 0; y < grid.gridHeight; y++)
                {
                    if (grid.grid[x, y].IsWall) continue;
                    var p = grid.CellPoint(x, y);
                    var c = ctx.ToScreen(new Vector3(p.X, p.Y, 0));
                    float e = grid.gridSize * ctx.PixelsPerUnit;
                    things.Add(($"lane cell {x},{y}", new RectF(c.X - e / 2, c.Y - e / 2, e, e)));
                }
        // A missing grid skips the loop above, but then fails here: without lane cells the
        // comparison would prove little.
        Assert.Contains(things, t => t.Name.StartsWith("lane", StringComparison.Ordinal));

        foreach (var t in things)
            foreach (var w in widgets)
                if (Cover(t.Rect, w.Rect))
                    faults.Add($"{when}: {t.Name} lies under {w.Name}");
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: one ending at x 10 and one
    /// starting at x 10 are apart.
    /// </summary>
    private static bool Cover(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Builds the path from the root down. Overlaps splits it at the slashes, for the panel filter
    /// and for the groups, so the order and separator must stay.
    /// </summary>
    private static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
