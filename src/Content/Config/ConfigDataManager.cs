using System.Text.Json.Nodes;
using Framework.Core;
using Game.Framework;
using Platform.Assets;
using Platform.Core;

namespace Content.Config;

/// <summary>
/// The configuration tables of the process, loaded and checked in full on first access. A failed load is
/// kept: the first access and every one after it raise the same <see cref="ConfigDataException"/>, carrying
/// the cause, and the files are not read again.
/// </summary>
public sealed class ConfigDataManager : Singleton<ConfigDataManager>
{
    public const string ConfigDataPath = "ConfigData/";

    private static ConfigDataException? s_loadFailure;

    static ConfigDataManager()
    {
        // A fresh world may bring other content; its first access tries again.
        PlatformRuntime.Resetting += () => s_loadFailure = null;
    }

    public ConfigDataManager() : this(LoadFromResources) { }

    internal ConfigDataManager(Func<string, JsonNode?> loader)
    {
        tables = Load(loader);
    }

    public Tables tables { get; }

    /// <summary>Builds the tables from the loader, or raises (and remembers) the failure that stopped it.</summary>
    internal static Tables Load(Func<string, JsonNode?> loader)
    {
        if (s_loadFailure != null) throw s_loadFailure;
        string current = "";
        try
        {
            return new Tables(file =>
            {
                current = ConfigDataPath + file;
                return loader(file);
            });
        }
        catch (Exception e)
        {
            throw s_loadFailure = new ConfigDataException(current, e);
        }
    }

    /// <summary>The text asset at "ConfigData/" + file, read now through the resource manager and parsed.</summary>
    private static JsonNode? LoadFromResources(string file)
    {
        string address = ConfigDataPath + file;
        var asset = ResManager.instance.Load<TextAsset>(address)
                    ?? throw new FileNotFoundException($"text asset {address} can not be loaded");
        try
        {
            return JsonNode.Parse(asset.text);
        }
        finally
        {
            ResManager.instance.Release(asset);
        }
    }
}
