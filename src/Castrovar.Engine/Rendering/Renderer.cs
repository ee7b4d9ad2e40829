using System.Numerics;

namespace Castrovar.Engine;

/// <summary>Sorting layers, back to front. Objects draw by layer, then order in layer, then creation.</summary>
public static class SortingLayers
{
    private static readonly List<string> s_layers = new() { "Default" };
    private static readonly Dictionary<string, int> s_index = new() { ["Default"] = 0 };

    public static void Set(IEnumerable<string> backToFront)
    {
        s_layers.Clear();
        s_layers.AddRange(backToFront);
        if (!s_layers.Contains("Default")) s_layers.Insert(0, "Default");
        s_index.Clear();
        for (int i = 0; i < s_layers.Count; i++) s_index[s_layers[i]] = i;
    }

    public static int IndexOf(string name) => s_index.TryGetValue(name, out int i) ? i : s_index["Default"];

    public static IReadOnlyList<string> All => s_layers;
}

/// <summary>A named image; the front end maps the name to a region of the texture atlas.</summary>
public sealed class Sprite
{
    private static readonly Dictionary<string, Sprite> s_all = new();

    private Sprite(string name) { this.name = name; }

    public string name { get; }

    /// <summary>Size in world units at scale 1 (set by the art catalogue; 1x1 when unknown).</summary>
    public Vector2 size { get; set; } = Vector2.One;

    public static Sprite Get(string name)
    {
        lock (s_all)
        {
            if (!s_all.TryGetValue(name, out var s)) s_all[name] = s = new Sprite(name);
            return s;
        }
    }

    public override string ToString() => name;
}

/// <summary>Anything drawn in the world, sorted by layer and order.</summary>
public abstract partial class Renderer : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public Color color = Color.white;

    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);

    public bool isVisible => isActiveAndEnabled;

    protected internal override void OnEnable() => World.Current.Renderers.Add(this);

    protected internal override void OnDisable() => World.Current.Renderers.Remove(this);
}

public sealed class RendererSet
{
    private readonly HashSet<Renderer> _set = new(ReferenceEqualityComparer.Instance);
    public void Add(Renderer r) => _set.Add(r);
    public void Remove(Renderer r) => _set.Remove(r);
    public int Count => _set.Count;

    /// <summary>Visible renderers back to front.</summary>
    public void Sorted(List<Renderer> into)
    {
        into.Clear();
        foreach (var r in _set) into.Add(r);
        into.Sort(static (a, b) =>
        {
            int c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
        });
    }
}

/// <summary>A sprite drawn centred on its object, <see cref="size"/> world units at scale 1.</summary>
public partial class SpriteRenderer : Renderer, IReusablePart
{
    public Sprite? sprite;
    public Vector2 size = Vector2.One;
    public bool flipX;
    public bool flipY;
    /// <summary>Fraction shown from the left (health bars); 1 shows the whole sprite.</summary>
    public float fill = 1f;

    /// <summary>The animator whose pose this renderer draws (<see cref="Animator.drawnPose"/>), set by that animator.</summary>
    internal Animator? PoseFrom;

    /// <summary>The template's look, drawn by no animator until one takes it again (a pooled copy handed out again).</summary>
    public void ResetFrom(Component original)
    {
        var o = (SpriteRenderer)original;
        sortingLayerName = o.sortingLayerName; sortingOrder = o.sortingOrder; color = o.color;
        sprite = o.sprite; size = o.size; flipX = o.flipX; flipY = o.flipY; fill = o.fill;
        PoseFrom = null;
    }
}

/// <summary>Text drawn in the world, centred on its object; <see cref="fontSize"/> is in world units.</summary>
public partial class TextMesh : Renderer
{
    public string text = "";
    public float fontSize = 0.4f;
    public bool bold;
}

/// <summary>A filled shape drawn in the world (areas, zones, bars).</summary>
public partial class ShapeRenderer : Renderer
{
    public enum Kind { Rectangle, Circle, Ring }
    public Kind shape = Kind.Rectangle;
    public Vector2 size = Vector2.One;
    public float thickness = 0.05f;
}

public sealed partial class World
{
    public RendererSet Renderers { get; } = new();
}

/// <summary>Gives a whole object tree one sorting layer and order (its renderers sort as a group).</summary>
public class SortingGroup : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
}
