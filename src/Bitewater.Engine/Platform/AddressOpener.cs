using System.Diagnostics;

namespace Bitewater.Engine;

/// <summary>Opens web addresses in the desktop's browser.</summary>
public interface IAddressOpener
{
    /// <summary>Hands an already checked http or https address to the desktop.</summary>
    void Launch(Uri address);
}

/// <summary>
/// Which addresses may leave the game: absolute http and https only, with no spaces, control or direction-changing
/// characters (written or escaped) and no user name or password; a host in another script is handed on in its
/// punycode form, so the browser shows the address it really opens.
/// </summary>
public static class AddressRules
{
    public const int MaxLength = 2048;

    public static bool TryParse(string? text, out Uri address, out string reason)
    {
        address = null!;
        if (string.IsNullOrEmpty(text)) { reason = "the address is empty"; return false; }
        if (text.Length > MaxLength) { reason = "the address is longer than " + MaxLength + " characters"; return false; }
        if (CharacterProblem(text) is { } written) { reason = "the address contains " + written; return false; }
        // %0a, %00, %E2%80%AE: what the escapes stand for counts too
        if (CharacterProblem(Uri.UnescapeDataString(text), spaces: true) is { } escaped) { reason = "the address contains an escaped " + escaped[(escaped.IndexOf(' ') + 1)..]; return false; }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) { reason = "it is not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = "only http and https addresses are opened, not " + uri.Scheme; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "the address has no host"; return false; }
        if (uri.UserInfo.Length > 0) { reason = "the address carries a user name or password"; return false; }
        if (uri.IdnHost != uri.Host)
        {
            var ascii = new UriBuilder(uri) { Host = uri.IdnHost };
            if (!Uri.TryCreate(ascii.Uri.GetComponents(UriComponents.AbsoluteUri, UriFormat.UriEscaped), UriKind.Absolute, out var punycode))
            {
                reason = "the address's host can't be written in ASCII";
                return false;
            }
            uri = punycode;
        }
        address = uri;
        reason = "";
        return true;
    }

    /// <summary>What in the text may not be in an address: a space (escaped ones may be), a control character, a direction or other invisible formatting mark.</summary>
    static string? CharacterProblem(string text, bool spaces = false)
    {
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) && !(spaces && c == ' ')) return "a space";
            if (char.IsControl(c)) return "a control character";
            // right-to-left overrides and isolates, zero-width marks: they make the shown address differ from the real one
            if (char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) return "a direction or formatting mark";
        }
        return null;
    }
}

/// <summary>
/// The desktop's own opener (xdg-open on Linux, open on macOS, explorer on Windows), started with an
/// argument list and never through a shell, so nothing in the address is read as a command.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    public static (string program, string argument) CommandFor(Uri address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        return (program, address.AbsoluteUri);
    }

    public void Launch(Uri address)
    {
        var (program, argument) = CommandFor(address);
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Application > could not start " + program + " for " + argument + ": " + e.Message);
        }
    }
}

/// <summary>Keeps the addresses it is asked to open (headless runs and tests: no browser ever starts).</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;
    public void Launch(Uri address) => opened.Add(address.AbsoluteUri);
    public void Clear() => opened.Clear();
}
