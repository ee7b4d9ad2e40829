using System.Numerics;
using Castrovar.Engine;

namespace Castrovar.Desktop;

/// <summary>
/// Records a frame's drawing instead of sending it to the GPU, so that the window is painted only with what changed:
/// a frame identical to the one on screen is not drawn at all, and the run of commands at the start of a frame that
/// stayed the same (the field, the castle, a panel's backdrop) is replayed from a cached layer instead of drawn anew.
/// Software GL pays for every covered pixel, so an idle screen then costs almost nothing and a busy one a fraction.
/// </summary>
/// <remarks>
/// Headless: <see cref="Plan"/> only compares command lists and says what to draw; <see cref="LayeredPresenter"/>
/// carries the plan out on a window. Text is measured by the real draw list, which needs no GPU for it.
/// </remarks>
public sealed class FrameRecorder : IBoldTextDrawList
{
    /// <summary>A frame is drawn at least this often even when nothing changed (a window uncovered, a driver that lost the picture).</summary>
    public const double RefreshSeconds = 0.5;

    /// <summary>Fewest commands worth a cached layer: below this, drawing them costs less than replaying the layer.</summary>
    public const int MinLayerCommands = 8;

    private readonly IBoldTextDrawList _measure;
    private List<DrawCommand> _frame = new(1024), _shown = new(1024);
    private readonly List<DrawCommand> _layer = new(1024);
    private int _depth, _lastCommonCut = -1;
    private (int W, int H) _shownSize = (-1, -1), _layerSize = (-1, -1);
    private double _shownAt = double.NegativeInfinity;

    /// <param name="measure">Measures text (the window's draw list); nothing is drawn through it here.</param>
    public FrameRecorder(IBoldTextDrawList measure) => _measure = measure;

    /// <summary>The commands recorded for the frame being built.</summary>
    public IReadOnlyList<DrawCommand> Commands => _frame;

    /// <summary>How many leading commands the cached layer holds (0: no layer).</summary>
    public int LayerLength => _layer.Count;

    /// <summary>Starts recording a frame that is first cleared to <paramref name="background"/>.</summary>
    public void BeginFrame(Color background)
    {
        _frame.Clear();
        _depth = 0;
        _frame.Add(new DrawCommand(DrawOp.Clear, null, default, 0, 0, background, 0, 0));
    }

    /// <summary>What to do with the recorded frame (see <see cref="FramePlan"/>), given the render size and the clock.</summary>
    public FramePlan Plan(int width, int height, double now, bool force)
    {
        var size = (width, height);
        bool same = size == _shownSize && SameRun(_frame, _shown, _frame.Count) && _frame.Count == _shown.Count;
        if (same && !force && now - _shownAt < RefreshSeconds) return FramePlan.Skip;

        if (_layer.Count > 0 && _layerSize == size && _layer.Count <= _frame.Count && SameRun(_layer, _frame, _layer.Count))
            return FramePlan.WithLayer(_layer.Count, rebuild: false);

        // A new layer is cut where this frame parts from the last one, once that cut held for two frames in a row:
        // a cut that moves every frame would only add a full-screen copy to each.
        int cut = size == _shownSize ? CommonCut(_frame, _shown) : 0;
        bool steady = cut == _lastCommonCut;
        _lastCommonCut = cut;
        if (cut >= MinLayerCommands && steady) return FramePlan.WithLayer(cut, rebuild: true);
        return FramePlan.Direct;
    }

    /// <summary>Notes that the frame was put on screen as <paramref name="plan"/> said (call after drawing it).</summary>
    public void Shown(FramePlan plan, int width, int height, double now)
    {
        if (plan.Kind == FramePlanKind.Skip) return;
        if (plan.Kind == FramePlanKind.Layer && plan.Rebuild)
        {
            _layer.Clear();
            for (int i = 0; i < plan.LayerLength; i++) _layer.Add(_frame[i]);
            _layerSize = (width, height);
        }
        (_shown, _frame) = (_frame, _shown);
        _shownSize = (width, height);
        _shownAt = now;
    }

    /// <summary>Forgets the cached layer (its texture was lost or released).</summary>
    public void DropLayer()
    {
        _layer.Clear();
        _layerSize = (-1, -1);
    }

    /// <summary>The frame just shown (after <see cref="Shown"/>), for replaying.</summary>
    public IReadOnlyList<DrawCommand> ShownCommands => _shown;

