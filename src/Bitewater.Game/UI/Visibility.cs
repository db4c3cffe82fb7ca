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

/// <summary>Only in the paid edition: in the free one the object is switched off whenever it is switched on.</summary>
public sealed class HideInFree : Behaviour
{
    protected override void OnEnable()
    {
        if (!GameEdition.Pro) GameObject.SetActive(false);
    }
}

/// <summary>Only in the free edition (the offer of the paid one, the ads): the paid edition switches it off.</summary>
public sealed class HideInPro : Behaviour
{
    protected override void OnEnable() => GameObject.SetActive(!GameEdition.Pro);
}

/// <summary>Development only: a release build switches the object off.</summary>
public sealed class HideInRelease : Behaviour
{
    protected override void OnEnable()
    {
        if (GameEdition.Release) GameObject.SetActive(false);
    }
}

/// <summary>With <see cref="show"/> the object exists only on <see cref="platform"/>; without it, everywhere else.</summary>
public sealed class PlatformSpecific : Behaviour
{
    public GamePlatform platform;
    public bool show = true;

    protected override void Awake() => GameObject.SetActive((GamePlatforms.Current == platform) != !show);
}
