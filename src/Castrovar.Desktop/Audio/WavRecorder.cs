using Castrovar.Engine;

namespace Castrovar.Desktop.Audio;

/// <summary>
/// Writes what goes to the sound output into a WAV file (16-bit stereo PCM at the mixer's rate), so a run can be
/// listened to or checked afterwards, with or without a sound device. The sizes in the header are written on
/// <see cref="Close"/>.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private readonly FileStream _file;
    private readonly BinaryWriter _w;
    private long _frames;
    private bool _closed;

    public WavRecorder(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write);
        _w = new BinaryWriter(_file);
        WriteHeader(0);
    }

    public string FilePath => _file.Name;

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
        foreach (float s in stereo) _w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        _frames += stereo.Length / 2;
    }

    /// <summary>Writes the header's sizes and closes the file.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        _w.Flush();
        _file.Seek(0, SeekOrigin.Begin);
        WriteHeader(_frames);
        _w.Dispose();
    }

    public void Dispose() => Close();
}
