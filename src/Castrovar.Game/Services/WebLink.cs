namespace Castrovar.Game;

/// <summary>
/// Opens web addresses in the player's browser. Only absolute http and https addresses are passed on, as one
/// argument to the front end's launcher; anything else is refused and logged.
/// </summary>
public static class WebLink
{
    /// <summary>The front end's browser launch; without one an address is only logged.</summary>
    [KeepAcrossResets] public static Action<string>? Launcher;

    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
               && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>Opens <paramref name="url"/>; false when it is not a web address or there is no browser.</summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning("Not a web address, not opened: " + url);
            return false;
        }
        if (Launcher is null)
        {
            Log.Info("No browser to open " + url);
            return false;
        }
        try
        {
            Launcher(url!);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Could not open " + url + ": " + ex.Message);
            return false;
        }
    }
}
