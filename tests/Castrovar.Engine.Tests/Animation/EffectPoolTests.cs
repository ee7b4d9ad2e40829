using System.Numerics;

namespace Castrovar.Engine.Tests.Animation;

public class EffectPoolTests
{
    /// <summary>A blood-hit-like template: one burst of five, gone after a fifth of a second, its system removing it.</summary>
    private static GameObject Splash()
    {
        var t = Resources.CreateAsset("Splash");
        t.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        t.transform.eulerZ = 30f;
        var ps = t.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.1f;
        ps.startLifetime = 0.2f;
        ps.rateOverTime = 0f;
        ps.startColor = new Color(0.8f, 0.1f, 0.1f, 1f);
        ps.sortingOrder = 26;
        ps.stopAction = ParticleStopAction.Destroy;
        ps.bursts.Add(new ParticleBurst { time = 0f, count = 5 });
        return t;
    }

    /// <summary>Every data field of the copy's system: what a fresh copy takes from the template.</summary>
    private static object?[] Settings(ParticleSystem ps) =>
        Serialization.DataFields(typeof(ParticleSystem))
            .Select(f => f.GetValue(ps) is List<ParticleBurst> b ? string.Join(";", b.Select(x => $"{x.time}/{x.count}")) : f.GetValue(ps))
            .Append(ps.enabled).ToArray();

    [Fact]
    public void An_ended_effect_handed_out_again_starts_as_a_fresh_copy()
    {
        var world = World.Reset();
        var template = Splash();
        var first = EffectPool.Spawn(template, new Vector3(1, 2, 0));
        var fresh = EngineObject.Instantiate(template, new Vector3(1, 2, 0)); // side by side with a plain copy
        var ps = first.GetComponent<ParticleSystem>()!;
        var freshPs = fresh.GetComponent<ParticleSystem>()!;
        Assert.Equal(Settings(freshPs), Settings(ps));
        // What game code may do to a copy it was handed: every setting changed, the copy scaled and moved under a parent.
        var other = new GameObject("Other").AddComponent<ParticleSystem>();
        other.bursts.Add(new ParticleBurst { time = 0.05f, count = 1 });
        other.bursts.Add(new ParticleBurst { time = 0.07f, count = 2 });
        other.color = Color.clear;
        other.sortingLayerName = "Ground";
        other.stopAction = ParticleStopAction.Destroy;
        other.loop = false;
        other.duration = 0.3f;
        other.startLifetime = 0.2f;
        other.rateOverTime = 20f;
        other.particleSprite = "spark";
        foreach (var f in Serialization.DataFields(typeof(ParticleSystem)))
            f.SetValue(ps, f.GetValue(other) is List<ParticleBurst> b ? b.Select(x => new ParticleBurst { time = x.time, count = x.count }).ToList() : f.GetValue(other));
        first.transform.localScale *= 1.5f;
        first.transform.SetParent(new GameObject("Holder").transform, true);
        EngineObject.Destroy(other.gameObject);
        int id = first.InstanceId;

        world.RunSeconds(1f);
        Assert.False(first.activeSelf); // ended: back in the pool, not destroyed
        Assert.True(first);
        Assert.Null(first.transform.parent);
        Assert.False(fresh); // a plain copy is destroyed by its stop action as before
        Assert.Equal(1, world.Effects.FreeCount);

        var later = new GameObject("Later"); // made after the first copy: the copy handed out again draws over it
        var again = EffectPool.Spawn(template, new Vector3(3, 4, 0));
        var aside = EngineObject.Instantiate(template, new Vector3(3, 4, 0));
        Assert.Same(first, again);
        Assert.Equal(0, world.Effects.FreeCount);
        Assert.True(again.activeInHierarchy);
        Assert.True(again.InstanceId > later.InstanceId && again.InstanceId > id);
        Assert.True(ps.InstanceId > later.InstanceId);
        Assert.Equal(new Vector3(3, 4, 0), again.transform.position);
        Assert.Equal(template.transform.localScale, again.transform.localScale);
        Assert.Equal(30f, again.transform.eulerZ, 3);
        var asidePs = aside.GetComponent<ParticleSystem>()!;
        Assert.Equal(Settings(asidePs), Settings(ps));
        Assert.Equal(0, ps.particleCount);
        // It plays as the plain copy made beside it, frame by frame, and ends with it.
        for (int frame = 0; frame < 30; frame++)
        {
            world.Step(1f / 60f);
            Assert.Equal((bool)aside, again.activeSelf); // the plain copy's end is its destruction
            if (!aside) break;
            Assert.Equal(asidePs.particleCount, ps.particleCount);
            Assert.Equal(asidePs.isPlaying, ps.isPlaying);
        }
        Assert.False(aside);
        Assert.False(again.activeSelf);
    }

    [Fact]
    public void An_effect_ends_at_the_end_of_its_frame_and_one_gone_with_its_scene_is_not_handed_out()
    {
        var world = World.Reset();
        var template = Splash();
        template.GetComponent<ParticleSystem>()!.stopAction = ParticleStopAction.None;
        var first = EffectPool.Spawn(template, Vector3.Zero);
        EffectPool.End(first);
        EffectPool.End(first); // twice: still one copy in the pool
        Assert.True(first.activeSelf); // until the frame's destroy pass, as a destroyed copy would stay
        world.Step(1f / 60f);
        Assert.False(first.activeSelf);
        Assert.Equal(1, world.Effects.FreeCount);
        EngineObject.DestroyImmediate(first); // a scene switch takes it
        var second = EffectPool.Spawn(template, Vector3.Zero);
        Assert.NotSame(first, second);
        Assert.True(second.activeInHierarchy);
        Assert.Equal(0, world.Effects.FreeCount);
    }

    public static IEnumerable<object[]> NotPooled => new[]
    {
        new object[] { "a child with a part that cannot start anew", (Action<GameObject>)(t =>
        {
            var child = new GameObject("Child", true);
            child.AddComponent<TextMesh>();
            child.transform.SetParent(t.transform, false);
        }) },
        new object[] { "a part that cannot start anew", (Action<GameObject>)(t => t.AddComponent<TextMesh>()) },
    };

    [Theory]
    [MemberData(nameof(NotPooled))]
    public void A_template_with_more_than_reusable_parts_is_copied_each_time_and_destroyed_at_its_end(string what, Action<GameObject> add)
    {
        var world = World.Reset();
        var template = Splash();
        add(template);
        var first = EffectPool.Spawn(template, Vector3.Zero);
        world.RunSeconds(1f);
        Assert.False(first, what);
        var second = EffectPool.Spawn(template, Vector3.Zero);
        Assert.NotSame(first, second);
        Assert.Equal(0, world.Effects.FreeCount);
    }

    [Fact]
    public void A_copy_given_more_parts_while_it_played_is_destroyed_instead_of_kept()
    {
        var world = World.Reset();
        var template = Splash();
        var first = EffectPool.Spawn(template, Vector3.Zero);
        first.AddComponent<SpriteRenderer>();
        world.RunSeconds(1f);
        Assert.False(first);
        Assert.Equal(0, world.Effects.FreeCount);
    }
}
