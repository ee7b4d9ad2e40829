/*
 * Checks the tie between a level, its spawner and the hub's mode in four ways: battles really
 * entered, level templates read without playing them, spawners switched by hand, and a text scan
 * of the source. KindOf and FlagsFor hold the expected answers, so a new numbered level or battle
 * kind has to be added there as well as to HandOvers and the level pattern. The scan reads the
 * source from disk and needs the solution file in a folder above the test's output.
 */
using System.Text.RegularExpressions;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>
/// Every battle's spawner registers its mode with the hub, the mode is the one the hand-over record asked for, and
/// the code learns the mode from the hub, never by looking for a spawner type.
/// </summary>
public class BattleModeTests
{
    // the hand-over record (type, level, world) and the mode its battle must play
    public static IEnumerable<object[]> HandOvers() => new[]
    {
        new object[] { 1, "100", "1", BattleKind.Home },
        new object[] { 2, "1-1", "1", BattleKind.Conquest },
        new object[] { 3, "2", "1", BattleKind.Invasion },
        new object[] { 1, "104", "1", BattleKind.Event },
        new object[] { 1, "105", "1", BattleKind.Event },
        new object[] { 1, "102", "1", BattleKind.Multiplayer }, // the attack: switched off in the menus, its level still loads
        new object[] { 1, "103", "1", BattleKind.Multiplayer },
    };

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void A_shipped_battle_registers_the_mode_its_hand_over_asked_for(int type, string level, string world, BattleKind kind)
    {
        using var game = new TestGame();
        // The home castle is reached by launching the game; the other battles are entered through
        // their hand-over record.
        if (type == 1 && level == "100")
        {
            game.Launch();
            game.RunToHomeCastle(); // every start goes to the home castle first
            ShippedBattle.Seconds(game, 0.5f);
        }
        else ShippedBattle.Enter(game, type, level, world);

        var mode = Manager.Mode;
        Assert.NotNull(mode);
        Assert.Equal(kind, mode!.Kind);
        Assert.Equal(kind, Manager.ModeKind);
        // Exactly one mode may be alive. A second one left over from the level before would fail
        // here even if the hub had picked the right one.
        Assert.Same(mode, Assert.Single(EngineObject.FindObjectsOfType<IBattleMode>()));
        Assert.Same(Manager._instance!.transform.root, ((Behaviour)mode).transform.root); // the hub's own level
        AssertFlagsAgree(Manager._instance!, kind, "Level/Level" + level);
    }

