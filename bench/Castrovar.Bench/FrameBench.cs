using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Castrovar.Engine;

namespace Castrovar.Bench;

/// <summary>
/// A busy battlefield without a window: 2,000 objects with box or circle colliders, a quarter of them on moving
/// kinematic bodies (half of those triggers), each with a repeating named timer and a running routine, and a few
/// collision queries per frame. Reports the time of whole frames at 60 Hz.
/// </summary>
public static class FrameBench
{
    private const int Objects = 2000;
    private const int WarmUpFrames = 600;
    private const int Frames = 600;

    private sealed class Unit : Behaviour
    {
        public int Ticks;
        public int Hits;

        protected internal override void Start()
        {
            InvokeRepeating(nameof(Tick), 0.1f + (InstanceId % 10) * 0.05f, 0.5f);
            StartCoroutine(Patrol());
        }

        private void Tick() => Ticks++;

        private IEnumerator Patrol()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.25f);
                Ticks++;
            }
        }

        protected internal override void OnTriggerEnter2D(Collider2D other) => Hits++;
    }

    /// <summary>Runs a handful of queries a frame, as a hub, a cursor and a few towers would.</summary>
    private sealed class Prober : Behaviour
    {
        public int Found;
        private int _frame;

        protected internal override void Update()
        {
            _frame++;
            float t = _frame * 0.37f;
            var p = new Vector2(MathF.Sin(t) * 40f, MathF.Cos(t * 0.7f) * 40f);
            if (Physics2D.OverlapPoint(p)) Found++;
            Found += Physics2D.OverlapCircleAll(p, 3f).Length;
            if (Physics2D.Raycast(p, new Vector2(1, 0.3f), 30f)) Found++;
            if (Physics2D.Linecast(p, -p)) Found++;
            Found += Physics2D.OverlapAreaAll(p, p + new Vector2(4, 4)).Length;
        }
    }

    public static void Run(string[] args)
    {
        var world = World.Reset(7);
        Log.ConsoleLevel = LogLevel.Warning;
        var rnd = new System.Random(7);
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("u" + i);
            go.transform.position = new Vector3((float)(rnd.NextDouble() * 100 - 50), (float)(rnd.NextDouble() * 100 - 50), 0);
            if (i % 2 == 0) go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
            else go.AddComponent<CircleCollider2D>().radius = 0.4f;
            if (i % 4 == 0)
            {
                var rb = go.AddComponent<Rigidbody2D>();
                rb.bodyType = RigidbodyType2D.Kinematic;
                rb.velocity = new Vector2((float)(rnd.NextDouble() * 4 - 2), (float)(rnd.NextDouble() * 4 - 2));
                if (i % 8 == 0) go.GetComponent<Collider2D>()!.isTrigger = true;
                bodies.Add(rb);
            }
            go.AddComponent<Unit>();
        }
        var prober = new GameObject("prober").AddComponent<Prober>();

        const float dt = 1f / 60f;
        for (int i = 0; i < WarmUpFrames; i++) Frame(world, bodies, i, dt);

        var millis = new List<double>(Frames);
        var sw = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            sw.Restart();
            Frame(world, bodies, WarmUpFrames + i, dt);
            sw.Stop();
            millis.Add(sw.Elapsed.TotalMilliseconds);
        }
        Program.Report("frame", millis);
        Console.WriteLine($"  colliders {world.Physics.ColliderCount}, contacts {world.Physics.ContactCount}, query results {prober.Found}");
    }

    private static void Frame(World world, List<Rigidbody2D> bodies, int frame, float dt)
    {
        // Bodies turn back at the edge of the field so that the crowd stays dense.
        if (frame % 30 == 0)
            foreach (var rb in bodies)
            {
                var p = rb.position;
                var v = rb.velocity;
                if (MathF.Abs(p.X) > 50) v.X = -MathF.Sign(p.X) * MathF.Abs(v.X);
                if (MathF.Abs(p.Y) > 50) v.Y = -MathF.Sign(p.Y) * MathF.Abs(v.Y);
                rb.velocity = v;
            }
        world.Step(dt);
    }
}
