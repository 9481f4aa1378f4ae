using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Vornel.Engine.Net;

/// <summary>
/// The certificate check of every TLS connection (WebSockets and web requests): the system's validation, plus
/// certificates trusted as roots on purpose (a test server's self-signed one). A certificate that names another
/// host is refused either way, and nothing is ever accepted unchecked.
/// </summary>
public static class TlsTrust
{
    private static readonly object _lock = new();
    private static X509Certificate2[] _extraRoots = [];

    /// <summary>Trusts a certificate as a root until the returned scope is disposed.</summary>
    public static IDisposable TrustRoot(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        lock (_lock)
            _extraRoots = [.. _extraRoots, certificate];
        return new Scope(certificate);
    }

    /// <summary>The callback the transports install.</summary>
    public static bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        X509Certificate2[] roots;
        lock (_lock)
            roots = _extraRoots;
        if (roots.Length == 0 || certificate == null || errors != SslPolicyErrors.RemoteCertificateChainErrors)
            return false;
        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        custom.ChainPolicy.CustomTrustStore.AddRange(roots);
        using var presented = new X509Certificate2(certificate);
        return custom.Build(presented);
    }

    private sealed class Scope(X509Certificate2 certificate) : IDisposable
    {
        private X509Certificate2? _certificate = certificate;

        public void Dispose()
        {
            var c = Interlocked.Exchange(ref _certificate, null);
            if (c == null)
                return;
            lock (_lock)
                _extraRoots = _extraRoots.Where(r => !ReferenceEquals(r, c)).ToArray();
        }
    }
}
