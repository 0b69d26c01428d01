using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Platform.Core;

namespace Platform.Assets.Updates;

/// <summary>
/// The check that an update catalog comes from the publisher: an ECDSA P-256 signature (SHA-256, r then s in 64 bytes,
/// in Base64) over the catalog's exact bytes. The public key is a build setting: the build's
/// ContentUpdatePublicKeyFile (a PEM file) is stored in this assembly's metadata. A build without one refuses
/// every update.
/// </summary>
public static class CatalogSignature
{
    public const string MetadataKey = "ContentUpdatePublicKey";
    public const string FileName = "catalog.json.sig";
    private const string P256Oid = "1.2.840.10045.3.1.7";

    private static readonly string? s_buildKey = typeof(CatalogSignature).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == MetadataKey && !string.IsNullOrWhiteSpace(a.Value))?.Value;

    static CatalogSignature()
    {
        // A fresh world starts with the build's key again.
        PlatformRuntime.Resetting += () => publicKey = s_buildKey;
    }

    /// <summary>
    /// The key catalogs must be signed with: PEM, or the Base64 of its SubjectPublicKeyInfo. The build's key by
    /// default; a host or a test may set another.
    /// </summary>
    public static string? publicKey { get; set; } = s_buildKey;

    /// <summary>Null when <paramref name="signature"/> (the signature file's bytes) signs <paramref name="data"/>; else why not.</summary>
    public static string? Check(byte[] data, byte[] signature)
    {
        string? key = publicKey;
        if (string.IsNullOrWhiteSpace(key)) return "this build has no key to check content updates with";
        using var ecdsa = ECDsa.Create();
        try
        {
            if (key.Contains("-----BEGIN", StringComparison.Ordinal)) ecdsa.ImportFromPem(key);
            else ecdsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(key.Trim()), out _);
            if (ecdsa.ExportParameters(false).Curve.Oid?.Value != P256Oid) return "the content update key of this build is not a P-256 key";
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            return "the content update key of this build can not be read: " + e.Message;
        }
        byte[] sig;
        try { sig = Convert.FromBase64String(Encoding.ASCII.GetString(signature).Trim()); }
        catch (FormatException) { return "the signature is not Base64"; }
        if (sig.Length != 64) return "the signature is not a P-256 signature";
        return ecdsa.VerifyData(data, sig, HashAlgorithmName.SHA256) ? null : "the signature does not match the catalog";
    }

    /// <summary>The signature file's text for <paramref name="data"/>, made with a P-256 private key (PEM).</summary>
    public static string Sign(byte[] data, string privateKeyPem)
    {
        using var ecdsa = ECDsa.Create();
        ecdsa.ImportFromPem(privateKeyPem);
        if (ecdsa.ExportParameters(false).Curve.Oid?.Value != P256Oid) throw new CryptographicException("the key is not a P-256 key");
        return Convert.ToBase64String(ecdsa.SignData(data, HashAlgorithmName.SHA256)) + "\n";
    }
}
