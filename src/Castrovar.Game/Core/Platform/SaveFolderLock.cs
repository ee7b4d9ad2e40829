namespace Castrovar.Game;

/// <summary>
/// Claims a data folder for one copy of the game: "castrovar.lock" in the folder, held open without sharing.
/// The claim ends when it is disposed of, and the system ends it when the process dies.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "castrovar.lock";

    private readonly FileStream? _file;

    public string Dir { get; }

    private SaveFolderLock(string dir, FileStream? file)
    {
        Dir = dir;
        _file = file;
    }

    /// <summary>Claims <paramref name="dir"/>; throws <see cref="SaveUnavailableException"/> when another copy of the game holds it.</summary>
    public static SaveFolderLock Acquire(string dir)
    {
        var path = Path.Combine(dir, FileName);
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"The data folder {dir} cannot be created ({ex.Message}). Start the game with --data-dir set to a folder you may write to.");
        }
        switch (SafeFile.KindOf(path))
        {
            case SafeFile.Kind.Folder:
                throw new SaveUnavailableException($"{path} is a folder. Move it out of {dir} and start the game again.");
            case SafeFile.Kind.Special or SafeFile.Kind.Unreachable:
                throw new SaveUnavailableException($"{path} is not a regular file (a pipe, a device or a link to one). Move it out of {dir} and start the game again.");
        }
        FileStream file;
        // unbuffered: a write that a full disk refuses leaves nothing behind for the close to fail on
        try { file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0); }
        catch (UnauthorizedAccessException)
        {
            // A folder the game may not write: a second copy could not write either, so nothing is at stake.
            Log.Warning($"The data folder {dir} is not writable; it is not claimed for this copy of the game.");
            return new SaveFolderLock(dir, null);
        }
        catch (IOException)
        {
            throw new SaveUnavailableException($"The save in {dir} is in use by another copy of the game. Close that copy first, or start this one with --data-dir set to another folder.");
        }
        try
        {
            // The process id written over what an earlier run left; the file is cut only when that was longer (cutting
            // a file is a change of its size the file system journals: tens of milliseconds on the start's way).
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.Write(text);
            if (file.Length > text.Length) file.SetLength(text.Length);
            file.Flush();
        }
        catch (IOException) { } // a full disk: the claim holds all the same
        return new SaveFolderLock(dir, file);
    }

    public void Dispose() => _file?.Dispose();
}
