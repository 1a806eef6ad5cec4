/*
 * Drives scroll views, tables, grids and child centring, and compares the resulting positions with
 * hand-worked numbers. The scroll tests build a view, send a gesture through the HeadlessHost and
 * then let it run, so momentum and spring-back are over before the resting place is read. Canvas Y
 * grows downward, so going toward the end of a list makes the content's Y more negative. The
 * layout tests need a frame or a Reposition call between a change and the positions it gives.
 */
using System.Numerics;
using static Biomus.Engine.Tests.UITestScene;

namespace Biomus.Engine.Tests;

public class UIScrollTests
{
    // a 400 x 400 view at (360, 640): y 440..840; ten 100-high rows, the list 1000 high, so the
    // content may move between y 0 (start) and y -600 (end)
    static ScrollView List(out List<string> log)
    {
        log = new List<string>();
        var sv = At<ScrollView>(Root(), "List", 360, 640, 400, 400);
        // Row i is centred at -150 + 100i within the content. Row0 starts at canvas y 440, the
        // view's top, and Row9 ends at 640 + 750 + 50 = 1440, which is 600 past the view's bottom
        // at 840.
        for (int i = 0; i < 10; i++) Button(sv.content.gameObject, "Row" + i, 0, -150 + i * 100, 380, 100, log);
        return sv;
    }

    [Theory]
    [InlineData("pull past the start", 0f)]
    [InlineData("fling past the end", -600f)]
    [InlineData("drag a little", -120f)]
    [InlineData("wheel down three", -180f)]
    [InlineData("wheel up at the start", 0f)]
    [InlineData("reset after a drag", 0f)]
    [InlineData("drag from code", -100f)]
    public void ContentStaysWithinItsEnds(string gesture, float expectY)
    {
        using var host = new HeadlessHost();
        var sv = List(out _);
        var mid = new Vector2(360, 640);
        switch (gesture)
        {
            case "pull past the start":
                host.Swipe(mid, mid + new Vector2(0, 150), 5);
                // Read straight after the swipe, because the run below brings the content back to
                // 0.
                Assert.InRange(sv.content.localPosition.Y, 40f, 149f); // followed the finger, resisting
                break;
            case "fling past the end": host.Swipe(mid, mid - new Vector2(0, 2000), 5); break;
            case "drag a little":
                host.PointerDown(mid); host.Step();
                // Four moves of 30 add up to the expected 120, so no distance may be lost to the
                // drag threshold.
                for (int i = 1; i <= 4; i++) { host.PointerMove(mid - new Vector2(0, 30 * i)); host.Step(); }
                host.Step(30); // hold still: the finger loses its speed
                host.PointerUp(mid - new Vector2(0, 120)); host.Step();
                break;
            // Three notches make 180, so one notch is worth 60 units.
            case "wheel down three": host.WheelAt(mid, -3); break;
            case "wheel up at the start": host.WheelAt(mid, 5); break;
            // The list scrolls vertically: the 30 sideways must be dropped, as the X check below
            // expects 0.
            case "drag from code": host.Drag(sv.gameObject, new Vector2(30, -100)); host.Step(); break;
            // The swipe and the second after it leave the content away from its start, so the
            // reset has something to undo.
            case "reset after a drag": host.Swipe(mid, mid - new Vector2(0, 300), 5); host.Run(1); sv.ResetPosition(); break;
        }
        host.Run(3f);
        Assert.Equal(expectY, sv.content.localPosition.Y, 1);
        Assert.Equal(0f, sv.content.localPosition.X);
        Assert.False(sv.isMoving);
        Assert.Equal(Vector2.Zero, sv.RestrictionOffset());
    }

    [Theory]
    [InlineData(0f, -600f)]     // nothing covers the canvas: the last row ends at the view's end
    [InlineData(100f, -600f)]   // a strip that stops short of the view changes nothing
    [InlineData(600f, -760f)]   // a strip over the lower 160 units of the view: the rows scroll clear of it
    public void AStripAtTheBottomOfTheCanvasLetsTheLastRowsScrollClearOfIt(float strip, float expectEnd)
    {
        using var host = new HeadlessHost();
        var sv = List(out _);
        // The inset is measured up from the canvas's lower edge at 1280. At 600 its top lies at y
        // 680, 160 above the view's end at 840, so the limit moves from -600 to -760. At 100 its
        // top is at 1180, below the view, and the limit stays.
        new GameObject("Banner").AddComponent<ScreenInset>().bottom = strip;
        var mid = new Vector2(360, 640);
        host.Swipe(mid, mid - new Vector2(0, 3000), 5);
        host.Run(3f);
        Assert.Equal(expectEnd, sv.content.localPosition.Y, 1);
    }

    [Fact]
    public void AFlingCarriesOnAfterReleaseAndComesToRest()
    {
        using var host = new HeadlessHost();
        var sv = List(out var log);
        int stops = 0;
        sv.onStoppedMoving += () => stops++;
        var mid = new Vector2(360, 700);
        host.Swipe(mid, mid - new Vector2(0, 200), 4);
        float atRelease = sv.content.localPosition.Y;
        host.Step(10);
        float later = sv.content.localPosition.Y;
        // The finger is already up, so these further 20 units can come from momentum alone.
        Assert.True(later < atRelease - 20, $"momentum: {atRelease} -> {later}");
        host.Run(5f);
        Assert.False(sv.isMoving);
        // The event is due once for the whole fling, at its end, not once a frame.
        Assert.Equal(1, stops);
        float y = sv.content.localPosition.Y;
        Assert.InRange(y, -600f, -200f);
        Assert.Empty(log); // a fling is no tap

        // paused game: the list still scrolls (unscaled time)
        Time.timeScale = 0;
        sv.ResetPosition();
        host.Swipe(mid, mid - new Vector2(0, 200), 4);
        host.Step(10);
        // The finger covers just 200 units, so going beyond -200 shows that momentum runs on while
        // the time scale is 0.
        Assert.True(sv.content.localPosition.Y < -200);
    }

