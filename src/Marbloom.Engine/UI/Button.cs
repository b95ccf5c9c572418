using Marbloom.Engine.Core;

namespace Marbloom.Engine.UI;

/// <summary>
/// Reacts to a tap: a touch that goes down and comes up on it while it is the topmost element there. The authored
/// <see cref="OnClick"/> calls are checked when the button is created, and one that cannot be made is logged then and
/// skipped on every tap; code adds its own reactions through <see cref="Clicked"/>.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;

    /// <summary>Called in list order on each tap, before <see cref="Clicked"/>.</summary>
    public List<ButtonCall> OnClick = [];

    // The object's path from its root, as messages name the button.
    private string _name = string.Empty;

    public event Action? Clicked;

    protected override void OnCreate()
    {
        _name = PathOf(SceneObject.Transform);
        for (var i = 0; i < OnClick.Count; i++)
        {
            var problem = OnClick[i].Bind();
            if (problem is not null)
                Log.Error($"Button '{_name}': on-click call {i + 1}, {OnClick[i].Describe()}, cannot be made: {problem}");
        }
    }

    /// <summary>Runs the button's reactions as a tap does; a call that throws is logged and the others still run.</summary>
    internal void Click()
    {
        for (var i = 0; i < OnClick.Count; i++)
        {
            try
            {
                OnClick[i].Invoke(Log, _name);
            }
            catch (Exception failure)
            {
                Log.Exception(failure);
            }
        }

        try
        {
            Clicked?.Invoke();
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }

    private static string PathOf(Transform transform) =>
        transform.Parent is null ? transform.SceneObject.Name : PathOf(transform.Parent) + "/" + transform.SceneObject.Name;
}
