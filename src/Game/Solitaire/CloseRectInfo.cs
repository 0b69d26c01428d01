using System.Numerics;

namespace Solitaire.Game;

/// <summary>A pile under the finger during a drag: its drop rectangle and the pointer's offset from its centre.</summary>
public class CloseRectInfo
{
    /// <summary>Centre of the drop rectangle in the table's coordinates.</summary>
    public Vector3 rectCenterPosition;
    public float rectHeight;
    public int col;
    public int pos;
    public float distanceX;
    public float distanceY;
}