    [Fact]
    public void Every_shipped_level_holds_one_hub_and_one_mode_of_the_kind_its_name_gives()
    {
        World.Reset();
        var findings = new List<string>();
        // Takes names such as Level1-1 and Level100 to Level105; the anchors keep out longer names
        // and plain numbers such as Level2.
        var levels = Resources.AllPaths().Where(p => Regex.IsMatch(p, @"^Level/Level(\d+-\d+|10[0-5])$")).ToList();
        // Without a minimum, a changed folder or name pattern would leave an empty list and the
        // test would pass unseen.
        Assert.True(levels.Count > 200, "the conquests and the numbered battles");
        foreach (var path in levels)
        {
            var template = Resources.Load(path)!;
            // Inactive children count too, so a switched-off second spawner in a template is also
            // found.
            var modes = template.GetComponentsInChildren<IBattleMode>(true);
            if (modes.Length != 1)
            {
                findings.Add($"{path}: {modes.Length} battle modes");
                // The checks below read modes[0], which needs exactly one mode. Findings are
                // gathered instead of asserted, so one run names all the bad levels.
                continue;
            }
            var hub = template.GetComponentInChildren<Manager>(true);
            if (hub is null) findings.Add($"{path}: a battle mode without a hub");
            // The flags are compared only when the kind is right, so a level with the wrong
            // spawner is reported once and not also for its flags.
            if (modes[0].Kind != KindOf(path)) findings.Add($"{path}: {modes[0].Kind}, not {KindOf(path)}");
            else if (hub is not null && FlagsOf(hub) != FlagsFor(modes[0].Kind))
                findings.Add($"{path}: the hub's flags {FlagsOf(hub)} do not say {modes[0].Kind}");
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Fact]
    public void The_mode_is_the_first_spawner_still_there_and_switched_on()
    {
        HubFixture.Reset();
        Assert.Null(Manager.Mode);
        Assert.Equal(BattleKind.None, Manager.ModeKind);
        var home = new GameObject("Home").AddComponent<WaveSpawnManagerInfinite>();
        var invasion = new GameObject("Invasion").AddComponent<WaveSpawnManagerInvasion>();
        Assert.Same(home, Manager.Mode);
        // ModeOf searches by type past the first spawner, so it finds the invasion while Mode
        // still gives the home battle.
        Assert.Same(invasion, Manager.ModeOf<WaveSpawnManagerInvasion>());
        Assert.Null(Manager.ModeOf<WaveSpawnManagerEvent>());
        home.gameObject.SetActive(false);
        Assert.Same(invasion, Manager.Mode);
        home.gameObject.SetActive(true);
        // Switching off the component alone must count as much as switching off its object, which
        // the lines above tried.
        home.enabled = false;
        Assert.Same(invasion, Manager.Mode);
        // Home is still disabled, so removing the invasion leaves no mode. DestroyImmediate works
        // at once; no step is needed before the checks.
        EngineObject.DestroyImmediate(invasion.gameObject);
        Assert.Null(Manager.Mode);
        Assert.Null(Manager.ModeOf<WaveSpawnManagerInvasion>());
    }

    // a look-up of a spawner by its type, or the spawners' own handles, anywhere in the game's code
    private static readonly Regex s_typeScan = new(
        @"(FindObjectsOfType|FindObjectOfType|GetComponents?InChildren|GetComponents?InParent|GetComponents?)\s*<\s*WaveSpawnManager\w*\s*>|WaveSpawnManager\w*\s*\.\s*_instance\b",
        RegexOptions.Compiled);

    [Fact]
    public void No_game_code_looks_for_a_spawner_type_to_learn_the_mode()
    {
        var src = Path.Combine(RepoRoot(), "src");
        var findings = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes make the folder checks below work on Windows too.
            var rel = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            var lines = File.ReadAllLines(file);
            // Each line is matched by itself, comments and strings included, so even a mention of
            // such a look-up in a comment is a finding.
            for (int i = 0; i < lines.Length; i++)
                if (s_typeScan.IsMatch(lines[i])) findings.Add($"{rel}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(findings.Count == 0, "ask the hub (Manager.Mode, ModeKind, ModeOf) instead:\n" + string.Join("\n", findings));
    }

    /// <summary>
    /// Tries the pattern on known look-ups, with spaces, an argument or a null check. A pattern
    /// that matched nothing would otherwise let the source scan pass.
    /// </summary>
    [Theory]
    [InlineData("var s = FindObjectOfType<WaveSpawnManagerInfinite>();")]
    [InlineData("if (parent.GetComponent< WaveSpawnManager >() is null) return;")]
    [InlineData("WaveSpawnManagerEvent._instance?.SpawnNow();")]
    [InlineData("foreach (var s in FindObjectsOfType<WaveSpawnManagerInvasion>(true)) { }")]
    public void The_source_scan_sees_a_type_look_up(string line) => Assert.Matches(s_typeScan, line);

    /// <summary>
    /// Names not listed count as conquests, such as Level1-1. A new numbered level therefore needs
    /// its own case.
    /// </summary>
    private static BattleKind KindOf(string path) => path switch
    {
        "Level/Level100" => BattleKind.Home,
        "Level/Level101" => BattleKind.Invasion,
        "Level/Level102" or "Level/Level103" => BattleKind.Multiplayer,
        "Level/Level104" or "Level/Level105" => BattleKind.Event,
        _ => BattleKind.Conquest,
    };

    private static (bool Infinite, bool Invasion, bool Multiplayer) FlagsOf(Manager hub) => (hub.infinite, hub.invasion, hub.multiplayer);

    /// <summary>
    /// Same order as FlagsOf: infinite, invasion, multiplayer. Conquest and Event both give three
    /// times false, so the flags cannot tell them apart and the kind has to be checked as well.
    /// </summary>
    private static (bool, bool, bool) FlagsFor(BattleKind kind) => (kind == BattleKind.Home, kind == BattleKind.Invasion, kind == BattleKind.Multiplayer);

    private static void AssertFlagsAgree(Manager hub, BattleKind kind, string what) =>
        Assert.True(FlagsOf(hub) == FlagsFor(kind), $"{what}: the hub's flags {FlagsOf(hub)} do not say {kind}");

    private static string RepoRoot()
    {
        // Climbs from the test's output folder to the first one holding the solution file. Parent
        // is null above the root of the drive, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Castrovar.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Castrovar.sln");
    }
}
