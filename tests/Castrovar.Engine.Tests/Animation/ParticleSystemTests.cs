/*
 * Checks how a particle system emits, ages, draws and stops by stepping a world by hand, so no
 * test waits on real time. Each test calls World.Reset first, builds its system through Make, then
 * advances the world with Step, Run or RunSeconds. Make is handed no world, so the reset has to
 * come before it for the new object to belong to the world being stepped. Results are read from
 * the live count and state flags, or from the circles and sprites that Paint records in a
 * RecordingDrawList.
 */
namespace Castrovar.Engine.Tests.Animation;

public class ParticleSystemTests
{
    /// <summary>
    /// The object is inactive while the component is added and setUp runs, because activation
    /// starts playback. Activating it earlier would let the system begin with its default settings.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setUp, string name = "Fx")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setUp(ps);
        go.SetActive(true); // plays on awake with the settings above
        return ps;
    }

    /// <summary>
    /// The expected count is rate times duration, whatever the frame length: 30 per second for 0.5
    /// s gives 15. In the last row the frames are 0.1 s long, so the third one runs from 0.2 to 0.3
    /// s, past the end at 0.25 s, and the total must still be 25 and not 30.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 60, 10)]
    [InlineData(30f, 0.5f, 60, 15)]
    [InlineData(6f, 2f, 30, 12)]
    [InlineData(100f, 0.25f, 10, 25)] // frames longer than the cycle: the emission stops at its end
    public void Emission_over_time_gives_rate_times_duration(float rate, float duration, int fps, int expected)
    {
        var world = World.Reset();
        // A 10 s lifetime outlasts every run here, so the live count equals the number emitted.
        var ps = Make(p => { p.rateOverTime = rate; p.duration = duration; p.loop = false; p.startLifetime = 10f; });
        world.RunSeconds(duration + 0.5f, 1f / fps);
        Assert.Equal(expected, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying); // particles still out
    }

    [Fact]
    public void Bursts_fire_once_per_cycle()
    {
        var world = World.Reset();
        var ps = Make(p =>
        {
            // With no steady rate and a lifetime longer than the test, the live count is the
            // running sum of the bursts: 5, then 5 + 3 = 8, then 8 + 5 = 13.
            p.rateOverTime = 0f; p.duration = 1f; p.loop = true; p.startLifetime = 10f;
            p.bursts.Add(new ParticleBurst { time = 0f, count = 5 });
            p.bursts.Add(new ParticleBurst { time = 0.5f, count = 3 });
        });
        // Each RunSeconds goes on from where the last one ended, and the checks fall between burst
        // times, so rounding of the frame times cannot move a burst across a check.
        world.RunSeconds(0.25f, 0.05f);
        Assert.Equal(5, ps.particleCount);
        world.RunSeconds(0.35f, 0.05f); // 0.6 s
        Assert.Equal(8, ps.particleCount);
        world.RunSeconds(0.5f, 0.05f); // 1.1 s: the second cycle's first burst
        Assert.Equal(13, ps.particleCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_the_system_then_stops()
    {
        var world = World.Reset();
        var ps = Make(p =>
        {
            p.rateOverTime = 0f; p.duration = 0.1f; p.loop = false; p.startLifetime = 0.5f;
            p.bursts.Add(new ParticleBurst { time = 0f, count = 4 });
        });
        // At 0.4 s the 0.1 s emission cycle is long over, so IsAlive can only be true because the
        // particles, with 0.5 s to live, are still out.
        world.Run(8, 0.05f); // 0.4 s
        Assert.Equal(4, ps.particleCount);
        Assert.True(ps.IsAlive());
        world.Run(3, 0.05f); // 0.55 s
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
        Assert.True(ps.isStopped);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Max_particles_caps_the_live_count()
    {
        var world = World.Reset();
        // At 1000 per second the cap of 50 is reached after about 0.05 s. Nothing dies during the
        // 0.5 s run, so the count must rest exactly on the cap.
        var ps = Make(p => { p.rateOverTime = 1000f; p.maxParticles = 50; p.startLifetime = 5f; });
        world.Run(30, 1f / 60f);
        Assert.Equal(50, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.None)]
    public void The_stop_action_runs_once_the_last_particle_is_gone(ParticleStopAction action)
    {
        var world = World.Reset();
        var ps = Make(p =>
        {
            p.rateOverTime = 0f; p.duration = 0.2f; p.loop = false; p.startLifetime = 0.3f; p.stopAction = action;
            p.bursts.Add(new ParticleBurst { time = 0f, count = 3 });
        });
        var go = ps.gameObject;
        // 0.25 s lies between the end of the 0.2 s cycle and the end of the 0.3 s lifetimes. The
        // end of emission alone must not trigger the action.
        world.Run(5, 0.05f);
        Assert.True(go.activeSelf && go != null);
        world.Run(3, 0.05f); // 0.4 s: all particles are gone
        switch (action)
        {
            // The local still holds its reference, so this comparison can only be true through an
            // overloaded == that treats a destroyed object as null.
            case ParticleStopAction.Destroy: Assert.True(go == null); break;
            case ParticleStopAction.Disable: Assert.False(go.activeSelf); break;
            default: Assert.True(go.activeSelf && go != null); break;
        }
    }

    [Fact]
    public void Stop_ends_emission_but_lets_particles_live_and_Play_starts_again()
    {
        var world = World.Reset();
        // A rate of 20 is one particle per 0.05 s step, and the whole test lasts 0.35 s, less than
        // a lifetime, so no death disturbs the counts. The Destroy action is set to show that Stop
        // does not trigger it while particles are alive; otherwise Play could not resume below.
        var ps = Make(p => { p.rateOverTime = 20f; p.startLifetime = 0.5f; p.stopAction = ParticleStopAction.Destroy; });
        world.RunSeconds(0.25f, 0.05f);
        int before = ps.particleCount;
        // 0.25 s at 20 per second is nominally 5; the bound of 4 leaves room for rounding at the
        // last step.
        Assert.True(before >= 4);
        ps.Stop();
        // An explicit Stop clears isPlaying at once, unlike a cycle that runs out, after which
        // isPlaying stays true until the last particle dies.
        Assert.False(ps.isPlaying);
        world.Step(0.05f);
        Assert.Equal(before, ps.particleCount);
        ps.Play();
        world.Step(0.05f);
        Assert.Equal(before + 1, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void The_modules_write_through_to_the_system()
    {
        var world = World.Reset();
        var ps = Make(p => { p.rateOverTime = 6f; p.startLifetime = 5f; });
        // The module values are fetched once and written afterwards. Seeing 30 particles after one
        // second, and not the 6 of the set-up, proves that the writes reach the system itself.
        var main = ps.main;
        var emission = ps.emission;
        main.startColor = new Color(255f, 0f, 0f, 255f);
        emission.rateOverTime = 30f;
        world.RunSeconds(1f, 0.05f);
        Assert.Equal(30, ps.particleCount);

        var draw = new RecordingDrawList();
        ps.Paint(new PaintContext(draw, null, 800, 600));
        Assert.Equal(30, draw.Circles.Count);
        Assert.All(draw.Circles, c => Assert.Equal(new Color(1f, 0f, 0f, 1f), c.Color)); // drawn colours are clamped
    }

    [Fact]
    public void Particles_move_fall_and_are_drawn_where_they_are()
    {
        var world = World.Reset();
        var ps = Make(p =>
        {
            p.rateOverTime = 0f; p.startSpeed = 1f; p.spreadAngle = 0f; p.angle = 0f; p.gravity = 0f;
            p.startLifetime = 10f; p.startSize = 0.5f; p.simulationSpace = ParticleSimulationSpace.World;
            p.bursts.Add(new ParticleBurst { time = 0f, count = 1 });
        });
        ps.transform.position = new Vector3(1f, 2f, 0f); // moved after emission below: world-space particles stay behind
        world.Step(0.1f);  // emitted at (1, 2)
        ps.transform.position = new Vector3(5f, 5f, 0f);
        // The particle goes from (1, 2) to (2, 2), although the emitter now stands at (5, 5).
        world.Run(10, 0.1f); // 1 s at 1 unit/s to the right
        var draw = new RecordingDrawList();
        var ctx = new PaintContext(draw, null, 1000, 1000); // 100 px per unit, camera at the origin
        ps.Paint(ctx);
        var c = Assert.Single(draw.Circles);
        Assert.Equal(500f + 2f * 100f, c.Centre.X, 1);
        // Screen y grows downwards, so a height of 2 units is 200 px above the middle: 500 - 200 =
        // 300.
        Assert.Equal(500f - 2f * 100f, c.Centre.Y, 1);
        // startSize is a diameter: 0.5 units make 50 px, hence a radius of 25.
        Assert.Equal(25f, c.Radius, 3);

        ps.particleSprite = "spark";
        draw = new RecordingDrawList();
        ps.Paint(new PaintContext(draw, null, 1000, 1000));
        Assert.Equal("spark", Assert.Single(draw.Sprites).Sprite);
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        var world = World.Reset();
        var ps = Make(p =>
        {
            p.rateOverTime = 0f; p.startSpeed = 0f; p.gravity = 2f; p.startLifetime = 10f;
            p.bursts.Add(new ParticleBurst { time = 0f, count = 1 });
        });
        // This step only gets the particle emitted, so the 100 steps that follow are one full
        // second of falling.
        world.Step(0.01f);
        world.Run(100, 0.01f);
        var draw = new RecordingDrawList();
        ps.Paint(new PaintContext(draw, null, 1000, 1000));
        float y = (500f - Assert.Single(draw.Circles).Centre.Y) / 100f;
        // The margin covers stepwise integration: with 0.01 s steps the sum comes to 0.99 or 1.01,
        // depending on whether speed or position is updated first.
        Assert.InRange(y, -1.02f, -0.98f); // about g t² / 2 = 1 after 1 s
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Everything is rebuilt from the seed inside, so the two calls share no objects. The
        // centres are compared in drawing order, which means the order of the particles must
        // repeat as well.
        static List<Vector2> Run()
        {
            var world = World.Reset(7);
            var ps = Make(p => { p.rateOverTime = 50f; p.startLifetime = 3f; p.shapeRadius = 0.5f; });
            world.RunSeconds(1f, 1f / 30f);
            var draw = new RecordingDrawList();
            ps.Paint(new PaintContext(draw, null, 640, 480));
            return draw.Circles.Select(c => c.Centre).ToList();
        }
        Assert.Equal(Run(), Run());
    }
}
