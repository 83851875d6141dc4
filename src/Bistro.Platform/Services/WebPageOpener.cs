using System.ComponentModel;
using System.Diagnostics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Services;

/// <summary>Opens the app's store page in the desktop's browser.</summary>
public interface IWebPageOpener
{
    /// <summary>The app's package identifier.</summary>
    string PackageId { get; }

    /// <summary>Opens the store's details page of the app; false when nothing was opened.</summary>
    bool OpenStorePage();
}

/// <summary>The store page's address, built only from the configured host and package id.</summary>
public static class StorePage
{
    /// <summary>Path of the details page.</summary>
    public const string DetailsPath = "/store/apps/details";

    /// <summary>
    /// "https://" + <paramref name="host"/> + "/store/apps/details?id=" + the escaped <paramref name="packageId"/>;
    /// null when the host is not a bare host name (no port, path, user or query) or the id is empty.
    /// </summary>
    public static Uri? BuildUrl(string host, string packageId)
    {
        if (string.IsNullOrEmpty(host) || string.IsNullOrEmpty(packageId)) return null;
        if (Uri.CheckHostName(host) is not (UriHostNameType.Dns or UriHostNameType.IPv4)) return null;
        if (!Uri.TryCreate("https://" + host + DetailsPath + "?id=" + Uri.EscapeDataString(packageId), UriKind.Absolute, out var url)) return null;
        // The parsed host must be the configured one, whole.
        return url.Scheme == Uri.UriSchemeHttps && string.Equals(url.Host, host, StringComparison.OrdinalIgnoreCase) && url.IsDefaultPort ? url : null;
    }
}

/// <summary>
/// Opens the store page with <c>xdg-open</c>, started directly with the address as its only argument (never
/// through a shell). Only https addresses built by <see cref="StorePage.BuildUrl"/> are opened; the address is
/// not written to the log.
/// </summary>
public sealed class XdgWebPageOpener : IWebPageOpener
{
    private readonly string _host;
    private readonly Logger _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <summary>Creates the opener for the configured store host and package id.</summary>
    /// <param name="storeHost">The store's host name.</param>
    /// <param name="packageId">The app's package identifier.</param>
    /// <param name="log">Where failures are reported.</param>
    /// <param name="start">Starts the process and says whether it started; tests pass a recorder.</param>
    public XdgWebPageOpener(string storeHost, string packageId, Logger log, Func<ProcessStartInfo, bool>? start = null)
    {
        _host = storeHost;
        PackageId = packageId;
        _log = log;
        _start = start ?? StartProcess;
    }

    /// <inheritdoc />
    public string PackageId { get; }

    /// <inheritdoc />
    public bool OpenStorePage()
    {
        var url = StorePage.BuildUrl(_host, PackageId);
        if (url == null)
        {
            _log.Error("store page: the store host or the package id in settings.json is not usable; nothing opened");
            return false;
        }
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            if (_start(info)) return true;
            _log.Error("store page: xdg-open did not start");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error("store page: xdg-open could not be started: " + ex.Message);
        }
        return false;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
