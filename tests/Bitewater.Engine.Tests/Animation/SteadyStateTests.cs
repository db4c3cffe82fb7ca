/*
 * Guards the rule that a settled scene allocates no memory per frame, so that play does not feed
 * the garbage collector. Twenty rigs with animators, clips, event receivers and looping sounds are
 * built and warmed up, then the animation and audio systems are run directly while the thread's
 * allocation counter is watched.
 */
using System.Numerics;
using Bitewater.Engine;
using Anim = Bitewater.Engine.Animation;

namespace Bitewater.Engine.Tests.Animation;

/// <summary>
/// Counts in a plain int, because a receiver that kept a list of calls would allocate as the list
/// grew and spoil the measurement.
/// </summary>
sealed class StepCounter : Behaviour
{
    public int Steps;
    void OnStep() => Steps++;
}

// a thread's allocations are counted exactly: alone, so the runtime's work for other threads under load stays out
[Collection(ProcessWide.Name)]
public class SteadyStateTests
{
    [Fact]
    public void Animating_with_events_and_mixing_sounds_allocate_nothing_per_frame()
    {
        using var t = new TestHost();
        t.ExpectLog(LogLevel.Warning, "parameter 'speed' does not exist");
        // Both systems are kept at hand so the measured loop can call them without the rest of the
        // host's frame.
        var anim = t.Host.AddSystem(new AnimationSystem());
        var audio = t.Host.AddSystem(new RecordingAudio());

        var c = new AnimatorController("c").AddFloat("movement").AddBool("moving");
        c.AddState("Idle", Rig.Sway("idle", 0.5f));
        c.AddState("Walk", Rig.Open("walk", 0.2f).Event(0.5f, "OnStep")).SpeedFrom("movement");
        c.AddTransition("Idle", "Walk").When("moving").Fade(0.1f);
        c.AddTransition("Walk", "Idle").WhenNot("moving").Fade(0.1f);

        var counters = new List<StepCounter>();
        var sources = new List<AudioSource>();
        var steps = AudioClip.Tone("steps", 200f, 0.3f);
        for (int i = 0; i < 20; i++)
        {
            var rig = Rig.Spawn(t, go =>
            {
                counters.Add(go.AddComponent<StepCounter>());
                go.AddComponent<Animator>(a => a.Controller = c);
                var clipAnim = go.AddComponent<Anim>();
                clipAnim.AddClip(Rig.Sway("tail", 0.3f));
            });
            rig.Root.Transform.Position = new Vector3(i, 0, 3);
            var s = rig.Root.AddComponent<AudioSource>();
            s.Clip = steps;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.Play();
            sources.Add(s);
        }
        t.Spawn("Camera").AddComponent<AudioListener>();
        var animators = GameObject.FindObjectsOfType<Animator>();
        foreach (var a in animators)
        {
            a.SetBool("moving", true);
            a.SetFloat("movement", 1f);
        }
        // 0.5 s is well beyond the 0.1 s fade into Walk, so work done only once is over before the
        // count begins.
        t.Step(30, 1f / 60f); // warm up: bindings, event lookups, transitions done
        animators[0].SetFloat("speed", 1f); // not declared: warned about once

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Repeats the mistake already warned about: finding that out again must not build a
            // message.
            animators[0].SetFloat("speed", 1f);
            anim.AfterUpdate();
            audio.AfterLateUpdate();
        }
        // Taken before the assertions, which may allocate on this same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Idle machines would allocate nothing too, so this proves the work was done: the warm-up
        // has room for at most three walks of 0.2 s, and the other steps must come from the
        // measured loop.
        Assert.All(counters, k => Assert.True(k.Steps > 10));
        Assert.All(sources, s => Assert.True(s.IsPlaying));
    }
}
