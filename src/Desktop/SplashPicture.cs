using System.Numerics;
using System.Reflection;
using Platform.App;
using Platform.Assets;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Splash = Platform.App.Splash;

namespace Desktop;

/// <summary>
/// The launch picture, read by its conventional path since it is wanted before the content catalog is
/// open. Most starts never show it: it is decoded, on a worker, only once it is first asked for, and the
/// window shows the splash colour until the picture is ready. It is scaled there to just cover the window, which is sharper than
/// letting the GPU shrink it and keeps a full-screen picture from holding memory it does not show.
/// Null texture when the file is missing or unreadable.
/// </summary>
sealed unsafe class SplashPicture : IDisposable
{
    readonly string m_path;
    readonly int m_windowWidth, m_windowHeight;
    Task<Image>? m_decoding;
    bool m_uploaded, m_opaque;
    Texture2D m_texture;

    public SplashPicture(string path, int windowWidth, int windowHeight)
    {
        m_path = path;
        m_windowWidth = windowWidth;
        m_windowHeight = windowHeight;
    }

    Task<Image> Decode(string path, int windowWidth, int windowHeight) =>
        Task.Run(() =>
        {
            if (!File.Exists(path)) return default;
            byte[] data = File.ReadAllBytes(path);
            Image image;
            fixed (byte* bytes = data)
            fixed (byte* type = ".png\0"u8)
                image = Raylib.LoadImageFromMemory((sbyte*)type, bytes, data.Length);
            if (image.Data == null) return image;
            float k = Math.Max((float)windowWidth / image.Width, (float)windowHeight / image.Height);
            if (k < 0.9f) Raylib.ImageResize(&image, Math.Max(1, (int)MathF.Ceiling(image.Width * k)), Math.Max(1, (int)MathF.Ceiling(image.Height * k)));
            if (TextureCache.HasAlpha(image.Format)) Raylib.ImageAlphaPremultiply(&image);
            return image;
        });

    /// <summary>True once the decoded picture went to the GPU (or turned out to be missing).</summary>
    public bool Uploaded => m_uploaded;

    /// <summary>True once drawing it hides the window entirely: an opaque picture, or none (the splash colour).</summary>
    public bool Covers => m_uploaded && m_opaque;

    public Texture2D? Texture
    {
        get
        {
            m_decoding ??= Decode(m_path, m_windowWidth, m_windowHeight);
            if (!m_uploaded && m_decoding.IsCompleted)
            {
                m_uploaded = true;
                var image = m_decoding.IsCompletedSuccessfully ? m_decoding.Result : default;
                m_opaque = image.Data == null || !TextureCache.HasAlpha(image.Format);
                if (image.Data != null)
                {
                    m_texture = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                    Raylib.SetTextureFilter(m_texture, TextureFilter.Bilinear);
                }
            }
            return m_texture.Id != 0 ? m_texture : null;
        }
    }

    public void Dispose()
    {
        // A decode still running is left to finish; its pixels are small beside what the game holds, and go with the process.
        if (!m_uploaded && m_decoding is { IsCompletedSuccessfully: true } && m_decoding.Result.Data != null) Raylib.UnloadImage(m_decoding.Result);
        m_uploaded = true;
        if (m_texture.Id != 0) Raylib.UnloadTexture(m_texture);
        m_texture = default;
    }
}
