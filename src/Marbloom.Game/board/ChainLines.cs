using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Feeds the chain drawer while a chain is dragged: the chained marbles when the chain changed, and where the touch is
/// every frame. The drawer only ever reads what it is given here.
/// </summary>
public sealed class ChainLines : Component
{
    public const string DRAW_EVENT = "START";
    public const string STOP_EVENT = "STOP";

    /// <summary>
    /// Draws the chain while <see cref="DRAW_EVENT"/> holds: a spline through its variable "chain" (the chained marbles,
    /// the first and the last twice so the spline runs from end to end) and a curve from its variable "last" (the last
    /// marble) through <see cref="ChainBend"/> to <see cref="ChainTouch"/>, which follow the touch.
    /// </summary>
    public StateMachine? ChainDrawer;

    public SceneObject? ChainBend;

    public SceneObject? ChainTouch;

    private List<SceneObject>? _chain;
    private Variable<SceneObject>? _last;
    private int _fedCount;
    private SceneObject? _fedLast;
    private bool _drawing;

    /// <summary>Draws the chain through <paramref name="cells"/>' marbles and on to <paramref name="pointer"/> (screen pixels from the top-left).</summary>
    public void Draw(IReadOnlyList<Cell> cells, MarbleViews views, Camera camera, Vector2 pointer)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(views);
        ArgumentNullException.ThrowIfNull(camera);
        var count = cells.Count;
        if (count == 0 || ChainDrawer is null || _chain is null)
            return;
        var lastMarble = views.ViewAt(cells[^1]).SceneObject;
        if (_fedCount != count || _fedLast != lastMarble)
            Feed(cells, views, lastMarble);
        var last = lastMarble.Transform.Position;
        var touch = camera.ScreenToWorldPoint(new Vector3(pointer.X, Runtime.Screen.Height - pointer.Y, 10f));
        touch.Z = last.Z;
        if (ChainTouch is not null)
            ChainTouch.Transform.Position = touch;
        if (ChainBend is not null)
            ChainBend.Transform.Position = Vector3.Lerp(last, touch, 0.5f);
        if (!_drawing)
        {
            _drawing = true;
            ChainDrawer.SendEvent(DRAW_EVENT);
        }
    }

    public void Stop()
    {
        _chain?.Clear();
        _fedCount = 0;
        _fedLast = null;
        if (!_drawing)
            return;
        _drawing = false;
        ChainDrawer?.SendEvent(STOP_EVENT);
    }

    protected override void OnStart()
    {
        if (ChainDrawer is null)
            return;
        _chain = ChainDrawer.Variables.Get<List<SceneObject>>("chain").Value;
        _last = ChainDrawer.Variables.Get<SceneObject>("last");
    }

    private void Feed(IReadOnlyList<Cell> cells, MarbleViews views, SceneObject lastMarble)
    {
        _chain!.Clear();
        _chain.Add(views.ViewAt(cells[0]).SceneObject);
        for (var i = 0; i < cells.Count; i++)
            _chain.Add(views.ViewAt(cells[i]).SceneObject);
        _chain.Add(lastMarble);
        _last!.Value = lastMarble;
        _fedCount = cells.Count;
        _fedLast = lastMarble;
    }
}
