namespace Marbloom.Engine.Core;

/// <summary>
/// A component that caches something worked out from its object's world placement. While its transform counts it
/// (<see cref="Transform.WatchPlacement"/>), every change of a local position, rotation, scale, rect layout or parent on
/// the object or any of its parents calls <see cref="PlacementChanged"/>, so the cache is refreshed only when it is stale.
/// </summary>
internal interface IPlacementWatcher
{
    void PlacementChanged();
}