    [Fact]
    public void TableAndGridLayOutActiveChildrenInOrder()
    {
        using var host = new HeadlessHost();
        var root = Root();
        var tableGo = new GameObject("Table", root);
        var table = tableGo.AddComponent<Table>();
        table.columns = 2;
        table.padding = new Vector2(5, 5);
        var a = At<SpriteWidget>(tableGo, "a", 0, 0, 100, 50);
        var b = At<SpriteWidget>(tableGo, "b", 0, 0, 60, 80);
        // Switched off before the first layout, c takes no cell, so d moves into row 1, column 0:
        // x 5 + 20 = 25, y 90 + 5 + 20 = 115.
        var c = At<SpriteWidget>(tableGo, "c", 0, 0, 30, 30); c.gameObject.SetActive(false);
        var d = At<SpriteWidget>(tableGo, "d", 0, 0, 40, 40);
        host.Step();  // laid out at start
        // columns 100 and 60 wide, rows 80 and 40 tall, 5 on each side of a cell; pivots in the middle
        Assert.Equal(new Vector3(55, 30, 0), a.transform.localPosition);
        Assert.Equal(new Vector3(145, 45, 0), b.transform.localPosition);
        Assert.Equal(new Vector3(25, 115, 0), d.transform.localPosition);

        c.gameObject.SetActive(true);
        // The flag asks for a new layout in a coming frame, and the layout clears it again.
        table.repositionNow = true;
        host.Step();
        Assert.False(table.repositionNow);
        Assert.Equal(new Vector3(20, 110, 0), c.transform.localPosition);  // row 1 (y 95), column 0
        Assert.Equal(new Vector3(135, 115, 0), d.transform.localPosition); // row 1, column 1 (x 110 + 5)

        var gridGo = new GameObject("Grid", root);
        // The step from cell to cell is cell size plus padding, here 110 across and 50 down.
        // Unlike the table, the grid places each child's origin, so the first one lands on 0, 0.
        var grid = gridGo.AddComponent<Grid>().Cells(100, 50);
        grid.maxPerLine = 3;
        grid.padding = new Vector2(10, 0);
        var cells = new Transform[5];
        for (int i = 0; i < 5; i++) cells[i] = new GameObject("g" + i, gridGo).transform;
        // The inactive g1 leaves no hole: g2 takes the second place at x 110, and g4 is the
        // fourth, which starts a new line.
        cells[1].gameObject.SetActive(false);
        grid.Reposition();
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(110, 0, 0), new Vector3(220, 0, 0), new Vector3(0, 50, 0) },
            new[] { cells[0], cells[2], cells[3], cells[4] }.Select(t => t.localPosition));
        // Vertical fills a column first, so maxPerLine now counts rows: three cells go down at y
        // 0, 50 and 100, and g4 opens the next column at x 110.
        grid.arrangement = GridArrangement.Vertical;
        grid.Reposition();
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 50, 0), new Vector3(0, 100, 0), new Vector3(110, 0, 0) },
            new[] { cells[0], cells[2], cells[3], cells[4] }.Select(t => t.localPosition));
    }

    [Fact]
    public void CenterOnChildSnapsTheNearestChildAfterADrag()
    {
        using var host = new HeadlessHost();
        var sv = At<ScrollView>(Root(), "Pages", 360, 640, 400, 100); // x 160..560
        sv.movement = ScrollMovement.Horizontal;
        // Page i starts centred at canvas x 360 - 150 + 120i. After a drag of 130 to the left P2
        // is at 320 and P3 at 440, so P2 is 40 from the middle and P3 is 80.
        for (int i = 0; i < 8; i++) At<SpriteWidget>(sv.content.gameObject, "P" + i, -150 + i * 120, 0, 100, 100);
        var center = sv.gameObject.AddComponent<CenterOnChild>();
        var seen = new List<string>();
        center.onCenter += go => seen.Add(go.name);

        // drag left by 130 and hold still: P2 (then at x 320) is nearest the middle (360)
        var p = new Vector2(360, 640);
        host.PointerDown(p); host.Step();
        for (int i = 1; i <= 5; i++) { host.PointerMove(p - new Vector2(26 * i, 0)); host.Step(); }
        host.Step(30);
        host.PointerUp(p - new Vector2(130, 0)); host.Step();
        host.Run(2f);
        Assert.Equal(new[] { "P2" }, seen);
        Assert.Equal(360f, sv.content.GetChild(2).position.X, 0);

        // P6 starts at x 930, so centring it takes a shift of -570, although P7's right edge meets
        // the view's right edge already at -540.
        center.CenterOn(sv.content.GetChild(6));
        host.Run(2f);
        Assert.Equal(new[] { "P2", "P6" }, seen);
        Assert.Equal(360f, sv.content.GetChild(6).position.X, 0);
        Assert.Same(sv.content.GetChild(6).gameObject, center.centeredObject);
    }
}
