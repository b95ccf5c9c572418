namespace Marbloom.Engine.Tweens;

/// <summary>What sets a tween's value, beside the object it works on, which a frame reads ahead of the call.</summary>
internal readonly struct TweenSetter(object setter)
{
    /// <summary>An <c>Action&lt;float&gt;</c>, an <c>Action&lt;Vector3&gt;</c> or a <c>Transform</c>, as the kind in <see cref="TweenMotions.Flags"/> says.</summary>
    public readonly object Setter = setter;

    /// <summary>A delegate's target (its closure, say), or the transform itself.</summary>
    public readonly object? Target = setter is Delegate action ? action.Target : setter;
}
