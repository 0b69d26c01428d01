using System.Text;
using Platform;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Game.Framework.UI;

/// <summary>
/// The controls of a dialog the keyboard can reach, in reading order: rows from the top down, each row from
/// left to right, and the dialog's close button last (Escape is its key; it should not be the first stop).
/// </summary>
public static class FocusOrder
{
    public const string CloseButtonPath = "BtnClose";

    /// <summary>Fills <paramref name="order"/> (cleared first) with the reachable controls of the view.</summary>
    public static void Collect(UIView view, List<Selectable> order)
    {
        order.Clear();
        foreach (var selectable in view.rectElement.GetComponentsInChildren<Selectable>())
            if (IsCandidate(selectable)) order.Add(selectable);
        Sort(order);
        // The title bar's close button; a dialog whose back key presses another button (its safe choice) keeps
        // that one in its place.
        var back = view.rectElement.Find(CloseButtonPath) ?? view.rectElement.Find(view.backButtonPath);
        if (back == null) return;
        int at = order.FindIndex(s => s.transform == back);
        if (at < 0 || at == order.Count - 1) return;
        var close = order[at];
        order.RemoveAt(at);
        order.Add(close);
    }

    /// <summary>
    /// A control the keyboard can reach: shown, enabled and interactable, one that does something when pressed
    /// or keyed, with an area, and not under a group that lets touches through (a decoration, a toast).
    /// </summary>
    public static bool IsCandidate(Selectable s)
    {
        if (s.isDestroyed || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        if (s is not (IPointerClickHandler or Slider or IFocusKeys)) return false;
        var r = s.transform.worldRect;
        if (r.width <= 0f || r.height <= 0f) return false;
        for (var t = s.transform; t != null; t = t.parent)
        {
            var group = t.sceneObject.GetComponent<CanvasGroup>();
            if (group != null && group.enabled && !group.blocksRaycasts) return false;
        }
        return true;
    }

    /// <summary>
    /// Reading order: by top edge, a control whose middle lies within the height of the first control of a row
    /// joining that row; each row from left to right.
    /// </summary>
    public static void Sort(List<Selectable> controls)
    {
        if (controls.Count < 2) return;
        var boxes = controls.ConvertAll(c => (control: c, rect: c.transform.worldRect));
        boxes.Sort((a, b) => b.rect.yMax.CompareTo(a.rect.yMax));
        controls.Clear();
        int start = 0;
        while (start < boxes.Count)
        {
            var first = boxes[start].rect;
            int end = start + 1;
            while (end < boxes.Count)
            {
                float middle = boxes[end].rect.center.Y;
                if (middle < first.yMin || middle > first.yMax) break;
                end++;
            }
            var row = boxes.GetRange(start, end - start);
            row.Sort((a, b) => a.rect.xMin.CompareTo(b.rect.xMin));
            foreach (var (control, _) in row) controls.Add(control);
            start = end;
        }
    }

    /// <summary>
    /// A name for the control that can be read out: its first shown text (or its element's name made readable,
    /// "BtnClose" as "Close"), with its state when it has one ("Music, on").
    /// </summary>
    public static string Label(Selectable control)
    {
        string name = "";
        foreach (var text in control.GetComponentsInChildren<Text>())
        {
            if (string.IsNullOrWhiteSpace(text.text)) continue;
            name = text.text.Trim();
            break;
        }
        if (name.Length == 0) name = Readable(control.sceneObject.name);
        var state = control.stateLabel;
        return string.IsNullOrEmpty(state) ? name : name + ", " + state;
    }

    private static string Readable(string elementName)
    {
        foreach (var prefix in new[] { "Btn", "Toggle" })
            if (elementName.Length > prefix.Length && elementName.StartsWith(prefix, StringComparison.Ordinal) && char.IsUpper(elementName[prefix.Length]))
            {
                elementName = elementName[prefix.Length..];
                break;
            }
        var b = new StringBuilder(elementName.Length + 4);
        for (int i = 0; i < elementName.Length; i++)
        {
            char c = elementName[i];
            if (i > 0 && char.IsUpper(c) && char.IsLower(elementName[i - 1])) b.Append(' ').Append(char.ToLowerInvariant(c));
            else b.Append(c);
        }
        return b.ToString();
    }
}
