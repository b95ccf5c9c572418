/*
 * Checks where VerticalLayout puts and sizes its rows, using real widgets from UIFixture and one
 * loop step per layout pass. Rows are built by Row with differing pivots, and TopLeft turns each
 * pivot-based position back into a corner, so the expected numbers do not depend on the pivot.
 * RowHider stands in for game code that toggles a row during the update part of a frame.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.UI;

public sealed class VerticalLayoutTests
{
    private readonly UIFixture _ui = new();

    // A 200 x 300 list centred on its pivot, padding left 10, right 20, top 5: the inner box runs from x -90 to 80 and
    // starts at y 145. Rows: A 50 x 20 centred pivot, B 80 x 30 top-left pivot, C hidden, D 60 x 10 bottom-right pivot.
    [Theory]
    [InlineData(LayoutAlignment.UpperLeft, false, new float[] { -90, -90, -90 }, new float[] { 50, 80, 60 })]
    [InlineData(LayoutAlignment.UpperCenter, false, new float[] { -30, -45, -35 }, new float[] { 50, 80, 60 })]
    [InlineData(LayoutAlignment.UpperRight, false, new float[] { 30, 0, 20 }, new float[] { 50, 80, 60 })]
    [InlineData(LayoutAlignment.UpperRight, true, new float[] { -90, -90, -90 }, new float[] { 170, 170, 170 })]
    public void Active_children_stack_from_the_top_inside_the_padding(LayoutAlignment alignment, bool controlWidth, float[] lefts, float[] widths)
    {
        // The list's own offset of 40 must not show in the results, because row positions are
        // relative to the list.
        var list = _ui.Widget("List", new Vector2(40, 0), new Vector2(200, 300));
        var layout = list.AddComponent<VerticalLayout>();
        layout.Spacing = 4;
        layout.SetPadding(10, 20, 5, 0);
        layout.ChildAlignment = alignment;
        layout.ControlChildWidth = controlWidth;
        var a = Row(list, "A", new Vector2(50, 20), new Vector2(0.5f, 0.5f));
        var b = Row(list, "B", new Vector2(80, 30), new Vector2(0, 1));
        Row(list, "C", new Vector2(40, 40), new Vector2(0.5f, 0.5f)).SceneObject.SetActive(false);
        var d = Row(list, "D", new Vector2(60, 10), new Vector2(1, 0));

        _ui.Runtime.Loop.Step();

        RectTransform[] rows = [a, b, d];
        // The inner box is 170 wide with its middle at x -5, so UpperCenter puts A at -5 - 25 =
        // -30, and UpperRight puts it at 80 - 50 = 30.
        Assert.Equal(lefts, rows.Select(r => TopLeft(r).X));
        // A starts at 145, B at 145 - 20 - 4 = 121 and D at 121 - 30 - 4 = 87; hidden C adds
        // neither height nor spacing.
        Assert.Equal([145f, 121f, 87f], rows.Select(r => TopLeft(r).Y));
        Assert.Equal(widths, rows.Select(r => r.Size.X));
    }

    [Fact]
    public void Rows_shown_or_hidden_by_game_code_move_the_others_before_the_frame_is_drawn()
    {
        var list = _ui.Widget("List", Vector2.Zero, new Vector2(200, 300));
        list.AddComponent<VerticalLayout>().Spacing = 10;
        var first = Row(list, "First", new Vector2(200, 40), new Vector2(0.5f, 0.5f));
        var second = Row(list, "Second", new Vector2(200, 40), new Vector2(0.5f, 0.5f));
        // The hider acts in OnUpdate, so the layout has to run after the updates of the same step;
        // otherwise the checks below would see the previous frame's places.
        var hider = _ui.Runtime.CreateObject("Game").AddComponent<RowHider>();
        hider.Row = first.SceneObject;
        _ui.Runtime.Loop.Step();
        // The list's top is at 150, and the first row takes 40 plus 10 spacing.
        Assert.Equal(100f, TopLeft(second).Y);

        hider.Show = false;
        _ui.Runtime.Loop.Step();
        Assert.Equal(150f, TopLeft(second).Y);

        hider.Show = true;
        _ui.Runtime.Loop.Step();
        Assert.Equal(100f, TopLeft(second).Y);
    }

    [Fact]
    public void An_outer_layout_sizes_an_inner_one_before_the_inner_places_its_rows()
    {
        var outer = _ui.Widget("Outer", Vector2.Zero, new Vector2(300, 300));
        outer.AddComponent<VerticalLayout>().ControlChildWidth = true;
        var inner = Row(outer, "Inner", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        inner.SceneObject.AddComponent<VerticalLayout>().ControlChildWidth = true;
        var cell = Row(inner.SceneObject, "Cell", new Vector2(10, 10), new Vector2(0.5f, 0.5f));

        // A single step is made on purpose: if the inner layout ran first, the cell would still be
        // 100 wide with its left edge at -50.
        _ui.Runtime.Loop.Step();

        Assert.Equal((300f, -150f), (cell.Size.X, TopLeft(cell).X));
    }

    private RectTransform Row(SceneObject list, string name, Vector2 size, Vector2 pivot)
    {
        var row = _ui.Widget(name, Vector2.Zero, size, list.Transform).RectTransform!;
        row.Pivot = pivot;
        return row;
    }

    /// <summary>The row's top-left corner in its parent's space.</summary>
    private static Vector2 TopLeft(RectTransform row)
    {
        // For pivot (1, 0) and size 60 x 10 the position is the bottom-right corner, so the result
        // is 60 to the left and 10 up.
        var size = row.Size;
        var position = row.LocalPosition;
        return new Vector2(position.X - (row.Pivot.X * size.X), position.Y + ((1f - row.Pivot.Y) * size.Y));
    }
}

/// <summary>Shows or hides a row in its per-frame step, as the game's screens do.</summary>
public sealed class RowHider : Component
{
    public SceneObject? Row;

    public bool Show = true;

    /// <summary>
    /// Show is applied in each update, so a row switched directly by a test would be set back at
    /// the next step.
    /// </summary>
    protected override void OnUpdate() => Row?.SetActive(Show);
}
