namespace FlumboozleBirds.Server.Startup;

/// <summary>
/// An https address needs a certificate in the Kestrel settings. Without one Kestrel would fall back to a developer
/// certificate that a server does not have, and fail with a stack trace; this says what to set instead.
/// </summary>
internal static class HttpsCheck
{
    /// <summary>Relative certificate paths are read from <paramref name="contentRoot"/>, as Kestrel reads them.</summary>
    public static void Check(string addresses, IConfiguration configuration, string contentRoot)
    {
        var https = addresses.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .FirstOrDefault(a => a.StartsWith("https://", StringComparison.OrdinalIgnoreCase));
        // Endpoints configured in the Kestrel section replace the address setting and carry their own certificates.
        if (https is null || configuration.GetSection("Kestrel:Endpoints").Exists())
            return;
        var certificate = configuration.GetSection("Kestrel:Certificates:Default");
        var path = certificate["Path"];
        if (string.IsNullOrEmpty(path) && string.IsNullOrEmpty(certificate["Subject"]))
            throw new StartupFailedException(
                $"Server:Address {https} is https but no certificate is configured: set Kestrel:Certificates:Default:Path (and :KeyPath for a PEM key, or :Password for a .pfx), or serve http behind a reverse proxy that holds the certificate");
        foreach (var file in new[] { path, certificate["KeyPath"] })
        {
            if (!string.IsNullOrEmpty(file) && Path.GetFullPath(file, contentRoot) is var full && !File.Exists(full))
                throw new StartupFailedException($"The certificate file {full} for {https} does not exist: fix Kestrel:Certificates:Default");
        }
    }
}
