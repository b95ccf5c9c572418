namespace Marbloom.Engine.Tweens;

/// <summary>
/// What a tween's handle finds in its slot: the version that tells a stale handle, the state, where its
/// <see cref="TweenMotions"/> stands in the running order, and the fields a frame does not need (tags and callbacks).
/// </summary>
internal struct TweenRecord
{
    public int Version;
    public TweenState State;
    public int Index;
    public long CreatedFrame;
    public object? Target;
    public object? Id;
    public Action? OnComplete;
    public Action? OnUpdate;
}

internal enum TweenState : byte
{
    Free,
    Running,
    Ended,
}
