using Castrovar.Engine;
using Raylib_cs;

namespace Castrovar.Desktop.Audio;

/// <summary>
/// Sound through the window library's audio device: one float stereo stream, refilled from the world's mixer
/// on the main thread once per frame. Without a device the game runs silent.
/// Hooks for the frame loop: <see cref="TryStart"/> once the window is open, <see cref="Update"/> after every
/// world step, <see cref="Shutdown"/> before the window closes.
/// </summary>
public static unsafe class RaylibAudio
{
    /// <summary>Frames per device buffer; the device holds two, so about 90 ms are queued at most.</summary>
    public const int BufferFrames = 2048;

    private static RaylibBackend? s_backend;
    private static bool s_demo;
    private static WavRecorder? s_record;

    public static bool IsOpen => s_backend is not null;

    /// <summary>Opens the sound device; on failure logs once and leaves the silent backend in place.</summary>
    /// <param name="demo">Also play a music track and a repeating effect (for checking the sound path).</param>
    /// <param name="record">Also write what goes to the output into this WAV file (without a device too).</param>
    public static bool TryStart(bool demo = false, WavRecorder? record = null)
    {
        s_demo = demo;
        if (record is not null && s_record is null) s_record = record;
        if (s_backend is not null) return true;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("no sound device could be opened; the game runs silent");
                AudioOutput.Backend = Silent();
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
            Raylib.PlayAudioStream(stream);
            s_backend = new RaylibBackend(stream, s_record);
            AudioOutput.Backend = s_backend;
            Log.Info("sound device open");
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("the sound library could not be loaded (" + ex.Message + "); the game runs silent");
            AudioOutput.Backend = Silent();
            return false;
        }
    }

    /// <summary>No device: nothing is heard, but a recording still gets what the device would have played.</summary>
    private static IAudioBackend Silent() => s_record is null ? new NullAudioBackend() : new RecordingBackend(s_record);

    /// <summary>Hands what the mixer has mixed since the last frame to the device.</summary>
    public static void Update()
    {
        if (s_demo)
        {
            s_demo = false;
            AudioDemo.Create();
        }
        AudioOutput.Update();
    }

    public static void Shutdown()
    {
        s_record?.Close();
        if (s_record is { Failed: false }) Log.Info("sound recorded to " + s_record.FilePath);
        s_record = null;
        if (s_backend is null) { AudioOutput.Backend = new NullAudioBackend(); return; }
        s_backend.Shutdown();
        s_backend = null;
        AudioOutput.Backend = new NullAudioBackend();
    }

    /// <summary>Takes the mixed stream each frame, as a device would, and only records it.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        private readonly WavRecorder _record;
        private readonly float[] _buffer = new float[BufferFrames * 2];

        public RecordingBackend(WavRecorder record) { _record = record; }

        public string Name => "recording";

        public void Update(AudioMixer mixer)
        {
            mixer.Buffered = true;
            int n;
            while ((n = mixer.Read(_buffer)) > 0) _record.Write(_buffer.AsSpan(0, n * 2));
        }

        public void Shutdown() { }
    }

    private sealed class RaylibBackend : IAudioBackend
    {
        private readonly AudioStream _stream;
        private readonly WavRecorder? _record;
        private readonly float[] _buffer = new float[BufferFrames * 2];

        public RaylibBackend(AudioStream stream, WavRecorder? record) { _stream = stream; _record = record; }

        public string Name => "raylib";

        public void Update(AudioMixer mixer)
        {
            mixer.Buffered = true;
            mixer.Sync();
            // Never let the queue run far ahead of the device (a stalled device, a long frame).
            mixer.TrimQueue(BufferFrames * 3);
            for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
            {
                mixer.Read(_buffer);
                _record?.Write(_buffer);
                fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }

        public void Shutdown()
        {
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
    }
}

/// <summary>A music track and an effect every 0.7 s through the game's generated sounds (for checking the sound path).</summary>
public sealed class AudioDemo : Behaviour
{
    private AudioSource? _music, _fx;
    private float _next;
    private int _n;
    private static readonly string[] s_effects = { "sfx_sell", "sfx_arrow1", "sfx_boom", "sfx_click", "sfx_attack2" };

    public static AudioDemo Create()
    {
        Castrovar.Game.GameSounds.Install();
        var go = new GameObject("AudioDemo");
        DontDestroyOnLoad(go);
        return go.AddComponent<AudioDemo>();
    }

    protected override void Awake()
    {
        _music = gameObject.AddComponent<AudioSource>();
        _music.playOnAwake = false;
        _music.loop = true;
        _music.volume = 0.6f;
        _music.clip = AudioClip.Named("music_castle");
        _music.Play();
        _fx = gameObject.AddComponent<AudioSource>();
        _fx.playOnAwake = false;
    }

    protected override void Update()
    {
        if (Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + 0.7f;
        _fx!.PlayOneShot(AudioClip.Named(s_effects[_n++ % s_effects.Length]));
    }
}
