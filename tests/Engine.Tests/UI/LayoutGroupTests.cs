using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

/// <summary>
/// Where the layout groups put their children: every alignment with padding and spacing, child size control and
/// forced expansion, grids from each corner, and a content size fitter growing a list with its rows.
/// Positions are read as rectangles relative to the group's top-left corner (x right, y down).
/// </summary>
public sealed class LayoutGroupTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Canvas _canvas;

    public LayoutGroupTests() => _canvas = UiKit.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>A group element of the given size in the middle of the screen.</summary>
    RectTransform Group(float w, float h) => UiKit.Box("Group", _canvas.transform, Vector2.Zero, new Vector2(w, h));

    /// <summary>A child with a layout element giving preferred sizes (and optionally min and flexible).</summary>
    static RectTransform Child(RectTransform parent, string name, float prefW, float prefH, float flexW = -1, float minW = -1)
    {
        var rt = UiKit.Box(name, parent, new Vector2(500, 500), new Vector2(33, 33));
        var e = rt.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = prefW;
        e.preferredHeight = prefH;
        e.flexibleWidth = flexW;
        e.minWidth = minW;
        return rt;
    }

    /// <summary>The child's rectangle from the group's top-left corner, y down.</summary>
    static Rect InGroup(RectTransform group, RectTransform child)
    {
        var g = UiSystem.ScreenBounds(group);
        var c = UiSystem.ScreenBounds(child);
        return new Rect(c.x - g.x, (g.y + g.height) - (c.y + c.height), c.width, c.height);
    }

    static void Near(Rect expected, Rect actual, string what) =>
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
                    && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"{what}: expected {expected}, got {actual}");

    public static TheoryData<TextAnchor, float, float> Alignments => new()
    {
        // a 400 × 200 group, padding left 10, right 30, top 20, bottom 40; children 50 + 80 wide with 10 between
        // (140 of the 360 inside), 60 and 30 high (of the 140 inside): x and y where the row starts
        { TextAnchor.UpperLeft, 10, 20 }, { TextAnchor.UpperCenter, 120, 20 }, { TextAnchor.UpperRight, 230, 20 },
        { TextAnchor.MiddleLeft, 10, 60 }, { TextAnchor.MiddleCenter, 120, 60 }, { TextAnchor.MiddleRight, 230, 60 },
        { TextAnchor.LowerLeft, 10, 100 }, { TextAnchor.LowerCenter, 120, 100 }, { TextAnchor.LowerRight, 230, 100 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void HorizontalGroupPlacesItsRowByAlignmentInsideThePadding(TextAnchor alignment, float x, float y)
    {
        var g = Group(400, 200);
        var layout = g.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(10, 30, 20, 40);
        layout.spacing = 10;
        layout.childAlignment = alignment;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var a = Child(g, "A", 50, 60);
        var b = Child(g, "B", 80, 30);
        _host.Step();
        Near(new Rect(x, y, 50, 60), InGroup(g, a), "first child");
        // across the row each child is aligned in the room inside the padding by itself
        float by = y + (alignment is TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight ? 0
            : alignment is TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight ? 15 : 30);
        Near(new Rect(x + 60, by, 80, 30), InGroup(g, b), "second child");
        Assert.Equal(10 + 30 + 50 + 10 + 80, layout.preferredWidth, 3);
        Assert.Equal(20 + 40 + 60, layout.preferredHeight, 3);
    }

    [Theory]
    [MemberData(nameof(Alignments))]
    public void VerticalGroupPlacesItsColumnByAlignmentInsideThePadding(TextAnchor alignment, float _, float __)
    {
        var g = Group(400, 300);
        var layout = g.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(10, 30, 20, 40);
        layout.spacing = 5;
        layout.childAlignment = alignment;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var a = Child(g, "A", 100, 50);
        var b = Child(g, "B", 60, 70);
        _host.Step();
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // inside: 360 × 240; the column needs 50 + 5 + 70 = 125 high
        float top = 20 + (240 - 125) * row * 0.5f;
        Near(new Rect(10 + (360 - 100) * col * 0.5f, top, 100, 50), InGroup(g, a), "first child");
        Near(new Rect(10 + (360 - 60) * col * 0.5f, top + 55, 60, 70), InGroup(g, b), "second child");
    }

    [Fact]
    public void SurplusRoomGoesToFlexibleChildrenAndShortRoomShrinksTowardsTheMinimum()
    {
        var g = Group(500, 100);
        var layout = g.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10;
        layout.childForceExpandWidth = false;
        var a = Child(g, "A", 100, 40);                     // preferred 100, not flexible
        var b = Child(g, "B", 100, 40, flexW: 1);           // takes 1/3 of the surplus
        var c = Child(g, "C", 100, 40, flexW: 2);           // takes 2/3
        _host.Step();
        // 500 − 320 = 180 surplus
        Near(new Rect(0, 0, 100, 100), InGroup(g, a), "fixed child (fills the height: force expand height)");
        Near(new Rect(110, 0, 160, 100), InGroup(g, b), "flexible 1");
        Near(new Rect(280, 0, 220, 100), InGroup(g, c), "flexible 2");

        // too little room: between minimum (40 each) and preferred (100 each), the same share of the way
        foreach (var e in new[] { a, b, c }) e.GetComponent<LayoutElement>()!.minWidth = 40;
        g.sizeDelta = new Vector2(200, 100);   // 180 for children: min 120, preferred 300 → a third of the way
        _host.Step();
        Near(new Rect(0, 0, 60, 100), InGroup(g, a), "squeezed");
        Near(new Rect(140, 0, 60, 100), InGroup(g, c), "squeezed last");
    }

    [Fact]
    public void WithoutChildControlTheChildrenKeepTheirSizeAndForceExpandSpreadsThem()
    {
        var g = Group(300, 100);
        var layout = g.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleCenter;
        var a = UiKit.Box("A", g, Vector2.Zero, new Vector2(40, 20));
        var b = UiKit.Box("B", g, Vector2.Zero, new Vector2(60, 30));
        _host.Step();
        // the 200 left over is shared equally (force expand: flexible 1 each): cells of 140 and 160, each child
        // in the middle of its cell at its own size
        Near(new Rect(50, 40, 40, 20), InGroup(g, a), "first");
        Near(new Rect(190, 35, 60, 30), InGroup(g, b), "second");
    }

    [Fact]
    public void InactiveAndIgnoringChildrenTakeNoRoom()
    {
        var g = Group(300, 100);
        var layout = g.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childForceExpandWidth = false;
        var a = Child(g, "A", 50, 50);
        var hidden = Child(g, "Hidden", 50, 50);
        hidden.gameObject.SetActive(false);
        var free = Child(g, "Free", 50, 50);
        free.GetComponent<LayoutElement>()!.ignoreLayout = true;
        var c = Child(g, "C", 50, 50);
        _host.Step();
        Near(new Rect(50, 0, 50, 100), InGroup(g, c), "next to the first");
        Assert.Equal(new Vector2(500, 500), free.anchoredPosition); // left where it was
        _ = a;
    }

    public static TheoryData<GridLayoutGroup.Corner, GridLayoutGroup.Axis, int, float, float> GridCases => new()
    {
        // 5 cells of 40 × 30, 3 columns, spacing 10 × 5, padding 4: where the fifth child goes (its index 4)
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 4, 4 + 50, 4 + 35 },
        { GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, 4, 4 + 50, 4 + 35 },
        { GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, 4, 4 + 50, 4 },
        { GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 0, 4 + 100, 4 + 35 },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 4, 4 + 100, 4 },      // down the columns of 2
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 3, 4 + 50, 4 + 35 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void GridFillsFromItsStartCornerAlongItsStartAxis(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int index, float x, float y)
    {
        var g = Group(400, 300);
        var grid = g.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(40, 30);
        grid.spacing = new Vector2(10, 5);
        grid.padding = new RectOffset(4, 4, 4, 4);
        grid.startCorner = corner;
        grid.startAxis = axis;
        grid.constraint = axis == GridLayoutGroup.Axis.Horizontal ? GridLayoutGroup.Constraint.FixedColumnCount : GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = axis == GridLayoutGroup.Axis.Horizontal ? 3 : 2;
        var cells = Enumerable.Range(0, 5).Select(i => UiKit.Box("Cell" + i, g, Vector2.Zero, new Vector2(10, 10))).ToArray();
        _host.Step();
        Near(new Rect(x, y, 40, 30), InGroup(g, cells[index]), $"cell {index}");
        Assert.Equal(4 + 4 + 3 * 40 + 2 * 10, grid.preferredWidth, 3);
        Assert.Equal(4 + 4 + 2 * 30 + 5, grid.preferredHeight, 3);
    }

    [Fact]
    public void GridAlignmentCentresTheWholeGrid()
    {
        var g = Group(400, 300);
        var grid = g.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.childAlignment = TextAnchor.MiddleCenter;
        var cells = Enumerable.Range(0, 4).Select(i => UiKit.Box("Cell" + i, g, Vector2.Zero, new Vector2(10, 10))).ToArray();
        _host.Step();
        // flexible: 4 columns fit, one row of 400 × 50 in the middle
        Near(new Rect(0, 125, 100, 50), InGroup(g, cells[0]), "first");
        Near(new Rect(300, 125, 100, 50), InGroup(g, cells[3]), "last");
    }

    [Fact]
    public void AContentSizeFitterGrowsAListWithItsRowsAroundThePivot()
    {
        var list = UiKit.Element("List", _canvas.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(300, 0));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(0, 0, 8, 8);
        layout.spacing = 4;
        layout.childForceExpandHeight = false;
        var fitter = list.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Child(list, "Row" + i, -1, 40);
        _host.Step();
        Assert.Equal(8 + 3 * 40 + 2 * 4 + 8, list.rect.height, 3);
        Assert.Equal(Screen.height - 10f, UiSystem.ScreenBounds(list).yMax, 2); // the top stays pinned

        Child(list, "Row3", -1, 40);
        _host.Step();
        Assert.Equal(8 + 4 * 40 + 3 * 4 + 8, list.rect.height, 3);
        var last = (RectTransform)list.GetChild(3);
        Near(new Rect(0, 8 + 3 * 44, 300, 40), InGroup(list, last), "the new row");
    }

    [Fact]
    public void ATextChildPrefersTheSizeOfItsText()
    {
        var g = Group(600, 100);
        var layout = g.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childForceExpandWidth = false;
        var label = UiKit.Box("Label", g, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Text>();
        label.text = "Coins";
        label.fontSize = 30;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        _host.Step();
        Assert.Equal(label.preferredWidth, label.rectTransform!.rect.width, 2);
        Assert.True(label.rectTransform.rect.width > 40, $"text width {label.rectTransform.rect.width}");
    }
}
