namespace Bitewater.Game;

/// <summary>
/// Which edition this build is and whether it is a release build. The edition is chosen when building
/// (<c>-p:Edition=Pro</c>; free without it); a release build is one made with <c>-c Release</c>.
/// </summary>
public static class GameEdition
{
#if PRO_EDITION
    public static readonly bool Pro = true;
#else
    public static readonly bool Pro = false;
#endif

#if DEBUG
    public static readonly bool Release = false;
#else
    public static readonly bool Release = true;
#endif

    /// <summary>"Free" or "Pro", for logs and the title.</summary>
    public static string Name => Pro ? "Pro" : "Free";
}
