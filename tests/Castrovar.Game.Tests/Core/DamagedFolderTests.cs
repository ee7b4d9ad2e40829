/*
 * Starts the game on data folders that have been damaged on purpose and checks how each start ends
 * and what survives. One launch builds a folder with known progress; every case copies it, applies
 * its damage, starts the game on the copy and compares the result with what its record expects.
 * The cases sit in a table keyed by name, and the theory receives a name and looks the record up.
 * The helpers at the end edit the SQLite and JSON files directly, so the assertions see what is on
 * disk and not what the game has in memory. The store wait, the password variable, the current
 * store and the two held locks are static state, which the theory puts back in its finally block
 * after each case.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Castrovar.Game.Tests.Core;

/// <summary>
/// Starts of the shipped game on damaged or hostile data folders. Every start either reaches the home castle or
/// is refused with a message for the player; nothing committed is lost or written over, and a damaged file is kept.
/// </summary>
public class DamagedFolderTests : IClassFixture<DamagedFolderTests.FixtureFolder>
{
    /// <summary>The progress committed in the fixture folder before it is damaged.</summary>
    private static readonly (string Key, object Value)[] s_progress =
    {
        ("StarFree", 4321),            // mirrored integer
        ("City1-1upgrade", 3),         // mirrored integer with a "-"
        ("LevelOpen", 12),
        ("ChestLevel1", 4),            // an integer of no declared cloud variable
        ("SUSlot4", "Lancer"),         // mirrored text
        ("Worlds", "1|1-9,2|2-3,3|0,4|0,5|0,6|0,7|0"),
        ("DeviceNote", "kept on this device"), // a text of no declared cloud variable
    };

    /// <summary>A data folder after one launch of the game with the progress above (built once, copied per case).</summary>
    public sealed class FixtureFolder : IDisposable
    {
        /// <summary>
        /// The GUID keeps two test runs on one machine apart. The folder itself is only created by
        /// the copy in the constructor.
        /// </summary>
        public string Dir { get; } = Path.Combine(Path.GetTempPath(), "castrovar-fixture-" + Guid.NewGuid().ToString("N"));

        public FixtureFolder()
        {
            // The progress is set after the home castle is reached, so it lands on top of whatever
            // the start wrote itself, and the folder is copied after the game has quit, so nothing
            // is writing to it meanwhile.
            using var game = new TestGame();
            game.Launch();
            game.RunToHomeCastle();
            // The runtime type picks the setter, so a value in the table must be an int or a
            // string; anything else would fail on the cast.
            foreach (var (k, v) in s_progress)
                if (v is int i) SaveManager.SetInt(k, i); else SaveManager.SetString(k, (string)v);
            game.Quit();
            CopyDir(game.Dir, Dir);
        }

        public void Dispose()
        {
            // A file still in use leaves the temporary folder behind instead of failing tests that
            // have already passed.
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Static because the case delegates and helpers are static too. It is filled by the
    /// constructor, so it must not be read before a test instance exists.
    /// </summary>
    private static string s_fixture = "";

    private static string Fixture() => s_fixture;

    /// <summary>
    /// xUnit builds a new instance of this class for each test but hands over the same fixture, so
    /// this stores the same path again each time.
    /// </summary>
    public DamagedFolderTests(FixtureFolder fixture) { s_fixture = fixture.Dir; }

    /// <summary>
    /// Plays means the castle is reached with the progress unlocked. Locked means the castle is
    /// reached, but Prefs.ProgressLocked is set and no row of the store may change. Refused means
    /// GameBoot.Start throws SaveUnavailableException.
    /// </summary>
    public enum Outcome { Plays, Locked, Refused }

    /// <summary>One damaged folder: what is done to it, how the start ends, and what must still be there afterwards.</summary>
    public sealed record Case(string Name, Action<string> Damage, Outcome Outcome, string Said = "", Func<string, bool>? Kept = null,
        string[]? Changed = null, Action<string>? Then = null)
    {
        public override string ToString() => Name;
    }

    private static string Db(string dir) => Path.Combine(dir, "prefs.db");
    private static string CloudFile(string dir) => Path.Combine(dir, "cloud", "cloud.json");
    /// <summary>
    /// Looks in the folder itself and not in its subfolders, so cases about the cloud copy pass the
    /// cloud folder.
    /// </summary>
    private static bool AnyFile(string dir, string pattern) => Directory.GetFiles(dir, pattern).Length > 0;

    /// <summary>
    /// The delegates run at different times: Damage on the copied folder before the start, Then
    /// while the game is still running, and Kept after it has quit or been refused. Said is looked
    /// for in the refusal message or in the save notices. Names must be unique, as ToDictionary
    /// throws on a repeated one and no case would run.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new Case[]
    {
        // ---- the store password changes ----
        new("settings.json missing", d => File.Delete(Path.Combine(d, "settings.json")), Outcome.Locked, "settings.json"),
        new("settings.json emptied", d => File.WriteAllText(Path.Combine(d, "settings.json"), ""), Outcome.Locked, "not valid JSON",
            Kept: d => File.ReadAllText(Path.Combine(d, "settings.json")) == ""),
        new("settings.json not JSON", d => File.WriteAllText(Path.Combine(d, "settings.json"), "{oops"), Outcome.Locked, "not valid JSON",
            Kept: d => File.ReadAllText(Path.Combine(d, "settings.json")) == "{oops"),
        new("password of the wrong type", d => File.WriteAllText(Path.Combine(d, "settings.json"), "{\"storePassword\": 123456}"), Outcome.Locked,
            "storePassword"),
        new("password in the environment differs", d => Environment.SetEnvironmentVariable(GameSettings.PasswordVariable, "zzzzzz000000"),
            Outcome.Locked, GameSettings.PasswordVariable),

        // ---- the cloud copy ----
        new("cloud copy is an array", d => File.WriteAllText(CloudFile(d), "[1,2,3]"), Outcome.Plays,
            Kept: d => AnyFile(Path.Combine(d, "cloud"), "cloud.json.unreadable-*")),
        new("cloud copy is a string", d => File.WriteAllText(CloudFile(d), "\"abc\""), Outcome.Plays,
            Kept: d => AnyFile(Path.Combine(d, "cloud"), "cloud.json.unreadable-*")),
        new("cloud copy truncated", d => Truncate(CloudFile(d)), Outcome.Plays,
            Kept: d => AnyFile(Path.Combine(d, "cloud"), "cloud.json.unreadable-*")),
        new("new device whose online sign-in fails", d =>
            {
                // The pattern also takes SQLite's side files such as prefs.db-wal; a journal left
                // behind would belong to a store that no longer exists.
                foreach (var f in Directory.GetFiles(d, "prefs.db*")) File.Delete(f);
                Directory.Delete(Path.Combine(d, "online"), true);
                File.WriteAllText(Path.Combine(d, "online"), "not a folder"); // the online sign-in cannot succeed
            },
            Outcome.Plays,
            Kept: d => CloudText(d, "Worlds") == "1|1-9,2|2-3,3|0,4|0,5|0,6|0,7|0" && CloudInt(d, "StarFree") == 4321),
        new("cloud copy is a folder", d => { File.Delete(CloudFile(d)); Directory.CreateDirectory(CloudFile(d)); }, Outcome.Plays,
            Kept: d => Directory.Exists(CloudFile(d))),

        // ---- the store file ----
        // the cloud copy brings back what it holds; the device-only keys stay in the file kept aside
        // the cloud copy brings back what it holds, which is every key of the player's game
        new("prefs.db random bytes", d => { File.Delete(Db(d) + "-wal"); File.WriteAllBytes(Db(d), RandomBytes(8192)); }, Outcome.Plays,
            "was damaged", Kept: d => AnyFile(d, "prefs.db.unreadable-*"), Then: SavesAgain),
        new("prefs.db truncated", d => { Checkpoint(d); Truncate(Db(d)); }, Outcome.Plays,
            "was damaged", Kept: d => AnyFile(d, "prefs.db.unreadable-*"), Then: SavesAgain),
        // what the damaged file still holds comes first; the cloud copy fills in the rest
        new("random bytes over the key index", d => { Checkpoint(d); Overwrite(Db(d), IndexPage(d), RandomBytes(PageSize(d))); }, Outcome.Plays,
            "was damaged", Kept: d => AnyFile(d, "prefs.db.unreadable-*"), Then: SavesAgain),
        new("last 1000 bytes cut", d => { Checkpoint(d); Cut(Db(d), 1000); }, Outcome.Plays,
            "was damaged", Kept: d => AnyFile(d, "prefs.db.unreadable-*"), Then: SavesAgain),
        new("index damaged while the game runs", d => { }, Outcome.Plays, Then: d =>
            {
                // Moves the committed rows out of the journal and into prefs.db first. Otherwise
                // an intact copy of the index page could still be read from the journal and the
                // damage would go unseen.
                Checkpoint(d);
                Overwrite(Db(d), IndexPage(d), RandomBytes(PageSize(d)));
                ((SqlitePrefsStore)Prefs.Store).Reconnect(); // no page of the file left in memory
                // An insert has to go through the key index, so this write is what meets the
                // damaged page. The notice must then say that the store was rebuilt from the
                // values the running game holds.
                SaveManager.SetString("AfterDamage", "kept");
                Assert.Contains(SaveNotices.Current, n => n.Contains("was damaged") && n.Contains("from the game's memory"));
                Assert.True(AnyFile(d, "prefs.db.unreadable-*"));
                SavesAgain(d);
                Assert.Equal("string|kept", RawRows(d)["AfterDamage"]);
            }),
        new("prefs.db deleted while the game runs", d => { }, Outcome.Plays, Then: d =>
            {
                File.Delete(Db(d));
                // The first write after the deletion. By the time it returns, the notice must be
                // up and the file must exist again with this row in it.
                SaveManager.SetString("AfterDelete", "kept");
                Assert.Contains(SaveNotices.Current, n => n.Contains("was deleted while the game ran"));
                Assert.Equal("string|kept", RawRows(d)["AfterDelete"]);
                Assert.Equal("string|" + s_progress.Single(p => p.Key == "Worlds").Value, RawRows(d)["Worlds"]); // the whole store, not the last write
            }),
        new("garbage journal", d => { Checkpoint(d); File.WriteAllBytes(Db(d) + "-wal", RandomBytes(5000)); }, Outcome.Plays),
        new("prefs.db is a folder", d => { Checkpoint(d); File.Delete(Db(d)); Directory.CreateDirectory(Db(d)); }, Outcome.Refused,
            "is a folder", Kept: d => Directory.Exists(Db(d))),
        new("row with NULLs from another program", d => WithTable(d, c => Exec(c,
                "CREATE TABLE prefs2(key TEXT PRIMARY KEY, type TEXT, value TEXT); INSERT INTO prefs2 SELECT * FROM prefs; DROP TABLE prefs;" +
                "ALTER TABLE prefs2 RENAME TO prefs; INSERT INTO prefs VALUES ('Broken', 'string', NULL), ('Odd', NULL, 'x');")),
            Outcome.Plays, Kept: d => RawRows(d).ContainsKey("Broken")),
        // a row without its type: its cloud copy's value comes back; without one the start-up leaves the row alone
        new("Worlds without its type", d => NullType(d, "Worlds"), Outcome.Plays,
            Then: d => Assert.Equal("string|" + s_progress.Single(p => p.Key == "Worlds").Value, RawRows(d)["Worlds"])),
        new("Worlds without its type nor a cloud copy of it", d => { NullType(d, "Worlds"); DropCloud(d, "Worlds"); }, Outcome.Plays,
            Changed: new[] { "Worlds" },
            Kept: d => RawRows(d)["Worlds"] == "NULL|" + s_progress.Single(p => p.Key == "Worlds").Value),
        new("Tutorials without its type nor a cloud copy of it", d => { NullType(d, "Tutorials"); DropCloud(d, "Tutorials"); }, Outcome.Plays,
            Changed: new[] { "Tutorials" }, // the steps are not handed out again over a row the start could not read
            Kept: d => RawRows(d)["Tutorials"].StartsWith("NULL|", StringComparison.Ordinal)),
        new("huge stored value", d => WithTable(d, c => Exec(c, "INSERT INTO prefs VALUES ('Huge', 'string', '" + new string('x', 10_000_000) + "')")),
            Outcome.Plays, Kept: d => RawRows(d)["Huge"].Length == "string|".Length + 10_000_000),

        // ---- damaged values ----
        new("one corrupt encrypted integer", d => SetRaw(d, SecurePrefs.GenerateMD5("StarFree"), "AAAAAAAAAAAAAAAAAAAAAA=="), Outcome.Plays,
            Kept: d => RawRows(d)[SecurePrefs.GenerateMD5("StarFree")] == "string|AAAAAAAAAAAAAAAAAAAAAA==",
            Then: d => Assert.Equal(4321, CloudInt(d, "StarFree"))),
        new("corrupt battle counter", d => { SetRaw(d, SecurePrefs.GenerateMD5("LevelOpen"), "bm90IGEgbnVtYmVy"); SetCloudInt(d, "StarFree", 1); },
            Outcome.Plays, // a cloud copy holding older progress is not restored over the device
            Kept: d => RawRows(d)[SecurePrefs.GenerateMD5("LevelOpen")] == "string|bm90IGEgbnVtYmVy"),
        new("malformed first world entry", d => SetRaw(d, "Worlds", "oops,2|2-3,3|0,4|0,5|0,6|0,7|0", "string"), Outcome.Plays,
            Changed: new[] { "Worlds" },
            Then: d =>
            {
                // The malformed text must survive the start as it was, which is why Worlds is
                // listed as changed: it no longer equals the fixture's value.
                Assert.Equal("oops,2|2-3,3|0,4|0,5|0,6|0,7|0", SaveManager.GetString("Worlds", ""));
                // Entries are separated by commas and the id stands before the first '|', so an
                // entry such as "2|2-3" gives "2".
                var ids = SaveManager.GetString("Levels", "").Split(',').Select(e => e.Split('|')[0]).ToList();
                Assert.Equal(ids.Count, ids.Distinct().Count()); // no city appended twice
                // The first entry is "oops", with no '|' to split at; progress in the first world
                // must then read as 0 and not throw.
                Assert.Equal(0, WaveSpawnFrame.WorldOneProgress());
            }),
        new("level at the integer limit", d => SetEncrypted(d, "InfiniteLevel", int.MaxValue), Outcome.Plays,
            Then: d => Assert.Equal(SaveManager.SaneRanges["InfiniteLevel"].Max, SaveManager.GetInt("InfiniteLevel", 1))),
        new("daily date far in the future", d => SetRaw(d, "DailyReset", "9999-12-31", "string"), Outcome.Plays),
        new("language without a table", d => SetEncrypted(d, "LanguageSet", 7), Outcome.Plays,
            Then: d => Assert.True(LocalizationManager.TextsReady)),

        // ---- hostile files: damaged JSON, pipes and devices in place of files ----
        new("cloud copy names a key twice", d => Duplicate(CloudFile(d), "\"variables\": {", "\"StarFree\": 1, "), Outcome.Plays,
            Kept: d => KeptAs(d, CloudFile(d) + ".unreadable-*", "\"StarFree\": 1, ")),
        new("settings.json names a key twice", d => Duplicate(Path.Combine(d, "settings.json"), "{", "\"storePassword\": \"abcdef123456\", "),
            Outcome.Locked, "not valid JSON", Kept: d => File.ReadAllText(Path.Combine(d, "settings.json")).Contains("abcdef123456")),
        new("notifications.json names a key twice", d => Duplicate(Notifications(d), "{", "\"nextId\": 3, "), Outcome.Plays,
            Kept: d => KeptAs(d, Notifications(d) + ".unreadable-*", "\"nextId\": 3, ")),
        new("online records name a key twice", d => WriteTree(d, "{\"users\": {}, \"users\": {}}"), Outcome.Plays,
            Kept: d => KeptAs(d, Tree(d) + ".unreadable-*", "\"users\": {}, \"users\"")),
        new("online records unreadable", d => { WriteTree(d, "{\"users\": {\"u\": 1}}"); Chmod(Tree(d), UnixFileMode.None); },
            Outcome.Plays, Kept: d => { Chmod(Tree(d), UnixFileMode.UserRead | UnixFileMode.UserWrite); return File.ReadAllText(Tree(d)) == "{\"users\": {\"u\": 1}}"; }),
        new("online records a link to itself", d => { Directory.CreateDirectory(Path.GetDirectoryName(Tree(d))!); SafeFileTests.MakeHostile(Tree(d), "a link to itself"); },
            Outcome.Plays, Kept: d => new FileInfo(Tree(d)).LinkTarget == Tree(d)),
        new("prefs.db a pipe", d => { Checkpoint(d); Pipe(Db(d)); }, Outcome.Refused, "is not a regular file", Kept: d => IsPipe(Db(d))),
        new("castrovar.lock a pipe", d => Pipe(Path.Combine(d, SaveFolderLock.FileName)), Outcome.Refused, "is not a regular file",
            Kept: d => IsPipe(Path.Combine(d, SaveFolderLock.FileName))),
        new("settings.json a pipe", d => Pipe(Path.Combine(d, "settings.json")), Outcome.Locked, "not a regular file",
            Kept: d => IsPipe(Path.Combine(d, "settings.json"))),
        new("settings.json a link to /dev/zero", d => Hostile(Path.Combine(d, "settings.json"), "a link to /dev/zero"), Outcome.Locked,
            "not a regular file", Kept: d => new FileInfo(Path.Combine(d, "settings.json")).LinkTarget == "/dev/zero"),
        new("cloud copy a pipe", d => Pipe(CloudFile(d)), Outcome.Plays, Kept: d => IsPipe(CloudFile(d))),
        new("cloud copy a link to /dev/zero", d => Hostile(CloudFile(d), "a link to /dev/zero"), Outcome.Plays,
            Kept: d => new FileInfo(CloudFile(d)).LinkTarget == "/dev/zero"),
        new("notifications.json a pipe", d => Pipe(Notifications(d)), Outcome.Plays,
            Kept: d => Directory.GetFiles(d, LocalNotifications.FileName + ".unreadable-*").Any(IsPipe)),
        new("notifications.json a link to /dev/zero", d => Hostile(Notifications(d), "a link to /dev/zero"), Outcome.Plays,
            Kept: d => Directory.GetFiles(d, LocalNotifications.FileName + ".unreadable-*").Any(f => new FileInfo(f).LinkTarget == "/dev/zero")),
        new("profile.json a pipe", d => Pipe(Path.Combine(d, "profile.json")), Outcome.Plays,
            Kept: d => Directory.GetFiles(d, "profile.json.bak-*").Any(IsPipe)),
        new("online records a pipe", d => { Directory.CreateDirectory(Path.GetDirectoryName(Tree(d))!); Pipe(Tree(d)); }, Outcome.Plays,
            Kept: d => IsPipe(Tree(d))),
        new("new save whose settings cannot be written", d =>
            {
                // Removes files only, so the cloud and online folders stay beside the new save.
                // The blocking folder made next carries this process's id in its name, which
                // matches because the game runs inside the test process.
                foreach (var f in Directory.GetFiles(d)) File.Delete(f);
                // where the settings are written first: a folder, which no write can replace (a full disk fails there alike)
                Directory.CreateDirectory(Path.Combine(d, ".settings.json." + Environment.ProcessId + ".tmp"));
            },
            Outcome.Refused, "cannot store the password of a new save", Kept: d => !File.Exists(Path.Combine(d, "settings.json"))),

        // ---- the folder ----
        new("second copy of the game", d => s_held = SaveFolderLock.Acquire(d), Outcome.Refused, "another copy of the game"),
        new("store held by another program", d => { s_holder = Holder(d); }, Outcome.Refused, "Another program is using the save file",
            Kept: d => File.Exists(Db(d)) && !AnyFile(d, "prefs.db.unreadable-*")),
    }.ToDictionary(c => c.Name);

    /// <summary>
    /// Filled by the Damage step of the "second copy" case. Damage returns nothing, so the lock is
    /// parked here for the theory to release.
    /// </summary>
    private static SaveFolderLock? s_held;
    /// <summary>
    /// The open connection of the "store held" case. It has to stay referenced and open for the
    /// whole start, since closing it would free the store.
    /// </summary>
    private static SqliteConnection? s_holder;

    /// <summary>
    /// Passes names and not records: xUnit can serialize a string and so list and run each case
    /// separately, which it cannot do with delegates.
    /// </summary>
    public static IEnumerable<object[]> Cases() => s_cases.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Runs one case from damage to final check. A Locked case is started twice: first with the
    /// password unusable, when nothing may be written, then with the fixture's settings back, when
    /// all the progress must be readable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void StartOnADamagedFolderLosesNothingCommitted(string name)
    {
        var c = s_cases[name];
        using var game = new TestGame();
        CopyDir(Fixture(), game.Dir);
        var openWait = SqlitePrefsStore.OpenWait;
        // Shortened so that the case whose store stays locked is refused after a fraction of a
        // second. The setting is static, so the old value is kept for the finally block.
        SqlitePrefsStore.OpenWait = TimeSpan.FromMilliseconds(300);
        try
        {
            c.Damage(game.Dir);
            // Taken after the damage and before the start, to be compared once the game has quit.
            // Only Locked cases read it: their damage leaves the store alone, while in others
            // prefs.db may be a folder, a pipe or random bytes.
            var before = c.Outcome == Outcome.Locked ? RawRows(game.Dir) : null;
            // Capturing begins before the start, so messages logged during start-up are counted
            // too.
            using var log = Log.Capture();
            switch (c.Outcome)
            {
                case Outcome.Refused:
                    // This branch calls GameBoot.Start directly so that the exception reaches the
                    // assertion, and therefore sets up the world itself.
                    game.World = World.Reset();
                    var refusal = Assert.Throws<SaveUnavailableException>(() => GameBoot.Start(game.Dir));
                    Assert.Contains(c.Said, refusal.Message);
                    // A refused start must not leave a SQLite store in use. The finally block
                    // installs a memory store after each case, so one left by an earlier case is
                    // not mistaken for this start's.
                    Assert.False(Prefs.Store is SqlitePrefsStore);
                    break;
                default:
                    game.Launch();
                    game.RunToHomeCastle();
                    game.World.RunSeconds(11f); // the first daily checks and upgrade polls
                    Assert.DoesNotContain(log.Lines, l => l.Message.Contains(" in CheckMissionsReset", StringComparison.Ordinal));
                    if (c.Outcome == Outcome.Locked)
                    {
                        Assert.True(Prefs.ProgressLocked);
                        // Exactly one notice is allowed here, so a second message about the same
                        // locked save fails the case as well.
                        var said = Assert.Single(SaveNotices.Current);
                        Assert.Contains(c.Said, said);
                        Assert.Single(log.Lines, l => l.Message == said); // said once
                    }
                    else
                    {
                        Assert.False(Prefs.ProgressLocked);
                        // Without a Changed list, all the fixture's progress must read back. A
                        // case that alters Worlds on purpose names it there, and the other keys
                        // are still checked.
                        AssertProgress(c.Changed ?? Array.Empty<string>());
                        if (c.Said.Length > 0) Assert.Contains(SaveNotices.Current, n => n.Contains(c.Said, StringComparison.Ordinal));
                    }
                    // Runs before Quit because these steps write through the running game and use
                    // its open store.
                    c.Then?.Invoke(game.Dir);
                    game.Quit();
                    break;
            }
            // A case without a Kept check passes here. The check comes after Quit, so it also
            // catches a kept file that would be replaced during shutdown, and it applies to
            // refused starts too.
            Assert.True(c.Kept?.Invoke(game.Dir) ?? true, "the damaged file was not kept");
            if (c.Outcome == Outcome.Locked)
            {
                // Compares keys, types and values as stored, so even a row rewritten under another
                // encryption would show up.
                Assert.Equal(before, RawRows(game.Dir)); // not one row written
                // the right password comes back: all the progress is there
                Environment.SetEnvironmentVariable(GameSettings.PasswordVariable, null);
                File.Delete(Path.Combine(game.Dir, "settings.json")); // a pipe in its place would be waited on by the copy
                // The fixture's settings hold the password its rows were encrypted with, so the
                // second start has to read every value again.
                File.Copy(Path.Combine(Fixture(), "settings.json"), Path.Combine(game.Dir, "settings.json"));
                game.Launch();
                game.RunToHomeCastle();
                Assert.False(Prefs.ProgressLocked);
                AssertProgress(Array.Empty<string>());
                game.Quit();
            }
        }
        finally
        {
            // All of this is process-wide and would leak into the next case. The block runs before
            // the game declared above it is disposed, so the folder lock and the exclusive
            // connection are released by then.
            SqlitePrefsStore.OpenWait = openWait;
            Environment.SetEnvironmentVariable(GameSettings.PasswordVariable, null);
            s_held?.Dispose();
            s_held = null;
            s_holder?.Dispose();
            s_holder = null;
            Prefs.Use(new MemoryPrefsStore());
        }
    }

    /// <summary>
    /// Settings without a password and without a store count as a new save: the game adds a
    /// password to the file, keeps the other members and leaves one backup with the old text.
    /// </summary>
    [Fact]
    public void FreshFolderWithAnEmptySettingsFileKeepsTheOldFileAndIsReadableByTheOwnerOnly()
    {
        using var game = new TestGame();
        File.WriteAllText(Path.Combine(game.Dir, "settings.json"), "{\"music\": 0}");
        game.Launch();
        game.RunToHomeCastle();
        game.Quit();
        var settings = Path.Combine(game.Dir, "settings.json");
        Assert.Equal(0, (int)JsonNode.Parse(File.ReadAllText(settings))!["music"]!); // other settings stay
        Assert.NotNull(GameSettings.ReadPassword(game.Dir).Password);
        var kept = Assert.Single(Directory.GetFiles(game.Dir, "settings.json.bak-*"));
        Assert.Equal("{\"music\": 0}", File.ReadAllText(kept));
        // The mode is read and write for the owner and nothing for group or others. Windows has no
        // such modes, so the check is left out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(settings));
    }

    /// <summary>
    /// Reads the progress through the game's own SaveManager, so decryption is tested along with
    /// the stored rows. The defaults -1 and "&lt;missing&gt;" equal no value in the table, so a
    /// missing key cannot pass for a correct one.
    /// </summary>
    private static void AssertProgress(string[] changed)
    {
        foreach (var (k, v) in s_progress)
        {
            if (changed.Contains(k)) continue;
            if (v is int i) Assert.True(i == SaveManager.GetInt(k, -1), $"{k}: {SaveManager.GetInt(k, -1)}, expected {i}");
            else Assert.Equal((string)v, SaveManager.GetString(k, "<missing>"));
        }
    }

    /// <summary>The store takes writes again, with no advice that does not fit the damage.</summary>
    private static void SavesAgain(string dir)
    {
        SaveManager.SetString("Later", "saved");
        Assert.Null(((SqlitePrefsStore)Prefs.Store).Problem);
        Assert.DoesNotContain(SaveNotices.Current, n => n.Contains("writable", StringComparison.Ordinal));
        // Read over a separate connection, which proves that the write reached the store and not
        // just the game's memory.
        Assert.Equal("string|saved", RawRows(dir)["Later"]);
    }

    // ---- fixtures ----

    private static int PageSize(string dir)
    {
        // Has to run while the database can still be opened; callers use it as an argument of
        // Overwrite, so it is evaluated before any byte is replaced.
        using var c = Connect(dir);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA page_size";
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    /// <summary>The first page of the table's key index (the primary key's).</summary>
    private static int IndexPage(string dir)
    {
        using var c = Connect(dir);
        using var cmd = c.CreateCommand();
        // SQLite creates an index of its own for a TEXT primary key and lists it in sqlite_master,
        // where rootpage is its page number counted from 1.
        cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE type = 'index' AND tbl_name = 'prefs'";
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    /// <summary>
    /// Replaces one whole page, so the length of the bytes must equal the page size. With 4096
    /// bytes, page 3 starts at (3 - 1) * 4096 = 8192. The cast to long keeps the product from
    /// overflowing in a large file.
    /// </summary>
    private static void Overwrite(string file, int page, byte[] bytes)
    {
        // Sharing is allowed for reading and writing because one case does this while the game has
        // the store open.
        using var f = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        f.Position = (long)(page - 1) * bytes.Length;
        f.Write(bytes);
    }

    private static void Cut(string file, int bytes)
    {
        using var f = new FileStream(file, FileMode.Open, FileAccess.Write);
        // SQLite page sizes are powers of two from 512 up, so cutting 1000 bytes leaves the last
        // page incomplete. A file shorter than the cut would make SetLength throw.
        f.SetLength(f.Length - bytes);
    }

    /// <summary>Takes the type away from one row (the table is rebuilt without the NOT NULL that forbids it).</summary>
    private static void NullType(string dir, string key) => WithTable(dir, c =>
    {
        // SELECT * copies by position, so the new table must list key, type and value in the same
        // order as prefs.
        Exec(c, "CREATE TABLE prefs2(key TEXT PRIMARY KEY, type TEXT, value TEXT); INSERT INTO prefs2 SELECT * FROM prefs; DROP TABLE prefs;" +
                "ALTER TABLE prefs2 RENAME TO prefs;");
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE prefs SET type = NULL WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        // Exactly one row must change. If the key were missing, the case would start on an
        // undamaged folder and prove nothing.
        Assert.Equal(1, cmd.ExecuteNonQuery());
    });

    /// <summary>
    /// Removes one variable from the cloud copy so that the start cannot bring it back from there.
    /// Cloud names use '_' where keys use '-', so "City1-1upgrade" is stored as "City1_1upgrade". A
    /// name that is not there is passed over silently.
    /// </summary>
    private static void DropCloud(string dir, string key)
    {
        var root = JsonNode.Parse(File.ReadAllText(CloudFile(dir)))!;
        ((JsonObject)root["variables"]!).Remove(key.Replace('-', '_'));
        File.WriteAllText(CloudFile(dir), root.ToJsonString());
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The length is also the seed, so a given size produces the same bytes on each run and a
        // failure can be repeated.
        new System.Random(n).NextBytes(b);
        return b;
    }

    private static void Truncate(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // Keeps the first half, rounded down: of 4097 bytes, 2048 remain. A database keeps its
        // header this way but loses later pages, and JSON loses its closing braces.
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
    }

    private static SqliteConnection Connect(string dir)
    {
        // Without pooling, disposing the connection really closes the file. A pooled handle would
        // stay open and get in the way when the file is deleted, overwritten or locked next. The
        // default mode creates a missing file, so callers need prefs.db to be there.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db(dir), Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        // One command may hold several statements separated by semicolons; they run in order and
        // an error stops the rest.
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Opens the store, runs the action and closes it again, so no connection of the test is left
    /// when the game starts.
    /// </summary>
    private static void WithTable(string dir, Action<SqliteConnection> act)
    {
        using var c = Connect(dir);
        act(c);
    }

    /// <summary>Folds the journal into prefs.db, so that the file alone holds the save.</summary>
    private static void Checkpoint(string dir) => WithTable(dir, c => Exec(c, "PRAGMA wal_checkpoint(TRUNCATE);"));

    /// <summary>
    /// Writes a row as given, past the game's own checks and encryption. The key is the stored one:
    /// callers pass the MD5 name for encrypted integers and the plain name for texts such as
    /// Worlds.
    /// </summary>
    private static void SetRaw(string dir, string key, string value, string type = "string") => WithTable(dir, c =>
    {
        using var cmd = c.CreateCommand();
        // Updates an existing row in place, which works because key is the primary key, and
        // inserts the row otherwise.
        cmd.CommandText = "INSERT INTO prefs(key, type, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$t", type);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// Stores an integer the way the game can decrypt it: the number as culture-independent text,
    /// encrypted with the folder's password, under the MD5 of its key. The value is valid in form
    /// and only its size is unusual, so settings.json must still be readable here.
    /// </summary>
    private static void SetEncrypted(string dir, string key, int value) =>
        SetRaw(dir, SecurePrefs.GenerateMD5(key), new DESEncryption().Encrypt(value.ToString(System.Globalization.CultureInfo.InvariantCulture),
            GameSettings.ReadPassword(dir).Password!));

    /// <summary>Every row as "type|value" by key (rows with NULLs as "NULL").</summary>
    private static Dictionary<string, string> RawRows(string dir)
    {
        // Read-only mode makes a missing file an error instead of creating an empty store, so
        // looking at the folder does not change it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db(dir), Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // In SQL, joining NULL to a text gives NULL, so each column is replaced first. The row
        // ('Odd', NULL, 'x') comes out as "NULL|x".
        cmd.CommandText = "SELECT key, coalesce(type, 'NULL') || '|' || coalesce(value, 'NULL') FROM prefs";
        var rows = new Dictionary<string, string>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetString(1);
        return rows;
    }

    /// <summary>Another program that holds the store file for itself.</summary>
    private static SqliteConnection Holder(string dir)
    {
        var c = Connect(dir);
        // The transaction is never committed, so the exclusive lock lasts until the returned
        // connection is disposed, which is up to the caller.
        Exec(c, "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;");
        return c;
    }

    /// <summary>
    /// Reads the cloud file itself and not the game's view of it. A missing variable throws and so
    /// fails the case.
    /// </summary>
    private static int CloudInt(string dir, string key) =>
        (int)JsonNode.Parse(File.ReadAllText(CloudFile(dir)))!["variables"]![key.Replace('-', '_')]!;

    private static string CloudText(string dir, string key) =>
        (string)JsonNode.Parse(File.ReadAllText(CloudFile(dir)))!["variables"]![key.Replace('-', '_')]!;

    /// <summary>
    /// Changes one variable and leaves the rest. With StarFree at 1 against the device's 4321, the
    /// cloud copy holds the older progress.
    /// </summary>
    private static void SetCloudInt(string dir, string key, int value)
    {
        var root = JsonNode.Parse(File.ReadAllText(CloudFile(dir)))!;
        root["variables"]![key.Replace('-', '_')] = value;
        File.WriteAllText(CloudFile(dir), root.ToJsonString());
    }

    private static string Notifications(string dir) => Path.Combine(dir, LocalNotifications.FileName);
    private static string Tree(string dir) => Path.Combine(dir, "online", "tree.json");

    private static void WriteTree(string dir, string json)
    {
        // The online folder may be missing from the fixture; creating one that exists does
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(Tree(dir))!);
        File.WriteAllText(Tree(dir), json);
    }

    /// <summary>Inserts <paramref name="member"/> after the first <paramref name="after"/>: a member the file then names twice.</summary>
    private static void Duplicate(string file, string after, string member)
    {
        var text = File.ReadAllText(file);
        int at = text.IndexOf(after, StringComparison.Ordinal);
        // The name must already be in the file, or the insertion would name it only once and the
        // JSON would stay valid. For the member "StarFree": 1, the part before the colon, quotes
        // included, is searched for.
        Assert.True(at >= 0 && text.Contains(member.Split(':')[0], StringComparison.Ordinal), $"{file} holds no {member}");
        File.WriteAllText(file, text.Insert(at + after.Length, member));
    }

    /// <summary>Whether a file matching <paramref name="pattern"/> holds the damaged text.</summary>
    private static bool KeptAs(string dir, string pattern, string damaged) =>
        Directory.GetFiles(Path.GetDirectoryName(pattern)!, Path.GetFileName(pattern)).Any(f => File.ReadAllText(f).Contains(damaged, StringComparison.Ordinal));

    private static void Hostile(string path, string kind)
    {
        // Makes room first, since a pipe or link cannot be created at a path that is already
        // taken.
        if (File.Exists(path)) File.Delete(path);
        SafeFileTests.MakeHostile(path, kind);
    }

    private static void Pipe(string path) => Hostile(path, "a pipe");

    /// <summary>Sets a file's mode (an unreadable file stays readable to root: the row then reads it as any file).</summary>
    private static void Chmod(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// A link to a device can count as special as well, so a link target rules the path out: only a
    /// pipe standing there itself passes.
    /// </summary>
    private static bool IsPipe(string path) => SafeFile.KindOf(path) == SafeFile.Kind.Special && new FileInfo(path).LinkTarget is null;

    /// <summary>
    /// Copies the tree recursively and overwrites files of the same name, so it can fill a folder
    /// that already has some. The lock file is left out at each level because it belongs to a
    /// running game and not to the save.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            if (Path.GetFileName(f) != SaveFolderLock.FileName) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