    private static bool SameRun(List<DrawCommand> a, List<DrawCommand> b, int count)
    {
        if (a.Count < count || b.Count < count) return false;
        for (int i = 0; i < count; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    /// <summary>The longest run both frames start with that ends outside every clip (a layer cannot hold a clip open).</summary>
    private static int CommonCut(List<DrawCommand> a, List<DrawCommand> b)
    {
        int n = Math.Min(a.Count, b.Count), depth = 0, cut = 0;
        for (int i = 0; i < n && a[i].Equals(b[i]); i++)
        {
            if (a[i].Op == DrawOp.PushClip) depth++;
            else if (a[i].Op == DrawOp.PopClip && depth > 0) depth--;
            if (depth == 0) cut = i + 1;
        }
        return cut;
    }

    /// <summary>Plays commands <paramref name="from"/> to <paramref name="to"/> (exclusive) on a draw list; a clear is the caller's.</summary>
    public static void Replay(IReadOnlyList<DrawCommand> commands, int from, int to, IBoldTextDrawList target)
    {
        for (int i = from; i < to; i++)
        {
            var c = commands[i];
            var r = c.Rect;
            switch (c.Op)
            {
                case DrawOp.Sprite:
                    target.Sprite(c.Name!, r, c.A, c.Color, (c.Flags & 1) != 0, (c.Flags & 2) != 0, c.B);
                    break;
                case DrawOp.Rect: target.Rect(r, c.Color); break;
                case DrawOp.RectOutline: target.RectOutline(r, c.A, c.Color); break;
                case DrawOp.Circle: target.Circle(new Vector2(r.X, r.Y), r.W, c.Color); break;
                case DrawOp.Ring: target.Ring(new Vector2(r.X, r.Y), r.W, r.H, c.Color); break;
                case DrawOp.Line: target.Line(new Vector2(r.X, r.Y), new Vector2(r.W, r.H), c.A, c.Color); break;
                case DrawOp.Text: target.Text(c.Name!, new Vector2(r.X, r.Y), r.W, c.Color, c.Flags != 0); break;
                case DrawOp.PushClip: target.PushClip(r); break;
                case DrawOp.PopClip: target.PopClip(); break;
            }
        }
    }

    private void Add(DrawOp op, string? name, RectF rect, float a, float b, Color color, byte flags) =>
        _frame.Add(new DrawCommand(op, name, rect, a, b, color, flags, _depth));

    public void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f) =>
        Add(DrawOp.Sprite, sprite, dest, rotationDegrees, fillX, tint, (byte)((flipX ? 1 : 0) | (flipY ? 2 : 0)));

    public void Rect(RectF rect, Color color) => Add(DrawOp.Rect, null, rect, 0, 0, color, 0);

    public void RectOutline(RectF rect, float thickness, Color color) => Add(DrawOp.RectOutline, null, rect, thickness, 0, color, 0);

    public void Circle(Vector2 centre, float radius, Color color) => Add(DrawOp.Circle, null, new RectF(centre.X, centre.Y, radius, 0), 0, 0, color, 0);

    public void Ring(Vector2 centre, float radius, float thickness, Color color) =>
        Add(DrawOp.Ring, null, new RectF(centre.X, centre.Y, radius, thickness), 0, 0, color, 0);

    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Add(DrawOp.Line, null, new RectF(a.X, a.Y, b.X, b.Y), thickness, 0, color, 0);

    public void Text(string text, Vector2 pos, float size, Color color) => Text(text, pos, size, color, false);

    public void Text(string text, Vector2 pos, float size, Color color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        Add(DrawOp.Text, text, new RectF(pos.X, pos.Y, size, 0), 0, 0, color, (byte)(bold ? 1 : 0));
    }

    public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);

    public Vector2 MeasureText(string text, float size, bool bold) => _measure.MeasureText(text, size, bold);

    public void PushClip(RectF rect)
    {
        Add(DrawOp.PushClip, null, rect, 0, 0, default, 0);
        _depth++;
    }

    public void PopClip()
    {
        if (_depth == 0) return; // an unmatched pop changes nothing on the window either
        _depth--;
        Add(DrawOp.PopClip, null, default, 0, 0, default, 0);
    }
}

public enum DrawOp : byte { Clear, Sprite, Rect, RectOutline, Circle, Ring, Line, Text, PushClip, PopClip }

/// <summary>
/// One recorded draw call. <see cref="Rect"/> holds the call's rectangle, or packs its points (a circle's centre and
/// radius, a ring's centre, radius and thickness, a line's two ends, a text's corner and size); <see cref="A"/> is a
/// rotation or thickness, <see cref="B"/> a sprite's fill; <see cref="Depth"/> the clips open around it.
/// </summary>
public readonly struct DrawCommand : IEquatable<DrawCommand>
{
    public readonly DrawOp Op;
    public readonly byte Flags;
    public readonly int Depth;
    public readonly string? Name;
    public readonly RectF Rect;
    public readonly float A, B;
    public readonly Color Color;

    public DrawCommand(DrawOp op, string? name, RectF rect, float a, float b, Color color, byte flags, int depth)
    {
        Op = op; Name = name; Rect = rect; A = a; B = b; Color = color; Flags = flags; Depth = depth;
    }

    public bool Equals(DrawCommand o) =>
        Op == o.Op && Flags == o.Flags && Rect.X == o.Rect.X && Rect.Y == o.Rect.Y && Rect.W == o.Rect.W && Rect.H == o.Rect.H
        && A == o.A && B == o.B && Color.r == o.Color.r && Color.g == o.Color.g && Color.b == o.Color.b && Color.a == o.Color.a
        && (ReferenceEquals(Name, o.Name) || string.Equals(Name, o.Name, StringComparison.Ordinal));

    public override bool Equals(object? obj) => obj is DrawCommand o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(Op, Name, Rect, A, Color.r, Color.g);
}

public enum FramePlanKind { Skip, Direct, Layer }

/// <summary>
/// What the window does with a recorded frame: <see cref="FramePlanKind.Skip"/> keeps the picture on screen (no
/// drawing, no buffer swap); <see cref="FramePlanKind.Direct"/> draws every command; <see cref="FramePlanKind.Layer"/>
/// copies the cached layer of the first <see cref="LayerLength"/> commands (drawn anew first when
/// <see cref="Rebuild"/>) and draws the rest over it.
/// </summary>
public readonly record struct FramePlan(FramePlanKind Kind, int LayerLength, bool Rebuild)
{
    public static FramePlan Skip => new(FramePlanKind.Skip, 0, false);
    public static FramePlan Direct => new(FramePlanKind.Direct, 0, false);
    public static FramePlan WithLayer(int length, bool rebuild) => new(FramePlanKind.Layer, length, rebuild);
}
