using System.Numerics;
using Platform.Scene;

namespace Solitaire.Settings;

/// <summary>
/// The settings on a wide window: the switch rows in two columns side by side, the first half on the left,
/// and what follows them (the draw mode, the buttons) moved up under the columns, so the panel is wide and
/// short enough to be drawn at the desktop's size.
/// </summary>
public static class SettingRowsLayout
{
    public const string RowPrefix = "Toggle";
    public const float ColumnGap = 40f;

    public static void LayOutWide(RectTransform root, Vector2 room)
    {
        var bg = root.Find("ContentBg");
        var content = root.Find("Content");
        if (bg == null || content == null) return;
        var rows = new List<RectTransform>();
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            if (child.sceneObject.name.StartsWith(RowPrefix, StringComparison.Ordinal)) rows.Add(child);
        }
        if (rows.Count < 2) return;
        rows.Sort((a, b) => b.anchoredPosition.Y.CompareTo(a.anchoredPosition.Y));

        float rowWidth = rows[0].sizeDelta.X;
        float width = bg.sizeDelta.X + rowWidth + ColumnGap;
        if (width > room.X) return;
        int left = (rows.Count + 1) / 2;
        float lastTop = rows[^1].anchoredPosition.Y;
        float lift = rows[left - 1].anchoredPosition.Y - lastTop;
        float shift = (rowWidth + ColumnGap) * 0.5f;

        // What lies below the rows moves up by the right column's height; the rows then take their columns.
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            if (!rows.Contains(child) && child.anchoredPosition.Y < lastTop) child.anchoredPosition += new Vector2(0f, lift);
        }
        for (int k = 0; k < rows.Count; k++)
        {
            var row = rows[k];
            float y = k < left ? row.anchoredPosition.Y : rows[k - left].anchoredPosition.Y;
            row.anchoredPosition = new Vector2(row.anchoredPosition.X + (k < left ? -shift : shift), y);
        }
        global::Game.Widgets.WideDialogLayout.SizePanel(root, width, bg.sizeDelta.Y - lift);
    }
}
