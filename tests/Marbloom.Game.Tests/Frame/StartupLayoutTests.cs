/*
 * Checks three small components that act on their object when it is added to an active scene
 * object: one hides it, one destroys it and one moves it to its parent's origin. No test steps the
 * loop, so the effect must be complete when AddComponent returns.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Frame;

public sealed class StartupLayoutTests
{
    private readonly Runtime _runtime = new();

    [Fact]
    public void HideAtStartup_deactivates_the_object_with_its_children_and_others_can_show_it_again()
    {
        var panel = _runtime.CreateObject("panel");
        var child = _runtime.Scenes.ActiveScene.CreateObject("child", panel.Transform);

        panel.AddComponent<HideAtStartup>();

        Assert.False(panel.ActiveSelf);
        // The child is inactive through its parent, so showing the panel again brings it back
        // without touching the child.
        Assert.False(child.ActiveInHierarchy);
        panel.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void RemoveOnStartup_destroys_the_object_and_its_children_within_the_call()
    {
        var scene = _runtime.Scenes.ActiveScene;
        var doomed = _runtime.CreateObject("doomed");
        var child = scene.CreateObject("child", doomed.Transform);

        doomed.AddComponent<RemoveOnStartup>();

        Assert.True(doomed.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Being marked destroyed is not enough; the object must also have left the scene's list of
        // roots.
        Assert.DoesNotContain(doomed.Transform, scene.RootTransforms);
    }

    [Fact]
    public void ResetPositionAtStartup_puts_the_object_on_its_parents_origin_keeping_rotation_and_scale()
    {
        var parent = _runtime.CreateObject("parent").Transform;
        // A parent away from the world origin and rotated makes a reset of the local position
        // differ from a reset of the world position: the item must end at (3, 4, 5).
        parent.Position = new Vector3(3, 4, 5);
        parent.EulerAngles = new Vector3(0, 0, 90);
        var obj = _runtime.Scenes.ActiveScene.CreateObject("item", parent);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        obj.Transform.LocalScale = new Vector3(2, 3, 1);
        // Taken before the component is added, so the check compares with the value the engine
        // really held.
        var rotation = obj.Transform.LocalRotation;

        obj.AddComponent<ResetPositionAtStartup>();

        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(parent.Position, obj.Transform.Position);
        Assert.Equal(rotation, obj.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 3, 1), obj.Transform.LocalScale);
    }
}
