using Marbloom.Engine.Core;

namespace Marbloom.Engine.UI;

/// <summary>
/// Fades and scales a part of a canvas as one: every image and label under it is drawn with its alpha times
/// <see cref="Alpha"/>, and placed <see cref="Scale"/> times as far from the centre of this object's rect. Groups
/// inside groups multiply. While <see cref="Interactable"/> is false nothing under it answers a tap, and what it covers
/// does not get the tap either: a panel on its way out takes no second tap meant for itself.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;

    public float Scale = 1f;

    public bool Interactable = true;
}
