/*
 * Checks how Instantiate copies a template and that objects in the template store do not run. The
 * first test builds a small hierarchy in the store, links it to itself and to an outside object,
 * and compares the copy with the source. The second steps the loop and looks for recorded
 * lifecycle steps.
 */
using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Tests.Core;

public class CopyTests
{
    private readonly Runtime _runtime = new();

    [Fact]
    public void A_copy_is_deep_and_references_inside_the_template_point_into_the_copy()
    {
        // Lives in the scene and not under the template, so the copy must keep pointing at this
        // same object.
        var outside = _runtime.CreateObject("outside");
        var template = _runtime.Scenes.Templates.Create("card", null, withRectTransform: false, active: true);
        template.Tag = "Card";
        template.Layer = 5;
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = _runtime.Scenes.Templates.Create("face", template.Transform, withRectTransform: false, active: false);
        var links = template.AddComponent<Links>();
        links.Child = child;
        links.Outside = outside;
        links.Numbers = [1, 2];
        links.Objects = [child, outside];
        // Sets the private counter to 7, so the 0 expected on the copy shows that this private
        // field is not carried over.
        links.Bump();

        var copy = _runtime.Instantiate(template);

        Assert.Equal("card (Copy)", copy.Name);
        Assert.Equal(("Card", 5), (copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The template sits in the store, but its copy becomes a root of the active scene.
        Assert.Contains(copy.Transform, _runtime.Scenes.ActiveScene.RootTransforms);
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        Assert.Equal("face", copiedChild.Name);
        Assert.False(copiedChild.ActiveSelf);
        var copiedLinks = copy.GetRequiredComponent<Links>();
        // The reference to the template's child is redirected to the copied child, while the
        // outside one is kept. The array below mixes both kinds to show that the rule is applied
        // per element.
        Assert.Same(copiedChild, copiedLinks.Child);
        Assert.Same(outside, copiedLinks.Outside);
        // A new list with equal contents is required; a shared one would let changes to the copy
        // reach the template.
        Assert.NotSame(links.Numbers, copiedLinks.Numbers);
        Assert.Equal([1, 2], copiedLinks.Numbers);
        Assert.Equal([copiedChild, outside], copiedLinks.Objects);
        Assert.Equal(0, copiedLinks.RuntimeCounter);
    }

    [Fact]
    public void The_template_store_never_runs_its_objects()
    {
        var template = _runtime.Scenes.Templates.Create("t", null, withRectTransform: false, active: true);
        var recorder = template.AddComponent<StepRecorder>();
        _runtime.Loop.StepFrames(3);

        // The object keeps its own active flag, yet counts as inactive in the hierarchy. Even
        // OnCreate is therefore absent from the journal after three frames.
        Assert.True(template.ActiveSelf);
        Assert.False(template.ActiveInHierarchy);
        Assert.Empty(recorder.Journal);
    }

    private sealed class Links : Component
    {
        public SceneObject? Child;
        public SceneObject? Outside;
        public List<int> Numbers = [];
        public SceneObject[] Objects = [];
        private int _runtimeCounter;

        public int RuntimeCounter => _runtimeCounter;

        public void Bump() => _runtimeCounter = 7;
    }
}
