namespace Marbloom.Engine.Core;

/// <summary>
/// Authored data that a copy of its component must not share (a state machine's graph). The copier hands a function that
/// maps references into the template to the matching parts of the copy.
/// </summary>
public interface IDeepCopyable
{
    object DeepCopy(Func<object?, object?> remap);
}
