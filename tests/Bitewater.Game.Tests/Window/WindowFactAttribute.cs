using Bitewater.Engine;

namespace Bitewater.Game.Tests.Window;

/// <summary>
/// A test that needs a real window. Without a display it is skipped with the reason, unless
/// BITEWATER_REQUIRE_DISPLAY is set (as CI does), where a missing display must fail instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (RaylibWindow.DisplayAvailable(out var reason)) return;
        if (Environment.GetEnvironmentVariable("BITEWATER_REQUIRE_DISPLAY") == "1") return; // the test itself will fail
        Skip = "window test skipped: " + reason;
    }
}
