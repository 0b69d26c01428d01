using Game.Framework;

namespace Game.Config;

/// <summary>The module table; the whole card game is the one module "Main".</summary>
public static class ModuleConfig
{
    public static readonly ModuleInfo[] Value =
    {
        new(ModuleConst.Main, typeof(MainModule), persistent: false),
    };
}
