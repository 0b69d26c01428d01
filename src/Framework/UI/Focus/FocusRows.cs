using Platform.Scene;

namespace Game.Framework.UI;

/// <summary>
/// Rows that a list lays out itself, with elements only for the rows in view (a recycling list): the focus
/// asks it for the row next to the one it is on, since that row may have no element until it is scrolled to.
/// </summary>
public interface IFocusRows
{
    /// <summary>
    /// The element at the place of <paramref name="control"/> in the row <paramref name="step"/> items on,
    /// scrolled into view; null past either end of the data or when the control is in no row.
    /// </summary>
    RectTransform? Step(RectTransform control, int step);

    /// <summary>Scrolls the row that holds the control into view.</summary>
    void BringIntoView(RectTransform control);
}

/// <summary>Marks the element of a list that places its own rows, so the focus finds the list from a control in it.</summary>
public sealed class FocusRowsMarker : Behaviour
{
    [NoClone]
    public IFocusRows? rows;
}
