using Marbloom.Engine.Core;

namespace Marbloom.Game.Frame;

/// <summary>Deactivates its object, and with it the object's children, as soon as it is created.</summary>
public sealed class HideAtStartup : Component
{
    protected override void OnCreate() => SceneObject.SetActive(false);
}
