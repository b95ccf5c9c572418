using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.Actions;

/// <summary>
/// An action that draws with a line object of its own: the line's material, colours, widths and number of points, and
/// whether the latest line goes when the state is left.
/// </summary>
public abstract class LineDrawingAction : StateAction
{
    public Param<Material?> material = Param<Material?>.None();
    public Param<Color> startColour = new(Color.Clear);
    public Param<Color> endColour = new(Color.White);
    public Param<float> startWidth = new(0f);
    public Param<float> endWidth = new(1f);
    public Param<int> numberOfPoints = new(10);
    public bool everyFrame;
    public bool destroyOnExit;

    private SceneObject? _line;

    /// <summary>The renderer of the latest line, or null when there is none or it has gone.</summary>
    protected LineRenderer? LatestLine => _line?.GetComponent<LineRenderer>();

    /// <summary>The style and the line are set back; whether the line goes on exit is each action's own to reset.</summary>
    public override void Reset()
    {
        material = Param<Material?>.None();
        startColour = new Param<Color>(Color.Clear);
        endColour = new Param<Color>(Color.White);
        startWidth = new Param<float>(0f);
        endWidth = new Param<float>(1f);
        numberOfPoints = new Param<int>(10);
        everyFrame = false;
        _line = null;
    }

    public override void OnExit()
    {
        if (destroyOnExit)
            DestroyLine();
    }

    /// <summary>Makes a new line object, which becomes the latest line, in the action's style.</summary>
    protected LineRenderer CreateLine()
    {
        var renderer = LineObject.Create(Runtime, material, out _line);
        ApplyStyle(renderer);
        return renderer;
    }

    protected void DestroyLine()
    {
        _line?.Destroy();
        _line = null;
    }

    protected void ApplyStyle(LineRenderer renderer)
    {
        renderer.StartColor = startColour.Value;
        renderer.EndColor = endColour.Value;
        renderer.StartWidth = startWidth.Value;
        renderer.EndWidth = endWidth.Value;
    }
}
