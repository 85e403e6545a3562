/*
 * Writes a self-signed certificate and its key to PEM files, starts the server process with them
 * in its Kestrel settings and asks for its health over https. The client accepts only that
 * certificate, recognised by its thumbprint, so a successful answer also proves which one was
 * served.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>The standalone server on https with a certificate set as the API page describes.</summary>
public sealed class HttpsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_pem_certificate_in_the_kestrel_settings_serves_https()
    {
        using var certificate = SelfSigned();
        File.WriteAllText(_folder.File("server.crt"), certificate.ExportCertificatePem());
        // `GetRSAPrivateKey` returns a new key object that the caller has to dispose. The key goes
        // to a file of its own because the certificate's PEM holds only the public part.
        using (var key = certificate.GetRSAPrivateKey()!)
            File.WriteAllText(_folder.File("server.key"), key.ExportPkcs8PrivateKeyPem());

        using var server = await ServerProcess.StartAsync(
        [
            $"--Server:DatabasePath={_folder.File("backend.db")}",
            "--Server:Address=https://127.0.0.1:0",
            $"--Kestrel:Certificates:Default:Path={_folder.File("server.crt")}",
            $"--Kestrel:Certificates:Default:KeyPath={_folder.File("server.key")}",
        ]);
        string? presented = null;
        // No authority vouches for a self-signed certificate, so the usual chain check would
        // refuse it. Comparing thumbprints replaces that check and records what was presented for
        // the assertion at the end.
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, served, _, _) =>
            {
                presented = served?.Thumbprint;
                return presented == certificate.Thumbprint;
            },
        };
        using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress };
        using var health = await http.GetAsync("health");
        await server.StopAsync();

        Assert.Equal("https", server.BaseAddress.Scheme);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal(certificate.Thumbprint, presented);
    }

    private static X509Certificate2 SelfSigned()
    {
        // Disposed when the method returns. The certificate carries the private key with it, so
        // the caller can still export it.
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // The validity is very wide so that the result does not depend on the machine's clock.
        return request.CreateSelfSigned(DateTimeOffset.UnixEpoch, new DateTimeOffset(2100, 1, 1, 0, 0, 0, TimeSpan.Zero));
    }
}
