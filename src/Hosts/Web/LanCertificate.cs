/*
 * Gives the web host a TLS certificate, reusing the stored one while it still fits and otherwise
 * making another. Two files work as a pair: the PFX holds certificate and key, and the hosts file
 * records the addresses it was made for. LoadOrCreate compares that record with the current
 * addresses, then checks the remaining lifetime. If either check fails, it creates a key, signs a
 * certificate with it and replaces both files.
 */
#pragma warning disable RS0030 // A certificate's dates are the machine's real time.
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Web;

/// <summary>
/// The self-signed certificate of the LAN mode (a phone's browser gives tilt events only to a secure page): made
/// once for this computer's addresses and kept in the host's folder, readable by its owner only.
/// </summary>
internal static class LanCertificate
{
    public static X509Certificate2 LoadOrCreate(string folder, IReadOnlyList<IPAddress> addresses)
    {
        Directory.CreateDirectory(folder);
        var pfx = Path.Combine(folder, "lan-certificate.pfx");
        var names = Path.Combine(folder, "lan-certificate.hosts");
        // Ordinal sorting makes the text independent of the order in which addresses arrive, so a
        // mere reordering does not force a new certificate.
        var wanted = string.Join(",", addresses.Select(a => a.ToString()).Order(StringComparer.Ordinal));
        if (File.Exists(pfx) && File.Exists(names) && File.ReadAllText(names) == wanted)
        {
            try
            {
                var kept = X509CertificateLoader.LoadPkcs12FromFile(pfx, null);
                // With seven days or less left, the stored certificate is passed over and replaced
                // below.
                if (kept.NotAfter > TimeProvider.System.GetLocalNow().DateTime.AddDays(7)) return kept;
            }
            catch (CryptographicException)
            {
                // A damaged file: make a new one.
            }
        }
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=RoboBounce on this computer", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        san.AddIpAddress(IPAddress.Loopback);
        // Browsers match the host they connect to against these names, so a changed address needs
        // a new certificate.
        foreach (var a in addresses) san.AddIpAddress(a);
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = TimeProvider.System.GetUtcNow();
        // Starting a day back lets a device whose clock runs somewhat behind accept it at once.
        using var made = request.CreateSelfSigned(now.AddDays(-1), now.AddYears(1));
        var bytes = made.Export(X509ContentType.Pfx);
        WritePrivate(pfx, bytes);
        // Written after the PFX: if a change of addresses is interrupted between the two, the old
        // record mismatches and the next call starts over.
        File.WriteAllText(names, wanted);
        // Loaded from the exported bytes, so the result outlives the key and certificate disposed
        // on return.
        return X509CertificateLoader.LoadPkcs12(bytes, null);
    }

    private static void WritePrivate(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite };
        using var f = new FileStream(path, options);
        f.Write(bytes);
    }
}
