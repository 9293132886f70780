using System.Numerics;
using TetherGlide.Desktop.Rendering;

namespace TetherGlide.Desktop.Tests;

public class GameViewTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // the default portrait window is all game
    [InlineData(1280, 720, 437, 0, 405, 720)]  // landscape: a centred 9:16 column, bars beside it
    [InlineData(960, 960, 210, 0, 540, 960)]   // square: still portrait inside
    [InlineData(600, 1400, 0, 0, 600, 1400)]   // taller than 9:16: the whole window
    [InlineData(0, 0, 0, 0, 1, 1)]             // a window caught mid-resize never gives an empty view
    public void Fit_KeepsTheGamePortrait(int windowWidth, int windowHeight, int x, int y, int width, int height)
        => Assert.Equal(new GameView(x, y, width, height), GameView.Fit(windowWidth, windowHeight));

    [Fact]
    public void WindowPoints_BecomeEnginePixelsFromTheViewsBottomLeft()
    {
        var view = GameView.Fit(1280, 720);
        Assert.Equal(new Vector2(0, 720), view.ToEngine(new Vector2(437, 0)));
        Assert.Equal(new Vector2(405, 0), view.ToEngine(new Vector2(842, 720)));
        Assert.Equal(new Vector2(-37, 360), view.ToEngine(new Vector2(400, 360)));
        var p = new Vector2(123, 456);
        Assert.Equal(p, view.ToEngine(view.ToWindow(p)));
    }
}
