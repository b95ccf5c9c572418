using Marbloom.Engine.Core;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board.Lessons;

/// <summary>
/// Two tips, each shown once in a player's life and then remembered: the first time a chain being dragged reaches the
/// rules' bloom length, and the first time a bloom is on the board (left out when a chain through it scores no more).
/// A tip never holds back the drag under way; the next touch dismisses it, and that touch starts no chain.
/// </summary>
public sealed class LessonTips : Component
{
    public const string BLOOM_LENGTH_KEY = LessonLine.BLOOM_LENGTH_KEY;
    public const string BLOOM_KEY = LessonLine.BLOOM_KEY;

    public BoardView? Board;

    public SceneObject? Panel;

    public TextLabel? Line;

    /// <summary>The pictures beside the line, one for each tip; the other is hidden.</summary>
    public SceneObject? BloomLengthPicture;

    public SceneObject? BloomPicture;

    private BoardView _board = null!;

    // Read once at start and kept in step when set, so the frames between tips read no file.
    private bool _learnedBloomLength;
    private bool _learnedBloom;

    /// <summary>True while a tip is on show.</summary>
    public bool IsShown => Panel is { } panel && panel.ActiveSelf;

    /// <summary>Called by the board on a touch going down: true when it dismissed a tip, so it starts no chain.</summary>
    public bool TryDismiss()
    {
        if (!IsShown)
            return false;
        Panel!.SetActive(false);
        return true;
    }

    protected override void OnCreate()
    {
        _board = Board ?? throw new InvalidOperationException($"{SceneObject.Name}: the tips have no board.");
        _board.Tips = this;
        Panel?.SetActive(false);
    }

    protected override void OnStart()
    {
        _learnedBloomLength = Settings.LearnedBloomLength();
        _learnedBloom = Settings.LearnedBloom() || GameRules.Of(Runtime).BloomChainMultiplier <= 1;
    }

    protected override void OnUpdate()
    {
        // A tip belongs to the round on screen: the title or the lesson in its place hides it.
        if (IsShown && (!_board.IsPlaying || _board.Lesson?.IsActive == true))
            Panel!.SetActive(false);
        if ((_learnedBloomLength && _learnedBloom) || IsShown || !_board.IsPlaying || _board.Lesson?.IsActive == true)
            return;
        var round = _board.Round;
        if (!_learnedBloomLength && round.Chain.Count >= round.Rules.BloomLength)
        {
            _learnedBloomLength = true;
            Settings.SetLearnedBloomLength(true);
            Show(BLOOM_LENGTH_KEY, round.Rules);
        }
        else if (!_learnedBloom && round.Chain.IsEmpty && !_board.IsAnimating && HoldsBloom(round.Grid))
        {
            _learnedBloom = true;
            Settings.SetLearnedBloom(true);
            Show(BLOOM_KEY, round.Rules);
        }
    }

    private static bool HoldsBloom(BoardGrid grid)
    {
        for (var i = 0; i < grid.Count; i++)
        {
            if (grid[grid.CellAt(i)].IsBloom)
                return true;
        }
        return false;
    }

    private void Show(string key, RoundRules rules)
    {
        if (Line is not null)
            Line.Text = LessonLine.Text(key, rules);
        BloomLengthPicture?.SetActive(key == BLOOM_LENGTH_KEY);
        BloomPicture?.SetActive(key == BLOOM_KEY);
        Panel?.SetActive(true);
    }
}
