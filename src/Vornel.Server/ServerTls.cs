using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Vornel.Server;

/// <summary>
/// The optional TLS of both listeners, from a PEM certificate and its PEM key, so that the server can be the
/// remote one clients reach over wss and https (they speak plain ws and http to loopback only).
/// </summary>
public static class ServerTls
{
    /// <summary>The certificate the options name, with its private key; null when they name none.</summary>
    public static X509Certificate2? Load(ServerOptions options)
    {
        if (options.TlsCertificatePath == null)
            return null;
        using var pem = X509Certificate2.CreateFromPemFile(options.TlsCertificatePath, options.TlsKeyPath);
        // Re-read from PKCS#12 so that the key is one the platform's TLS can use on every system.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>Configures a listener: TLS with the certificate when there is one, plain otherwise.</summary>
    public static void Use(ListenOptions listen, X509Certificate2? certificate)
    {
        if (certificate != null)
            listen.UseHttps(certificate);
    }
}
