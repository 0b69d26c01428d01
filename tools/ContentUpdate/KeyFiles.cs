using System.Security.Cryptography;

namespace ContentUpdate;

/// <summary>The publisher's key pair: a P-256 private key (PKCS#8 PEM, readable by its owner only) and its public key.</summary>
public static class KeyFiles
{
    /// <summary>A fresh pair as PEM texts.</summary>
    public static (string privatePem, string publicPem) Generate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem() + "\n", key.ExportSubjectPublicKeyInfoPem() + "\n");
    }

    /// <summary>Writes a new pair; an existing private key is never overwritten.</summary>
    public static void Write(string privateFile, string publicFile)
    {
        if (File.Exists(privateFile)) throw new ToolException($"{privateFile} exists already; a key is never overwritten");
        var (privatePem, publicPem) = Generate();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(privateFile));
        if (dir != null) Directory.CreateDirectory(dir);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(privateFile, options))
        using (var writer = new StreamWriter(stream)) writer.Write(privatePem);
        File.WriteAllText(publicFile, publicPem);
    }

    /// <summary>The private key's PEM text; refused when others than its owner may read it.</summary>
    public static string ReadPrivate(string file)
    {
        if (!File.Exists(file)) throw new ToolException($"no private key at {file}");
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0)
            throw new ToolException($"{file} can be read by others; make it private first (chmod 600 {file})");
        return File.ReadAllText(file);
    }
}

/// <summary>A mistake in how the tool was called or in what it was given; the message is for the user.</summary>
public sealed class ToolException(string message) : Exception(message);
