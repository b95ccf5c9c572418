using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Input;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Turns the touch into chain steps on the landed marbles under it: a step the chain turns down wiggles that marble with
/// the refusal sound, once while it is touched. Draws the chain being dragged with <see cref="ChainLines"/> and shows
/// its length and worth in the <see cref="Bubble"/> by the touch.
/// </summary>
public sealed class ChainDrag : Component
{
    public const string REFUSE_SOUND = "Refuse";

    public DragBubble? Bubble;

    private MarbleViews _views = null!;
    private TouchPicker _picker = null!;
    private ChainLines _lines = null!;

    /// <summary>The cell the touch was last turned down on, so a touch resting there is turned down once.</summary>
    private Cell? _refused;

    /// <summary>
    /// Follows the touch over <paramref name="round"/>'s board for a frame: it starts a chain as it goes down, steps the
    /// chain while it is held; true when it lets go of a chain, which is the board's to release.
    /// </summary>
    public bool Follow(IPlayedRound round, PointerInput pointer, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentNullException.ThrowIfNull(pointer);
        var chain = round.Chain;
        // A release still playing holds back only the marbles on their way: those that have landed take the touch.
        if (pointer.WentDown && !round.IsOver)
        {
            if (TryLandedCellUnder(pointer.Position, camera, out var cell))
                Begin(chain, cell);
        }
        else if (pointer.IsDown && !chain.IsEmpty)
        {
            if (TryLandedCellUnder(pointer.Position, camera, out var cell))
                Extend(chain, cell);
            else
                _refused = null;
        }
        else if (pointer.WentUp && !chain.IsEmpty)
        {
            return true;
        }
        return false;
    }

    /// <summary>Draws <paramref name="round"/>'s chain up to the touch, with its bubble, or neither while there is none.</summary>
    public void Show(IPlayedRound round, Vector2 pointer, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(round);
        var chain = round.Chain;
        _lines.Draw(chain.Cells, _views, camera, pointer);
        if (Bubble is null)
            return;
        if (chain.IsEmpty)
            Bubble.Hide();
        else
            Bubble.Show(chain.Count, round.ChainScore, chain.Count >= round.Grid.Rules.BloomLength, pointer);
    }

    /// <summary>Cancels any chain being dragged and drags one through <paramref name="cells"/> in order, as a touch would.</summary>
    public void DragThrough(Chain chain, IReadOnlyList<Cell> cells)
    {
        ArgumentNullException.ThrowIfNull(chain);
        ArgumentNullException.ThrowIfNull(cells);
        Cancel(chain);
        if (cells.Count > 0 && Begin(chain, cells[0]))
        {
            for (var i = 1; i < cells.Count; i++)
                Extend(chain, cells[i]);
        }
    }

    /// <summary>Ends the drag once its chain has been released: the lines and the bubble go, its marbles stay lit for the pop.</summary>
    public void LetGo()
    {
        _refused = null;
        _lines.Stop();
        Bubble?.Hide();
    }

    /// <summary>Drops the chain being dragged, if any, as a touch that never let go: its marbles go dark, the chain is cleared.</summary>
    public void Cancel(Chain? chain)
    {
        if (chain?.Cells is { } cells)
        {
            for (var i = 0; i < cells.Count; i++)
                _views.ViewAt(cells[i]).SetHighlighted(false);
        }
        _lines.Stop();
        Bubble?.Hide();
        chain?.Clear();
    }

    protected override void OnCreate()
    {
        _views = SceneObject.GetRequiredComponent<MarbleViews>();
        _picker = SceneObject.GetRequiredComponent<TouchPicker>();
        _lines = SceneObject.GetRequiredComponent<ChainLines>();
    }

    private bool Begin(Chain chain, Cell cell)
    {
        if (!chain.Start(cell))
            return false;
        _views.ViewAt(cell).SetHighlighted(true);
        return true;
    }

    private void Extend(Chain chain, Cell cell)
    {
        var last = chain.Last;
        switch (chain.TryExtend(cell))
        {
            case ChainStep.Added:
                _views.ViewAt(cell).SetHighlighted(true);
                break;
            case ChainStep.SteppedBack:
                _views.ViewAt(last).SetHighlighted(false);
                break;
            case ChainStep.Refused:
                // The chain's own marbles under the touch are no attempt; a new cell is turned down once while touched.
                if (!chain.Contains(cell) && _refused != cell)
                {
                    _refused = cell;
                    _views.ViewAt(cell).Wiggle();
                    Globals.SoundManager?.Play(REFUSE_SOUND);
                }
                return;
        }
        _refused = null;
    }

    private bool TryLandedCellUnder(Vector2 pointer, Camera camera, out Cell cell)
    {
        cell = default;
        return _picker.MarbleUnder(pointer, camera) is { } marble && _views.TryCellOf(marble, out cell) && _views.ViewAt(cell).HasLanded;
    }
}
