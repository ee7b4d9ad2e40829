/*
 * Checks the 2D physics queries (rays, lines, points, circles, areas, boxes, camera taps and point
 * batches) against small scenes whose answers can be worked out by hand. Each test starts with
 * World.Reset, because colliders register in a shared current world and leftovers would join the
 * results. The Box and Circle helpers then build the scene, a static Physics2D call or the world's
 * own Physics object is asked, and Names turns the hits into one string, so that a single
 * comparison covers both membership and order. Later tests change transforms, layers, parents or
 * enabled states between queries, to show that the answers keep up with the scene.
 */
namespace Castrovar.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The size is the full width and height, centred on the position: a size of (2, 2) at (5, 0)
    /// spans x from 4 to 6. It is set after AddComponent, so the collider exists with its default
    /// size first and queries must pick up the later value.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector2 pos, Vector2 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos, 0f);
        var b = go.AddComponent<BoxCollider2D>();
        b.size = size;
        return b;
    }

    private static CircleCollider2D Circle(string name, Vector2 pos, float r, int layer = 0)
    {
        // The layer is in place before the collider is added, so the tests that change a layer
        // later do so on a collider that already belongs to one.
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos, 0f);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = r;
        return c;
    }

    /// <summary>
    /// Keeps the order of the sequence, so callers check order too. No colliders give an empty
    /// string, which the layer tests use as the expected text for no hits.
    /// </summary>
    private static string Names(IEnumerable<Collider2D> cs) => string.Join(",", cs.Select(c => c.name));

    [Fact]
    public void RaycastReportsPointNormalDistanceAndFraction()
    {
        World.Reset();
        var box = Box("box", new Vector2(5, 0), new Vector2(2, 2));
        var circle = Circle("circle", new Vector2(0, 5), 1f);

        // The direction has length 2 on purpose: the hit lies 5 - 1 = 4 units away and the
        // fraction is 4 / 10, so the direction must be normalised and the reach must come from the
        // third argument alone.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0), 10f);
        Assert.True(hit);
        Assert.Same(box, hit.collider);
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(0.4f, hit.fraction, 4);
        Assert.Equal(new Vector2(4, 0), hit.point);
        Assert.Equal(new Vector2(-1, 0), hit.normal);
        Assert.Same(box.transform, hit.transform);

        var up = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY);
        Assert.Same(circle, up.collider);
        Assert.Equal(4f, up.distance, 4);
        Assert.Equal(0f, up.normal.X, 4);
        Assert.Equal(-1f, up.normal.Y, 4);

        // Diagonal onto the circle's side: the normal points from the centre to the hit point.
        var diag = Physics2D.Raycast(new Vector2(-3, 5), Vector2.UnitX);
        // The ray runs level with the centre (0, 5), so it first meets the circle of radius 1 at x
        // = 0 - 1 = -1.
        Assert.Equal(new Vector2(-1, 5), diag.point);

        // The box's near side is at 4, so a reach of 3.9 ends just before it. The lines below cast
        // away from both shapes; a miss converts to false and carries a null collider.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 3.9f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        Assert.Null(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX).collider);
    }

    // Ray casts onto a box turned by 45 degrees, a thick edge and a concave polygon.
    [Theory]
    [InlineData("box", -5f, 0.2f, 1f, 0f, -0.5071f, 0.2f, -0.7071f, 0.7071f)]
    [InlineData("box", 0.2f, -5f, 0f, 1f, 0.2f, -0.5071f, 0.7071f, -0.7071f)]
    [InlineData("edge", 0f, 5f, 0f, -1f, 0f, 0.5f, 0f, 1f)]
    [InlineData("edge", 3f, 0f, -1f, 0f, 1.5f, 0f, 1f, 0f)]
    [InlineData("edge", 0.5f, -3f, 0f, 1f, 0.5f, -0.5f, 0f, -1f)]
    [InlineData("polygon", 1.5f, 5f, 0f, -1f, 1.5f, 1f, 0f, 1f)]   // falls into the notch of the L
    [InlineData("polygon", -3f, 1.5f, 1f, 0f, 0f, 1.5f, -1f, 0f)]
    public void RaycastOntoTurnedAndRoundedShapes(string kind, float ox, float oy, float dx, float dy, float px, float py, float nx, float ny)
    {
        World.Reset();
        var go = new GameObject(kind);
        // No size is set, so the rows rest on a default box of 1 by 1. Turned by 45 degrees, its
        // corner lies 0.7071 from the centre, and at y = 0.2 its left side is at -(0.7071 - 0.2) =
        // -0.5071, as in the first row.
        if (kind == "box") { go.transform.localEulerZ = 45f; go.AddComponent<BoxCollider2D>(); }
        if (kind == "edge")
        {
            var e = go.AddComponent<EdgeCollider2D>();
            e.points = new List<Vector2> { new(-1, 0), new(1, 0) };
            // The radius thickens the segment and rounds its ends: the top lies at y = 0.5, and a
            // ray along the x axis meets the cap at 1 + 0.5 = 1.5.
            e.edgeRadius = 0.5f;
        }
        if (kind == "polygon")
            go.AddComponent<PolygonCollider2D>().points = new List<Vector2> { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy));
        Assert.True(hit);
        Assert.Equal(px, hit.point.X, 3);
        Assert.Equal(py, hit.point.Y, 3);
        Assert.Equal(nx, hit.normal.X, 3);
        Assert.Equal(ny, hit.normal.Y, 3);
        // The directions in the rows are unit vectors and the start is outside the shape, so the
        // distance must equal the plain length from origin to hit point.
        Assert.Equal(Vector2.Distance(new Vector2(ox, oy), hit.point), hit.distance, 3);
    }

    /// <summary>
    /// The twins span y from -0.2 to 0.8 and from -0.8 to 0.2, so a ray at y = 0 meets both at x =
    /// 4.5 and only creation order can separate them. The far box is created first yet must come
    /// last, which shows that distance outranks creation.
    /// </summary>
    [Fact]
    public void RaycastAllIsNearestFirstAndTiesGoByCreation()
    {
        World.Reset();
        var far = Box("far", new Vector2(9, 0), Vector2.One);
        var twinA = Box("twinA", new Vector2(5, 0.3f), Vector2.One);
        var twinB = Box("twinB", new Vector2(5, -0.3f), Vector2.One);
        var near = Circle("near", new Vector2(2, 0), 0.5f);
        Assert.Equal("near,twinA,twinB,far", Names(Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.collider!)));
        // The line ends at x = 6, before the far box begins at 8.5, so that box drops out.
        Assert.Equal("near,twinA,twinB", Names(Physics2D.LinecastAll(Vector2.Zero, new Vector2(6, 0)).Select(h => h.collider!)));
        // Cast backwards, the line meets the far box's right side at 9.5 after 0.5 of its 10
        // units, hence the fraction 0.05.
        var line = Physics2D.Linecast(new Vector2(10, 0), new Vector2(0, 0));
        Assert.Same(far, line.collider);
        Assert.Equal(0.05f, line.fraction, 4);
        Assert.NotNull(twinA); Assert.NotNull(twinB); Assert.NotNull(near);
    }

    [Fact]
    public void CastsFromInsideOrOfZeroLengthHitAtTheOrigin()
    {
        World.Reset();
        var outer = Box("outer", Vector2.Zero, new Vector2(4, 4));
        var inner = Circle("inner", Vector2.Zero, 0.5f);
        Box("aside", new Vector2(10, 0), Vector2.One);

        // A zero direction makes the cast a point test: shapes around the origin are hit at
        // distance 0 and, being tied, come in creation order. The box at (10, 0) does not contain
        // the origin and stays out.
        var all = Physics2D.RaycastAll(Vector2.Zero, Vector2.Zero);
        Assert.Equal("outer,inner", Names(all.Select(h => h.collider!)));
        Assert.All(all, h => Assert.Equal(0f, h.distance));
        Assert.Equal("outer,inner", Names(Physics2D.LinecastAll(new Vector2(0.1f, 0), new Vector2(0.1f, 0)).Select(h => h.collider!)));

        // The start (1, 1) is inside the outer box but 1.41 from the inner circle's centre. A hit
        // from inside reports the origin as its point and the reversed direction as its normal,
        // since no surface was crossed.
        var inside = Physics2D.Raycast(new Vector2(1, 1), Vector2.UnitX, 20f);
        Assert.Same(outer, inside.collider);
        Assert.Equal(0f, inside.distance);
        Assert.Equal(new Vector2(1, 1), inside.point);
        Assert.Equal(new Vector2(-1, 0), inside.normal);
        // A real direction with a reach of 0 must behave like the zero direction above. Both
        // shapes contain (0.1, 0), and the single-hit form returns the one created first.
        Assert.Same(outer, Physics2D.Raycast(new Vector2(0.1f, 0), Vector2.UnitY, 0f).collider);
        Assert.Equal("outer,inner", Names(Physics2D.RaycastAll(new Vector2(0.1f, 0), Vector2.UnitY, 0f).Select(h => h.collider!)));
        // The point (6, 0) lies between the outer box, which ends at 2, and the other one, which
        // starts at 9.5, so a zero-length cast there finds nothing.
        Assert.False(Physics2D.Raycast(new Vector2(6, 0), Vector2.Zero));
    }

    [Fact]
    public void OverlapCircleAreaAndBox()
    {
        World.Reset();
        Box("a", new Vector2(0, 0), Vector2.One);
        var b = Circle("b", new Vector2(3, 0), 0.5f);
        // The polygon keeps its default points, so the checks that expect c rest on that outline.
        // One of them needs it to reach a spot 0.4 to the right of its position and 0.3 to 0.4
        // below it.
        var poly = new GameObject("c").AddComponent<PolygonCollider2D>();
        poly.transform.position = new Vector3(0, 3, 0);
        var edge = new GameObject("d").AddComponent<EdgeCollider2D>();
        edge.points = new List<Vector2> { new(-1, -2), new(5, -2) };

        // The box ends at x = 0.5 and the circle begins at 2.5, both exactly 1.0 from the query's
        // centre. With 0.99 neither is reached.
        Assert.Equal("a,b", Names(Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 1.0f))); // touching counts
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 0.99f));
        Assert.Same(b, Physics2D.OverlapCircle(new Vector2(3.5f, 0.3f), 0.2f));
        // The corners are given top right first, so the query has to sort them into a minimum and
        // a maximum itself.
        Assert.Equal("a,c", Names(Physics2D.OverlapAreaAll(new Vector2(0.2f, 4), new Vector2(-0.2f, 0))));
        // An edge has no interior, yet it is found because its line at y = -2 passes through the
        // area between y = -3 and -1.5.
        Assert.Equal("d", Names(Physics2D.OverlapAreaAll(new Vector2(0, -1.5f), new Vector2(1, -3))));
        Assert.Same(poly, Physics2D.OverlapArea(new Vector2(0.4f, 2.6f), new Vector2(0.45f, 2.7f)));
        // A thin box turned by 45 degrees reaches from the origin towards (3, 3): it misses b and c but meets a.
        Assert.Equal("a", Names(Physics2D.OverlapBoxAll(new Vector2(1.5f, 1.5f), new Vector2(4.2f, 0.1f), 45f)));
        // Turned the other way, the box runs from about (1.15, 1.85) to (1.85, 1.15) and stays
        // clear of the shapes, so the result is null.
        Assert.Null(Physics2D.OverlapBox(new Vector2(1.5f, 1.5f), new Vector2(1f, 0.1f), -45f));
    }

    [Fact]
    public void LayerMasksAndNames()
    {
        World.Reset();
        // A name's index is its layer number: Default is 0, Ignore Raycast 2, UI 5 and Grid 8. The
        // table is static, so the finally block resets it even when an assertion fails; otherwise
        // other tests would see these names.
        LayerMask.SetNames(new[] { "Default", "", "Ignore Raycast", "", "", "UI", "", "", "Grid" });
        try
        {
            Box("default", Vector2.Zero, Vector2.One);
            Box("grid", Vector2.Zero, Vector2.One, layer: 8);
            Box("ignored", Vector2.Zero, Vector2.One, layer: 2);
            Assert.Equal(8, LayerMask.NameToLayer("Grid"));
            Assert.Equal(-1, LayerMask.NameToLayer("Water"));
            Assert.Equal("UI", LayerMask.LayerToName(5));
            // Each known name sets the bit of its layer, here 1 << 8 = 256 and 1 << 0 = 1. The
            // unknown name adds no bit, although NameToLayer gives -1 for one.
            Assert.Equal(256 | 1, LayerMask.GetMask("Grid", "Default", "Nope"));

            // Without a mask the query leaves out the box on layer 2, while AllLayers below brings
            // it back.
            Assert.Equal("default,grid", Names(Physics2D.OverlapPointAll(Vector2.Zero)));
            Assert.Equal("grid", Names(Physics2D.OverlapPointAll(Vector2.Zero, LayerMask.GetMask("Grid"))));
            Assert.Equal("default,grid,ignored", Names(Physics2D.OverlapPointAll(Vector2.Zero, Physics2D.AllLayers)));
            // The int converts implicitly to a LayerMask, and the raycast takes that type as well
            // as the plain int used elsewhere.
            LayerMask mask = 256;
            Assert.Equal("grid", Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10f, mask).collider!.name);
            Assert.Equal("grid", Physics2D.Linecast(new Vector2(0.1f, 0), Vector2.Zero, LayerMask.GetMask("Grid")).collider!.name);
        }
        finally { LayerMask.ResetNames(); }
    }

    /// <summary>
    /// An empty first entry means that nothing is moved and the new layer is ignored. The row that
    /// puts the grid box on layer 0 expects it after the default box, as created. Layer 31 uses the
    /// sign bit of an int, so its mask is negative and must still match.
    /// </summary>
    public static TheoryData<string, int, string, string> LayerMoves => new()
    {
        // moved collider, its new layer, mask, hits in creation order
        { "", 0, "8", "grid" },
        { "", 0, "9", "enemy,enemy2" },
        { "", 0, "0,8,9", "default,grid,enemy,enemy2" },
        { "enemy", 8, "9", "enemy2" },
        { "enemy", 8, "8", "grid,enemy" },
        { "grid", 0, "0", "default,grid" },
        { "grid", 0, "8", "" },
        { "default", 31, "31", "default" },
    };

    /// <summary>Each layer's colliders are kept apart: a query finds those of its mask's layers, also after an object changed layer.</summary>
    [Theory, MemberData(nameof(LayerMoves))]
    public void QueriesFindTheCollidersOfTheirMasksLayersAfterALayerChange(string moved, int to, string layers, string hits)
    {
        World.Reset();
        var all = new Collider2D[] { Box("default", Vector2.Zero, Vector2.One), Box("grid", Vector2.Zero, Vector2.One, layer: 8),
                          Box("enemy", Vector2.Zero, Vector2.One, layer: 9), Circle("enemy2", new Vector2(0.2f, 0), 0.5f, layer: 9) };
        Assert.Equal("default,grid,enemy,enemy2", Names(Physics2D.OverlapPointAll(Vector2.Zero, Physics2D.AllLayers)));
        if (moved.Length > 0) all.Single(c => c.name == moved).gameObject.layer = to;
        // Sets one bit for each listed number: "0,8,9" becomes 1 | 256 | 512 = 769. The shift
        // binds tighter than the bitwise or.
        int mask = layers.Split(',').Aggregate(0, (m, l) => m | 1 << int.Parse(l, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(hits, Names(Physics2D.OverlapPointAll(new Vector2(0.1f, 0), mask)));
        Assert.Equal(hits, Names(Physics2D.OverlapCircleAll(new Vector2(0.1f, 0), 0.05f, mask)));
        // Splitting an empty string gives one empty entry, so the row without hits compares ""
        // with the fallback for a null result.
        Assert.Equal(hits.Split(',')[0], Physics2D.OverlapPoint(new Vector2(0.1f, 0), mask)?.name ?? "");
        // RaycastAll sorts by distance, and the circle's underside at x = 0.1 is slightly farther
        // than the boxes', so the hits are sorted by InstanceId to compare them in creation order.
        Assert.Equal(hits, Names(Physics2D.RaycastAll(new Vector2(0.1f, -5), Vector2.UnitY, 10f, mask)
            .OrderBy(h => h.collider!.InstanceId).Select(h => h.collider!)));
        // Moved away and back, and disabled and enabled on its new layer: still found exactly once.
        if (moved.Length > 0)
        {
            var c = all.Single(x => x.name == moved);
            // Passing through layer 5 makes the collider leave and rejoin its target layer. A
            // stale entry would show up as a missing or doubled name in the last check.
            c.gameObject.layer = 5;
            c.gameObject.layer = to;
            c.enabled = false;
            c.enabled = true;
            Assert.Equal(hits, Names(Physics2D.OverlapPointAll(new Vector2(0.1f, 0), mask)));
        }
    }

    /// <summary>A moved parent brings every collider on it and below it along, whichever of them carry one (the parent two, the leaf none).</summary>
    [Theory]
    [InlineData("root")]
    [InlineData("root,root")]
    [InlineData("child")]
    [InlineData("root,grandchild")]
    [InlineData("root,root,child,grandchild")]
    public void AMovedParentReSyncsTheCollidersOnItAndBelowIt(string carriers)
    {
        World.Reset();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var bar = new GameObject("bar"); // a leaf without a collider, as a health bar
        bar.transform.SetParent(root.transform, false);
        var grandchild = new GameObject("grandchild");
        grandchild.transform.SetParent(child.transform, false);
        // Only these three can carry colliders; the leaf is left out, so it stays a bare transform
        // that the update has to pass over.
        var byName = new[] { root, child, grandchild }.ToDictionary(g => g.name);
        // A name listed twice adds two colliders to the same object. ToList matters, because the
        // lambda adds components: a lazy sequence would add more of them each time it was counted
        // or indexed.
        var colliders = carriers.Split(',').Select(n => { var c = byName[n].AddComponent<CircleCollider2D>(); c.radius = 0.2f; return (Collider2D)c; }).ToList();
        Assert.Equal(colliders.Count, Physics2D.OverlapPointAll(Vector2.Zero).Length);
        // Steps of 3 units against a radius of 0.2 keep the old and new places apart, so a
        // collider left behind is caught by the first check and one that got lost by the second.
        for (int step = 1; step <= 3; step++)
        {
            root.transform.position = new Vector3(step * 3, 0, 0);
            Assert.Empty(Physics2D.OverlapPointAll(new Vector2((step - 1) * 3, 0)));
            Assert.Equal(colliders.Count, Physics2D.OverlapPointAll(new Vector2(step * 3, 0)).Length);
        }
        colliders[0].enabled = false; // one fewer on its object: the others still follow
        root.transform.position = new Vector3(20, 0, 0);
        // In the rows with a single carrier the expected count is now 0, so the disabled collider
        // must not return just because its parent moves.
        Assert.Equal(colliders.Count - 1, Physics2D.OverlapPointAll(new Vector2(20, 0)).Length);
    }

    /// <summary>
    /// Compares the area query with a brute-force pass over the whole crowd after each round of
    /// random changes. The fixed seed makes a failing run repeatable, but adding, removing or
    /// reordering random draws changes the scenes that follow.
    /// </summary>
    [Fact]
    public void ACrowdSharingCellsIsFoundExactlyAsItStandsThroughMovesSwitchesAndDestroys()
    {
        World.Reset();
        var rng = new System.Random(7);
        var crowd = new List<BoxCollider2D>();
        // Small boxes packed into a few cells, and some that cover several cells, so that each cell lists many.
        for (int i = 0; i < 60; i++)
            crowd.Add(Box("e" + i, new Vector2(rng.NextSingle() * 3f - 1.5f, rng.NextSingle() * 3f - 1.5f),
                i % 7 == 0 ? new Vector2(3.5f, 2.5f) : new Vector2(0.3f, 0.3f)));
        // The last area starts at (3, 3), above anything the starting boxes reach: their centres
        // stay below y = 1.5 and the tallest adds 1.25. Only the wide moves of case 0 can bring
        // boxes there, so it also tests places that fill and empty again.
        var areas = new (Vector2 A, Vector2 B)[]
        {
            (new(-6, -6), new(6, 6)), (new(-0.5f, -0.5f), new(0.5f, 0.5f)), (new(0.1f, -3), new(2.2f, 0.1f)),
            (new(-4, 1), new(-1, 4)), (new(3, 3), new(5.5f, 5.5f)),
        };
        for (int round = 0; round < 40; round++)
        {
            for (int k = 0; k < 12; k++)
            {
                var c = crowd[rng.Next(crowd.Count)];
                // Draws 0 to 5. A 5 adds a box, and so does a 4 once the crowd is down to 20, so
                // destruction can't empty the scene.
                switch (rng.Next(6))
                {
                    case 0: // out of the crowd and back into it, across cells
                        c.transform.position = new Vector3(rng.NextSingle() * 10f - 5f, rng.NextSingle() * 10f - 5f, 0f);
                        break;
                    case 1:
                        c.transform.position = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, 0f);
                        break;
                    case 2: c.enabled = !c.enabled; break;
                    case 3: c.gameObject.SetActive(!c.gameObject.activeSelf); break;
                    case 4 when crowd.Count > 20:
                        EngineObject.DestroyImmediate(c.gameObject);
                        // The destroyed box must leave the list too, since the expected result
                        // below reads the state of what is still in it.
                        crowd.Remove(c);
                        break;
                    default:
                        crowd.Add(Box("n" + round + "." + k, new Vector2(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f), new Vector2(0.4f, 0.4f)));
                        break;
                }
            }
            foreach (var (a, b) in areas)
            {
                var min = Vector2.Min(a, b);
                var max = Vector2.Max(a, b);
                // The reference answer: the boxes are never turned, so centre plus and minus half
                // the size gives their bounds, and the inclusive comparisons count touching as
                // overlap, as the query does.
                var expected = crowd
                    .Where(c => c.enabled && c.gameObject.activeInHierarchy)
                    .Where(c =>
                    {
                        var p = c.transform.position;
                        var h = c.size * 0.5f;
                        return p.X - h.X <= max.X && p.X + h.X >= min.X && p.Y - h.Y <= max.Y && p.Y + h.Y >= min.Y;
                    })
                    .OrderBy(c => c.InstanceId);
                Assert.Equal(Names(expected), Names(Physics2D.OverlapAreaAll(a, b)));
            }
        }
    }

    /// <summary>
    /// All four boxes cover the origin, so a name can be missing only because of its enabled state,
    /// its parent's active state or the trigger switch.
    /// </summary>
    [Fact]
    public void OnlyEnabledCollidersOnActiveObjectsAndTriggersByTheSwitch()
    {
        World.Reset();
        var solid = Box("solid", Vector2.Zero, Vector2.One);
        var trigger = Box("trigger", Vector2.Zero, Vector2.One);
        trigger.isTrigger = true;
        var off = Box("off", Vector2.Zero, Vector2.One);
        off.enabled = false;
        var parent = new GameObject("parent");
        var child = Box("child", Vector2.Zero, Vector2.One);
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);

        Assert.Equal("solid,trigger", Names(Physics2D.OverlapPointAll(Vector2.Zero)));
        // The switch is static and applies to points and rays alike. It is set back to true before
        // the next stage, which expects the trigger again.
        Physics2D.queriesHitTriggers = false;
        Assert.Equal("solid", Names(Physics2D.OverlapPointAll(Vector2.Zero)));
        Assert.Equal("solid", Names(Physics2D.RaycastAll(new Vector2(-3, 0), Vector2.UnitX).Select(h => h.collider!)));
        Physics2D.queriesHitTriggers = true;

        parent.SetActive(true);
        off.enabled = true;
        solid.enabled = false;
        // The child became active before the third box was enabled, yet the order stays that of
        // creation.
        Assert.Equal("trigger,off,child", Names(Physics2D.OverlapPointAll(Vector2.Zero)));
        EngineObject.DestroyImmediate(trigger.gameObject);
        Assert.Same(off, Physics2D.OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// Transform changes must show in the very next query without a step, whereas the changed
    /// radius is only asked for after world.Step.
    /// </summary>
    [Fact]
    public void QueriesSeeMovesAtOnceAndFieldChangesByTheNextFrame()
    {
        var world = World.Reset();
        var parent = new GameObject("parent");
        var c = Circle("c", Vector2.Zero, 0.5f);
        c.transform.SetParent(parent.transform);
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));

        c.transform.position = new Vector3(100, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(100, 0)));

        // The child sits at local (100, 0), so the parent's move to (-100, 50) puts it at (0, 50).
        // Turning the parent by 90 degrees swings that offset to (0, 100), which gives (-100,
        // 150).
        parent.transform.position = new Vector3(-100, 50, 0);
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(0, 50)));
        parent.transform.localEulerZ = 90f;
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(-100, 150)));

        c.radius = 3f;
        world.Step(1 / 60f);
        // The point is 2.5 below the centre: inside the new radius of 3, outside the old one of
        // 0.5.
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(-100, 147.5f)));
        // Many colliders in one cell and far apart: the hash finds exactly those under the point.
        for (int i = 0; i < 500; i++) Box("b" + i, new Vector2(i * 3, -40), Vector2.One);
        // Box 250 is centred at x = 750 and reaches 0.5 to each side. The area below touches the
        // boxes at 0, 3 and 6, and the ray without a length must reach the last one at 1497.
        Assert.Equal("b250", Physics2D.OverlapPoint(new Vector2(750.4f, -40.4f))!.name);
        Assert.Equal(3, Physics2D.OverlapAreaAll(new Vector2(0, -40), new Vector2(6, -40)).Length);
        Assert.Equal(500, Physics2D.RaycastAll(new Vector2(-10, -40), Vector2.UnitX).Length);
    }

    [Fact]
    public void ReparentedColliderFollowsItsNewParent()
    {
        World.Reset();
        var oldParent = new GameObject("old");
        var newParent = new GameObject("new");
        newParent.transform.position = new Vector3(10, 0, 0);
        var c = Circle("c", Vector2.Zero, 0.5f);
        c.transform.SetParent(oldParent.transform, false);
        c.transform.SetParent(newParent.transform, false); // local (0, 0): now at (10, 0)
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(10, 0)));
        // Both parents move, but only the new one may carry the collider. If the old link
        // survived, it would be dragged away from (20, 5).
        oldParent.transform.position = new Vector3(-50, 0, 0);
        newParent.transform.position = new Vector3(20, 5, 0);
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(20, 5)));
        // Detaching keeps the world position, so sending the former parent back to the origin must
        // leave the collider where it is.
        c.transform.SetParent(null);
        newParent.transform.position = Vector3.Zero;
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(20, 5)));
        // The parent changes while the collider is disabled, so enabling it has to pick up the new
        // parent. The later move to (-60, 0) checks that it follows from then on.
        c.enabled = false;
        c.transform.SetParent(oldParent.transform, false);
        c.enabled = true; // local (20, 5) kept under the old parent at (-50, 0)
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(-30, 5)));
        oldParent.transform.position = new Vector3(-60, 0, 0);
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(-40, 5)));
    }

    [Fact]
    public void TapCastTakesTheColliderNearestTheCamera()
    {
        World.Reset();
        // The screen size is static and decides how pixels map to world units, so the old values
        // are saved here and restored in the finally block.
        int w = Screen.width, h = Screen.height;
        Screen.width = 800;
        Screen.height = 600;
        try
        {
            var camGo = new GameObject("cam") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            var back = Box("back", Vector2.Zero, new Vector2(4, 4));
            var front = Box("front", Vector2.Zero, Vector2.One);
            front.transform.position = new Vector3(0, 0, -1);
            Box("twin", Vector2.Zero, Vector2.One).transform.position = new Vector3(0, 0, -1);

            var hit = Physics2D.TapCast(cam, new Vector2(400, 300));
            // The front box and its twin share z = -1, so the one created first wins. The distance
            // runs along the camera's view, from z = -10 to -1, which makes 9.
            Assert.Same(front, hit.collider);
            Assert.Equal(9f, hit.distance, 4);
            // 100 px right of the centre is 5 * (4/3) * 100/400 = 1.67 world units: only the back box is there.
            Assert.Same(back, Physics2D.TapCast(cam, new Vector2(500, 300)).collider);
            // 390 px right of the centre is 5 * (4/3) * 390/400 = 6.5 units, well past the back
            // box's edge at 2. A null camera below gives a miss, not an exception.
            Assert.False(Physics2D.TapCast(cam, new Vector2(790, 300)));
            Assert.False(Physics2D.TapCast(null, new Vector2(400, 300)));
        }
        finally { Screen.width = w; Screen.height = h; }
    }
    // A batch of point queries over colliders made, reshaped, moved, switched off or moved to a masked layer in the
    // frame of the batch: each point gets what a point query gets there, in creation order, and the change is seen.
    [Theory]
    [InlineData("made", "c", 4f, 0f, true)]
    [InlineData("reshaped", "c", 1.8f, 0f, true)]
    [InlineData("moved", "b", 4f, 4f, true)]
    [InlineData("disabled", "a", -0.5f, 0f, false)]
    [InlineData("masked layer", "a", -0.5f, 0f, false)]
    public void PointBatchAnswersAsPointByPointAfterChangesInItsFrame(string change, string name, float x, float y, bool found)
    {
        World.Reset();
        var a = Box("a", Vector2.Zero, new Vector2(2, 2));
        var b = Circle("b", new Vector2(1, 0), 0.5f);
        World.Current.Step(1f / 60f);
        Physics2D.OverlapPoint(new Vector2(50, 50)); // the frame's first query has been made
        var c = Circle("c", new Vector2(4, 0), 0.5f); // registered in this frame
        switch (change)
        {
            // The new shape is centred at 3.5 and spans x from 1 to 6, so it covers the tested
            // 1.8, which the old span from 3.5 to 4.5 did not. No step follows, so the batch must
            // see the change in the same frame.
            case "reshaped": c.radius = 2.5f; c.offset = new Vector2(-0.5f, 0); break;
            case "moved": b.transform.position = new Vector3(4, 4, 0); break;
            case "disabled": a.enabled = false; break;
            case "masked layer": a.gameObject.layer = 3; break;
        }
        // Every layer except 3, so moving the box to layer 3 hides it without disabling it.
        int mask = ~(1 << 3);
        var points = new List<Vector2>();
        // Steps of 0.5 are exact in floating point, so both ends are included: 17 columns by 12
        // rows.
        for (float px = -2f; px <= 6f; px += 0.5f)
            for (float py = -1f; py <= 4.5f; py += 0.5f) points.Add(new Vector2(px, py));
        // The row's own point goes last, so its hits are the final slice of the result.
        points.Add(new Vector2(x, y));

        var into = new List<Collider2D> { a }; // what the list held before is kept
        var ends = new List<int>();
        // The batch appends its hits to one flat list, and ends[i] is the index in that list just
        // past the hits of point i. The span looks straight into the list's storage, so no point
        // may be added while it is in use.
        World.Current.Physics.OverlapPointsAll(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), mask, into, ends);

        Assert.Equal(points.Count, ends.Count);
        Assert.Same(a, into[0]);
        // Slot 0 holds the entry that was there before, so the first point's hits begin at 1. Each
        // later slice begins where the previous one ended, and equal ends mean a point without
        // hits.
        int start = 1;
        for (int i = 0; i < points.Count; i++)
        {
            var one = new List<Collider2D>();
            World.Current.Physics.OverlapPointAll(points[i], mask, one);
            Assert.Equal(Names(one), Names(into.Skip(start).Take(ends[i] - start)));
            start = ends[i];
        }
        var last = into.Skip(ends[^2]).Take(ends[^1] - ends[^2]).Select(h => h.name);
        // Checks the row's point against a fixed answer as well, since the loop above would also
        // pass if the batch and the single query missed the change alike.
        Assert.Equal(found, last.Contains(name));
    }
}
