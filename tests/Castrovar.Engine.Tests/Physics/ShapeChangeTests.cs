namespace Castrovar.Engine.Tests.Physics;

/// <summary>
/// A collider whose shape changes after it was registered, by code, by a copy of a template or of a live object, or
/// while it was off: the queries and contacts that come after the change meet the new shape.
/// </summary>
public class ShapeChangeTests
{
    private static readonly List<string> Heard = new();

    private sealed class Listener : Behaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => Heard.Add(other.name);
    }

    private const string Template = """
    {
      "name": "Shaped", "position": [0, 0],
      "components": [ { "type": "BoxCollider2D", "size": [6, 1], "offset": [0.5, 0], "isTrigger": true } ],
      "children": [ { "name": "Ring", "position": [0, 10], "components": [ { "type": "CircleCollider2D", "radius": 3, "offset": [0, -0.5] } ] } ]
    }
    """;

    // Each change makes the collider named reach the probe at (2.5, 0) (the ring's probe is (0, 7)); before it, it does
    // not. `sameFrame`: a query later in the frame of the change already sees it (an edge's or polygon's plain fields
    // are only compared at the next step and the next frame's first query).
    public static TheoryData<string, string, bool> Changes => new()
    {
        { "box size set", "shape", true },
        { "circle radius set", "shape", true },
        { "offset set", "shape", true },
        { "resized and moved", "shape", true },
        { "resized, it and its parent moved", "shape", true },
        { "template copy made", "Shaped(Clone)", true },
        { "template copy made, its circle", "Ring", true },
        { "template copy's box resized", "Shaped(Clone)", true },
        { "copy of a resized live box", "shape(Clone)", true },
        { "resized while off, then on", "shape", true },
        { "pooled box reset from its template while off", "shape", true },
        { "polygon points moved in place", "shape", false },
        { "edge point list replaced", "shape", false },
        { "edge radius set", "shape", false },
    };

    [Theory, MemberData(nameof(Changes))]
    public void TheNextQueryAndContactMeetTheChangedShape(string change, string name, bool sameFrame)
    {
        Heard.Clear();
        var world = World.Reset();
        world.FixedDeltaTime = 1f / 60f;
        var probeAt = name == "Ring" ? new Vector2(0, 7) : new Vector2(2.5f, 0);
        var probe = new GameObject("probe");
        probe.transform.position = new Vector3(probeAt, 0);
        var sensor = probe.AddComponent<CircleCollider2D>();
        sensor.radius = 0.1f;
        sensor.isTrigger = true;
        probe.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        probe.AddComponent<Listener>();
        probe.layer = 5;
        int mask = ~(1 << 5);

        var go = new GameObject("shape");
        Collider2D made = change switch
        {
            "circle radius set" => go.AddComponent<CircleCollider2D>(),
            "polygon points moved in place" => go.AddComponent<PolygonCollider2D>(),
            "edge point list replaced" or "edge radius set" => go.AddComponent<EdgeCollider2D>(),
            _ => go.AddComponent<BoxCollider2D>(),
        };
        var asset = TemplateLoader.Parse(Template);
        world.Step(1f / 60f);
        Assert.Null(Physics2D.OverlapPoint(probeAt, mask)); // the frame's first query is made before the change
        Assert.Empty(Heard);

        switch (change)
        {
            case "box size set": ((BoxCollider2D)made).size = new Vector2(6, 1); break;
            case "circle radius set": ((CircleCollider2D)made).radius = 3f; break;
            case "offset set": made.offset = new Vector2(2.5f, 0); break;
            case "resized and moved": // neither alone reaches the probe
                ((BoxCollider2D)made).size = new Vector2(2, 1);
                go.transform.position = new Vector3(1.8f, 0, 0);
                break;
            case "resized, it and its parent moved":
                var parent = new GameObject("parent");
                go.transform.SetParent(parent.transform);
                Assert.Null(Physics2D.OverlapPoint(probeAt, mask));
                ((BoxCollider2D)made).size = new Vector2(2, 1);
                go.transform.localPosition = new Vector3(0.8f, 0, 0);
                parent.transform.position = new Vector3(1f, 0, 0);
                break;
            case "template copy made" or "template copy made, its circle": EngineObject.Instantiate(asset); break;
            case "template copy's box resized":
                var small = asset.GetComponent<BoxCollider2D>()!;
                small.size = Vector2.One; // the template's own data changed before the copy: the copy takes it
                var copy = EngineObject.Instantiate(asset);
                world.Step(1f / 60f);
                Assert.Null(Physics2D.OverlapPoint(probeAt, mask));
                copy.GetComponent<BoxCollider2D>()!.size = new Vector2(5, 1);
                break;
            case "copy of a resized live box":
                ((BoxCollider2D)made).size = new Vector2(6, 1);
                go.transform.position = new Vector3(0, 50, 0);
                Assert.Null(Physics2D.OverlapPoint(probeAt, mask));
                EngineObject.Instantiate(go, Vector3.Zero);
                break;
            case "resized while off, then on":
                made.enabled = false;
                ((BoxCollider2D)made).size = new Vector2(6, 1);
                made.enabled = true;
                break;
            case "pooled box reset from its template while off":
                made.enabled = false;
                ((BoxCollider2D)made).ResetFrom(asset.GetComponent<BoxCollider2D>()!);
                made.enabled = true;
                break;
            case "polygon points moved in place":
                var pts = ((PolygonCollider2D)made).points;
                pts[1] = new Vector2(3f, -0.5f);
                pts[2] = new Vector2(3f, 0.5f);
                break;
            case "edge point list replaced": ((EdgeCollider2D)made).points = new List<Vector2> { new(-0.5f, 0), new(3f, 0) }; break;
            case "edge radius set": ((EdgeCollider2D)made).edgeRadius = 2.1f; break;
        }

        if (sameFrame) Assert.Equal(name, Physics2D.OverlapPoint(probeAt, mask)?.name);
        world.Step(1f / 60f);
        Assert.Equal(new[] { name }, Heard);
        Assert.Equal(name, Physics2D.OverlapPoint(probeAt, mask)?.name);
    }
}
