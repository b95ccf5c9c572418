/*
 * Checks which button, if any, a touch fires, and how the pointer turns fed samples into per-frame
 * state. Most tests place widgets around the canvas centre, send Tap or a separate Press and
 * Release through the fixture, and read the counters returned by CountClicks. The pointer test
 * feeds samples straight to the runtime and steps single frames instead. The last test measures
 * allocation, so it first warms up the same paths that it then measures.
 */
using System.Numerics;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. CanvasTests, which
/// also measures allocation, is in the same one.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public sealed class ButtonTapTests
{
    private static readonly Vector2 _size = new(100, 60);
    private readonly UIFixture _ui = new();

    [Fact]
    public void Only_the_topmost_button_under_the_touch_fires_later_siblings_and_higher_canvases_on_top()
    {
        // At 100 wide, Below covers x from -50 to 50 and Above from -20 to 80. The tap at 10
        // therefore hits both and goes to Above, while the tap at -40 hits Below alone.
        var below = _ui.Button("Below", Vector2.Zero, _size);
        var above = _ui.Button("Above", new Vector2(30, 0), _size);
        var overlay = _ui.NewCanvas("Overlay", sortingOrder: 5);
        var onOverlay = _ui.Button("OnOverlay", new Vector2(0, 200), _size, overlay.Transform);
        // Created after the overlay but drawn beneath it: sorting order, not creation, decides.
        var late = _ui.NewCanvas("Late", sortingOrder: 1);
        var underOverlay = _ui.Button("UnderOverlay", new Vector2(0, 200), _size, late.Transform);
        var counts = new[] { below, above, onOverlay, underOverlay }.Select(UIFixture.CountClicks).ToArray();

        _ui.Tap(new Vector2(10, 0));
        _ui.Tap(new Vector2(-40, 0));
        _ui.Tap(new Vector2(0, 200));

        Assert.Equal([1, 1, 1, 0], counts.Select(c => c()));
    }

    /// <summary>
    /// The first value only labels the case in the test output. The panel is added after the button
    /// and covers it entirely, so the tap meets the panel first.
    /// </summary>
    [Theory]
    [InlineData("blocking image", true, false)]
    [InlineData("image that lets taps through", false, true)]
    public void An_image_over_a_button_swallows_the_tap_unless_it_lets_taps_through(string _, bool raycastTarget, bool buttonFires)
    {
        var button = _ui.Button("Button", Vector2.Zero, _size);
        var clicks = UIFixture.CountClicks(button);
        _ui.Widget("Panel", Vector2.Zero, new Vector2(400, 400)).AddComponent<Image>().RaycastTarget = raycastTarget;

        _ui.Tap(Vector2.Zero);

        Assert.Equal(buttonFires ? 1 : 0, clicks());
    }

    [Fact]
    public void Labels_do_not_block_and_an_icon_inside_a_button_passes_the_tap_to_it()
    {
        var button = _ui.Button("Button", Vector2.Zero, _size);
        var clicks = UIFixture.CountClicks(button);
        // The icon is a child of the button, so a tap that lands on it counts for the button. The
        // caption is a later sibling that covers everything, and would swallow the tap if labels
        // blocked as images do.
        _ui.Widget("Icon", Vector2.Zero, new Vector2(20, 20), button.Transform).AddComponent<Image>();
        _ui.Widget("Caption", Vector2.Zero, new Vector2(400, 400)).AddComponent<TextLabel>();

        _ui.Tap(Vector2.Zero);

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_press_on_one_button_and_a_release_on_another_fires_neither()
    {
        // The buttons cover x from -150 to -50 and from 50 to 150, so the press and the release
        // each land squarely on a different one.
        var left = _ui.Button("Left", new Vector2(-100, 0), _size);
        var right = _ui.Button("Right", new Vector2(100, 0), _size);
        var leftClicks = UIFixture.CountClicks(left);
        var rightClicks = UIFixture.CountClicks(right);

        _ui.Press(new Vector2(-100, 0));
        _ui.Release(new Vector2(100, 0));

        Assert.Equal((0, 0), (leftClicks(), rightClicks()));
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("button switched off")]
    [InlineData("object hidden")]
    public void A_button_that_cannot_be_used_does_not_fire(string how)
    {
        var button = _ui.Button("Button", Vector2.Zero, _size);
        var clicks = UIFixture.CountClicks(button);
        switch (how)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "button switched off":
                button.Enabled = false;
                button.SceneObject.GetRequiredComponent<Image>().Enabled = false;
                break;
            // Handles "object hidden", but also any string not listed above, so a new row needs
            // its own case or it will silently test hiding.
            default:
                button.SceneObject.SetActive(false);
                break;
        }

        _ui.Tap(Vector2.Zero);

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_tap_fires_once_even_when_frames_run_on_without_a_new_pointer_sample()
    {
        var clicks = UIFixture.CountClicks(_ui.Button("Button", Vector2.Zero, _size));

        _ui.Press(Vector2.Zero);
        // The pointer stays down through these frames without a new sample. Neither the held press
        // nor the old release may count again, or the total would pass one.
        _ui.Runtime.Loop.StepFrames(3);
        _ui.Release(Vector2.Zero);
        _ui.Runtime.Loop.StepFrames(3);

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_pointer_reports_each_edge_in_the_frame_after_its_sample_only()
    {
        var pointer = _ui.Runtime.Pointer;
        var seen = new List<(bool Down, bool WentDown, bool WentUp)>();

        // Reads the pointer after exactly one frame, so each entry in the list is the state of a
        // single frame.
        void StepAndLook()
        {
            _ui.Runtime.Loop.Step();
            seen.Add((pointer.IsDown, pointer.WentDown, pointer.WentUp));
        }

        pointer.Feed(new Vector2(5, 6), isDown: true);
        StepAndLook();
        StepAndLook();
        pointer.Feed(new Vector2(7, 8), isDown: true);
        StepAndLook();
        pointer.Feed(new Vector2(7, 8), isDown: false);
        StepAndLook();
        StepAndLook();

        // In frame order: pressed, held without a sample, moved while held, released, idle. An
        // edge shows in one frame only, and a sample that merely moves the pointer raises none.
        // The position keeps the last sample.
        Assert.Equal([(true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false)], seen);
        Assert.Equal(new Vector2(7, 8), pointer.Position);
    }

    [Fact]
    public void Steady_frames_and_taps_on_empty_space_allocate_nothing()
    {
        _ui.Button("Button", Vector2.Zero, _size);
        var list = _ui.Widget("List", new Vector2(0, -200), new Vector2(300, 300));
        list.AddComponent<VerticalLayout>().Spacing = 4;
        for (var i = 0; i < 5; i++)
            _ui.Widget("Row" + i, Vector2.Zero, new Vector2(300, 40), list.Transform).AddComponent<Image>();
        // Warm-up: the first tap and frames may allocate for set-up and layout, which must not
        // fall inside the measured span. The point lies outside both the button and the list.
        _ui.Tap(new Vector2(200, 400));
        _ui.Runtime.Loop.StepFrames(3);

        // Counts only this thread's allocations, so work on other threads neither disturbs the
        // result nor is covered by it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _ui.Runtime.Loop.StepFrames(10);
        _ui.Tap(new Vector2(200, 400));
        // Lands among the list's rows, well below the button, so the measured frames also include
        // a pointer held over images that have no button.
        _ui.Press(new Vector2(0, -200));
        _ui.Runtime.Loop.StepFrames(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
