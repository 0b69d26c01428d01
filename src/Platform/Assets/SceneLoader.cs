using System.Runtime.CompilerServices;
using Platform.Core;
using Platform.Scene;

namespace Platform.Assets;

/// <summary>Fills the scenes that <see cref="SceneManager.LoadScene"/> opens from their scene assets.</summary>
public static class SceneLoader
{
#pragma warning disable CA2255 // the engine wires its own scene loading before any scene can be asked for
    [ModuleInitializer]
    internal static void Register()
    {
        SceneManager.builder ??= Build;
    }
#pragma warning restore CA2255

    /// <summary>
    /// Builds the roots of the scene asset at <paramref name="address"/> into <paramref name="scene"/>, which
    /// the scene manager holds asleep until every root is built. A missing or broken scene logs an error and
    /// leaves the scene empty.
    /// </summary>
    public static void Build(string address, Scene.Scene scene)
    {
        var asset = Assets.Load<SceneAsset>(address);
        if (asset == null)
        {
            Log.Error("scene: {0} can not be loaded", address);
            return;
        }
        try
        {
            asset.InstantiateRoots();
        }
        finally
        {
            // The built objects keep what they use; the file itself is not needed any more.
            Assets.Release(asset);
        }
    }
}
