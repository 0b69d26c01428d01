/*
 * Writes a small content folder under the temp directory and points the static Assets at it, so
 * that tests can load a scene whose languages are partly unusable. The constructor writes the
 * scenes, language assets and texts, copies two shipped images and calls Assets.Initialize last;
 * Dispose points Assets away again before it deletes the folder. Assets is shared by the whole
 * process, so tests that need another content root must not run while a fixture is alive.
 */
using Platform.Assets;

namespace Content.Tests.Localisation;

/// <summary>
/// A content folder with a start scene of its own: the localisation with four languages (Chinese, English,
/// French whose asset is missing, German whose text file is broken) and one element per localised component.
/// </summary>
public sealed class LanguageFixture : IDisposable
{
    public const string Scene = "Lang";
    /// <summary>
    /// Prefix for the paths of the objects below the scene's root, as in Engine/Label.
    /// </summary>
    public const string Engine = "Engine/";

    public LanguageFixture()
    {
        // Set before anything else, since Write and Copy build their paths from it. The GUID keeps
        // fixtures out of each other's folders.
        root = Path.Combine(Path.GetTempPath(), "content-lang-" + Guid.NewGuid().ToString("N"));
        Write("Config/AppSettings.json", "{ \"isDebug\": true }");
        // Both children of Page hang from its top edge: A covers 20 to 120 and B 130 to 230, which
        // leaves a gap of 10. They share one key, whose text is one character in Chinese and seven
        // words in English, so its length depends strongly on the language.
        Write("Lang.scene.json", """
            { "name": "Lang", "roots": [ { "name": "Engine", "components": [{ "type": "Engine" }], "children": [
              { "name": "I18n", "components": [{ "type": "I18n", "m_fallbackLanguage": "English", "m_languageInfos": [
                  { "m_language": "ChineseSimplified", "m_languagePath": "I18n/zh" },
                  { "m_language": "English", "m_languagePath": "I18n/en" },
                  { "m_language": "French", "m_languagePath": "I18n/missing" },
                  { "m_language": "German", "m_languagePath": "I18n/de" } ] }] },
              { "name": "Label", "components": [{ "type": "Text", "text": "label" }, { "type": "I18nText", "id": "取消" }] },
              { "name": "Plain", "components": [{ "type": "Text", "text": "keep" }, { "type": "I18nText", "id": "" }] },
              { "name": "Title", "components": [{ "type": "Text" }, { "type": "I18nBitmapFontText", "id": "确定", "m_fontName": "title" }] },
              { "name": "Flag", "components": [{ "type": "Image" }, { "type": "I18nImage", "id": "flag" }] },
              { "name": "Button", "components": [{ "type": "I18nIconLabel", "icon": "Icon", "label": "Text", "gap": 10 }], "children": [
                { "name": "Icon", "rect": { "sizeDelta": [40, 40], "anchoredPosition": [-100, 3] }, "components": [{ "type": "Image" }] },
                { "name": "Text", "rect": { "sizeDelta": [50, 60], "anchoredPosition": [0, 3] },
                  "components": [{ "type": "Text", "fontSize": 20 }, { "type": "I18nText", "id": "取消" }] } ] },
              { "name": "Page", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 300] },
                "components": [{ "type": "I18nTextStack" }], "children": [
                { "name": "A", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 100], "anchoredPosition": [0, -20] },
                  "components": [{ "type": "Text", "fontSize": 20 }, { "type": "I18nText", "id": "长" }] },
                { "name": "B", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 100], "anchoredPosition": [0, -130] },
                  "components": [{ "type": "Text", "fontSize": 20 }, { "type": "I18nText", "id": "长" }] } ] }
            ] } ] }
            """);
        // A second scene with an I18n of its own, which lists one language and sets no fallback.
        Write("Second.scene.json", """
            { "name": "Second", "roots": [ { "name": "Again", "components": [{ "type": "I18n", "m_languageInfos": [
                { "m_language": "ChineseSimplified", "m_languagePath": "I18n/zh" } ] }] } ] }
            """);
        // The scene gives a language by name and its asset by number, so the two must agree:
        // ChineseSimplified goes with 40, English with 10, German with 15.
        Write("I18n/zh.json", Language(40, "I18n/zh_text", "Font/zh/title", "Texture/zh/flag"));
        Write("I18n/en.json", Language(10, "I18n/en_text", "Font/en/title", "Texture/en/flag"));
        Write("I18n/de.json", Language(15, "I18n/de_text", "Font/de/title", "Texture/en/flag"));
        Write("I18n/zh_text.json", "{ \"取消\": \"取消\", \"确定\": \"确定\", \"长\": \"短\" }");
        // One value is a number instead of a string, and its key is absent from the Chinese file.
        Write("I18n/en_text.json", "{ \"取消\": \"Cancel\", \"确定\": \"OK\", \"数\": 3, \"长\": \"one two three four five six seven\" }");
        // Breaks off after the comma. The German language asset itself is valid JSON, so only
        // reading its texts can fail.
        Write("I18n/de_text.json", "{ \"取消\": \"Abbrechen\", ");
        Copy("Texture/UI/btn_blue.png", "Texture/zh/flag.png");
        Copy("Texture/UI/circle.png", "Texture/en/flag.png");
        Assets.Initialize(root);
    }

    public string root { get; }

    /// <summary>
    /// The values go into the JSON unescaped, so they must hold no quotes or backslashes.
    /// </summary>
    private static string Language(int number, string text, string font, string sprite) =>
        $"{{ \"m_language\": {number}, \"m_textAsset\": \"{text}\", \"m_fonts\": [\"{font}\"], \"m_sprites\": [\"{sprite}\"] }}";

    private void Write(string name, string text)
    {
        string path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Takes the source from the default content root; File.Copy throws if the target already
    /// exists.
    /// </summary>
    private void Copy(string shipped, string name)
    {
        string path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(Path.Combine(Assets.defaultRoot, shipped), path);
    }

    /// <summary>
    /// Assets lets go of the folder before it is deleted. An IOException, such as from a file still
    /// in use, only leaves the folder behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        Assets.Initialize();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
