/*
 * Checks the mapping between window pixels and the 720 by 1280 canvas: one scale for both axes,
 * spare space split evenly into bars, and y turned to point up.
 */
using System.Numerics;

namespace Forklift.Desktop.Tests;

public class CanvasMappingTests
{
    [Theory]
    [InlineData(540, 960, 0.75f, 0f, 0f)]       // same shape: no bars
    [InlineData(1280, 960, 0.75f, 370f, 0f)]    // wide: bars left and right
    [InlineData(540, 1920, 0.75f, 0f, 480f)]    // tall: bars above and below
    public void FitsTheCanvasCentred(int w, int h, float scale, float ox, float oy)
    {
        var m = CanvasMapping.Fit(w, h);
        Assert.Equal(scale, m.Scale, 3);
        Assert.Equal(new Vector2(ox, oy), m.Offset);
    }

    [Fact]
    public void WindowTopLeftIsCanvasTopLeftWithYUp()
    {
        var m = CanvasMapping.Fit(1280, 960);
        // The scale is 960 / 1280 = 0.75, so the canvas is 540 pixels wide and starts at (1280 -
        // 540) / 2 = 370.
        Assert.Equal(new Vector2(0, 1280), m.ToCanvas(new Vector2(370, 0)));
        Assert.Equal(new Vector2(720, 0), m.ToCanvas(new Vector2(910, 960)));
        var p = new Vector2(123, 456);
        Assert.True(Vector2.Distance(p, m.ToCanvas(m.ToWindow(p))) < 1e-3f);
        Assert.False(m.Covers(new Vector2(100, 500)));
    }
}
