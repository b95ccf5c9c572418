/*
 * Checks that an interface element is lowered by the screen's bottom inset. Banner places an
 * element and then adds the component, which at once moves it and remembers the result. UpdateAll
 * later puts active elements back there.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Frame;

public sealed class BannerOffsetTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });

    private RectTransform Banner(string name, Vector2 designed)
    {
        var obj = _runtime.Scenes.ActiveScene.CreateUIObject(name);
        obj.RectTransform!.AnchoredPosition = designed;
        // Added after the designed position is set, because the component reads that position when
        // it is added.
        obj.AddComponent<BannerOffset>();
        return obj.RectTransform;
    }

    [Theory]
    [InlineData(0f, 120f, 48, 0f, 72f)]
    [InlineData(-30f, 120f, 0, -30f, 120f)]
    [InlineData(15f, 10f, 200, 15f, -190f)] // pixels are taken off as they come, even past the canvas edge
    public void The_element_is_lowered_by_the_bottom_inset_in_pixels(float x, float y, int inset, float expectedX, float expectedY)
    {
        // The inset must be in place before the component is added. With y 120 and inset 48 the
        // element lands at 72.
        _runtime.Screen.Resize(1080, 1920, inset);

        var banner = Banner("banner", new Vector2(x, y));

        Assert.Equal(new Vector2(expectedX, expectedY), banner.AnchoredPosition);
    }

    [Fact]
    public void UpdateAll_puts_active_elements_back_and_an_inactive_one_returns_when_enabled_again()
    {
        _runtime.Screen.Resize(1080, 1920, 48);
        var moved = Banner("moved", new Vector2(0, 120));
        var hidden = Banner("hidden", new Vector2(10, 300));
        hidden.SceneObject.SetActive(false);
        // A later change of the inset does not change the stored positions.
        _runtime.Screen.Resize(1080, 1920, 0);
        moved.AnchoredPosition = new Vector2(40, 500);
        hidden.AnchoredPosition = new Vector2(-5, -5);

        BannerOffset.UpdateAll();

        // 72 is still 120 - 48, although the inset is now 0 and the element was moved to y 500.
        Assert.Equal(new Vector2(0, 72), moved.AnchoredPosition);
        Assert.Equal(new Vector2(-5, -5), hidden.AnchoredPosition);
        hidden.SceneObject.SetActive(true);
        // Enabling applies the stored 300 - 48 = 252 without another UpdateAll.
        Assert.Equal(new Vector2(10, 252), hidden.AnchoredPosition);
    }
}
