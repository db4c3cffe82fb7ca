using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Platforms an object can be limited to.</summary>
public enum GamePlatform
{
    Linux,
    Windows,
    MacOS,
    Android,
    IPhone,
}

public static class GamePlatforms
{
    /// <summary>The platform the game runs on now.</summary>
    public static GamePlatform Current =>
        OperatingSystem.IsWindows() ? GamePlatform.Windows
        : OperatingSystem.IsMacOS() ? GamePlatform.MacOS
        : OperatingSystem.IsAndroid() ? GamePlatform.Android
        : OperatingSystem.IsIOS() ? GamePlatform.IPhone
        : GamePlatform.Linux;
}

/// <summary>This is the free edition: the object never shows.</summary>
public sealed class HideInFree : Behaviour
{
    protected override void OnEnable() => GameObject.SetActive(false);
}

/// <summary>Hidden only in the paid edition, so in this one it stays.</summary>
public sealed class HideInPro : Behaviour
{
    protected override void OnEnable() => GameObject.SetActive(true);
}

/// <summary>This is a release build: the object never shows.</summary>
public sealed class HideInRelease : Behaviour
{
    protected override void OnEnable() => GameObject.SetActive(false);
}

/// <summary>With <see cref="show"/> the object exists only on <see cref="platform"/>; without it, everywhere else.</summary>
public sealed class PlatformSpecific : Behaviour
{
    public GamePlatform platform;
    public bool show = true;

    protected override void Awake() => GameObject.SetActive((GamePlatforms.Current == platform) != !show);
}
