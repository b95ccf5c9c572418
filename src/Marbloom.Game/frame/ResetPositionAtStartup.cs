using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Game.Frame;

/// <summary>Moves its object to its parent's origin when created; rotation and scale stay as authored.</summary>
public sealed class ResetPositionAtStartup : Component
{
    protected override void OnCreate() => Transform.LocalPosition = Vector3.Zero;
}
