using System.Security.Cryptography;
using Platform.Core;

namespace Startup.HotUpdate;

/// <summary>MD5 digests of files.</summary>
public static class MD5Utility
{
    /// <summary>The MD5 of the file as 32 lower-case hexadecimal digits; null (and the error logged) when it can not be read.</summary>
    public static string? GetMD5HashFromFile(string filename)
    {
        try
        {
            using var file = File.OpenRead(filename);
            return Convert.ToHexStringLower(MD5.HashData(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("错误信息：" + e.Message);
            return null;
        }
    }
}
