using System.Numerics;
using Castrovar.Engine;
using Raylib_cs;

namespace Castrovar.Desktop;

/// <summary>
/// Puts a frame recorded by <see cref="FrameRecorder"/> on the window as its plan says: nothing at all when the
/// picture did not change, else the cached layer (a render texture of the frame's unchanged first commands, copied
/// without blending, so it shows exactly what drawing them would have) and the remaining commands over it.
/// </summary>
public sealed class LayeredPresenter : IDisposable
{
    private readonly RaylibDrawList _draw;
    private RenderTexture2D _layer;
    private (int W, int H) _layerSize = (0, 0);
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public LayeredPresenter(RaylibDrawList draw)
    {
        _draw = draw;
        Recorder = new FrameRecorder(draw);
    }

    /// <summary>Where the frame's painters draw.</summary>
    public FrameRecorder Recorder { get; }

    /// <summary>Whether the last <see cref="Present"/> drew (and the frame's buffers must be swapped).</summary>
    public bool Drew { get; private set; }

    /// <summary>Frames drawn and frames left as they were, since the start.</summary>
    public int DrawnFrames { get; private set; }
    public int KeptFrames { get; private set; }

    /// <summary>Call at the start of every frame, before the world paints.</summary>
    public void BeginFrame() => Drew = false;

    /// <summary>Draws the recorded frame if it must be (<paramref name="force"/>: a screenshot reads it back).</summary>
    public void Present(bool force)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var plan = Recorder.Plan(w, h, _clock.Elapsed.TotalSeconds, force);
        // A window whose pixels are not its points (scaled for a dense screen) is drawn directly.
        if (plan.Kind == FramePlanKind.Layer && (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()))
            plan = FramePlan.Direct;
        if (plan.Kind == FramePlanKind.Skip)
        {
            KeptFrames++;
            return;
        }
        var commands = Recorder.Commands;
        var background = RaylibDrawList.ToRaylib(commands[0].Color);
        if (plan is { Kind: FramePlanKind.Layer, Rebuild: true } && !DrawLayer(commands, plan.LayerLength, background, w, h))
            plan = FramePlan.Direct;

        _draw.BeginFrame();
        int from = 1;
        if (plan.Kind == FramePlanKind.Layer)
        {
            CopyLayer(w, h);
            from = plan.LayerLength;
        }
        else Raylib.ClearBackground(background);
        FrameRecorder.Replay(commands, from, commands.Count, _draw);
        _draw.EndFrame();
        Recorder.Shown(plan, w, h, _clock.Elapsed.TotalSeconds);
        Drew = true;
        DrawnFrames++;
    }

    private bool DrawLayer(IReadOnlyList<DrawCommand> commands, int length, Raylib_cs.Color background, int w, int h)
    {
        if (!HasLayer(w, h)) return false;
        Raylib.BeginTextureMode(_layer);
        Raylib.ClearBackground(background);
        _draw.BeginFrame();
        FrameRecorder.Replay(commands, 1, length, _draw);
        _draw.EndFrame();
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>The layer at the window's size, made when there is none of that size; false when it cannot be made.</summary>
    private bool HasLayer(int w, int h)
    {
        if (_layerSize == (w, h)) return true;
        Release();
        _layer = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(_layer))
        {
            Recorder.DropLayer();
            return false;
        }
        Raylib.SetTextureFilter(_layer.Texture, TextureFilter.Point);
        _layerSize = (w, h);
        return true;
    }

    /// <summary>
    /// Draws each kind of drawing a frame has once (into the layer, then over its copy in the window's buffer, as a
    /// layered frame is drawn), waits until it is drawn and clears it, without showing it: the graphics driver
    /// prepares its drawing paths here (a software one compiles them on their first use, tens of milliseconds), while
    /// the game still boots, instead of in the first frame shown. <paramref name="sprites"/> are drawn plain and
    /// <paramref name="sliced"/> as a nine-slice.
    /// </summary>
    public unsafe void WarmUp(IEnumerable<string> sprites, string? sliced)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var black = new Raylib_cs.Color(0, 0, 0, 255);
        Raylib.BeginDrawing(); // not ended: nothing is shown, and the first frame begins the drawing again
        bool layered = w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight() && HasLayer(w, h);
        if (layered)
        {
            Raylib.BeginTextureMode(_layer);
            Raylib.ClearBackground(black);
            DrawKinds(sprites, sliced);
            Raylib.EndTextureMode();
        }
        Raylib.ClearBackground(black);
        if (layered) CopyLayer(w, h);
        DrawKinds(sprites, sliced);
        Rlgl.DrawRenderBatchActive();
        Raylib.MemFree(Rlgl.ReadScreenPixels(1, 1)); // waits until the driver has drawn it all
        Raylib.ClearBackground(black);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawKinds(IEnumerable<string> sprites, string? sliced)
    {
        var white = Castrovar.Engine.Color.white;
        _draw.BeginFrame();
        float x = 0;
        foreach (var name in sprites)
        {
            _draw.Sprite(name, new RectF(x, 0, 64, 64), 0f, white);
            _draw.Sprite(name, new RectF(x, 64, 64, 64), 30f, new Castrovar.Engine.Color(1f, 1f, 1f, 0.5f), flipX: true);
            x += 64;
        }
        if (sliced is not null) _draw.Sprite(sliced, new RectF(0, 128, 200, 80), 0f, white, fillX: 0.5f);
        _draw.PushClip(new RectF(0, 0, 400, 300));
        _draw.Rect(new RectF(10, 220, 100, 20), white);
        _draw.RectOutline(new RectF(10, 250, 100, 20), 2f, white);
        _draw.Circle(new Vector2(150, 250), 12f, white);
        _draw.Ring(new Vector2(190, 250), 12f, 3f, white);
        _draw.Line(new Vector2(220, 240), new Vector2(300, 260), 3f, white);
        _draw.Text("Castrovar 0123", new Vector2(10, 280), 18f, white);
        _draw.Text("Castrovar 0123", new Vector2(200, 280), 24f, white, true);
        _draw.PopClip();
        _draw.EndFrame();
    }

    private void CopyLayer(int w, int h)
    {
        // Without blending: the layer's alpha went through the same blend as its colours and is not 1 everywhere.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_layer.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_layerSize == (0, 0)) return;
        Raylib.UnloadRenderTexture(_layer);
        _layerSize = (0, 0);
        Recorder.DropLayer();
    }

    public void Dispose() => Release();
}
