namespace Game.Framework.UI;

/// <summary>
/// Marks a field of a view to be filled when the view is initialized, from the element at
/// <see cref="path"/> below the view: the element itself, one of its components, or an object
/// built from the element (a child view).
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ComponentAttribute : Attribute
{
    public ComponentAttribute(string path) => this.path = path;

    public string path { get; }
}
