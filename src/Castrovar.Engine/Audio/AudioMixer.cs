namespace Castrovar.Engine;

/// <summary>
/// Mixes every playing source of a world into one stereo float stream at <see cref="OutputRate"/>.
/// The world's real-time clock drives it: each <see cref="Sync"/> moves every voice on by the frames that
/// real time has advanced since the last one. While <see cref="Buffered"/> is set (a sound device listens),
/// those frames are mixed into a queue the device drains with <see cref="Read"/>; otherwise only the positions
/// move, so clips end on time without a device.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputRate = 44100;
    /// <summary>The queue holds at most this many frames; older ones are dropped.</summary>
    public const int QueueCapacity = OutputRate;

    internal sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public ClipData Data = null!;
        public double Position; // in clip frames
        public bool OneShot;
        public float Scale = 1f;
        public bool Ended;
    }

    private readonly World _world;
    private readonly List<Voice> _voices = new();
    private long _framesDone;
    private readonly float[] _queue = new float[QueueCapacity * 2];
    private int _qStart, _qCount; // in frames
    private float[] _chunk = new float[1024 * 2];
    private bool _buffered;

    internal AudioMixer(World world)
    {
        _world = world;
        _framesDone = FramesAt(world.UnscaledTime);
    }

    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; set; }

    /// <summary>Number of voices (main clips and one-shots) that are sounding.</summary>
    public int VoiceCount { get { Sync(); return _voices.Count; } }

    /// <summary>Frames waiting in the queue for the device.</summary>
    public int QueuedFrames { get { Sync(); return _qCount; } }

    /// <summary>Mix into the queue (a device reads it) or only keep time.</summary>
    public bool Buffered
    {
        get => _buffered;
        set
        {
            if (_buffered == value) return;
            Sync();
            _buffered = value;
            if (!value) { _qStart = 0; _qCount = 0; }
        }
    }

    private static long FramesAt(double seconds) => (long)Math.Floor(seconds * OutputRate + 1e-6);

    /// <summary>Moves playback up to the world's current real time.</summary>
    public void Sync()
    {
        long target = FramesAt(_world.UnscaledTime);
        long n = target - _framesDone;
        if (n <= 0) return;
        _framesDone = target;
        if (_voices.Count == 0)
        {
            if (_buffered) WriteSilence(n);
            return;
        }
        if (!_buffered)
        {
            if (!Paused) AdvanceOnly(n);
            return;
        }
        while (n > 0)
        {
            int len = (int)Math.Min(n, _chunk.Length / 2);
            Array.Clear(_chunk, 0, len * 2);
            if (!Paused) MixInto(_chunk, len);
            Enqueue(_chunk, len);
            n -= len;
        }
    }

    internal Voice Add(AudioSource source, AudioClip clip, bool oneShot, float scale)
    {
        var v = new Voice { Source = source, Clip = clip, Data = clip.Data!, OneShot = oneShot, Scale = scale };
        _voices.Add(v);
        return v;
    }

    internal void Remove(Voice v)
    {
        v.Ended = true;
        _voices.Remove(v);
    }

    internal void RemoveAll(AudioSource s)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Source, s)) { _voices[i].Ended = true; _voices.RemoveAt(i); }
    }

    internal int CountOneShots(AudioSource s)
    {
        int n = 0;
        foreach (var v in _voices) if (v.OneShot && ReferenceEquals(v.Source, s)) n++;
        return n;
    }

    private static double Step(Voice v) => v.Data.Frequency / (double)OutputRate * Math.Max(0f, v.Source.pitch);

    private static bool Loops(Voice v) => !v.OneShot && v.Source.loop;

    private void End(int i)
    {
        var v = _voices[i];
        v.Ended = true;
        if (ReferenceEquals(v.Source.Main, v)) v.Source.Main = null;
        _voices.RemoveAt(i);
    }

    private void AdvanceOnly(long frames)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source.Paused) continue;
            v.Position += frames * Step(v);
            if (v.Position < v.Data.Frames) continue;
            if (Loops(v)) v.Position %= v.Data.Frames;
            else End(i);
        }
    }

    private void MixInto(float[] dst, int frames)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source.Paused) continue;
            var d = v.Data;
            var s = d.Samples;
            int total = d.Frames;
            double step = Step(v);
            bool loop = Loops(v);
            float gain = v.Source.mute ? 0f : MasterVolume * v.Source.volume * v.Scale;
            double pos = v.Position;
            bool ended = false;
            for (int f = 0; f < frames; f++)
            {
                if (pos >= total)
                {
                    if (loop && total > 0) pos %= total;
                    else { ended = true; break; }
                }
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1;
                if (i1 >= total) i1 = loop ? 0 : -1;
                float l, r;
                if (d.Channels == 1)
                {
                    float a = s[i0], b = i1 >= 0 ? s[i1] : 0f;
                    l = r = a + (b - a) * frac;
                }
                else
                {
                    float al = s[i0 * 2], ar = s[i0 * 2 + 1];
                    float bl = i1 >= 0 ? s[i1 * 2] : 0f, br = i1 >= 0 ? s[i1 * 2 + 1] : 0f;
                    l = al + (bl - al) * frac;
                    r = ar + (br - ar) * frac;
                }
                dst[f * 2] += l * gain;
                dst[f * 2 + 1] += r * gain;
                pos += step;
            }
            if (!ended && pos >= total)
            {
                if (loop) pos %= total;
                else ended = true;
            }
            v.Position = pos;
            if (ended) End(i);
        }
    }

    private void WriteSilence(long frames)
    {
        while (frames > 0)
        {
            int len = (int)Math.Min(frames, _chunk.Length / 2);
            Array.Clear(_chunk, 0, len * 2);
            Enqueue(_chunk, len);
            frames -= len;
        }
    }

    /// <summary>Leaves quiet samples alone and bends loud ones softly towards full scale, so overlapping sounds do not crack.</summary>
    internal static float Limit(float x)
    {
        const float knee = 0.75f;
        float m = MathF.Abs(x);
        if (m <= knee) return x;
        return MathF.CopySign(knee + (1f - knee) * MathF.Tanh((m - knee) / (1f - knee)), x);
    }

    private void Enqueue(float[] src, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            if (_qCount == QueueCapacity) { _qStart = (_qStart + 1) % QueueCapacity; _qCount--; }
            int at = (_qStart + _qCount) % QueueCapacity;
            _queue[at * 2] = Limit(src[f * 2]);
            _queue[at * 2 + 1] = Limit(src[f * 2 + 1]);
            _qCount++;
        }
    }

    /// <summary>
    /// Takes mixed stereo frames (interleaved) from the queue into <paramref name="dest"/>; what the queue
    /// cannot fill is silence. Returns how many frames came from the queue.
    /// </summary>
    public int Read(Span<float> dest)
    {
        Sync();
        int want = dest.Length / 2;
        int n = Math.Min(want, _qCount);
        for (int f = 0; f < n; f++)
        {
            int at = (_qStart + f) % QueueCapacity;
            dest[f * 2] = _queue[at * 2];
            dest[f * 2 + 1] = _queue[at * 2 + 1];
        }
        dest.Slice(n * 2).Clear();
        _qStart = (_qStart + n) % QueueCapacity;
        _qCount -= n;
        return n;
    }

    /// <summary>Drops queued frames beyond <paramref name="maxFrames"/> (oldest first), to bound the delay to the device.</summary>
    public void TrimQueue(int maxFrames)
    {
        if (_qCount <= maxFrames) return;
        int drop = _qCount - maxFrames;
        _qStart = (_qStart + drop) % QueueCapacity;
        _qCount = maxFrames;
    }
}

public sealed partial class World
{
    private AudioMixer? _audio;

    /// <summary>The mixer of this world's audio sources.</summary>
    public AudioMixer Audio => _audio ??= new AudioMixer(this);
}
