/*
 * Tests how saving behaves when the file, the cloud copy or the data folder lets it down, and what
 * the player is told about it. The store tests open a real database in a TestGame folder, cause a
 * fault, and compare three views: the value the game reads, the notice and log, and the bytes on
 * disk read through a separate connection. The later tests cover limits on stored numbers, the
 * banner that draws notices, and starts on an unusable folder. Hooks and notices are static, so a
 * test that sets them has to put them back.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Castrovar.Game.Tests.Core;

/// <summary>A store file that refuses writes for a while, a cloud copy that cannot be written, persist points and deletes.</summary>
public class StoreFailureTests
{
    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Opens a connection of its own, so the answer comes from the file and not from the store's
    /// memory, and uncommitted writes stay invisible. It is read-only and unpooled, so it neither
    /// changes the file nor keeps it open. A missing key gives null.
    /// </summary>
    private static string? ReadCommitted(string dbFile, string key)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbFile, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>The value in a copy of the main file alone (without its journal), or null.</summary>
    private static string? MainFileValue(string copy, string key)
    {
        try { return ReadCommitted(copy, key); }
        catch (SqliteException) { return null; } // not even the table is in the main file yet
        finally { SqliteConnection.ClearAllPools(); }
    }

    /// <summary>
    /// Each case breaks commits in its own way, then runs the same steps: write and retry three
    /// times under the fault, check that the game still reads the new values, lift the fault, and
    /// check that the file holds them.
    /// </summary>
    [Theory]
    [InlineData("read-only", "cannot be written")]
    [InlineData("disk full", "is full")]
    [InlineData("busy", "Another program is using the save file")]
    public void RefusedCommitsStayInMemoryAreSaidOnceAndLandWhenTheFileTakesThemAgain(string fault, string said)
    {
        using var game = new TestGame();
        var db = Path.Combine(game.Dir, "prefs.db");
        var store = Prefs.Open(game.Dir);
        SaveManager.SetString("Before", "committed");
        SqliteConnection? other = null;
        using var log = Log.Capture();
        try
        {
            switch (fault)
            {
                case "read-only":
                    // The hook runs on the connection that Reconnect opens, so it must be set
                    // first. With query_only on, SQLite refuses writes on that connection while
                    // reads still work.
                    SqlitePrefsStore.ConnectionOpened = c => Exec(c, "PRAGMA query_only=ON;");
                    store.Reconnect();
                    break;
                case "disk full":
                    // SQLite does not shrink the limit below the current size of the file, so a
                    // limit of 1 means that no further page can be added.
                    SqlitePrefsStore.ConnectionOpened = c => Exec(c, "PRAGMA max_page_count=1;");
                    store.Reconnect();
                    break;
                case "busy":
                    other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
                    other.Open();
                    // BEGIN IMMEDIATE takes the write lock and the transaction is left open, so
                    // commits by the store find the file busy. The row is never committed and goes
                    // away when the connection is disposed.
                    Exec(other, "BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('Other', 'string', 'x');");
                    break;
            }
            for (int i = 0; i < 3; i++)
            {
                SaveManager.SetString("Pending" + i, "kept " + i + new string('.', 8000)); // each needs room of its own
                SaveManager.SetInt("Count", i);
                // Forces a commit attempt in each round, so the fault is met repeatedly and the
                // single log line checked below is a real test.
                store.RetryNow();
            }
            Assert.NotNull(store.Problem);
            Assert.Contains(said, store.Problem);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(said, StringComparison.Ordinal)); // said once
            Assert.StartsWith("kept 2.", SaveManager.GetString("Pending2", "")); // the game plays on from memory
            Assert.Equal(2, SaveManager.GetInt("Count", -1));
            Assert.Null(store.MovedAsidePath);
        }
        finally
        {
            // The hook is static and would otherwise break the connections opened from here on,
            // including the Reconnect below. Disposing the other connection rolls its transaction
            // back and frees the lock.
            SqlitePrefsStore.ConnectionOpened = null;
            other?.Dispose();
        }
        if (fault != "busy") store.Reconnect();
        store.RetryNow();
        SaveManager.SetString("After", "fine");
        Assert.Null(store.Problem);
        Assert.Empty(SaveNotices.Current);
        Prefs.Use(new MemoryPrefsStore());
        // Covers a write from before the fault, two refused during it and one made after it.
        foreach (var key in new[] { "Before", "Pending0", "Pending2", "After" }) Assert.NotNull(ReadCommitted(db, key));
        Assert.Empty(Directory.GetFiles(game.Dir, "prefs.db.unreadable-*"));
    }

    [Fact]
    public void APersistPointLeavesTheWriteInTheMainFile()
    {
        using var game = new TestGame();
        var db = Path.Combine(game.Dir, "prefs.db");
        Prefs.Open(game.Dir);
        SaveManager.SetString("Saved", "yes");
        var copy = Path.Combine(game.Dir, "copy.db");
        File.Copy(db, copy);
        Assert.Null(MainFileValue(copy, "Saved")); // committed, but still in the journal only
        SaveManager.PersistPoint();
        // This copy again leaves the journal behind, so finding the value in it proves that the
        // persist point moved the write into the main file.
        File.Copy(db, copy, overwrite: true);
        Assert.Equal("yes", MainFileValue(copy, "Saved"));
        Prefs.Use(new MemoryPrefsStore());
    }

    [Fact]
    public void ACloudCopyThatCannotBeWrittenIsRetriedQuietlyAndLeavesNoTemporaryFiles()
    {
        using var game = new TestGame();
        var folder = Path.Combine(game.Dir, "cloud");
        var cloud = new LocalCloudSave(folder, new LocalProfile { PlayerId = "p1", PlayerName = "P" });
        cloud.Load();
        var file = Path.Combine(folder, "cloud.json");
        Directory.CreateDirectory(file); // the copy's name is taken by a folder
        using var log = Log.Capture();
        // TestGame sets the minimum save interval to 0, so no request is held back by it. Each
        // round changes the value, asks for a save and flushes, which gives fifty failing attempts
        // but may log only one error.
        for (int i = 0; i < 50; i++)
        {
            cloud.SetInt("StarFree", i);
            cloud.RequestSave();
            cloud.Flush();
        }
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
        Directory.Delete(file);
        // Nothing is set after the folder is removed, so the 49 read below is the last value of
        // the loop, kept through the failures and written by this flush.
        cloud.Flush();
        Assert.Equal(49, (int)JsonNode.Parse(File.ReadAllText(file))!["variables"]!["StarFree"]!);
    }

    [Fact]
    public void DeleteKeyRemovesTheCloudVariableOfAKeyWithADash()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        // The cloud name has an underscore where the key has a dash, so a delete has to translate
        // the key just as the write does.
        SaveManager.SetInt("City1-2upgrade", 4);
        Assert.True(CloudSave.Service.HasValue("City1_2upgrade"));
        SaveManager.DeleteKey("City1-2upgrade");
        Assert.False(CloudSave.Service.HasValue("City1_2upgrade"));
        Assert.Equal(-1, SaveManager.GetInt("City1-2upgrade", -1));
        game.Quit();
    }

    /// <summary>
    /// Sums are held at the int limits instead of wrapping: int.MaxValue - 1 plus 5 would otherwise
    /// come out as int.MinValue + 3. The result is both returned and stored.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 8)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void AdditionsStopAtTheLimits(int stored, int add, int expected)
    {
        using var game = new TestGame();
        SaveManager.SetInt("Counter", stored);
        Assert.Equal(expected, SaveManager.AddInt("Counter", add));
        Assert.Equal(expected, SaveManager.GetInt("Counter", 0));
    }

    /// <summary>
    /// The range depends on the key: InfiniteLevel reads as 1 to 10,000, a city upgrade as at most
    /// 100 and Guardupgrade as at least 0. ReadInt returns the number as stored, while GetInt
    /// returns the clamped one.
    /// </summary>
    [Theory]
    [InlineData("InfiniteLevel", int.MaxValue, 10_000)]
    [InlineData("InfiniteLevel", -5, 1)]
    [InlineData("InfiniteLevel", 0, 1)]
    [InlineData("InfiniteLevel", 250, 250)]
    [InlineData("City1-1upgrade", int.MaxValue, 100)]
    [InlineData("Guardupgrade", -3, 0)]
    [InlineData("Bankupgrade", 7, 7)]
    [InlineData("StarFree", int.MaxValue, int.MaxValue)] // an amount, not a level
    public void AStoredLevelOutsideItsRangeIsClampedWhereItIsRead(string key, int stored, int read)
    {
        using var game = new TestGame();
        SaveManager.SetInt(key, stored);
        Assert.Equal(read, SaveManager.GetInt(key, 1));
        Assert.Equal(SaveManager.IntRead.Ok, SaveManager.ReadInt(key, out int raw));
        Assert.Equal(stored, raw); // the stored entry is not rewritten
    }
}

/// <summary>What the player is told about the save, and starts that cannot use the folder at all.</summary>
public class SaveNoticeTests
{
    /// <summary>
    /// A draw list that keeps the texts and counts the filled rectangles, so a test can inspect
    /// what was painted without a window. Its other drawing calls do nothing.
    /// </summary>
    private sealed class TextRecorder : IDrawList
    {
        public readonly List<(string Text, System.Numerics.Vector2 Pos)> Texts = new();
        public int Rects;
        public void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f) { }
        public void Rect(RectF rect, Color color) => Rects++;
        public void RectOutline(RectF rect, float thickness, Color color) { }
        public void Circle(System.Numerics.Vector2 centre, float radius, Color color) { }
        public void Ring(System.Numerics.Vector2 centre, float radius, float thickness, Color color) { }
        public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color color) { }
        public void Text(string text, System.Numerics.Vector2 pos, float size, Color color) => Texts.Add((text, pos));
        /// <summary>
        /// A fixed width of half the size per character makes wrapping predictable: four characters
        /// at size 20 measure 40 by 20.
        /// </summary>
        public System.Numerics.Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    [Fact]
    public void ANoticeIsSaidOnceAndShownWrappedToTheWindowUntilItIsOver()
    {
        // No TestGame is built here, so notices left by another test are cleared by hand.
        SaveNotices.Reset();
        using var log = Log.Capture();
        var message = "The disk that holds the save is full. " + string.Join(" ", Enumerable.Repeat("Free some space.", 20));
        SaveNotices.Report("full", message);
        SaveNotices.Report("full", message);
        Assert.Single(log.Lines, l => l.Message == message);

        var draw = new TextRecorder();
        SaveNoticeBanner.Paint(draw, 640, 360);
        Assert.Equal(1, draw.Rects);
        Assert.True(draw.Texts.Count > 1, "a long notice is wrapped");
        Assert.All(draw.Texts, t => Assert.True(draw.MeasureText(t.Text, SaveNoticeBanner.TextSize).X <= 640 - 2 * SaveNoticeBanner.Margin));
        // Joining the lines with single spaces gives back the exact message, so wrapping broke it
        // at spaces and lost or repeated no word.
        Assert.Equal(message, string.Join(" ", draw.Texts.Select(t => t.Text)));

        SaveNotices.Clear("full");
        draw = new TextRecorder();
        SaveNoticeBanner.Paint(draw, 640, 360);
        Assert.Empty(draw.Texts);
        Assert.Equal(0, draw.Rects);
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedRefusesTheStartWithAMessage()
    {
        using var game = new TestGame();
        // A plain file stands where a parent folder would have to be, so the data folder below it
        // cannot be created. The start must refuse with a message that names the option, and leave
        // the file as it was.
        var file = Path.Combine(game.Dir, "not-a-folder");
        File.WriteAllText(file, "x");
        game.World = World.Reset();
        var refusal = Assert.Throws<SaveUnavailableException>(() => GameBoot.Start(Path.Combine(file, "data")));
        Assert.Contains("--data-dir", refusal.Message);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void AnOlderSettingsFileReadableByAllIsMadeOwnerOnly()
    {
        // Unix file modes do not exist on Windows.
        if (OperatingSystem.IsWindows()) return;
        using var game = new TestGame();
        var settings = Path.Combine(game.Dir, "settings.json");
        File.WriteAllText(settings, "{\"storePassword\": \"abcdef123456\"}");
        File.SetUnixFileMode(settings, (UnixFileMode)0b110_100_100); // rw-r--r--
        // Reading the password is what tightens the mode, from 110 100 100 to 110 000 000 in bits.
        Assert.Equal("abcdef123456", GameSettings.ReadPassword(game.Dir).Password);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(settings));
    }
}
