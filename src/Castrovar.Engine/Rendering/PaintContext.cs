using System.Numerics;

namespace Castrovar.Engine;

/// <summary>What a renderer needs to draw itself: the draw list and the camera's world-to-screen mapping.</summary>
public sealed class PaintContext
{
    public PaintContext(IDrawList draw, Camera? camera, int screenWidth, int screenHeight)
    {
        Draw = draw; Camera = camera; ScreenWidth = screenWidth; ScreenHeight = screenHeight;
        float size = camera?.orthographicSize ?? 5f;
        PixelsPerUnit = screenHeight / (2f * size);
        var p = camera?.transform.position ?? Vector3.Zero;
        CameraX = p.X; CameraY = p.Y;
    }

    public IDrawList Draw { get; }
    public Camera? Camera { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public float PixelsPerUnit { get; }
    public float CameraX { get; }
    public float CameraY { get; }

    /// <summary>World point to window pixels (origin top-left, y down).</summary>
    public Vector2 ToScreen(Vector3 world) =>
        new(ScreenWidth / 2f + (world.X - CameraX) * PixelsPerUnit, ScreenHeight / 2f - (world.Y - CameraY) * PixelsPerUnit);
}

public abstract partial class Renderer
{
    /// <summary>Draws this renderer; called back to front by the world painter.</summary>
    public virtual void Paint(PaintContext ctx) { }
}
