using Castrovar.Engine;

namespace Castrovar.Desktop.Audio;

/// <summary>
/// Writes what goes to the sound output into a WAV file (16-bit stereo PCM at the mixer's rate), so a run can be
/// listened to or checked afterwards, with or without a sound device. The sizes in the header are written on
/// <see cref="Close"/>. A file that cannot be made is refused when the recorder is made; a write that fails later
/// (the disk is full) ends the recording with one error line, and the game goes on.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private readonly Stream _file;
    private readonly BinaryWriter _w;
    private long _frames;
    private bool _closed;

    /// <summary>Creates the file with its header; <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be written.</summary>
    public WavRecorder(string path) : this(Create(path), System.IO.Path.GetFullPath(path)) { }

    /// <summary>Records into <paramref name="stream"/> (seekable), named <paramref name="name"/> in what is said about it.</summary>
    internal WavRecorder(Stream stream, string name)
    {
        _file = stream;
        FilePath = name;
        _w = new BinaryWriter(_file);
        try
        {
            WriteHeader(0);
            _w.Flush(); // a full disk shows now rather than a few seconds into the run
        }
        catch
        {
            _file.Dispose();
            throw;
        }
    }

    private static FileStream Create(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        // The header is written again at the end, in place: a pipe or a device cannot take that.
        switch (Castrovar.Game.SafeFile.KindOf(full))
        {
            case Castrovar.Game.SafeFile.Kind.Folder: throw new IOException($"'{full}' is a folder");
            case Castrovar.Game.SafeFile.Kind.Special or Castrovar.Game.SafeFile.Kind.Unreachable:
                throw new IOException($"'{full}' is not a regular file (a pipe, a device or a link to one)");
        }
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FileStream(full, FileMode.Create, FileAccess.Write);
    }

    public string FilePath { get; }

    private void WriteHeader(long frames)
    {
        const int channels = 2, bytesPerSample = 2;
        long data = frames * channels * bytesPerSample;
        _w.Write("RIFF"u8);
        _w.Write((uint)(36 + data));
        _w.Write("WAVE"u8);
        _w.Write("fmt "u8);
        _w.Write(16u);
        _w.Write((ushort)1); // PCM
        _w.Write((ushort)channels);
        _w.Write((uint)AudioMixer.OutputRate);
        _w.Write((uint)(AudioMixer.OutputRate * channels * bytesPerSample));
        _w.Write((ushort)(channels * bytesPerSample));
        _w.Write((ushort)(8 * bytesPerSample));
        _w.Write("data"u8);
        _w.Write((uint)data);
    }

    /// <summary>Appends interleaved stereo frames (floats in -1..1, clipped).</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_closed) return;
        try
        {
            foreach (float s in stereo) _w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
            _frames += stereo.Length / 2;
        }
        catch (Exception ex) when (WriteFault(ex)) { Stop(ex); }
    }

    /// <summary>A write the file refused: the disk is full or failing, or the file is as large as its file system allows.</summary>
    internal static bool WriteFault(Exception ex) => ex is IOException or ArgumentOutOfRangeException;

    /// <summary>Whether a failed write ended the recording.</summary>
    public bool Failed { get; private set; }

    /// <summary>Writes the header's sizes and closes the file.</summary>
    public void Close()
    {
        if (_closed) return;
        try
        {
            _w.Flush();
            _file.Seek(0, SeekOrigin.Begin);
            WriteHeader(_frames);
            _w.Flush();
        }
        catch (Exception ex) when (WriteFault(ex)) { Stop(ex); }
        _closed = true;
        try { _w.Dispose(); } catch (Exception ex) when (WriteFault(ex)) { } // what could not be written was said by Stop
    }

    private void Stop(Exception ex)
    {
        _closed = true;
        Failed = true;
        Log.Error($"the sound recording {FilePath} stopped: {ex.Message}; the game goes on without it");
        try { _file.Dispose(); } catch (Exception e) when (WriteFault(e)) { }
    }

    public void Dispose() => Close();
}
