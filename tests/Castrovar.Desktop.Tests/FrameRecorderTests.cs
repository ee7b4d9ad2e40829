/*
 * Checks how the frame recorder chooses between drawing a frame directly, skipping it and using a
 * layer, and that recorded commands replay unchanged. Paint records a backdrop followed by one
 * moving sprite; Frame paints, asks for a plan and then reports it as shown, which the next plan
 * builds on. Time and window size are passed in as plain numbers, so the tests need no window or
 * clock.
 */
namespace Castrovar.Desktop.Tests;

public class FrameRecorderTests
{
    /// <summary>Measures nothing: the recorder only needs it for text sizes.</summary>
    private sealed class NoMeasure : IBoldTextDrawList
    {
        public void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f) { }
        public void Rect(RectF rect, Color color) { }
        public void RectOutline(RectF rect, float thickness, Color color) { }
        public void Circle(Vector2 centre, float radius, Color color) { }
        public void Ring(Vector2 centre, float radius, float thickness, Color color) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void Text(string text, Vector2 pos, float size, Color color) { }
        /// <summary>
        /// Half the size per character: "GOLD" at 20 measures 40 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size / 2, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void Text(string text, Vector2 pos, float size, Color color, bool bold) { }
        public Vector2 MeasureText(string text, float size, bool bold) => MeasureText(text, size);
    }

    /// <summary>A frame of a backdrop of <paramref name="still"/> sprites, then one that moves to <paramref name="moverX"/>.</summary>
    private static void Paint(FrameRecorder rec, float moverX, int still = 12, bool clipAroundAll = false)
    {
        // The mover is recorded last, so two frames that differ in moverX alone share the commands
        // before it. With the clip opened first, a cut between backdrop and mover would fall
        // inside that clip.
        rec.BeginFrame(Color.black);
        if (clipAroundAll) rec.PushClip(new RectF(0, 0, 100, 100));
        for (int i = 0; i < still; i++) rec.Sprite("tile", new RectF(i * 10, 0, 10, 10), 0, Color.white);
        rec.Text("GOLD", new Vector2(4, 4), 20, Color.white, bold: true);
        rec.Sprite("enemy", new RectF(moverX, 50, 8, 8), 0, Color.white);
        if (clipAroundAll) rec.PopClip();
    }

    private static FramePlan Frame(FrameRecorder rec, float moverX, double now, int w = 1280, bool force = false, int still = 12, bool clip = false)
    {
        Paint(rec, moverX, still, clip);
        var plan = rec.Plan(w, 720, now, force);
        rec.Shown(plan, w, 720, now);
        return plan;
    }

    [Fact]
    public void AnUnchangedFrameIsKeptUntilTheRefreshOrAForcedDraw()
    {
        var rec = new FrameRecorder(new NoMeasure());
        Assert.Equal(FramePlanKind.Direct, Frame(rec, 5, 0.00).Kind);
        Assert.Equal(FramePlanKind.Skip, Frame(rec, 5, 0.10).Kind);
        Assert.NotEqual(FramePlanKind.Skip, Frame(rec, 5, 0.20, force: true).Kind); // a screenshot reads the frame back
        Assert.Equal(FramePlanKind.Skip, Frame(rec, 5, 0.30).Kind);
        // This is 0.01 s more than a refresh period after the forced draw at 0.20; the skip at
        // 0.30 drew nothing and must not put the refresh off.
        Assert.NotEqual(FramePlanKind.Skip, Frame(rec, 5, 0.21 + FrameRecorder.RefreshSeconds).Kind);
        Assert.NotEqual(FramePlanKind.Skip, Frame(rec, 5, 0.76, w: 1000).Kind); // the window was resized
        Assert.NotEqual(FramePlanKind.Skip, Frame(rec, 6, 0.80, w: 1000).Kind); // something moved
    }

    [Fact]
    public void TheUnchangedStartOfAFrameBecomesALayerOnceTheCutHoldsAndIsReusedWhileItStays()
    {
        var rec = new FrameRecorder(new NoMeasure());
        const int backdrop = 1 + 12 + 1; // the clear, the tiles and the text
        Assert.Equal(FramePlanKind.Direct, Frame(rec, 1, 0.00).Kind);
        Assert.Equal(FramePlanKind.Direct, Frame(rec, 2, 0.02).Kind); // the cut is new: not yet worth a layer
        // The third frame finds the same cut a second time, so the layer is built; after that the
        // same 14 commands come from it with no rebuild.
        Assert.Equal(FramePlan.WithLayer(backdrop, rebuild: true), Frame(rec, 3, 0.04));
        Assert.Equal(FramePlan.WithLayer(backdrop, rebuild: false), Frame(rec, 4, 0.06));
        Assert.Equal(FramePlan.WithLayer(backdrop, rebuild: false), Frame(rec, 5, 0.08));

        // The backdrop changed: the layer no longer fits and is not used until a new cut holds.
        Assert.Equal(FramePlanKind.Direct, Frame(rec, 6, 0.10, still: 13).Kind);
        // In the frame before, a thirteenth tile stood where the text had been, so the layer's 14
        // commands did not match. This frame finds a cut at 15 for the first time; the next finds
        // it again and builds.
        Assert.Equal(FramePlanKind.Direct, Frame(rec, 7, 0.12, still: 13).Kind);
        Assert.Equal(FramePlan.WithLayer(backdrop + 1, rebuild: true), Frame(rec, 8, 0.14, still: 13));
    }

    [Theory]
    [InlineData(3, false)]   // too short a backdrop: drawing it costs less than a layer's copy
    [InlineData(12, true)]   // all inside one clip: a layer may not end with a clip open
    public void NoLayerIsCutWhereItCannotPayOrCannotEnd(int still, bool clip)
    {
        var rec = new FrameRecorder(new NoMeasure());
        // The frame number is also the mover's position, so no two frames are alike and none can
        // be skipped. Five frames are more than the three that the test above needs to get a
        // layer.
        for (int f = 0; f < 5; f++)
            Assert.Equal(FramePlanKind.Direct, Frame(rec, f, f * 0.02, still: still, clip: clip).Kind);
    }

    [Fact]
    public void AReplayedFrameMakesTheSameCallsAsTheRecordedOne()
    {
        var source = new FrameRecorder(new NoMeasure());
        source.BeginFrame(Color.black);
        source.Sprite("knight", new RectF(1, 2, 3, 4), 30, Color.red, flipX: true, fillX: 0.5f);
        source.PushClip(new RectF(0, 0, 50, 50));
        source.Rect(new RectF(5, 6, 7, 8), Color.blue);
        source.RectOutline(new RectF(1, 1, 2, 2), 3, Color.green);
        source.Circle(new Vector2(9, 9), 4, Color.white);
        source.Ring(new Vector2(8, 8), 5, 2, Color.gray);
        source.Line(new Vector2(0, 1), new Vector2(2, 3), 1.5f, Color.yellow);
        source.Text("WAVE 3", new Vector2(10, 20), 18, Color.white);
        source.Text("GOLD", new Vector2(10, 40), 18, Color.white, bold: true);
        source.Text("", new Vector2(10, 60), 18, Color.white); // draws nothing
        source.PopClip();
        source.PopClip(); // unmatched: draws nothing

        var copy = new FrameRecorder(new NoMeasure());
        copy.BeginFrame(Color.black);
        // Replay starts at command 1 because command 0 is the clear, which the copy's own
        // BeginFrame has already recorded.
        FrameRecorder.Replay(source.Commands, 1, source.Commands.Count, copy);
        Assert.Equal(source.Commands, copy.Commands);
        // The clear, eight shapes and texts, and the clip's push and pop make 11; the empty text
        // and the unmatched pop add nothing.
        Assert.Equal(11, source.Commands.Count);
    }
}
