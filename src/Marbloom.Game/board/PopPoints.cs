using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.Board;

/// <summary>
/// Has the points placer show the "+points" label of a chain that popped: it is handed the chain's last marble and the
/// points once, finds where that marble stands on the canvas and shows the label there itself.
/// </summary>
public sealed class PopPoints : Component
{
    public const string PLACE_EVENT = "PLACE";

    /// <summary>
    /// Shows the label on <see cref="PLACE_EVENT"/>: its variable "marble" (the chain's last marble) turned into a canvas
    /// point, with its variable "points".
    /// </summary>
    public StateMachine? PointsPlacer;

    /// <summary>The label the placer shows, hidden by <see cref="Clear"/>.</summary>
    public PointsLabel? Label;

    private Variable<SceneObject>? _marble;
    private Variable<int>? _points;

    public void Show(int points, SceneObject marble)
    {
        ArgumentNullException.ThrowIfNull(marble);
        if (PointsPlacer is null || _marble is null || _points is null)
            return;
        _marble.Value = marble;
        _points.Value = points;
        PointsPlacer.SendEvent(PLACE_EVENT);
    }

    /// <summary>Hides a label still rising, so it does not rise over the screen that takes the board's place.</summary>
    public void Clear() => Label?.Hide();

    protected override void OnStart()
    {
        if (PointsPlacer is null)
            return;
        _marble = PointsPlacer.Variables.Get<SceneObject>("marble");
        _points = PointsPlacer.Variables.Get<int>("points");
    }
}
