using System.ComponentModel;
using System.Diagnostics;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Platform;

/// <summary>
/// The desktop has no app store: a store address opens the project's page in the default browser instead.
/// The browser is started directly, never through a shell, and the address travels as one argument, so no
/// part of it can become a command. Without a browser the request leaves one log line.
/// </summary>
public sealed class DesktopExternalPages : IExternalPages
{
    public const string StorePrefix = "market://details?id=";
    public const string ProjectPage = "https://kestrix.example/";

    /// <summary>What was asked and what was opened, last first (tests and the log read it).</summary>
    public string? LastOpened { get; private set; }

    /// <summary>Starts the browser; replaceable so tests never open a real one.</summary>
    public Func<ProcessStartInfo, bool> Starter { get; set; } = Start;

    public void Open(string address)
    {
        string target = ForDesktop(address);
        if (target.Length == 0)
        {
            Log.Info($"open url: {address}: not an address the desktop can open");
            return;
        }
        var info = new ProcessStartInfo(BrowserCommand()) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(target);
        LastOpened = target;
        if (Starter(info)) Log.Info($"open url: {target}");
        else Log.Info($"open url: {target}: no browser to open it with");
    }

    /// <summary>A store address becomes the project's page; web addresses stay; anything else is refused (empty).</summary>
    public static string ForDesktop(string address)
    {
        if (address.StartsWith(StorePrefix, StringComparison.Ordinal))
        {
            string id = address[StorePrefix.Length..];
            return ProjectPage + "?id=" + Uri.EscapeDataString(id);
        }
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return uri.AbsoluteUri;
        return "";
    }

    private static string BrowserCommand() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static bool Start(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Win32Exception) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
