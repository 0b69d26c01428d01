using Game.Framework;
using Game.Framework.UI;

namespace Game.Config;

/// <summary>Hands the game's tables to the framework, which cannot see the game's types itself.</summary>
public static class GameConfigs
{
    /// <summary>Registers the view and module tables; runs before the first view or module is asked for.</summary>
    public static void Register()
    {
        UIManager.SetViewConfig(ViewConfig.Value);
        ModuleConfigManager.SetModuleConfig(ModuleConfig.Value);
    }
}
