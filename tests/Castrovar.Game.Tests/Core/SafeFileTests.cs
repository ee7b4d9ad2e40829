/*
 * Checks that SafeFile tells what a path is before reading from it, and that reading whole and
 * opening a stream refuse the same things with the same kind of error. MakeHostile puts the odd
 * entry in place, and the tests then compare KindOf, the exception type and its message. The pipe
 * and /dev/zero cases need a Unix-like system. The last test leaves files aside and covers
 * ParseJson's refusal of repeated names.
 */
using System.Text.Json;

namespace Castrovar.Game.Tests.Core;

public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the cases have a folder of their own and
    /// can reuse a file name.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("castrovar-safefile-").FullName;

    /// <summary>
    /// Called by xUnit after each case, passed or failed. The recursive delete removes links
    /// themselves and does not follow them.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// .NET has no call of its own that makes a named pipe in the file system, hence libc. It
    /// returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>Makes <paramref name="path"/> one kind of thing a hostile data folder may hold in place of a file.</summary>
    internal static void MakeHostile(string path, string kind)
    {
        switch (kind)
        {
            // 0x180 is octal 600: the owner may read and write.
            case "a pipe": Assert.Equal(0, mkfifo(path, 0x180)); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to itself": File.CreateSymbolicLink(path, path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // A misspelt kind in a test row fails here and is not mistaken for a missing file.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("a pipe", SafeFile.Kind.Special, typeof(IOException), "not a regular file")]
    [InlineData("a link to /dev/zero", SafeFile.Kind.Special, typeof(IOException), "not a regular file")]
    [InlineData("a link to itself", SafeFile.Kind.Unreachable, typeof(IOException), "cannot be reached")]
    [InlineData("a folder", SafeFile.Kind.Folder, typeof(UnauthorizedAccessException), "is a folder")]
    public void WhatIsNotARegularFileIsRefusedWithoutBeingWaitedOnOrReadWithoutEnd(string kind, SafeFile.Kind expected, Type error, string said)
    {
        var path = Path.Combine(_dir, "settings.json");
        MakeHostile(path, kind);
        // Nothing writes to the pipe, so simply opening it to read would block, and /dev/zero
        // would never reach an end. The kind has to be known before that.
        Assert.Equal(expected, SafeFile.KindOf(path));
        // Assert.Throws wants this exact type, so a subclass such as FileNotFoundException would
        // not pass for IOException.
        var ex = Assert.Throws(error, () => SafeFile.ReadAllBytes(path, 1 << 20));
        Assert.Contains(said, ex.Message);
        Assert.Contains(path, ex.Message);
    }

    [Fact]
    public void ARegularFileIsReadUpToItsCapAndAMissingOneIsSaidToBeMissing()
    {
        var path = Path.Combine(_dir, "a.json");
        Assert.Equal(SafeFile.Kind.Missing, SafeFile.KindOf(path));
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(path, 10));

        // Three bytes of mark and two of text make five. The cap counts bytes in the file, not
        // characters returned: 5 lets it through and 4 refuses it.
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' });
        Assert.Equal(SafeFile.Kind.Regular, SafeFile.KindOf(path));
        Assert.Equal("{}", SafeFile.ReadAllText(path, 5)); // exactly the cap; the byte-order mark dropped
        var tooLarge = Assert.Throws<IOException>(() => SafeFile.ReadAllBytes(path, 4));
        Assert.Contains("larger than the 4 bytes", tooLarge.Message);

        // An empty file is a valid one and gives an empty array, unlike the missing file above.
        File.WriteAllText(path, "");
        Assert.Empty(SafeFile.ReadAllBytes(path, 4));
        var link = Path.Combine(_dir, "link.json");
        File.WriteAllText(path, "[1]");
        File.CreateSymbolicLink(link, path); // a link to a regular file is read through
        Assert.Equal("[1]", SafeFile.ReadAllText(link, 10));
    }

    /// <summary>A file opened to be read in parts is refused as a whole read is, and answers the size it had when opened.</summary>
    [Theory]
    [InlineData("a pipe", typeof(IOException), "not a regular file")]
    [InlineData("a link to /dev/zero", typeof(IOException), "not a regular file")]
    [InlineData("a link to itself", typeof(IOException), "cannot be reached")]
    [InlineData("a folder", typeof(UnauthorizedAccessException), "is a folder")]
    [InlineData("missing", typeof(FileNotFoundException), "atlas.bin")]
    [InlineData("over the cap", typeof(IOException), "larger than the 4 bytes")]
    [InlineData("regular", null, null)]
    public void AFileOpenedToBeReadInPartsIsCheckedAsAWholeReadIs(string kind, Type? error, string? said)
    {
        var path = Path.Combine(_dir, "atlas.bin");
        switch (kind)
        {
            case "missing": break;
            case "over the cap": File.WriteAllBytes(path, new byte[5]); break;
            case "regular": File.WriteAllBytes(path, new byte[] { 1, 2, 3 }); break;
            default: MakeHostile(path, kind); break;
        }
        // A row without an error type is the one that must open: three bytes under a cap of four.
        if (error is null)
        {
            using var stream = SafeFile.OpenRead(path, 4, out long size);
            Assert.Equal(3, size);
            var read = new byte[3];
            stream.ReadExactly(read);
            Assert.Equal(new byte[] { 1, 2, 3 }, read);
            return;
        }
        // Dispose is reached only if the open succeeds against expectation; it then closes the
        // stream before the assertion fails.
        var ex = Assert.Throws(error, () => SafeFile.OpenRead(path, 4, out _).Dispose());
        Assert.Contains(said!, ex.Message);
    }

    [Theory]
    [InlineData("{\"storePassword\": \"abc\", \"storePassword\": \"def\"}")]
    [InlineData("{\"variables\": {\"StarFree\": 1, \"StarFree\": 2}}")]
    public void JsonThatNamesAMemberTwiceIsRefusedAsDamaged(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, which the parser may throw.
        Assert.ThrowsAny<JsonException>(() => SafeFile.ParseJson(json));
        // The control: the same text with the repetition removed must parse, so the refusal is due
        // to the repeated name alone. The first row becomes storePassword "abc" with other "x",
        // the second keeps only StarFree 1 inside variables.
        Assert.NotNull(SafeFile.ParseJson(json.Replace("\"def\"", "\"x\"").Replace(", \"storePassword\"", ", \"other\"").Replace(", \"StarFree\": 2", "")));
    }
}
