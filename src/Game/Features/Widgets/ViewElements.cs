using Game.Framework.UI;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Game.Widgets;

/// <summary>Finding a view's elements by path, with a warning naming the view when the asset lacks one.</summary>
public static class ViewElements
{
    /// <summary>The component T of the element at <paramref name="path"/> below the view, or null (with a warning).</summary>
    public static T? FindComponent<T>(this UIView view, string path) where T : Component
    {
        var element = view.rectElement.Find(path);
        if (element == null)
        {
            Log.Warning("{0}: no element at {1}", view.name, path);
            return null;
        }
        var component = element.sceneObject.GetComponent<T>();
        if (component == null) Log.Warning("{0}: {1} has no {2}", view.name, path, typeof(T).Name);
        return component;
    }

    /// <summary>Adds <paramref name="action"/> to the click of the button at <paramref name="path"/>.</summary>
    public static Button? BindButton(this UIView view, string path, Action action)
    {
        var button = view.FindComponent<Button>(path);
        button?.onClick.AddListener(action);
        return button;
    }
}
