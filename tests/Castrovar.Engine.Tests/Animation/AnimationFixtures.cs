/*
 * Supplies what the animation tests share: components that receive animation events and note them,
 * a state behaviour, a draw list that records, and ready-made controllers. Events find their
 * methods by name, so the private methods of the probes have no caller in the code.
 * Controllers.Make puts an EventProbe and an Animator on one new object and returns both, which is
 * how most tests start. The static counters outlive a World.Reset, so a test sets them to 0 before
 * it uses them.
 */
namespace Castrovar.Engine.Tests.Animation;

/// <summary>Receives animation events and records them.</summary>
public sealed class EventProbe : Behaviour
{
    /// <summary>
    /// In order of arrival, with the parameter after a colon, so a test can check order, count and
    /// values in one comparison.
    /// </summary>
    public readonly List<string> Calls = new();

    private void Hit() => Calls.Add("Hit");
    private void Release() => Calls.Add("Release");
    /// <summary>
    /// The parameter type decides what an event passes: int receives intParameter, float
    /// floatParameter, string stringParameter, and AnimEvent the event itself.
    /// </summary>
    private void Shot(int n) => Calls.Add("Shot:" + n);
    /// <summary>
    /// Invariant culture keeps 2.5 from becoming "2,5" on a machine with another language.
    /// </summary>
    private void Weight(float f) => Calls.Add("Weight:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void Say(string s) => Calls.Add("Say:" + s);
    private void Whole(AnimEvent e) => Calls.Add("Whole:" + e.function + ":" + e.intParameter);
    /// <summary>
    /// Returns a routine, so the event has to start it and not merely call it: a plain call would
    /// run none of the body, and even "routine start" would be missing.
    /// </summary>
    private System.Collections.IEnumerator EndAnimStartInfo()
    {
        Calls.Add("routine start");
        yield return new WaitForSeconds(0.5f);
        Calls.Add("routine end");
    }

    /// <summary>
    /// Notes the call before it restarts the state, so the list shows that the event arrived even
    /// though Play changes the animator in the middle of its pass.
    /// </summary>
    private void Restart() { Calls.Add("Restart"); GetComponent<Animator>()!.Play("Attack"); }

    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>Records which frame each animation event came in.</summary>
public sealed class FrameProbe : Behaviour
{
    /// <summary>
    /// Keeps the frame number as well, for tests that check on which frame an event fires and not
    /// only how often.
    /// </summary>
    public readonly List<(int Frame, string Call)> Calls = new();

    private void Hit() => Calls.Add((World.Current.FrameCount, "Hit"));
    private void Release() => Calls.Add((World.Current.FrameCount, "Release"));
}

/// <summary>Receives events that end the object or fail.</summary>
public sealed class RudeProbe : Behaviour
{
    /// <summary>
    /// Static, so the count can still be read after Vanish has destroyed the component.
    /// </summary>
    public static int Calls;
    /// <summary>
    /// Counts before it destroys; Fail likewise counts before it throws.
    /// </summary>
    private void Vanish() { Calls++; DestroyImmediate(gameObject); }
    private void Fail() { Calls++; throw new InvalidOperationException("event failed"); }
}

/// <summary>A second receiver on the same object.</summary>
public sealed class SecondProbe : Behaviour
{
    public int Hits;
    private void Hit() => Hits++;
}

/// <summary>Sets "Change" back to 0 when its state is entered, as a one-shot entrance would.</summary>
public sealed class ResetChangeOnEnter : StateMachineBehaviour
{
    /// <summary>
    /// Static because the animator makes the behaviour from its class name, so the test holds no
    /// instance of it.
    /// </summary>
    public static int Entered;
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Entered++;
        // Clears the value that led into the state, so its transition is no longer asked for on
        // the next frame.
        animator.SetInteger("Change", 0);
    }
}

/// <summary>Records what painters draw.</summary>
public sealed class RecordingDrawList : IDrawList
{
    public readonly List<(Vector2 Centre, float Radius, Color Color)> Circles = new();
    public readonly List<(string Sprite, RectF Dest, Color Tint)> Sprites = new();
    /// <summary>
    /// Runs in step with Sprites: the same index in both lists is the same draw call.
    /// </summary>
    public readonly List<float> Rotations = new();

    public void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f)
    {
        Sprites.Add((sprite, dest, tint));
        Rotations.Add(rotationDegrees);
    }
    /// <summary>
    /// Calls with an empty body are accepted and leave no record, so a test cannot see them.
    /// </summary>
    public void Rect(RectF rect, Color color) { }
    public void RectOutline(RectF rect, float thickness, Color color) { }
    public void Circle(Vector2 centre, float radius, Color color) => Circles.Add((centre, radius, color));
    public void Ring(Vector2 centre, float radius, float thickness, Color color) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void Text(string text, Vector2 pos, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}

/// <summary>
/// The transitions of Unit leave from "Any", so a held Change value still matches while its own
/// target state plays.
/// </summary>
internal static class Controllers
{
    /// <summary>A unit: 0 idle, 1 walk, 2 attack (hit at 0.25 s, back to idle at its end), 6 death.</summary>
    public static AnimatorController Unit() => new()
    {
        name = "unit",
        defaultState = "Idle",
        states =
        {
            new AnimState { name = "Idle", length = 1f, loop = true },
            new AnimState { name = "Walk", length = 0.6f, loop = true },
            new AnimState
            {
                name = "Attack", length = 0.5f, loop = false,
                events = { new AnimEvent { time = 0.25f, function = "Hit" } },
            },
            new AnimState { name = "Dead", length = 1f, loop = false },
        },
        transitions =
        {
            new AnimTransition { from = "Any", to = "Idle", changeEquals = 0 },
            new AnimTransition { from = "Any", to = "Walk", changeEquals = 1 },
            new AnimTransition { from = "Any", to = "Attack", changeEquals = 2 },
            new AnimTransition { from = "Any", to = "Dead", changeEquals = 6 },
        },
    };

    /// <summary>
    /// The controller is set last. Its default state is entered at once, so callers can read
    /// CurrentStateName before the first step.
    /// </summary>
    public static Animator Make(AnimatorController c, out EventProbe probe, string name = "Unit")
    {
        var go = new GameObject(name);
        probe = go.AddComponent<EventProbe>();
        var a = go.AddComponent<Animator>();
        a.controller = c;
        return a;
    }

    /// <summary>
    /// Gives no default state; the only state is the one that plays.
    /// </summary>
    public static AnimatorController OneState(AnimState s) => new() { name = "one", states = { s } };
}
