using Marbloom.Engine.Core;

namespace Marbloom.Game.Frame;

/// <summary>Destroys its object within its own creation step, so nothing else in the frame ever sees the object.</summary>
public sealed class RemoveOnStartup : Component
{
    protected override void OnCreate() => SceneObject.DestroyImmediate();
}
