using System.ComponentModel;
using System.Diagnostics;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>
/// Opens web addresses in the system's browser. Only absolute http and https addresses pass; anything else
/// (a file, a script, a relative path, an address with spaces, control characters or credentials in it, an
/// overlong one) is refused with a log line. The browser is started without a shell and the address is
/// handed over as one argument, so no character of it is ever interpreted. Headless, nothing is opened: the
/// address is recorded in <see cref="opened"/> and logged. Fails while the "url" fault is set.
/// </summary>
public sealed class LocalUrlOpener(bool headless, Faults faults) : IUrlOpener
{
    public const string FAULT = "url";
    /// <summary>Longer addresses are refused: no store or site link of the game comes near it.</summary>
    public const int MaximumLength = 2048;

    private readonly List<string> openedValue = new();

    /// <summary>The addresses opened (or, headless, recorded instead) so far, as handed to the browser.</summary>
    public IReadOnlyList<string> opened => openedValue;

    public bool Open(string url)
    {
        if (!TryCheck(url, out string address, out string why))
        {
            Log.Warn($"Refused to open '{Printable(url)}': {why}.");
            return false;
        }
        if (faults.Fails(FAULT))
        {
            Log.Warn($"Could not open '{address}' (the url fault is set).");
            return false;
        }
        if (headless)
        {
            openedValue.Add(address);
            Log.Info($"Headless: not opening '{address}'.");
            return true;
        }
        try
        {
            using var browser = Process.Start(Launcher(address));
            if (browser == null) throw new InvalidOperationException("no process was started");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"Could not open '{address}' ({e.Message}).");
            return false;
        }
        openedValue.Add(address);
        Log.Info($"Opened '{address}'.");
        return true;
    }

    /// <summary>
    /// True when <paramref name="url"/> is an absolute http or https address fit to open;
    /// <paramref name="address"/> is then its escaped form, else <paramref name="why"/> says what is wrong.
    /// </summary>
    public static bool TryCheck(string? url, out string address, out string why)
    {
        address = "";
        why = "";
        if (string.IsNullOrEmpty(url)) why = "the address is empty";
        else if (url.Length > MaximumLength) why = $"the address is longer than {MaximumLength} characters";
        else if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) why = "the address holds a space or a control character";
        // The text itself must start with the scheme: the parser would otherwise forgive what a browser may not.
        else if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            why = "only http and https addresses are opened";
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
            why = "it is not a valid web address";
        else if (uri.UserInfo.Length > 0) why = "the address carries a user name or password";
        else address = uri.AbsoluteUri;
        return why.Length == 0;
    }

    /// <summary>The system's opener for an address, started directly with the address as its one argument.</summary>
    internal static ProcessStartInfo Launcher(string address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address);
        return start;
    }

    /// <summary>The address as it may appear in the log: control characters shown as escapes, long ones cut.</summary>
    private static string Printable(string? url)
    {
        if (url == null) return "";
        var text = new System.Text.StringBuilder();
        foreach (char c in url.Length > 200 ? url[..200] : url)
            text.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        if (url.Length > 200) text.Append("...");
        return text.ToString();
    }
}
