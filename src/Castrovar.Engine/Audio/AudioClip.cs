#pragma warning disable SYSLIB0050 // [Serializable] marks template data here, not formatter use
namespace Castrovar.Engine;

/// <summary>
/// Sample data of a clip: float PCM, channels interleaved. The frame count, rate and channel count are known
/// up front; the samples themselves may be rendered on first use (long music tracks).
/// </summary>
public sealed class ClipData
{
    private float[]? _samples;
    private readonly Func<float[]>? _render;

    public ClipData(int frequency, int channels, float[] samples)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        Frequency = frequency; Channels = channels; _samples = samples; Frames = samples.Length / channels;
    }

    /// <summary>A clip rendered the first time its samples are needed; <paramref name="render"/> must give exactly <paramref name="frames"/> frames.</summary>
    public ClipData(int frequency, int channels, int frames, Func<float[]> render)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        Frequency = frequency; Channels = channels; Frames = frames; _render = render;
    }

    public int Frequency { get; }
    public int Channels { get; }
    public int Frames { get; }
    public bool IsRendered => _samples is not null;

    public float[] Samples
    {
        get
        {
            if (_samples is null)
            {
                var s = _render!();
                if (s.Length < Frames * Channels) Array.Resize(ref s, Frames * Channels);
                _samples = s;
            }
            return _samples;
        }
    }
}

/// <summary>
/// A sound by name. Templates name clips (<c>{"name": "click"}</c>); the samples come from the clip library
/// (<see cref="AudioClip.Register"/> or the <see cref="AudioClip.Resolver"/> the game installs), so copies of
/// a template share them. A clip made in code with <see cref="Create"/> carries its own samples.
/// </summary>
[Serializable]
public sealed class AudioClip
{
    private static readonly Dictionary<string, ClipData> s_library = new();

    public string name = "";

    private ClipData? _own;

    public AudioClip() { }

    /// <summary>A clip that refers to the library entry <paramref name="clipName"/>.</summary>
    public static AudioClip Named(string clipName) => new() { name = clipName };

    /// <summary>A clip with its own samples (channels interleaved).</summary>
    public static AudioClip Create(string clipName, int frequency, int channels, float[] samples) =>
        new() { name = clipName, _own = new ClipData(frequency, channels, samples) };

    /// <summary>Answers library entries that were not registered: the game's sound generator.</summary>
    public static Func<string, ClipData?>? Resolver { get; set; }

    public static void Register(string clipName, ClipData data)
    {
        lock (s_library) s_library[clipName] = data;
    }

    /// <summary>The data behind a library name, asking the resolver once and keeping its answer.</summary>
    public static ClipData? Lookup(string clipName)
    {
        lock (s_library)
        {
            if (s_library.TryGetValue(clipName, out var d)) return d;
        }
        var r = Resolver?.Invoke(clipName);
        if (r is not null) lock (s_library) s_library[clipName] = r;
        return r;
    }

    /// <summary>The samples of this clip, or null when its name is unknown.</summary>
    public ClipData? Data => _own ?? Lookup(name);

    public int frequency => Data?.Frequency ?? 44100;
    public int channels => Data?.Channels ?? 1;
    /// <summary>Length in frames (samples per channel).</summary>
    public int samples => Data?.Frames ?? 0;
    /// <summary>Length in seconds.</summary>
    public float length => Data is { } d && d.Frequency > 0 ? (float)d.Frames / d.Frequency : 0f;

    /// <summary>Renders the samples now rather than at the first play; false when the name is unknown.</summary>
    public bool LoadAudioData()
    {
        var d = Data;
        if (d is null) return false;
        _ = d.Samples;
        return true;
    }

    /// <summary>Copies samples (interleaved) from frame <paramref name="offsetFrames"/> into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetFrames)
    {
        var d = Data;
        if (d is null) return false;
        var s = d.Samples;
        int start = offsetFrames * d.Channels;
        int n = Math.Max(0, Math.Min(data.Length, s.Length - start));
        Array.Copy(s, start, data, 0, n);
        return true;
    }

    public override string ToString() => name;
}
