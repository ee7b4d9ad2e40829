using Raylib_cs;

namespace Castrovar.Desktop.Tests;

/// <summary>Taps shorter than a frame, fed from a fake window through the frame pacer's waits, count as one press.</summary>
public class InputFeedTests
{
    private sealed class Clock : IFrameClock
    {
        public double Now { get; set; } = 10.0;
        public void Sleep(int milliseconds) => Now += milliseconds / 1000.0;
        public void Spin() => Now += 0.00001;
    }

    /// <summary>A window whose mouse button and keys change at given times; a poll takes what happened up to now.</summary>
    private sealed class FakeWindow : IInputSource
    {
        private readonly Clock _clock;
        private readonly List<(double At, bool Pressed, KeyboardKey Key)> _events; // Key Null: the left button
        private readonly Queue<KeyboardKey> _pressed = new();
        private readonly HashSet<KeyboardKey> _keysDown = new();
        private bool _button;
        private int _next;

        public FakeWindow(Clock clock, IEnumerable<(double, bool, KeyboardKey)> events)
        {
            _clock = clock;
            _events = events.OrderBy(e => e.Item1).ToList();
        }

        public void Poll()
        {
            _pressed.Clear();
            for (; _next < _events.Count && _events[_next].At <= _clock.Now; _next++)
            {
                var (_, down, key) = _events[_next];
                if (key == KeyboardKey.Null) { _button = down; continue; }
                if (down) { _pressed.Enqueue(key); _keysDown.Add(key); } else _keysDown.Remove(key);
            }
        }

        public Vector2 MousePosition => new(640, 360);
        public bool ButtonDown(int button) => button == 0 && _button;
        public float WheelMove => 0f;
        public bool KeyDown(KeyboardKey key) => _keysDown.Contains(key);
        public KeyboardKey TakeKeyPressed() => _pressed.Count > 0 ? _pressed.Dequeue() : KeyboardKey.Null;
    }

    /// <summary>What each of six frames saw: "D" press, "U" release, "K" the space key's press, "-" nothing.</summary>
    private static string Play(params (double AtMs, bool Pressed, KeyboardKey Key)[] events)
    {
        World.Reset();
        var world = World.Current;
        var clock = new Clock();
        var pacer = new FramePacer(clock, 60);
        double start = clock.Now;
        var window = new FakeWindow(clock, events.Select(e => (start + e.AtMs / 1000.0, e.Pressed, e.Key)));
        void Feed() { window.Poll(); InputFeed.Sample(window, world.Input, 720, pointer: true); }
        var seen = new List<string>();
        for (int f = 0; f < 6; f++)
        {
            pacer.BeginFrame();
            var s = (world.Input.Down(0) ? "D" : "") + (world.Input.Up(0) ? "U" : "") + (world.Input.KeyDown(KeyCode.Space) ? "K" : "");
            seen.Add(s.Length == 0 ? "-" : s);
            world.Step(1f / 60f);
            clock.Now += 0.004; // the frame's work and drawing
            Feed(); // the poll at the end of the drawing
            pacer.EndFrame(Feed);
        }
        return string.Join("|", seen);
    }

    // Events: "M" the left button or "K" the space key, the time in ms from frame 0's start (its wait begins at
    // 4 ms, frame 1 at 16.7 ms), "+" down or "-" up.
    [Theory]
    [InlineData("M7+ M12-", "-|D|U|-|-|-")] // a click within one frame's wait: a press, then a release
    [InlineData("K7.2+ K7.5-", "-|K|-|-|-|-")] // a key tap within one poll still counts once
    [InlineData("M5+ M7- M9+ M11-", "-|D|U|D|U|-")] // two clicks between the same two frames are two presses
    [InlineData("M6+ M55-", "-|D|-|-|U|-")] // a held press: one press, one release
    public void Taps_shorter_than_a_frame_count_as_presses(string events, string seen)
    {
        var parsed = events.Split(' ').Select(e => (
            double.Parse(e[1..^1], System.Globalization.CultureInfo.InvariantCulture),
            e[^1] == '+',
            e[0] == 'K' ? KeyboardKey.Space : KeyboardKey.Null)).ToArray();
        Assert.Equal(seen, Play(parsed));
    }
}
