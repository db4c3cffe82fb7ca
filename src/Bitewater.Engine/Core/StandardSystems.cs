namespace Bitewater.Engine;

/// <summary>Puts the engine's services on a host: the headless set, or the window set.</summary>
public static class StandardSystems
{
    /// <summary>Services every host has, headless or not.</summary>
    public static void AddCommon(GameHost host)
    {
        host.AddSystem(new AnimationSystem());
        host.AddSystem(new PhysicsWorld());
        host.AddSystem(new NavigationSystem());
        host.AddSystem(new TweenSystem());
    }

    /// <summary>Services of a headless host (null renderer, recording audio, scripted input).</summary>
    public static void AddHeadless(GameHost host)
    {
        AddCommon(host);
        // headless runs never start a browser
        host.AddSystem(new PlatformServices(new RecordingAddressOpener()));
        host.AddSystem(new RecordingAudio());
        host.AddSystem(new InputSystem(new ScriptedInput()));
        host.AddSystem(new UiSystem());
        host.AddSystem(new NullRenderer());
    }

    /// <summary>Services of a host with a window (Raylib renderer, audio device, real input).</summary>
    public static void AddWindow(GameHost host, RaylibWindow window)
    {
        AddCommon(host);
        host.AddSystem(new PlatformServices(new SystemAddressOpener()));
        host.AddSystem(new RaylibAudio());
        host.AddSystem(new InputSystem(new RaylibInput()));
        host.AddSystem(new UiSystem(new RaylibUiPainter()));
        host.AddSystem(new RaylibRenderer(window));
    }
}
