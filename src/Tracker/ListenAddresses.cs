/*
 * Turns the address option into IP and port pairs to listen on. The first part that does not fit
 * stops the parse with a TrackerStartupException that quotes it, so a caller gets either the full
 * list or none.
 */
using System.Net;

namespace Zovanteer.Tracker;

/// <summary>Reads "--urls": HTTPS addresses separated by ';', with a host name, an IP or * and a port.</summary>
internal static class ListenAddresses
{
    public static IReadOnlyList<(IPAddress Address, int Port)> Parse(string urls)
    {
        var result = new List<(IPAddress, int)>();
        foreach (var part in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var text = part.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0");
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
                throw new TrackerStartupException($"'{part}' is not an address such as https://127.0.0.1:5443.");
            if (uri.Scheme != Uri.UriSchemeHttps)
                throw new TrackerStartupException($"'{part}': the tracker speaks HTTPS only; use https://{uri.Authority}.");
            if (uri.AbsolutePath is not ("/" or ""))
                throw new TrackerStartupException($"'{part}': give only host and port; the endpoints are always under /tracker.");
            var port = uri.IsDefaultPort && !part.Contains(":443", StringComparison.Ordinal) ? 443 : uri.Port;
            if (uri.IsLoopback && uri.Host == "localhost")
            {
                result.Add((IPAddress.Loopback, port));
            }
            else if (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address))
            {
                result.Add((address, port));
            }
            else
            {
                throw new TrackerStartupException($"'{part}': listen on an IP address (or localhost), not on the name '{uri.Host}'.");
            }
        }
        // Reached with empty text or only separators, such as ";", since empty parts are dropped.
        if (result.Count == 0) throw new TrackerStartupException("No address to listen on was given.");
        return result;
    }
}
