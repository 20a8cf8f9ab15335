/*
 * Runs two layout components on a real canvas: one that fits the canvas scale to the window's
 * shorter side, and one that arranges children in centred rows. Each test builds its objects,
 * ticks one frame so that the component acts, then reads the resulting values.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Tests.Ui;

public sealed class UiWidgetTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(720, 1280, 0f)]
    [InlineData(900, 900, 1f)]
    public void ShortSideScaler_MatchesTheShorterSide_AndFollowsAResize(int width, int height, float match)
    {
        var runtime = new Runtime();
        var world = runtime.GetOrAddSystem<RenderWorld>();
        // Width and height are swapped on purpose, so the scaler first sees the other orientation
        // and has to react to the resize.
        world.SetScreenSize(height, width);
        Canvas canvas;
        using (runtime.BeginBuild())
        {
            var o = runtime.CreateObject("Canvas");
            canvas = o.AddComponent<Canvas>();
            o.AddComponent<UiShortSideScaler>().shortSide = 600f;
        }
        // Built for the window turned the other way, then resized.
        world.SetScreenSize(width, height);
        runtime.Tick(1f / 60f);
        Assert.Equal(new Vector2(600f, 600f), canvas.ReferenceResolution);
        // A match of 1 follows the height and 0 the width. At 720 × 1280 the width is shorter,
        // giving 0; a square window counts as height.
        Assert.Equal(match, canvas.MatchWidthOrHeight);
    }

    [Fact]
    public void GridLayout_CentresEachRow_FromTheTop_AndSkipsInactiveChildren()
    {
        var runtime = new Runtime();
        runtime.GetOrAddSystem<RenderWorld>().SetScreenSize(1280, 720);
        var canvas = runtime.CreateObject("Canvas").AddComponent<Canvas>();
        var gridObject = runtime.CreateObject("Grid", canvas.Transform);
        gridObject.AddComponent<UiRect>().SizeDelta = new Vector2(500f, 400f);
        var grid = gridObject.AddComponent<UiGridLayout>();
        grid.cellSize = new Vector2(100f, 50f);
        grid.spacing = new Vector2(10f, 20f);
        var cells = new UiRect[4];
        for (int i = 0; i < cells.Length; i++) cells[i] = runtime.CreateObject($"Cell{i}", gridObject.Transform).AddComponent<UiRect>();
        grid.columns = 2;
        cells[1].SceneObject.SetActive(false);
        runtime.Tick(1f / 60f);

        // Two in the first row (cells 0 and 2), one centred under them (cell 3).
        Assert.Equal(new Vector2(-55f, 0f), cells[0].AnchoredPosition);
        Assert.Equal(new Vector2(55f, 0f), cells[2].AnchoredPosition);
        // Rows are 50 + 20 = 70 apart. Two cells in a row have centres 110 apart, hence ±55 above,
        // while a single cell sits at 0.
        Assert.Equal(new Vector2(0f, -70f), cells[3].AnchoredPosition);
        Assert.Equal(new Vector2(100f, 50f), cells[3].SizeDelta);

        grid.columns = 0;
        grid.Arrange();
        // 500 wide holds four cells of 100 with 10 between: all three on one row.
        Assert.Equal(4, grid.ColumnCount);
        Assert.Equal(new Vector2(-110f, 0f), cells[0].AnchoredPosition);
        Assert.Equal(new Vector2(110f, 0f), cells[3].AnchoredPosition);
    }
}
