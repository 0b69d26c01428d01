namespace Game.Config;

/// <summary>Names of the modules; each constant holds its own name.</summary>
public static class ModuleConst
{
    public const string Main = "Main";
}
