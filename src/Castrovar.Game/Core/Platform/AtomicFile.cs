using System.Runtime.InteropServices;
using System.Text;

namespace Castrovar.Game;

/// <summary>
/// Replaces a file so that a reader sees either the old or the new content: temporary file, flush to disk,
/// rename, then the folder itself is flushed so that the rename survives a power cut. A failed write leaves no
/// temporary file behind.
/// </summary>
public static class AtomicFile
{
    /// <param name="ownerOnly">The file is readable and writable by its owner only (on systems with such modes).</param>
    public static void WriteAllText(string path, string text, bool ownerOnly = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                if (ownerOnly && !OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(dir);
    }

    /// <summary>Flushes a folder's entries (renames, new files) to the disk; does nothing where folders cannot be flushed.</summary>
    public static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = open(dir, O_RDONLY); // a folder opens read-only like a file
        if (fd < 0) return;
        try { fsync(fd); }
        finally { close(fd); }
    }

    private const int O_RDONLY = 0;

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
