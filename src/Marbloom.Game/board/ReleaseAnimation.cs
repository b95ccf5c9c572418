using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Plays a release on the marble views: the chain popping with its sparkles, sound, points and (for a bloom, with
/// vibration on) a shake, then the falls and the new marbles dropping in, column after column, then a reshuffle when
/// the board had no chain left. The board counts as animating until the last marble has settled.
/// </summary>
public sealed class ReleaseAnimation : Component
{
    public const string SPARKLE_POOL = "sparkle";
    public const string POP_SOUND = "Button";

    private const float POP_WAIT = 0.2f;
    private const float FALL_DURATION = 0.38f;
    private const float COLUMN_STAGGER = 0.035f;
    private const float SHUFFLE_DURATION = 0.45f;

    /// <summary>Shakes the board when a bloom bursts, while the haptic setting is on.</summary>
    public BoardShake? Shake;

    private MarbleViews _views = null!;
    private BoardLayout _layout = null!;
    private PopPoints _points = null!;
    private float _busyUntil;

    /// <summary>True while a release is still playing.</summary>
    public bool IsPlaying => Runtime.Time.Time < _busyUntil;

    /// <summary>Plays what <paramref name="result"/> did to <paramref name="grid"/>, which already stands as the release left it.</summary>
    public void Play(ReleaseResult result, BoardGrid grid)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(grid);
        _views.ReturnFading();
        _views.BeginMoves();
        Pop(result.Pop);
        var falls = result.Falls;
        // Every cell a marble leaves is cleared before any marble lands, as one may land where another left.
        for (var i = 0; i < falls.Count; i++)
            _views.Vacate(falls[i].From);
        for (var i = 0; i < falls.Count; i++)
        {
            var move = falls[i];
            _views.Move(move.From, move.To)?.FallTo(_layout.CellPosition(move.To), FallWait(move.To), FALL_DURATION);
        }
        var drops = result.Drops;
        for (var i = 0; i < drops.Count; i++)
        {
            var move = drops[i];
            var view = _views.Drop(move.Marble, _layout.CellPosition(move.From), move.To);
            view.FallTo(_layout.CellPosition(move.To), FallWait(move.To), FALL_DURATION, dropping: true);
        }
        _views.EndMoves();
        var settled = POP_WAIT + (grid.Columns * COLUMN_STAGGER) + FALL_DURATION;
        if (result.Reshuffled)
        {
            _views.BeginMoves();
            var shuffle = result.Shuffle;
            for (var i = 0; i < shuffle.Count; i++)
            {
                var move = shuffle[i];
                _views.Move(move.From, move.To)?.FallTo(_layout.CellPosition(move.To), settled, SHUFFLE_DURATION);
            }
            _views.EndMoves();
            settled += SHUFFLE_DURATION;
        }
        _views.FillGaps();
        _busyUntil = Runtime.Time.Time + settled;
    }

    /// <summary>Lets the views of a chain too short to pop spring back to rest, shaking their heads.</summary>
    public void SpringBack(IReadOnlyList<Cell> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        for (var i = 0; i < chain.Count; i++)
        {
            var view = _views.ViewAt(chain[i]);
            view.SpringBack();
            view.Wiggle();
        }
    }

    /// <summary>Ends the wait for a release to settle, as the board is shown afresh.</summary>
    public void Stop() => _busyUntil = 0f;

    protected override void OnCreate()
    {
        _views = SceneObject.GetRequiredComponent<MarbleViews>();
        _layout = SceneObject.GetRequiredComponent<BoardLayout>();
        _points = SceneObject.GetRequiredComponent<PopPoints>();
    }

    private static float FallWait(Cell to) => POP_WAIT + (to.Column * COLUMN_STAGGER);

    private void Pop(PopResult pop)
    {
        var popped = pop.Popped;
        SceneObject? last = null;
        for (var i = 0; i < popped.Count; i++)
        {
            var cell = popped[i].Cell;
            if (_views.Fade(cell) is not { } view)
                continue;
            if (cell == pop.BloomCell)
                last = view.SceneObject;
            view.PopOut();
            Sparkle(view.Transform.Position);
        }
        if (last is not null)
            _points.Show(pop.ScoreGained, last);
        if (pop.BloomBurst && Settings.Haptic())
            Shake?.Play();
        Globals.SoundManager?.Play(POP_SOUND);
    }

    private static void Sparkle(Vector3 position)
    {
        var pools = Globals.PoolManager;
        if (pools is null)
            return;
        pools.Spawn(SPARKLE_POOL, null).Transform.Position = position + new Vector3(0f, 0f, -0.5f);
    }
}
