/*
 * Checks the geometry of box, circle, polygon and edge colliders against points and bounds worked
 * out by hand. The tests start with World.Reset, so that Physics2D queries meet only the colliders
 * made in that test, and mostly build them with Make, setting the shape afterwards. Some ask the
 * collider itself, some the world-wide Physics2D query, and some both, since the two must agree.
 * The world is never stepped here, so answers have to follow from the shape and transform values
 * at the moment of the call.
 */
namespace Castrovar.Engine.Tests.Physics;

public class ShapeTests
{
    /// <summary>
    /// Sets position, rotation and scale before the collider is added, and leaves the shape at its
    /// defaults. Callers change size, radius or points on the returned collider, so those changes
    /// reach a collider that is already registered.
    /// </summary>
    private static T Make<T>(Vector2 pos, float rot = 0f, Vector2? scale = null, Transform? parent = null) where T : Collider2D, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Parenting comes first, so the position, rotation and scale written below are relative to
        // the parent. With no parent they are world values.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(pos, 0f);
        go.transform.localEulerZ = rot;
        var s = scale ?? Vector2.One;
        go.transform.localScale = new Vector3(s, 1f);
        return go.AddComponent<T>();
    }

    // Box 2 x 1 centred at (10, 0), offset (1, 0), under a given rotation and scale.
    [Theory]
    [InlineData(0f, 1f, 1f, 11.9f, 0.4f, true)]
    [InlineData(0f, 1f, 1f, 12.1f, 0f, false)]
    [InlineData(0f, 1f, 1f, 11f, 0.6f, false)]
    [InlineData(90f, 1f, 1f, 10f, 1.9f, true)]    // offset turns with the object: centre at (10, 1)
    [InlineData(90f, 1f, 1f, 11f, 0f, false)]
    [InlineData(90f, 1f, 1f, 10.45f, 1f, true)]
    [InlineData(45f, 1f, 1f, 10.707f, 0.707f, true)]
    [InlineData(0f, 2f, 3f, 14.1f, 0f, false)]     // scaled: centre (12, 0), half extents (2, 1.5)
    [InlineData(0f, 2f, 3f, 13.9f, 1.4f, true)]
    [InlineData(0f, -1f, 1f, 8.5f, 0f, true)]      // mirrored: offset goes left
    [InlineData(0f, -1f, 1f, 11.5f, 0f, false)]
    public void BoxPointTestFollowsRotationScaleAndOffset(float rot, float sx, float sy, float px, float py, bool inside)
    {
        // Worked row: at 90 degrees the centre is (10, 1) and the long side stands upright, so the
        // box covers x 9.5 to 10.5 and y 0 to 2. (10, 1.9) and (10.45, 1) are inside, while (11,
        // 0), where the unturned box would be, is outside.
        World.Reset();
        var box = Make<BoxCollider2D>(new Vector2(10, 0), rot, new Vector2(sx, sy));
        box.size = new Vector2(2, 1);
        box.offset = new Vector2(1, 0);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(px, py)));
        // The box is alone in the world, so the query must give either this box or null. This also
        // covers the lookup by position, which the collider's own test above does not need.
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(px, py)) == box);
    }

    /// <summary>
    /// Under uneven scale the circle stays a circle and does not become an ellipse. The sign is
    /// dropped: scale (-3, 1) gives radius 3, so (2.9, 0) is inside.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.99f, 0f, true)]
    [InlineData(1f, 1f, 1.01f, 0f, false)]
    [InlineData(1f, 3f, 0f, 2.9f, true)]    // radius scales by the larger of |x| and |y|
    [InlineData(-3f, 1f, 2.9f, 0f, true)]
    [InlineData(1f, 3f, 3.1f, 0f, false)]
    public void CircleRadiusScalesByTheLargerScale(float sx, float sy, float px, float py, bool inside)
    {
        World.Reset();
        var c = Make<CircleCollider2D>(Vector2.Zero, 0f, new Vector2(sx, sy));
        c.radius = 1f;
        Assert.Equal(inside, c.OverlapPoint(new Vector2(px, py)));
    }

    /// <summary>
    /// Only the parent is moved between the two halves of this test; the child's own local values
    /// stay as they were.
    /// </summary>
    [Fact]
    public void ChildColliderFollowsParentPositionRotationAndScale()
    {
        World.Reset();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(5, 5, 0);
        parent.transform.localEulerZ = 90f;
        parent.transform.localScale = new Vector3(2, 2, 1);
        var c = Make<CircleCollider2D>(new Vector2(1, 0), parent: parent.transform);
        c.radius = 0.5f;
        // Local (1, 0) at scale 2 turned by 90 degrees lies at (5, 7); radius 0.5 x 2 = 1.
        Assert.True(c.OverlapPoint(new Vector2(5, 7.9f)));
        // If the parent's turn were ignored, the centre would be (7, 5) with radius 1 and this
        // point would be inside. The real centre (5, 7) is about 2.3 away.
        Assert.False(c.OverlapPoint(new Vector2(6.1f, 5)));
        // The centre moves with the parent from (5, 7) to (0, 2), with the same turn and scale.
        parent.transform.position = new Vector3(0, 0, 0);
        Assert.True(c.OverlapPoint(new Vector2(0, 2)));
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(0, 2.9f)));
        // The old centre must be empty too: a world query that still listed the collider at its
        // former place would fail here.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 7)));
    }

    /// <summary>
    /// The notch point (1.5, 1.5) lies within the outline's bounding box, so a bounds check alone
    /// would wrongly accept it. Points on the outline count as inside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(1.5f, 1.5f, false)]  // the notch of the L
    [InlineData(2f, 0f, true)]       // on the outline
    [InlineData(-0.1f, 1f, false)]
    public void ConcavePolygonPointTest(float px, float py, bool inside)
    {
        World.Reset();
        var p = Make<PolygonCollider2D>(Vector2.Zero);
        p.points = new List<Vector2> { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
        Assert.Equal(inside, p.OverlapPoint(new Vector2(px, py)));
    }

    [Fact]
    public void RotatedScaledPolygonAndThickEdge()
    {
        World.Reset();
        var p = Make<PolygonCollider2D>(new Vector2(0, 0), 180f, new Vector2(2, 1));
        p.points = new List<Vector2> { new(0, 0), new(1, 0), new(0, 1) };
        // Turned half a turn and doubled in x: the triangle (0,0), (-2,0), (0,-1).
        Assert.True(p.OverlapPoint(new Vector2(-0.5f, -0.2f)));
        // This point lies inside the triangle when it is stretched but not turned, so it catches a
        // lost rotation.
        Assert.False(p.OverlapPoint(new Vector2(0.5f, 0.2f)));

        var e = Make<EdgeCollider2D>(new Vector2(10, 0));
        e.points = new List<Vector2> { new(0, 0), new(2, 0), new(2, 2) };
        // The line runs (10, 0), (12, 0), (12, 2). With radius 0.25, points 0.2 away from either
        // segment are hits, and (11, 1), a full unit from both, is not.
        e.edgeRadius = 0.25f;
        Assert.True(e.OverlapPoint(new Vector2(11, 0.2f)));
        Assert.True(e.OverlapPoint(new Vector2(12.2f, 1f)));
        Assert.False(e.OverlapPoint(new Vector2(11, 1f))); // inside the bend, away from the line
    }

    /// <summary>
    /// Outside points map to the nearest point of the surface, and inside points come back
    /// unchanged. For the box with half extents (1, 0.5), (2, 2) is held to the corner (1, 0.5).
    /// For the edge, (0.5, 2) is nearest to (0.5, 0) on the line, and the radius 0.5 moves the
    /// result up to (0.5, 0.5).
    /// </summary>
    [Theory]
    [InlineData("box", 3f, 0f, 1f, 0f)]
    [InlineData("box", 0.2f, 0.1f, 0.2f, 0.1f)]   // inside: the point itself
    [InlineData("box", 2f, 2f, 1f, 0.5f)]
    [InlineData("circle", 0f, 3f, 0f, 1f)]
    [InlineData("circle", 0.3f, 0f, 0.3f, 0f)]
    [InlineData("polygon", -1f, 0.5f, 0f, 0.5f)]
    [InlineData("edge", 0.5f, 2f, 0.5f, 0.5f)]     // thick edge: pushed out by its radius
    [InlineData("edge", 0.5f, 0.2f, 0.5f, 0.2f)]
    public void ClosestPoint(string kind, float px, float py, float ex, float ey)
    {
        World.Reset();
        var go = new GameObject(kind);
        Collider2D c = kind switch
        {
            "box" => go.AddComponent<BoxCollider2D>(),
            "circle" => go.AddComponent<CircleCollider2D>(),
            "polygon" => go.AddComponent<PolygonCollider2D>(),
            _ => go.AddComponent<EdgeCollider2D>(),
        };
        // Each collider has one concrete type, so exactly one of these four lines applies.
        if (c is BoxCollider2D b) b.size = new Vector2(2, 1);
        if (c is CircleCollider2D ci) ci.radius = 1f;
        if (c is PolygonCollider2D p) p.points = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        if (c is EdgeCollider2D e) { e.points = new List<Vector2> { new(0, 0), new(1, 0) }; e.edgeRadius = 0.5f; }
        var q = c.ClosestPoint(new Vector2(px, py));
        Assert.Equal(ex, q.X, 3);
        Assert.Equal(ey, q.Y, 3);
    }

    // A box 3 x 1 with offset (1, 0.5) at (10, -4): its bounds are the reach of its four corners, which a polygon through
    // those corners gives, however it is turned, mirrored or stretched.
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(90f, 1f, 1f)]
    [InlineData(180f, 1f, 1f)]
    [InlineData(-90f, 2f, 0.5f)]
    [InlineData(270f, -1f, 1f)]
    [InlineData(0f, -2f, -3f)]
    [InlineData(30f, 1f, 2f)]
    public void BoxBoundsReachItsCornersAtAnyTurnAndScale(float rot, float sx, float sy)
    {
        World.Reset();
        var box = Make<BoxCollider2D>(new Vector2(10, -4), rot, new Vector2(sx, sy));
        box.size = new Vector2(3, 1);
        box.offset = new Vector2(1, 0.5f);
        var outline = Make<PolygonCollider2D>(new Vector2(10, -4), rot, new Vector2(sx, sy));
        // These are the box's corners in local space: x is 1 plus or minus 1.5, y is 0.5 plus or
        // minus 0.5. The transform is the same as the box's, so both bounds must agree. At 90
        // degrees and scale 1 they are x 9 to 10 and y -4.5 to -1.5.
        outline.points = new List<Vector2> { new(-0.5f, 0), new(2.5f, 0), new(2.5f, 1), new(-0.5f, 1) };
        Bounds b = box.bounds, o = outline.bounds;
        Assert.Equal(o.min.X, b.min.X, 4);
        Assert.Equal(o.min.Y, b.min.Y, 4);
        Assert.Equal(o.max.X, b.max.X, 4);
        Assert.Equal(o.max.Y, b.max.Y, 4);
        // The hash lists it by those bounds: a point just inside each corner finds it.
        foreach (var (x, y) in new[] { (b.min.X, b.min.Y), (b.max.X, b.max.Y), (b.min.X, b.max.Y), (b.max.X, b.min.Y) })
        {
            // Moves the point one percent of the way to the centre, so that rounding at the very
            // corner cannot decide the result.
            var p = new Vector2(x, y) + (new Vector2(b.center.X, b.center.Y) - new Vector2(x, y)) * 0.01f;
            // Only at quarter turns does the box fill its bounds. At 30 degrees the corners of the
            // bounds lie outside the box, and a miss there is right. The outline covers the same
            // area, so all hits are asked for, not just one.
            if (rot % 90f == 0f) Assert.Contains(box, Physics2D.OverlapPointAll(p));
        }
    }

    [Fact]
    public void BoundsAndTouchingFollowTheTransform()
    {
        World.Reset();
        // The size is left at its default. The width of root 2 expected below is the diagonal of a
        // 1 x 1 box turned by 45 degrees.
        var a = Make<BoxCollider2D>(new Vector2(0, 0), 45f);
        var b = Make<CircleCollider2D>(new Vector2(1.2f, 0));
        b.radius = 0.5f;
        var bounds = a.bounds;
        Assert.Equal(MathF.Sqrt(2f), bounds.size.X, 3);
        Assert.Equal(0f, bounds.center.X, 3);
        // The turned box reaches x = 0.707; the circle starts at 0.7.
        Assert.True(a.IsTouching(b));
        // The circle now starts at 0.8, beyond the box's reach of 0.707. No step runs in between,
        // so the touching test must read the moved transform itself.
        b.transform.position = new Vector3(1.3f, 0, 0);
        Assert.False(a.IsTouching(b));
        // The static form with the arguments swapped must give the same answer.
        Assert.False(Physics2D.IsTouching(b, a));
        var edge = Make<EdgeCollider2D>(new Vector2(0, 0));
        // The box's top corner is at y = 0.707, so a line at 0.6 cuts it; raised by 0.2 to 0.8, it
        // passes above.
        edge.points = new List<Vector2> { new(-3, 0.6f), new(3, 0.6f) };
        Assert.True(edge.IsTouching(a));
        edge.transform.position = new Vector3(0, 0.2f, 0);
        Assert.False(edge.IsTouching(a));
    }
}
