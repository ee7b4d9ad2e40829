/*
 * Passes every read and write straight to World.Current and stores nothing itself, so values
 * follow whichever world is current.
 */
namespace Castrovar.Engine;

/// <summary>The current world's clock. Game time follows <see cref="timeScale"/> (0 pauses, 1 resumes); unscaled time is real time, for UI.</summary>
public static class Time
{
    public static float time => (float)World.Current.Time;
    public static double timeAsDouble => World.Current.Time;
    /// <summary>
    /// Inside a fixed step the scale only switches: at 0.5 this is still the full FixedDeltaTime,
    /// at 0 it is 0.
    /// </summary>
    public static float deltaTime => World.Current.InFixedStep ? World.Current.FixedDeltaTime * (World.Current.TimeScale > 0 ? 1 : 0) : World.Current.DeltaTime;
    public static float unscaledTime => (float)World.Current.UnscaledTime;
    public static float unscaledDeltaTime => World.Current.UnscaledDeltaTime;
    public static float realtimeSinceStartup => (float)World.Current.UnscaledTime;
    public static float fixedDeltaTime { get => World.Current.FixedDeltaTime; set => World.Current.FixedDeltaTime = value; }
    /// <summary>
    /// Negative values are stored as 0, so setting -1 pauses.
    /// </summary>
    public static float timeScale { get => World.Current.TimeScale; set => World.Current.TimeScale = Math.Max(0f, value); }
    public static int frameCount => World.Current.FrameCount;
}
