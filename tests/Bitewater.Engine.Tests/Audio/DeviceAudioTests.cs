/*
 * Runs the device audio backend through playing, pitch changes, pausing, stopping and shutdown
 * when no device can be opened, and checks that it stays silent with a single log line.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Audio;

public class DeviceAudioTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void Without_an_audio_device_the_device_backend_logs_once_and_runs_silent()
    {
        using var t2 = new TestHost();
        // The delegate returning false makes the backend behave as if opening a device had failed.
        var device = t2.Host.AddSystem(new RaylibAudio(() => false));
        var clip = AudioClip.Tone("bite", 440f, 0.1f);
        var s = t2.Spawn("Croc").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Play();
        for (int i = 0; i < 20; i++)
        {
            AudioSource.PlayClipAtPoint(clip, Vector3.One);
            s.Pitch = 1f + i * 0.05f;
            t2.Step(1, Dt);
        }
        s.Pause();
        s.Stop();
        // Disposed before the assertions, so errors logged during shutdown are counted too.
        t2.Host.Dispose();

        Assert.False(device.DeviceReady);
        Assert.Equal(1, t2.Log.Count("no audio device"));
        Assert.Empty(t2.Log.Lines(LogLevel.Error));
    }
}
