using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Win32.SafeHandles;

namespace Castrovar.Game;

/// <summary>
/// Reads the files of the data folder and the files named on the command line so that a hostile folder cannot
/// stop the game: only a regular file is opened (a pipe, a device, or a link to one is refused at once, so that
/// nothing waits for a writer that never comes or reads without end), and never more than the reader's cap.
/// JSON read here refuses an object that names a member twice, as a damaged file.
/// Every failure is an <see cref="IOException"/> (<see cref="FileNotFoundException"/> for a missing file) or an
/// <see cref="UnauthorizedAccessException"/>, with a message that names the file.
/// </summary>
public static class SafeFile
{
    public enum Kind
    {
        Missing,
        Regular,
        Folder,
        /// <summary>A pipe, a device or a socket (links followed).</summary>
        Special,
        /// <summary>The system will not say what it is: a loop of links, or a folder on the way that may not be searched.</summary>
        Unreachable,
    }

    /// <summary>The options every JSON file of the game is read with: a member named twice is an error.</summary>
    public static readonly JsonDocumentOptions JsonOptions = new() { AllowDuplicateProperties = false };

    /// <summary>What <paramref name="path"/> names, links followed.</summary>
    public static Kind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return PortableKind(path);
        var buf = new byte[StatxSize];
        int rc;
        try { rc = statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_SIZE, buf); }
        catch (EntryPointNotFoundException) { return PortableKind(path); }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? Kind.Missing : Kind.Unreachable;
        }
        return KindOfMode(Mode(buf));
    }

    /// <summary>Whether <paramref name="path"/> names something that is there but is neither a regular file nor a folder.</summary>
    public static bool IsSpecial(string path) => KindOf(path) is Kind.Special or Kind.Unreachable;

    /// <summary>The whole of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes, out long size);
        return ReadCapped(stream, path, size, maxBytes);
    }

    /// <summary>
    /// A regular file of at most <paramref name="maxBytes"/> bytes opened for reading (unbuffered), with the size it
    /// had when it was opened, for a reader that takes it in parts (the caller keeps to the cap and disposes of it).
    /// </summary>
    public static FileStream OpenRead(string path, long maxBytes, out long size)
    {
        if (!OperatingSystem.IsLinux()) return PortableOpen(path, maxBytes, out size);
        RefuseUnlessRegular(path, KindOf(path));
        int fd;
        try { fd = open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC); }
        catch (EntryPointNotFoundException) { return PortableOpen(path, maxBytes, out size); }
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // What was opened is checked again: the name may have been pointed elsewhere since it was looked at.
            var buf = new byte[StatxSize];
            if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buf) != 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
            RefuseUnlessRegular(path, KindOfMode(Mode(buf)));
            size = BitConverter.ToInt64(buf, 40);
            if (size > maxBytes) throw TooLarge(path, maxBytes);
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The text (UTF-8, a byte-order mark dropped) of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The JSON of a regular file of at most <paramref name="maxBytes"/> bytes; <see cref="JsonException"/> when it is not JSON or names a member twice.</summary>
    public static JsonNode? ReadJson(string path, long maxBytes) => ParseJson(ReadAllText(path, maxBytes));

    /// <summary>JSON text as a node tree; <see cref="JsonException"/> when it is not JSON or names a member twice.</summary>
    public static JsonNode? ParseJson(string text) => JsonNode.Parse(text, documentOptions: JsonOptions);

    private static void RefuseUnlessRegular(string path, Kind kind)
    {
        switch (kind)
        {
            case Kind.Regular: return;
            case Kind.Missing: throw new FileNotFoundException($"Could not find file '{path}'.", path);
            case Kind.Folder: throw new UnauthorizedAccessException($"'{path}' is a folder, not a file.");
            case Kind.Special: throw new IOException($"'{path}' is not a regular file (a pipe, a device or a link to one).");
            default: throw new IOException($"'{path}' cannot be reached (a loop of links, or a folder that may not be searched).");
        }
    }

    private static byte[] ReadCapped(Stream stream, string path, long expected, long maxBytes)
    {
        // The size the system gave is read into an array of that size (no copy of a large file); a file that grew
        // meanwhile is read on, up to one byte past the cap.
        var buffer = new byte[Math.Clamp(expected, 0, maxBytes)];
        int length = 0, n;
        while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0) length += n;
        if (length < buffer.Length) return buffer[..length];
        var more = new byte[64 * 1024];
        if ((n = stream.Read(more, 0, more.Length)) == 0) return buffer;
        using var grown = new MemoryStream();
        grown.Write(buffer, 0, length);
        do
        {
            grown.Write(more, 0, n);
            if (grown.Length > maxBytes) throw TooLarge(path, maxBytes);
        } while ((n = stream.Read(more, 0, more.Length)) > 0);
        return grown.ToArray();
    }

    private static IOException TooLarge(string path, long maxBytes) =>
        new($"'{path}' is larger than the {maxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture)} bytes the game reads of it.");

    private static Exception ErrorFor(string path, int errno)
    {
        string why = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            ENOENT => new FileNotFoundException($"Could not find file '{path}'.", path),
            ENOTDIR => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
            EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({why})."),
            EISDIR => new UnauthorizedAccessException($"'{path}' is a folder, not a file."),
            _ => new IOException($"'{path}' cannot be read ({why})."),
        };
    }

    private static Kind KindOfMode(int mode) => (mode & S_IFMT) switch
    {
        S_IFREG => Kind.Regular,
        S_IFDIR => Kind.Folder,
        _ => Kind.Special,
    };

    private static int Mode(byte[] statxBuffer) => BitConverter.ToUInt16(statxBuffer, 28);

    private static Kind PortableKind(string path) =>
        Directory.Exists(path) ? Kind.Folder : File.Exists(path) ? Kind.Regular : Kind.Missing;

    private static FileStream PortableOpen(string path, long maxBytes, out long size)
    {
        RefuseUnlessRegular(path, PortableKind(path));
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        size = stream.Length;
        if (size > maxBytes)
        {
            stream.Dispose();
            throw TooLarge(path, maxBytes);
        }
        return stream;
    }

    // ---- Linux: open without waiting, and the file's type from statx (whose layout is the same on every architecture) ----

    private const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    private const int StatxSize = 256;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;
    private const int EPERM = 1, ENOENT = 2, EACCES = 13, ENOTDIR = 20, EISDIR = 21;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
