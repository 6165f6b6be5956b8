using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Volkaris.CloudServer;

/// <summary>
/// Behind a proxy every request comes from the proxy's address, so the limits per address would
/// count all players as one. The proxies the operator names are trusted to say who the client
/// is (X-Forwarded-For); nobody else is, since any client can send that header.
/// </summary>
public static class ForwardedClients
{
    /// <summary>The forwarded-header settings for these trusted proxies, or null when none are named.</summary>
    public static ForwardedHeadersOptions? Options(string trustedProxies)
    {
        var entries = trustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (entries.Length == 0)
            return null;
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor,
            // A chain of trusted proxies is followed to the first address none of them owns.
            ForwardLimit = null,
        };
        // The framework trusts loopback by default; only what the operator names counts here.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var entry in entries)
        {
            if (entry.Contains('/') && System.Net.IPNetwork.TryParse(entry, out var network))
                options.KnownIPNetworks.Add(network);
            else if (IPAddress.TryParse(entry, out var address))
                options.KnownProxies.Add(address);
            else
                throw new InvalidOperationException($"--trusted-proxies: '{entry}' is neither an address nor a network such as 10.0.0.0/8.");
        }
        return options;
    }
}
