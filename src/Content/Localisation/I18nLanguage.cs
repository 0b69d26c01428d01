using System.Text.Json;
using System.Text.Json.Serialization;
using Framework.Core;
using Platform.App;
using Platform.Assets;
using Platform.Core;
using Platform.UI;

namespace Content.Localisation;

/// <summary>
/// One language: its texts (a JSON object from key to text), fonts and sprites. The asset's JSON names them by
/// address; <see cref="LoadAssets"/> loads the text file and sprites, and <see cref="Init"/> builds the lookups.
/// A font is its address, found by its file name ("Font/game" is "game"); so is a sprite.
/// </summary>
public sealed class I18nLanguage
{
    public SystemLanguage m_language = SystemLanguage.ChineseSimplified;

    /// <summary>Address of the text file.</summary>
    public string m_textAsset = "";

    /// <summary>Addresses of the fonts.</summary>
    public string[] m_fonts = [];

    /// <summary>Addresses of the sprites.</summary>
    public string[] m_sprites = [];

    /// <summary>The loaded text file.</summary>
    [JsonIgnore] public TextAsset? textAsset;

    /// <summary>The loaded sprites.</summary>
    [JsonIgnore] public Sprite[] sprites = [];

    private readonly Dictionary<string, string> mValueDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> mFontDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> mSpriteDict = new(StringComparer.Ordinal);

    /// <summary>Number of texts read by the last <see cref="Init"/>.</summary>
    [JsonIgnore] public int textCount => mValueDict.Count;

    /// <summary>Loads the text file and the sprites the asset names, then calls <paramref name="done"/> (in a later frame when anything loads).</summary>
    public void LoadAssets(Action done)
    {
        var loaded = new Sprite?[m_sprites.Length];
        int pending = 1;
        void Arrived()
        {
            if (--pending > 0) return;
            sprites = loaded.OfType<Sprite>().ToArray();
            done();
        }

        if (!string.IsNullOrEmpty(m_textAsset))
        {
            pending++;
            ResManager.instance.LoadAsync<TextAsset>(m_textAsset, text =>
            {
                textAsset = text;
                Arrived();
            });
        }
        for (int i = 0; i < m_sprites.Length; i++)
        {
            int slot = i;
            pending++;
            ResManager.instance.LoadAsync<Sprite>(m_sprites[i], sprite =>
            {
                loaded[slot] = sprite;
                Arrived();
            });
        }
        Arrived();
    }

    /// <summary>Builds the maps from the loaded text file, fonts and sprites; a text file that is not a JSON object is logged.</summary>
    public void Init()
    {
        mValueDict.Clear();
        mFontDict.Clear();
        mSpriteDict.Clear();
        if (textAsset != null)
        {
            try
            {
                using var doc = JsonDocument.Parse(textAsset.text);
                foreach (var member in doc.RootElement.EnumerateObject())
                    mValueDict[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Log.Error("language {0}: text file {1} can not be read: {2}", m_language, textAsset.name, e.Message);
            }
        }
        foreach (string font in m_fonts) mFontDict[NameOf(font)] = font;
        foreach (var sprite in sprites) mSpriteDict[NameOf(sprite.name)] = sprite;
    }

    public string? GetValue(string key) => mValueDict.GetValueOrDefault(key);

    /// <summary>The address of the font of that name, or null.</summary>
    public string? GetFont(string name) => mFontDict.GetValueOrDefault(name);

    public Sprite? GetSprite(string name) => mSpriteDict.GetValueOrDefault(name);

    /// <summary>Whether the language has a text for the key.</summary>
    public bool HasKey(string key) => mValueDict.ContainsKey(key);

    private static string NameOf(string address) => address[(address.LastIndexOf('/') + 1)..];
}
