using System.Reflection;

namespace Bitewater;

/// <summary>The build's version, as the window title and --version show it.</summary>
public static class AppVersion
{
    /// <summary>The full version with its source revision, e.g. "0.1.0+5ba721b…".</summary>
    public static string Full { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The version without the revision, e.g. "0.1.0".</summary>
    public static string Short { get; } = Full.Split('+')[0];
}
