/*
 * Lays out five boxes in a two-column grid and checks their world corners after each change.
 * Layout is applied by host.Step(), so a step stands between each change and the asserts on it.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.Testing;
using Platform.UI;

namespace Platform.Tests.UI;

public class GridLayoutGroupTests : HostTest
{
    [Fact]
    public void Active_children_fill_rows_from_the_upper_left_and_follow_changes()
    {
        var content = Box("Content", null, 0, 0, 300, 400);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        // Only left (7) and top (20) are set. The first row's lower edge is therefore 400 - 20 -
        // 50 = 330 and the second's 330 - 5 - 50 = 275.
        grid.padding = new RectOffset(7, 0, 20, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        var items = Enumerable.Range(0, 5).Select(i => Box("Item" + i, content, 0, 0, 10, 10)).ToList();
        // An inactive child takes no cell: item 2 moves up to the second column, at x = 7 + 100 +
        // 10 = 117.
        items[1].SetActive(false);
        host.Step();

        // World lower-left corners: the content's top edge is y = 400.
        Vector2 Corner(SceneObject o) => o.transform.worldRect.min;
        Assert.Equal(new Vector2(7, 330), Corner(items[0]));
        Assert.Equal(new Vector2(117, 330), Corner(items[2]));
        Assert.Equal(new Vector2(7, 275), Corner(items[3]));
        Assert.Equal(new Vector2(117, 275), Corner(items[4]));
        Assert.Equal(new Vector2(100, 50), items[0].transform.rect.size);

        items[1].SetActive(true);
        host.Step();
        Assert.Equal(new Vector2(117, 330), Corner(items[1]));
        Assert.Equal(new Vector2(7, 275), Corner(items[2]));

        grid.childAlignment = TextAnchor.UpperCenter;
        host.Step();
        // Two columns take 210 of the 293 units right of the padding: 41.5 on each side.
        Assert.Equal(new Vector2(48.5f, 330), Corner(items[0]));
    }
}
