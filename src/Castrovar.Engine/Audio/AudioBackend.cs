namespace Castrovar.Engine;

/// <summary>
/// A sound output. The front end calls <see cref="Update"/> once per frame on the main thread, after the
/// world's step: the backend takes what the current world's mixer has mixed and hands it to its device.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }
    void Update(AudioMixer mixer);
    void Shutdown();
}

/// <summary>No device: the mixer only keeps time, so playback still starts and ends as it would be heard.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "silent";

    public void Update(AudioMixer mixer)
    {
        mixer.Buffered = false;
        mixer.Sync();
    }

    public void Shutdown() { }
}

/// <summary>The process's sound output (silent until a front end installs a device).</summary>
public static class AudioOutput
{
    public static IAudioBackend Backend { get; set; } = new NullAudioBackend();

    /// <summary>Feeds the backend from the current world's mixer.</summary>
    public static void Update() => Backend.Update(World.Current.Audio);
}
