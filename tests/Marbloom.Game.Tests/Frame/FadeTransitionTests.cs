/*
 * Drives FadeTransition by hand, one loop step at a time, so that each frame's alpha can be
 * checked. Panel builds a canvas with a CanvasGroup for the fade to act on, and Steps collects the
 * group's alpha over the next frames. The world part test has no group and watches the colours of
 * a sprite and a shape instead. Show and Hide act in part at once and in part over the following
 * frames, so several checks stand between the call and the first step.
 */
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Frame;

/// <summary>
/// The fade that shows and hides screens and panels: its alpha and scale over game time, landing exactly on shown and
/// hidden, the sprites of a world part faded from their own colours, and frames that allocate nothing.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public sealed class FadeTransitionTests
{
    private const int FRAMES = 15; // a quarter of a second, past any fade

    private readonly Runtime _runtime = new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });

    [Fact]
    public void A_panel_fades_and_grows_in_then_fades_out_taking_no_taps_and_ends_inactive_exactly()
    {
        var (fade, group) = Panel();
        fade.SceneObject.SetActive(false);

        fade.Show();

        Assert.True(fade.SceneObject.ActiveSelf);
        // Checked before any step: Show itself must put the panel in its hidden pose, or a frame
        // could draw it at full size first.
        Assert.Equal((0f, fade.HiddenScale), (group.Alpha, group.Scale));
        var alphas = Steps(group);
        // Each alpha is paired with the one after it. Equal neighbours are allowed because the
        // fade ends before the last frame and the rest repeat 1.
        Assert.All(alphas.Zip(alphas.Skip(1)), pair => Assert.True(pair.First <= pair.Second));
        Assert.InRange(alphas[0], 0.01f, 0.5f);
        Assert.Equal((1f, 1f, true), (group.Alpha, group.Scale, group.Interactable));
        // The index counts from zero, so adding one gives the number of frames until alpha is
        // exactly 1. A duration of 0.17 s would be 10.2 frames at 60 a second, so the eleventh
        // must land on it.
        Assert.Equal(alphas.IndexOf(1f) + 1, (int)MathF.Ceiling(fade.Duration * 60f));
        Assert.False(fade.IsFading);

        fade.Hide();

        // Taps stop with the call to Hide, while the object stays active until the fade has run
        // out.
        Assert.False(group.Interactable);
        Assert.True(fade.SceneObject.ActiveSelf && !fade.IsShowing);
        alphas = Steps(group);
        Assert.All(alphas.Zip(alphas.Skip(1)), pair => Assert.True(pair.First >= pair.Second));
        Assert.Equal((0f, fade.HiddenScale), (group.Alpha, group.Scale));
        Assert.False(fade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Show_and_hide_are_kept_when_already_there_and_a_turn_midway_starts_from_where_it_stands()
    {
        var (fade, group) = Panel();

        fade.Show();
        _runtime.Loop.Step();
        // The panel already stood at full alpha, so Show must not start again from hidden.
        Assert.Equal(1f, group.Alpha);
        fade.Hide();
        _runtime.Loop.StepFrames(4);
        var midway = group.Alpha;
        Assert.InRange(midway, 0.05f, 0.95f);

        // Three turns with no frame between them: the last one decides the direction, and the
        // alpha must go on from midway.
        fade.Show();
        fade.Hide();
        fade.Show();

        Assert.True(group.Interactable);
        _runtime.Loop.Step();
        Assert.True(group.Alpha > midway);
        _runtime.Loop.StepFrames(FRAMES);
        Assert.Equal(1f, group.Alpha);
        Assert.True(fade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_world_part_fades_its_sprites_and_shapes_from_their_own_colours_and_back()
    {
        var part = _runtime.Scenes.ActiveScene.CreateObject("part");
        var sprite = _runtime.Scenes.ActiveScene.CreateObject("cover", part.Transform).AddComponent<SpriteRenderer>();
        // An alpha below 1 and unequal channels reveal a fade that ends at plain 1 or touches more
        // than alpha.
        sprite.Color = new Color(0.5f, 0.2f, 0.4f, 0.8f);
        var shape = part.AddComponent<SpriteShape>();
        shape.Color = new Color(1f, 1f, 0.9f, 1f);
        var fade = part.AddComponent<FadeTransition>();

        fade.Hide();
        _runtime.Loop.StepFrames(3);
        // The upper bound lies below the sprite's own 0.8, so the fade has begun; the lower one is
        // above zero, so it has not ended.
        Assert.InRange(sprite.Color.A, 0.05f, 0.75f);
        Assert.Equal((0.5f, 0.2f, 0.4f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
        _runtime.Loop.StepFrames(FRAMES);
        Assert.False(part.ActiveSelf);
        Assert.Equal((0f, 0f), (sprite.Color.A, shape.Color.A));

        fade.Show();
        _runtime.Loop.StepFrames(FRAMES);

        // At alpha 0 the current colour no longer tells what the full one was, so the fade must
        // have kept the 0.8 elsewhere.
        Assert.Equal(new Color(0.5f, 0.2f, 0.4f, 0.8f), sprite.Color);
        Assert.Equal(new Color(1f, 1f, 0.9f, 1f), shape.Color);
    }

    [Fact]
    public void Fading_in_and_out_allocates_nothing_once_warm()
    {
        var (fade, _) = Panel();
        // One full round first, so that what is allocated only on first use falls outside the
        // measurement.
        fade.Hide();
        _runtime.Loop.StepFrames(FRAMES);
        fade.Show();
        _runtime.Loop.StepFrames(FRAMES);

        // Counts this thread only, the one that steps the loop. The measured part uses StepFrames
        // and no assertions, because the list in Steps would itself allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            fade.Hide();
            _runtime.Loop.StepFrames(FRAMES);
            fade.Show();
            _runtime.Loop.StepFrames(FRAMES);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private (FadeTransition Fade, CanvasGroup Group) Panel()
    {
        var canvas = _runtime.Scenes.ActiveScene.CreateUIObject("canvas");
        canvas.AddComponent<Canvas>();
        var panel = _runtime.Scenes.ActiveScene.CreateUIObject("panel", canvas.Transform);
        var group = panel.AddComponent<CanvasGroup>();
        return (panel.AddComponent<FadeTransition>(), group);
    }

    /// <summary>The group's alpha after each of the next frames.</summary>
    private List<float> Steps(CanvasGroup group)
    {
        var alphas = new List<float>();
        for (var i = 0; i < FRAMES; i++)
        {
            _runtime.Loop.Step();
            alphas.Add(group.Alpha);
        }
        return alphas;
    }
}
