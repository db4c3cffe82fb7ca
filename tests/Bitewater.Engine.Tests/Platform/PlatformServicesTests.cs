/*
 * Exercises work posted across threads, holds on time and sound, and modal UI roots. The first two
 * tests add PlatformServices to a TestHost and step it by hand; the third drives buttons through a
 * ScriptedHost's pointer and keys. Effects are read after a step, because posted work, clicks and
 * key presses are handled while a frame runs.
 */
using System.Numerics;

namespace Bitewater.Engine.Tests;

public class PlatformServicesTests
{
    sealed class Watcher : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void Update() => seen.Add("update");
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_before_the_next_frame_s_behaviours()
    {
        using var t = new TestHost();
        var services = t.Host.AddSystem(new PlatformServices(new RecordingAddressOpener()));
        var watcher = t.Spawn("W").AddComponent<Watcher>();
        t.Step();
        // Drops the update of the first step, so the list shows just what happens after the post.
        watcher.seen.Clear();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var thread = new Thread(() => services.Post(() => { ranOn = Environment.CurrentManagedThreadId; watcher.seen.Add("posted"); }));
        thread.Start();
        // Joining first guarantees the post has been made, so the empty list below proves that
        // Post queues the action instead of running it on the calling thread.
        thread.Join();
        Assert.Empty(watcher.seen);
        t.Step();
        Assert.Equal(["posted", "update"], watcher.seen);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void A_hold_stops_time_and_sound_until_every_holder_lets_go_and_brings_back_what_was_wanted_meanwhile()
    {
        using var t = new TestHost();
        var services = t.Host.AddSystem(new PlatformServices(new RecordingAddressOpener()));
        var audio = t.Host.AddSystem(new RecordingAudio());
        audio.MasterVolume = 0.7f;
        object a = new(), b = new();
        services.Hold(a);
        services.Hold(b);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, audio.MasterVolume);
        // something under the hold asks for normal time again (a new scene's state): it waits
        Time.TimeScale = 0.5f;
        t.Step();
        Assert.Equal(0f, Time.TimeScale);
        float game = Time.GameTime;
        t.Step(10);
        Assert.Equal(game, Time.GameTime);
        // Holder b is still there, so time has to stay at 0 after this first release.
        services.Release(a);
        Assert.Equal(0f, Time.TimeScale);
        services.Release(b);
        // The scale that returns is the 0.5 written during the hold, while the volume returns to
        // the 0.7 set before it.
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.7f, audio.MasterVolume);
        Assert.False(services.IsHeld);
    }

    [Fact]
    public void A_modal_root_takes_the_keys_and_the_pointer_and_stays_modal_for_the_frame_it_closes_in()
    {
        using var h = new ScriptedHost();
        var below = h.Root();
        var clicks = new List<string>();
        var under = Ui.Button(below.Transform, "Under", "Under", UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(200, 80), () => clicks.Add("under"));
        under.ConfirmKey = Key.Escape;
        var top = h.Root();
        top.SortOrder = 10;
        top.Modal = true;
        var dialog = Ui.Button(top.Transform, "Dialog", "Dialog", UiAnchor.TopLeft, new Vector2(600, 300), new Vector2(200, 80), () => { clicks.Add("dialog"); top.GameObject.SetActive(false); });
        // Both buttons share Escape, so the clicks list tells which root received the key.
        dialog.ConfirmKey = Key.Escape;
        h.Step();

        // This point lies away from the dialog button, so it is the modal root that blocks the
        // click and not a button lying on top.
        h.Click(under.Rect.ScreenRect.Center);
        Assert.Empty(clicks);
        Assert.True(UiSystem.ModalOpen);
        h.Input.Press(Key.Escape);
        h.Step();
        // The dialog's handler switches its own root off in mid-frame, yet the same key press must
        // not go on to the button below.
        Assert.Equal(["dialog"], clicks);
        Assert.True(UiSystem.ModalOpen); // the frame it closed in
        h.Step();
        Assert.False(UiSystem.ModalOpen);
        h.Input.Press(Key.Escape);
        h.Step();
        Assert.Equal(["dialog", "under"], clicks);
    }
}
