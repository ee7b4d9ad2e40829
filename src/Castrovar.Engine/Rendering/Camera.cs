/*
 * Converts between world units and bottom-left-origin pixels for an orthographic view.
 * WorldToScreenPoint scales the 0..1 result of WorldToViewportPoint up to pixels, and
 * ViewportToWorldPoint does the same scaling before handing over to ScreenToWorldPoint. The
 * transform and Screen are read on each call, so results follow a moved camera or resized window.
 */
using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// An orthographic camera: it shows 2 x <see cref="orthographicSize"/> world units vertically,
/// centred on its position. Screen points are pixels from the bottom-left corner.
/// </summary>
public class Camera : Behaviour
{
    public float orthographicSize = 5f;
    public bool orthographic = true;
    public Color backgroundColor = new(0.18f, 0.22f, 0.28f, 1f);
    public float depth;

    /// <summary>The enabled camera tagged "MainCamera" (the first one found).</summary>
    public static Camera? main
    {
        get
        {
            var go = GameObject.FindWithTag("MainCamera");
            var cam = go?.GetComponent<Camera>();
            return cam is not null && cam.enabled ? cam : World.Current.FindObjectOfType<Camera>(false);
        }
    }

    /// <summary>
    /// The cast forces float division (800x600 gives 1.33, not 1); a zero height yields 1 instead
    /// of dividing by zero.
    /// </summary>
    public float aspect => Screen.height == 0 ? 1f : (float)Screen.width / Screen.height;

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    public float HalfWidth => orthographicSize * aspect;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        // With size 5 on 800x600, HalfWidth is 6.67, so pixel 800 lands 6.67 units right of the
        // camera and pixel 400 on it.
        float x = p.X + (screen.X / Screen.width - 0.5f) * 2f * HalfWidth;
        float y = p.Y + (screen.Y / Screen.height - 0.5f) * 2f * orthographicSize;
        return new Vector3(x, y, screen.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = transform.position;
        return new Vector3((world.X - p.X) / (2f * HalfWidth) + 0.5f, (world.Y - p.Y) / (2f * orthographicSize) + 0.5f, world.Z - p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z));
}
