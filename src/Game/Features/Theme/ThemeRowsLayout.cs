using System.Numerics;
using Platform.Scene;

namespace Solitaire.Theme;

/// <summary>
/// The theme picker on a wide window: the panel grows sideways until each row of styles shows all its choices
/// side by side (as far as the window allows), so the rows are read across instead of scrolled.
/// </summary>
public static class ThemeRowsLayout
{
    public static readonly string[] Groups = { "Content/GroupCardFront", "Content/GroupCardBg", "Content/GroupBg" };

    public static void LayOutWide(RectTransform root, Vector2 room)
    {
        var bg = root.Find("ContentBg");
        if (bg == null) return;
        float panel = bg.sizeDelta.X;
        float width = panel;
        var groups = Groups.Select(root.Find).Where(g => g != null).Select(g => g!).ToList();
        foreach (var group in groups)
        {
            var list = group.Find("Scroll View/Viewport/Content");
            var viewport = group.Find("Scroll View/Viewport");
            if (list == null || viewport == null) continue;
            // The viewport's insets inside the group, and the group's inside the panel, stay as they are.
            float insets = group.rect.width - viewport.rect.width;
            width = MathF.Max(width, list.rect.width + insets + (panel - group.sizeDelta.X));
        }
        width = MathF.Min(width, room.X);
        if (width <= panel) return;
        global::Game.Widgets.WideDialogLayout.SizePanel(root, width, bg.sizeDelta.Y);
        foreach (var group in groups) group.sizeDelta = new Vector2(group.sizeDelta.X + width - panel, group.sizeDelta.Y);
    }
}
