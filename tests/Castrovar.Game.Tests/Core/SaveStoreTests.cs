/*
 * Follows saved values from SaveManager into Prefs.Store, the prefs.db file and the cloud copy.
 * Integers go encrypted under the MD5 of their key, while strings and floats stand readable under
 * the key itself, so the tests look in different places for them. The store, the password and the
 * cloud service are static: a test makes its TestGame first and then swaps them with Prefs.Open,
 * Prefs.Use or CloudSave.Service. Putting a memory store in place closes the file, which the tests
 * do before they read or reopen it. The last test covers the claim on the save folder.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Castrovar.Game.Tests.Core;

/// <summary>The store's on-disk format, encryption, migration, mirror and persistence.</summary>
public class SaveStoreTests
{
    /// <summary>
    /// Reads one row past the game's own code and returns it as type|value, or an empty string when
    /// there is no such row. The connection is read-only and not pooled, so that it changes nothing
    /// and lets go of the file when disposed.
    /// </summary>
    private static string ReadRaw(string dbFile, string key)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbFile, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT type || '|' || value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as string ?? "";
    }

    [Theory]
    [InlineData("StarFree", 300)]
    [InlineData("City1-1upgrade", -42)]
    [InlineData("Zero", 0)]
    [InlineData("Big", int.MaxValue)]
    public void StoredIntegerIsMd5NamedDesCbcBase64(string key, int value)
    {
        using var game = new TestGame();
        Prefs.Open(game.Dir);
        SaveManager.SetInt(key, value);
        Prefs.Use(new MemoryPrefsStore()); // closes the file

        // The row name is the MD5 of the key's UTF-8 bytes as 32 upper-case hex digits.
        var name = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(key)));
        Assert.Matches("^[0-9A-F]{32}$", name);
        var raw = ReadRaw(Path.Combine(game.Dir, "prefs.db"), name);
        Assert.StartsWith("string|", raw);
        Assert.Equal("", ReadRaw(Path.Combine(game.Dir, "prefs.db"), key)); // nothing under the key itself

        // The value is eight bytes of salt followed by whole DES blocks of eight. "300" is padded
        // from 3 bytes to 8, giving 16 in all; int.MaxValue has ten digits, so it takes two blocks
        // and 24 bytes.
        var bytes = Convert.FromBase64String(raw["string|".Length..]);
        Assert.Equal(0, (bytes.Length - 8) % 8);
        // These eight bytes serve twice: as the salt of the key derivation and as the IV of the
        // cipher.
        var r = bytes[..8];
        var password = GameSettings.StorePassword(game.Dir);
        // The key is worked out here by hand and not with the game's classes, so that a change to
        // the format fails this test even if the game still reads its own values.
        using var kdf = new HMACSHA1(Encoding.UTF8.GetBytes(password));
        // PBKDF2 block 1 with 2 iterations: U1 = HMAC(salt || INT(1)), U2 = HMAC(U1), T = U1 xor U2
        var u1 = kdf.ComputeHash(r.Concat(new byte[] { 0, 0, 0, 1 }).ToArray());
        var u2 = kdf.ComputeHash(u1);
        // SHA-1 gives 20 bytes, of which DES takes the first eight as its key.
        var k = u1.Zip(u2, (a, b) => (byte)(a ^ b)).Take(8).ToArray();
        using var des = DES.Create();
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        des.Key = k;
        des.IV = r;
        using var dec = des.CreateDecryptor();
        // Starts at offset 8 to step over the salt.
        var plain = dec.TransformFinalBlock(bytes, 8, bytes.Length - 8);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), Encoding.UTF8.GetString(plain));
    }

    [Fact]
    public void IntegersRoundTripWithFreshSaltAndUndecryptableEntriesReadZero()
    {
        using var game = new TestGame();
        SaveManager.SetInt("A", -7);
        var name = SecurePrefs.GenerateMD5("A");
        Prefs.Store.TryGetString(name, out var first);
        SaveManager.SetInt("A", -7);
        Prefs.Store.TryGetString(name, out var second);
        // The same number under the same key must give a different text each time, because a new
        // salt is drawn for each write.
        Assert.NotEqual(first, second);
        Assert.Equal(-7, SaveManager.GetInt("A", 5));
        Assert.Equal(5, SaveManager.GetInt("Missing", 5));
        // SaveManager.HasKey looks for a plain entry, and the integer exists only under its hashed
        // name.
        Assert.False(SaveManager.HasKey("A"));

        // A damaged entry is not a missing one: it reads as 0 and logs the key, while the caller's
        // default of 5 is returned only when there is no entry, as for "Missing" above.
        Prefs.Store.SetString(name, "not base64!");
        using var log = Log.Capture();
        Assert.Equal(0, SaveManager.GetInt("A", 5));
        Assert.True(log.Contains("GetInt: A|"));
    }

    /// <summary>A number written is read back without its decryption, from that entry only: one written over it (a restore, another writer) is read as stored.</summary>
    [Fact]
    public void AWrittenIntegerIsReadAsWrittenUntilItsEntryIsReplaced()
    {
        using var game = new TestGame();
        SaveManager.SetInt("Written", 41);
        Assert.Equal(41, SaveManager.GetInt("Written", 0));
        var name = SecurePrefs.GenerateMD5("Written");
        // Written straight into the store, behind SaveManager's back. A remembered 41 must not
        // hide it, so what is remembered holds only while the stored text is the one SetInt wrote.
        Prefs.Store.SetString(name, new DESEncryption().Encrypt("12", SaveManager.PW));
        Assert.Equal(12, SaveManager.GetInt("Written", 0));
        Prefs.Store.SetString(name, "not base64!");
        using var log = Log.Capture();
        Assert.Equal(0, SaveManager.GetInt("Written", 5));
        // A new write replaces the damaged entry, and the key reads normally again.
        SaveManager.SetInt("Written", -3);
        Assert.Equal(-3, SaveManager.GetInt("Written", 5));
    }

    [Fact]
    public void PlainIntegerIsMigratedOnFirstRead()
    {
        using var game = new TestGame();
        Prefs.Store.SetInt("LevelOpen", 9); // left by an older build or a restore
        Assert.True(SaveManager.HasKey("LevelOpen"));
        Assert.Equal(9, SaveManager.GetInt("LevelOpen", 0));
        // The first read moved the number: the plain entry is gone and an encrypted one stands in
        // its place, from which the second read gets the same 9.
        Assert.False(SaveManager.HasKey("LevelOpen"));
        Assert.True(SecurePrefs.HasKey("LevelOpen"));
        Assert.Equal(9, SaveManager.GetInt("LevelOpen", 0));
    }

    [Fact]
    public void MirrorStartsWithCloudLoadAndDeleteKeyRemovesEverything()
    {
        using var game = new TestGame();
        var cloud = new LocalCloudSave(Path.Combine(game.Dir, "cloud"), LocalProfile.Anonymous);
        CloudSave.Service = cloud;
        var go = new GameObject("store");
        var store = go.AddComponent<SaveManager>();
        game.World.Step(0.016f);

        // Until the cloud copy has loaded, a write stays on the device and is logged, so that
        // early values cannot overwrite a copy not yet read.
        using (var log = Log.Capture())
        {
            SaveManager.SetString("Worlds", "1|1-1");
            Assert.True(log.Contains("SetString NO LoadComplete: Worlds|1|1-1"));
        }
        Assert.False(cloud.HasValue("Worlds"));

        // The store and the service must be in place before this call, because its completion is
        // what turns loadComplete on and starts the mirror.
        cloud.Load();
        Assert.True(SaveManager.loadComplete);
        // The cloud name is that of the declared variable, with an underscore for the hyphen.
        // City8-1upgrade has none and keeps its own name.
        SaveManager.SetInt("City1-1upgrade", 2);
        SaveManager.SetString("SUSlot6", "Unblocked");
        SaveManager.SetInt("City8-1upgrade", 2); // no declared variable: mirrored under its own name
        Assert.Equal(2, cloud.GetInt("City1_1upgrade"));
        Assert.Equal(2, cloud.GetInt("City8-1upgrade"));
        Assert.Equal("Unblocked", cloud.GetString("SUSlot6"));
        Assert.Contains("\"City1_1upgrade\": 2", File.ReadAllText(cloud.FilePath));

        Prefs.Store.SetInt("Gold", 4); // a plain entry next to the encrypted one
        SaveManager.SetInt("Gold", 5);
        // Put back after SetInt, so that the plain and the encrypted form surely both exist when
        // DeleteKey runs. The default of 11 then shows that no copy of the number is left to be
        // read.
        Prefs.Store.SetInt("Gold", 4);
        cloud.SetInt("Gold", 1);
        SaveManager.DeleteKey("Gold");
        Assert.False(Prefs.Store.HasKey("Gold"));
        Assert.False(SecurePrefs.HasKey("Gold"));
        Assert.Equal(11, SaveManager.GetInt("Gold", 11));
    }

    [Fact]
    public void TheWholeStoreReachesTheCloudCopyWhenTheMirrorStartsAndComesBackOnAnEmptyStore()
    {
        using var game = new TestGame();
        var cloud = new LocalCloudSave(Path.Combine(game.Dir, "cloud"), LocalProfile.Anonymous);
        CloudSave.Service = cloud;
        SaveManager.SetInt("GemFree", 250);                          // preset through the store before the mirror
        SaveManager.SetString("Tutorials", "0");
        SecurePrefs.SetInt("KeptByAnOlderBuild", 7, SaveManager.PW);  // a name this run never meets
        SaveManager.SetInt("Music", 0);                               // this device's own
        // One character over the limit for mirrored text, so it stays on this device.
        SaveManager.SetString("Huge", new string('x', SaveManager.MaxMirroredText + 1));
        new GameObject("store").AddComponent<SaveManager>();
        game.World.Step(0.016f);
        cloud.Load();
        // Brings the copy to disk, from where a second LocalCloudSave on the same folder loads it
        // further down.
        cloud.Flush();

        Assert.Equal(250, cloud.GetInt("GemFree"));
        Assert.Equal("0", cloud.GetString("Tutorials"));
        // This run has never seen the key's real name, and a hash cannot be turned back into it,
        // so the number travels under the hashed name.
        Assert.Equal(7, cloud.GetInt(SecurePrefs.GenerateMD5("KeptByAnOlderBuild")));
        Assert.False(cloud.HasValue("Music"));
        Assert.False(cloud.HasValue("Huge"));

        // a new device: an empty store and another password
        Prefs.Use(new MemoryPrefsStore());
        // Clears what the class remembers in static fields; otherwise the values below could come
        // from memory and not from the cloud copy. The new password shows that the copy does not
        // depend on the old one.
        SaveManager.ResetStatics();
        SaveManager.PW = GameSettings.NewPassword();
        var restored = new LocalCloudSave(Path.Combine(game.Dir, "cloud"), LocalProfile.Anonymous);
        CloudSave.Service = restored;
        // The order is the reverse of the first half: the load is over before the store exists, so
        // the store has to notice that by itself when it starts.
        restored.Load();
        new GameObject("store 2").AddComponent<SaveManager>();
        game.World.Step(0.016f); // the cloud load has finished: the store restores it on a device without progress
        Assert.Equal(250, SaveManager.GetInt("GemFree", 0));
        Assert.Equal("0", SaveManager.GetString("Tutorials", ""));
        Assert.Equal(7, SaveManager.GetInt("KeptByAnOlderBuild", 0));
        // Music was never mirrored, so the new device gets the default.
        Assert.Equal(-1, SaveManager.GetInt("Music", -1));

        SaveManager.SetInt("KeptByAnOlderBuild", 8); // once met by name, the hashed copy gives way
        Assert.Equal(8, restored.GetInt("KeptByAnOlderBuild"));
        Assert.False(restored.HasValue(SecurePrefs.GenerateMD5("KeptByAnOlderBuild")));
    }

    [Fact]
    public void ValuesSurviveReopeningTheFile()
    {
        using var game = new TestGame();
        Prefs.Open(game.Dir);
        SaveManager.SetString("Worlds", "1|1-3");
        SaveManager.SetFloat("Volume", 0.25f);
        SaveManager.SetInt("StarFree", 777); // the integer write persists the pending string and float too
        Prefs.Use(new MemoryPrefsStore());

        Prefs.Open(game.Dir);
        Assert.Equal("1|1-3", SaveManager.GetString("Worlds", ""));
        Assert.Equal(0.25f, SaveManager.GetFloat("Volume", 0));
        Assert.Equal(777, SaveManager.GetInt("StarFree", 0));
        // Write-ahead logging is recorded in the database file, so a separate connection sees it
        // too.
        Assert.Equal("wal", JournalMode(Path.Combine(game.Dir, "prefs.db")));
    }

    private static string JournalMode(string file)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        return (string)cmd.ExecuteScalar()!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PendingStringsReachTheFileWhenTheGameIsPausedOrClosed(bool pause)
    {
        using var game = new TestGame();
        Prefs.Open(game.Dir);
        new GameObject("store").AddComponent<SaveManager>();
        game.World.Step(0.016f);
        // Only a string and a float are written here. An integer write would save the pending
        // values by itself and hide whether pausing or quitting does so.
        SaveManager.SetString("Levels", "1-1|2");
        SaveManager.SetFloat("Music", 0.5f);
        if (pause) game.World.Pause(true); else game.World.Quit();
        var copy = Path.Combine(game.Dir, "copy");
        Directory.CreateDirectory(copy);
        // The pattern also takes the side files of the write-ahead log. The store may still be
        // open, and what was last committed may stand only there and not yet in prefs.db.
        foreach (var f in Directory.GetFiles(game.Dir, "prefs.db*")) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        // Reading a copy through a new store shows what reached the disk, not what the running
        // store holds in memory.
        var reopened = SqlitePrefsStore.Open(Path.Combine(copy, "prefs.db"));
        Assert.True(reopened.TryGetString("Levels", out var levels));
        Assert.Equal("1-1|2", levels);
        Assert.True(reopened.TryGetFloat("Music", out var music));
        Assert.Equal(0.5f, music);
        reopened.Dispose();
    }

    /// <summary>
    /// The first text fails as soon as the file header is looked at. The second starts with a real
    /// SQLite header, so the damage shows only in what follows it.
    /// </summary>
    [Theory]
    [InlineData("this is not a database at all, just text")]
    [InlineData("SQLite format 3\0garbage garbage garbage garbage garbage garbage garbage")]
    public void UnreadablePrefsFileIsMovedAsideAndAFreshStoreStarts(string content)
    {
        using var game = new TestGame();
        var file = Path.Combine(game.Dir, "prefs.db");
        File.WriteAllText(file, content + new string('x', 5000));
        using var log = Log.Capture();
        var store = Prefs.Open(game.Dir);
        Assert.NotNull(store.MovedAsidePath);
        Assert.True(File.Exists(store.MovedAsidePath));
        // The old file is kept with its content, so it can still be examined or rescued.
        Assert.StartsWith(content[..10], File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("moved to"));
        Assert.Equal(0, store.Count);
        // The fresh store must also last: the value is written, the file closed and opened again,
        // and then read.
        SaveManager.SetInt("StarFree", 5);
        Prefs.Use(new MemoryPrefsStore());
        Prefs.Open(game.Dir);
        Assert.Equal(5, SaveManager.GetInt("StarFree", 0));
    }

    [Fact]
    public void PasswordComesFromTheEnvironmentOrAGeneratedSetting()
    {
        using var game = new TestGame();
        // Environment variables belong to the whole process, so the former value is kept and
        // restored in the finally block for the tests that follow.
        var old = Environment.GetEnvironmentVariable(GameSettings.PasswordVariable);
        try
        {
            Environment.SetEnvironmentVariable(GameSettings.PasswordVariable, null);
            var generated = GameSettings.StorePassword(game.Dir);
            Assert.Matches("^[a-z]{6}[0-9]{6}$", generated);
            // The same answer on a second call shows that the generated password was saved with
            // the folder. A new one each time would leave the stored integers unreadable.
            Assert.Equal(generated, GameSettings.StorePassword(game.Dir));
            // The variable wins over the password already saved for the folder.
            Environment.SetEnvironmentVariable(GameSettings.PasswordVariable, "envpwd123456");
            Assert.Equal("envpwd123456", GameSettings.StorePassword(game.Dir));
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameSettings.PasswordVariable, old);
        }
    }

    [Fact]
    public void DeveloperResetWipesTheStoreInTheLoaderScene()
    {
        using var game = new TestGame();
        SaveManager.SetInt("StarFree", 10);
        SaveManager.SetString("Worlds", "1|1-1");
        SceneRunner.Register(new SceneDefinition(0, "ResetTest", () =>
        {
            var go = new GameObject("store");
            // Inactive while the component is added, so that ResetData is already true when
            // activation starts the store. On an active object the store would start before the
            // flag is set.
            go.SetActive(false);
            go.AddComponent<SaveManager>().ResetData = true;
            go.SetActive(true);
        }));
        game.World.Scenes.LoadNow(0);
        Assert.Equal(0, SaveManager.GetInt("StarFree", 0));
        Assert.Equal("", SaveManager.GetString("Worlds", ""));
        Assert.Equal(0, SaveManager.GetInt("ResetData", 0));
        Assert.True(SaveManager.instance!.NoDataOnDevice);
        SceneRunner.ClearBuildList();
    }

    /// <summary>Whether another copy of the game would be refused the folder now.</summary>
    private static bool HeldByThisCopy(string dir)
    {
        // A successful claim is given up at once, so asking does not itself hold the folder. The
        // exception stands for the answer yes.
        try { SaveFolderLock.Acquire(dir).Dispose(); return false; }
        catch (SaveUnavailableException) { return true; }
    }

    [Fact]
    public async Task WorkBesideTheOpeningRunsWithTheFolderClaimedAndARefusedOpeningWaitsForItBeforeGivingTheFolderUp()
    {
        using (var game = new TestGame())
        {
            // The callback starts its work in the background while Prefs.Open goes on. The probe
            // is refused, which shows that the folder was claimed before the callback ran.
            Task<bool>? work = null;
            Prefs.Open(game.Dir, () => work = Task.Run(() => HeldByThisCopy(game.Dir)));
            Assert.True(await work!);
            Prefs.Use(new MemoryPrefsStore());
        }
        using (var game = new TestGame())
        {
            // A directory under the file's name makes the opening fail after the work has been
            // started.
            Directory.CreateDirectory(Path.Combine(game.Dir, "prefs.db")); // a store that cannot be opened
            bool done = false;
            var refusal = Assert.Throws<SaveUnavailableException>(() => Prefs.Open(game.Dir, () => Task.Run(() =>
            {
                // The delay makes a hasty refusal visible: if Prefs.Open threw without waiting for
                // the task, done would still be false when it is checked.
                Thread.Sleep(200);
                done = HeldByThisCopy(game.Dir);
            })));
            Assert.Contains("is a folder", refusal.Message);
            Assert.True(done);                      // finished, with the folder still held, before the refusal
            Assert.False(HeldByThisCopy(game.Dir)); // and then given up
        }
    }
}
