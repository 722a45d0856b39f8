/*
 * Checks that ToScreen keeps x and measures y from the bottom of the window without rounding: at
 * height 960, 100.25 becomes 859.75.
 */
using System.Numerics;
using Engine.Raylib;

namespace Window.Tests;

public sealed class RaylibPointerSourceTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 960f)]
    [InlineData(10.5f, 100.25f, 10.5f, 859.75f)]
    [InlineData(540f, 960f, 540f, 0f)]
    public void Window_points_become_screen_points_with_y_up(float x, float y, float screenX, float screenY)
    {
        Assert.Equal(new Vector2(screenX, screenY), RaylibPointerSource.ToScreen(new Vector2(x, y), 960));
    }
}
