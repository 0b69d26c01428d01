namespace Game.Framework;

/// <summary>One row of the module table.</summary>
public sealed class ModuleInfo
{
    /// <summary>The module's key.</summary>
    public string name = "";

    /// <summary>The BaseModule subclass to create.</summary>
    public Type? type;

    /// <summary>Stays loaded when another module loads.</summary>
    public bool persistent;

    public ModuleInfo() { }

    public ModuleInfo(string name, Type type, bool persistent = false)
    {
        this.name = name;
        this.type = type;
        this.persistent = persistent;
    }

    public override string ToString() => name;
}
