namespace Castrovar.Desktop.Art;

/// <summary>
/// The working buffers of the canvases one thread paints one after another: the supersampled picture is tens of
/// megabytes for the biggest sprites, and allocating it afresh for each sprite keeps the collector busy.
/// </summary>
public sealed class CanvasScratch
{
    internal float[] Paint = Array.Empty<float>(), Small = Array.Empty<float>(), Outlined = Array.Empty<float>();

    /// <summary>The buffer, at least <paramref name="length"/> long, its first <paramref name="length"/> values zero.</summary>
    internal float[] Cleared(ref float[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new float[length];
        else Array.Clear(buffer, 0, length);
        return buffer;
    }

    /// <summary>The buffer, at least <paramref name="length"/> long (every value it is read at is written first).</summary>
    internal float[] Sized(ref float[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new float[length];
        return buffer;
    }
}
