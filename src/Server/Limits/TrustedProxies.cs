using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace FlumboozleBirds.Server.Limits;

/// <summary>
/// Behind a reverse proxy every request comes from the proxy's address. The proxy's X-Forwarded-For then names
/// the client, but any client can send that header too, so it is believed only from the proxies configured.
/// </summary>
internal static class TrustedProxies
{
    /// <summary>The forwarded-headers settings that trust exactly these proxies; null when none are configured.</summary>
    public static ForwardedHeadersOptions? Options(IReadOnlyList<string> proxies)
    {
        if (proxies.Count == 0)
            return null;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        // The defaults trust loopback; only what the operator lists is trusted.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
        {
            if (IPAddress.TryParse(proxy, out var address))
                options.KnownProxies.Add(address);
            else if (System.Net.IPNetwork.TryParse(proxy, out var network))
                options.KnownIPNetworks.Add(network);
            else
                throw new InvalidOperationException($"Server:TrustedProxies: '{proxy}' is neither an address nor a network such as 10.0.0.0/8.");
        }
        return options;
    }

    /// <summary>Takes the client address and scheme from the trusted proxies' headers; does nothing without any.</summary>
    public static void UseTrustedProxies(this WebApplication app, ForwardedHeadersOptions? options)
    {
        if (options is not null)
            app.UseForwardedHeaders(options);
    }
}
