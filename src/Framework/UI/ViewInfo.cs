namespace Game.Config;

/// <summary>Drawing bands of the shown views; a higher value is drawn above a lower one.</summary>
public enum ViewLayer
{
    Default = 0,
    LowProperty = 1,
    Property = 2,
    Normal = 3,
    High = 4,
    Effect = 5,
    Top = 6,
}

/// <summary>One row of the view table: how a view name is loaded, created and placed.</summary>
public sealed class ViewInfo
{
    /// <summary>The view's key.</summary>
    public string name = "";

    /// <summary>Address of the view asset.</summary>
    public string assetPath = "";

    /// <summary>The UIView subclass to create.</summary>
    public Type? type;

    /// <summary>Showing the view puts the shared dim layer beneath it.</summary>
    public bool mask;

    /// <summary>Showing the view first hides every shown view whose row is not persistent.</summary>
    public bool single;

    /// <summary>The view is not hidden by a single view.</summary>
    public bool persistent;

    public ViewLayer layer = ViewLayer.Default;

    public ViewInfo() { }

    public ViewInfo(string name, string assetPath, Type type, ViewLayer layer = ViewLayer.Default,
        bool mask = false, bool single = false, bool persistent = false)
    {
        this.name = name;
        this.assetPath = assetPath;
        this.type = type;
        this.layer = layer;
        this.mask = mask;
        this.single = single;
        this.persistent = persistent;
    }

    public override string ToString() => $"{name} ({assetPath}, {layer})";
}
