/*
 * Checks where layout groups place their children and how large they report or make their content.
 * Each test builds a small element tree, sets the group's options, calls ForceLayout so that
 * results need not wait for a frame, and compares the rectangles. The expected numbers follow from
 * padding, spacing and cell sizes, with y growing downwards. Two tests add a ContentSizeFitter,
 * which makes the container's height follow its children.
 */
using System.Numerics;
using Nivra.Engine.UI;
using Nivra.Engine.UI.Layout;

namespace Nivra.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    [Fact]
    public void VerticalGroup_RebuiltList_StacksNewCellsAndFitsContent()
    {
        using var ui = new UiFixture();
        var content = ui.Element("content", 0, 0, 300, 0);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        // Left and right take 10 each, so cells are 300 - 20 = 280 wide; top and bottom take 5
        // each.
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.ControlChildWidth = true;
        group.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The width of 50 is replaced by the group, while the height of 30 is kept because the
        // group is not told to control it.
        void AddCells(int count)
        {
            for (int i = 0; i < count; i++)
                ui.Element($"cell{i}", 0, 0, 50, 30, content.Transform);
        }
        AddCells(3);
        ui.Host.Step();

        // Rebuild the way lists are rebuilt: destroy every child, last first, then add new cells in the same frame.
        for (int i = content.Transform.ChildCount - 1; i >= 0; i--)
            GameObject.Destroy(content.Transform.GetChild(i).GameObject);
        AddCells(2);
        // Runs in the same frame as the Destroy calls, so old and new cells meet in one layout
        // pass; the asserts follow after one more frame.
        ui.Ui.ForceLayout();
        ui.Host.Step();

        Assert.Equal(2, content.Transform.ChildCount);
        var rects = Enumerable.Range(0, 2).Select(i => content.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.WorldRect).ToArray();
        Assert.Equal(new Rect(10, 5, 280, 30), rects[0]);
        // The second cell starts at 5 + 30 + 4 = 39, directly below the first. Old cells still
        // being counted would push it further down.
        Assert.Equal(new Rect(10, 39, 280, 30), rects[1]);
        Assert.Equal(5 + 30 + 4 + 30 + 5, content.GetComponent<RectTransform>()!.Size.Y);
    }

    [Fact]
    public void HorizontalGroup_AlignmentAndIgnoredChild()
    {
        using var ui = new UiFixture();
        var row = ui.Element("row", 0, 0, 200, 50);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = TextAnchor.MiddleRight;
        var a = ui.Element("a", 0, 0, 40, 20, row.Transform).GetComponent<RectTransform>()!;
        // Placed between the two laid-out children, so that counting it would shift them by its
        // width and an extra gap.
        ui.Element("floating", 7, 7, 5, 5, row.Transform).AddComponent<LayoutElement>().IgnoreLayout = true;
        var b = ui.Element("b", 0, 0, 60, 30, row.Transform).GetComponent<RectTransform>()!;
        ui.Ui.ForceLayout();

        // The content is 40 + 10 + 60 = 110 wide, so right alignment starts it at 200 - 110 = 90
        // and puts b at 90 + 40 + 10 = 140. Each child is centred on its own height: (50 - 20) / 2
        // = 15 and (50 - 30) / 2 = 10.
        Assert.Equal(new Rect(90, 15, 40, 20), a.WorldRect);
        Assert.Equal(new Rect(140, 10, 60, 30), b.WorldRect);
        Assert.Equal(new Rect(7, 7, 5, 5), row.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!.WorldRect);
    }

    [Fact]
    public void GridGroup_FixedColumns_FillsRowByRow()
    {
        using var ui = new UiFixture();
        var grid = ui.Element("grid", 0, 0, 500, 500);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 5);
        layout.Constraint = GridConstraint.FixedColumnCount;
        // Three cells in two columns leave the third alone on a second row, at y 50 + 5 = 55.
        layout.ConstraintCount = 2;
        for (int i = 0; i < 3; i++)
            ui.Element($"c{i}", 0, 0, 1, 1, grid.Transform);
        ui.Ui.ForceLayout();

        var rects = Enumerable.Range(0, 3).Select(i => grid.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.WorldRect).ToArray();
        Assert.Equal(new[] { new Rect(0, 0, 100, 50), new Rect(110, 0, 100, 50), new Rect(0, 55, 100, 50) }, rects);
        // Two columns and two rows, with a gap only between cells: 2 * 100 + 10 by 2 * 50 + 5.
        Assert.Equal(new Vector2(210, 105), layout.PreferredSize);
    }

    [Fact]
    public void VerticalGroup_ControllingHeight_SizesWrappedTextCells()
    {
        using var ui = new UiFixture();
        var content = ui.Element("content", 0, 0, 60, 0);
        var group = content.AddComponent<VerticalLayoutGroup>();
        // Height depends on width here: the text must first get the container's 60 pixels in place
        // of its own 500 before its lines can be counted.
        group.ControlChildWidth = group.ControlChildHeight = group.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = ui.Element<Text>("line", 0, 0, 500, 10, content.Transform);
        text.FontSize = 20.48f;
        text.Content = "aaa mm iii aaaa"; // four lines at 60 pixels
        ui.Ui.ForceLayout();

        Assert.Equal(4, text.LineCount);
        // Four lines of 23.84 make 95.36, compared to one decimal; the fitter passes that height
        // on to the container.
        Assert.Equal(4 * 23.84f, content.GetComponent<RectTransform>()!.Size.Y, 1);
    }
}
