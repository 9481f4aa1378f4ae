/*
 * Generates a P-256 key and a certificate signed with it, and writes both as PEM into a new
 * temporary folder that lasts until Dispose.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Vornel.Tests.Shared;

/// <summary>A self-signed certificate for "localhost" and 127.0.0.1, written as PEM files for a TLS listener.</summary>
public sealed class TestCertificate : System.IDisposable
{
    public TestCertificate()
    {
        Folder = Path.Combine(Path.GetTempPath(), "vornel-tls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Valid from a day ago, so a clock slightly behind still accepts it.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        CertificatePath = Path.Combine(Folder, "server.crt");
        KeyPath = Path.Combine(Folder, "server.key");
        File.WriteAllText(CertificatePath, made.ExportCertificatePem());
        File.WriteAllText(KeyPath, key.ExportPkcs8PrivateKeyPem());
        // RawData holds the certificate alone, so this copy has no private key; it also outlives
        // "made", which is disposed when the constructor ends.
        Certificate = X509CertificateLoader.LoadCertificate(made.RawData);
    }

    public string Folder { get; }
    public string CertificatePath { get; }
    public string KeyPath { get; }

    /// <summary>The public certificate, as a client would pin or trust it.</summary>
    public X509Certificate2 Certificate { get; }

    public void Dispose()
    {
        Certificate.Dispose();
        // A folder already gone or a file still in use raises IOException and is ignored; other
        // exceptions reach the caller.
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}
