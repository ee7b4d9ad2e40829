/*
 * Checks that a parsed template stays out of the physics world while its instantiated copy answers
 * queries at once, before any step, and then moves with its body. One arrow is followed through
 * loading, copying, one step and masked queries, so the later checks depend on the earlier moves.
 */
namespace Castrovar.Engine.Tests.Physics;

public class TemplateDataTests
{
    private sealed class Seeker : Behaviour
    {
        /// <summary>
        /// 256 is 1 &lt;&lt; 8, the bit of the arrow's layer 8.
        /// </summary>
        public LayerMask valueMask = 256;
    }

    [Fact]
    public void CollidersAndBodiesComeFromTemplateDataAndClonesCollideAtOnce()
    {
        var world = World.Reset();
        world.FixedDeltaTime = 1f / 60f;
        var asset = TemplateLoader.Parse("""
        {
          "name": "Arrow", "layer": 8, "position": [0, 0],
          "components": [
            { "type": "CircleCollider2D", "radius": 0.25, "isTrigger": true, "offset": [0.5, 0] },
            { "type": "Rigidbody2D", "bodyType": "Kinematic", "velocity": [60, 0] }
          ],
          "children": [
            { "name": "Hull", "components": [ { "type": "PolygonCollider2D", "points": [[0, 0], [1, 0], [0, 1]] } ] }
          ]
        }
        """);
        // The asset itself is never live.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0)));

        var arrow = EngineObject.Instantiate(asset, new Vector3(10, 0, 0));
        var circle = arrow.GetComponent<CircleCollider2D>()!;
        Assert.Equal(0.25f, circle.radius);
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(10.5f, 0), 1 << 8));
        // The point is about 0.36 from the circle's centre (10.5, 0), beyond its radius 0.25, so
        // only the child's triangle can answer.
        Assert.Equal("Hull", Physics2D.OverlapPoint(new Vector2(10.2f, 0.2f))!.name);
        Assert.Same(arrow.GetComponent<Rigidbody2D>(), arrow.transform.Find("Hull")!.GetComponent<Collider2D>()!.attachedRigidbody);

        // One step of 1/60 s at velocity 60 moves the arrow one unit, from x = 10 to 11.
        world.Step(1 / 60f);
        Assert.Equal(11f, arrow.transform.position.X, 4);
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(11.5f, 0), 1 << 8));

        var seeker = new GameObject("s").AddComponent<Seeker>();
        // The centres are 0.5 apart and the radii sum to 0.55, so the circles overlap; the mask
        // decides the result.
        Assert.Same(circle, Physics2D.OverlapCircle(new Vector2(11.5f, 0.5f), 0.3f, seeker.valueMask));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(11.5f, 0.5f), 0.3f, LayerMask.GetMask("UI")));
    }
}
