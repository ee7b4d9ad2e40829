/*
 * Times World.Step over 3,000 frames of 1/60 s in a world of animated units and particle emitters.
 * Run registers one controller with three states, builds the objects, then keeps changing the
 * animators' "Change" parameter so that transitions and events go on firing while it measures.
 */
using System.Diagnostics;
using Castrovar.Engine;
using Random = Castrovar.Engine.Random;

namespace Castrovar.Bench;

/// <summary>Animation pass cost of a busy battle: 300 animated units changing states, 40 particle effects.</summary>
public static class AnimationBench
{
    private sealed class Receiver : Behaviour
    {
        public int Hits;
        /// <summary>
        /// Nothing here calls this directly: the Attack state's event at 0.3 s holds the string
        /// "Hit", so the two names must change together.
        /// </summary>
        private void Hit() => Hits++;
    }

    public static void Run(string[] args)
    {
        var world = World.Reset(1);
        var controller = new AnimatorController
        {
            name = "bench",
            states =
            {
                new AnimState { name = "Idle", length = 1f, frames = { "i0", "i1", "i2", "i3" }, fps = 4f, pose = "bob", amplitude = 0.02f },
                new AnimState { name = "Walk", length = 0.6f, frames = { "w0", "w1", "w2" }, fps = 5f, pose = "bob", amplitude = 0.05f },
                new AnimState { name = "Attack", length = 0.5f, loop = false, pose = "swing", amplitude = 10f, events = { new AnimEvent { time = 0.3f, function = "Hit" } } },
            },
            transitions =
            {
                new AnimTransition { to = "Idle", changeEquals = 0 },
                new AnimTransition { to = "Walk", changeEquals = 1 },
                new AnimTransition { to = "Attack", changeEquals = 2 },
                new AnimTransition { from = "Attack", to = "Idle", exitTime = true },
            },
        };
        // The name must equal the controllerName given to each animator below.
        AnimatorController.Register("bench", controller);
        var animators = new List<Animator>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Unit" + i);
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<Receiver>();
            var a = go.AddComponent<Animator>();
            a.controllerName = "bench";
            animators.Add(a);
        }
        for (int i = 0; i < 40; i++)
        {
            var ps = new GameObject("Fx" + i).AddComponent<ParticleSystem>();
            ps.rateOverTime = 60f;
            ps.startLifetime = 1.5f;
            ps.gravity = 1f;
        }
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int frame = 0; frame < 3000; frame++)
        {
            // One animator in seven gets a new value every tenth frame, before the clock starts.
            // The first index moves on each time (frame 0 from 0, frame 10 from 1, frame 70 from 0
            // again), so 70 frames reach all 300.
            if (frame % 10 == 0)
                for (int i = frame / 10 % 7; i < animators.Count; i += 7) animators[i].SetInteger("Change", Random.Range(0, 3));
            sw.Restart();
            world.Step(1f / 60f);
            sw.Stop();
            // The first 300 frames, 5 simulated seconds, are left out as warm-up; 2,700 samples
            // remain.
            if (frame >= 300) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Program.Report("frame with 300 animators and 40 emitters", times);
    }
}
