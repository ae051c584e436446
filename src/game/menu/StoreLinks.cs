using System.ComponentModel;
using System.Diagnostics;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>Opens a web address outside the game.</summary>
public interface IUrlLauncher
{
    void Open(string address);
}

/// <summary>
/// The system's URL opener, started directly with the address as its one argument: no shell ever sees it.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public static ProcessStartInfo StartInfo(string address)
    {
        // Windows has no opener program that takes a bare address, so its protocol handler is asked directly.
        var info = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler" } }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        info.UseShellExecute = false;
        info.ArgumentList.Add(address);
        return info;
    }

    public void Open(string address)
    {
        try
        {
            using var process = Process.Start(StartInfo(address));
        }
        catch (Win32Exception e)
        {
            Log.Warning($"could not open {address}: {e.Message}");
        }
    }
}

/// <summary>
/// The store pages of the game and of its maker. The store host and the developer id are settings; without a
/// valid host the links are left out. Only an https address on that host is ever opened.
/// </summary>
public sealed class StoreLinks
{
    public const string HostKey = "storehost";
    public const string DeveloperKey = "storedevid";

    private readonly IUrlLauncher launcher;
    private readonly string appId;
    private readonly string developerId;

    public StoreLinks(SettingsStore settings, IUrlLauncher launcher, string appId)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.launcher = launcher ?? throw new ArgumentNullException(nameof(launcher));
        this.appId = appId ?? "";
        var host = settings.GetString(HostKey).Trim();
        Host = Uri.CheckHostName(host) == UriHostNameType.Dns ? host : "";
        if (host.Length > 0 && Host.Length == 0) Log.Warning($"setting '{HostKey}' = '{host}' is not a host name; the store links are left out");
        developerId = settings.GetString(DeveloperKey).Trim();
    }

    /// <summary>The configured store host, or empty when there is none.</summary>
    public string Host { get; }

    public bool Configured => Host.Length > 0;

    public string RateAddress => $"https://{Host}/store/apps/details?id={Uri.EscapeDataString(appId)}";

    public string MoreAddress => $"https://{Host}/store/apps/dev?id={Uri.EscapeDataString(developerId)}";

    /// <summary>True for an absolute https address on the configured host (no user part, the default port).</summary>
    public bool Allows(string address) =>
        Configured
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && string.Equals(uri.Host, Host, StringComparison.OrdinalIgnoreCase)
        && uri.UserInfo.Length == 0
        && uri.IsDefaultPort;

    /// <summary>Opens the address when allowed; refuses anything else with a log line.</summary>
    public bool Open(string address)
    {
        if (!Allows(address))
        {
            Log.Warning($"refused to open '{address}': only https addresses on the store host are opened");
            return false;
        }
        launcher.Open(address);
        return true;
    }
}
