using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Board;
using Marbloom.Rules;

namespace Marbloom.Game.Levels;

/// <summary>
/// Plays a level of the path on the board, in the tournament round's place (which stays as saved): the same touch,
/// lines, bubble, release and praise, the level's goals in the <see cref="Header"/>, and at its end the
/// <see cref="Card"/>, once the last pop has played. A win's stars are kept before the card shows, so a kill during
/// it keeps them; a level in progress is not saved, and a killed one starts afresh. The card's buttons tell the
/// <see cref="ScreenFlow"/> <see cref="NEXT_EVENT"/> (the flow shows the next level's goal card and starts it through
/// <see cref="Start"/>), <see cref="RETRY_EVENT"/> (after dealing the level anew) or <see cref="MAP_EVENT"/>.
/// </summary>
public sealed class LevelPlay : Component
{
    public const string NEXT_EVENT = "NEXT";
    public const string RETRY_EVENT = "RETRY";
    public const string MAP_EVENT = "MAP";

    public LevelHeader? Header;

    public LevelEndCard? Card;

    public StateMachine? ScreenFlow;

    private BoardView _board = null!;
    private ChainRelease _release = null!;
    private bool _cardDue;

    /// <summary>The level playing, or the one played last; 0 before any.</summary>
    public int Number { get; private set; }

    /// <summary>True from <see cref="Start"/> until the player leaves the level (its end card included).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The level's round on the board; null before the first level.</summary>
    public LevelRound? Round { get; private set; }

    /// <summary>Starts level <paramref name="number"/> on the board from the runtime's random sequence, and hands it the touch.</summary>
    public void Start(int number)
    {
        if (GameLevels.Find(Runtime, number) is not { } level)
        {
            Log.Warning($"Levels: there is no level {number}; the board stays as it is");
            return;
        }
        Play(level);
    }

    /// <summary>Starts <paramref name="level"/> on the board as <see cref="Start"/> does a level of the path.</summary>
    public void Play(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var number = level.Number;
        Number = number;
        IsPlaying = true;
        _cardDue = false;
        Card?.Hide();
        Round = LevelRound.Start(level, Runtime.Random.Range(0, int.MaxValue));
        Log.Message($"Level {number} started, seed {Round.Seed}");
        _board.ShowLevel(Round);
        _board.Resume();
    }

    /// <summary>From the card: on to the next level, whose goal card the screen flow shows before it starts it.</summary>
    public void Next()
    {
        Card?.Hide();
        ScreenFlow?.SendEvent(NEXT_EVENT);
    }

    /// <summary>From the card: the same level from its start, dealt anew.</summary>
    public void Retry()
    {
        if (Round is not null)
            Play(Round.Level);
        ScreenFlow?.SendEvent(RETRY_EVENT);
    }

    /// <summary>From the card: leaves the level for the map.</summary>
    public void Map()
    {
        _board.Leave();
        ScreenFlow?.SendEvent(MAP_EVENT);
    }

    /// <summary>Ends the level as the board is left: the card goes, and the tournament round takes the board back.</summary>
    internal void Leave()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        _cardDue = false;
        Card?.Hide();
        Header?.Hide();
        _board.ShowRound(_board.Round);
    }

    internal void ShowHeader()
    {
        if (Round is not null)
            Header?.Show(Round);
    }

    /// <summary>Counts a pop of the level's round: the header, the praise, and at the level's end its stars and card.</summary>
    internal void Counted(ReleaseResult result)
    {
        if (Round is null)
            return;
        Header?.CountUp(Round);
        _release.Praise?.Praise(result.Pop.ChainLength);
        if (!Round.IsOver)
            return;
        if (Round.State == LevelState.Won)
            LevelProgress.Record(Number, Round.Stars);
        Log.Message($"Level {Number} {(Round.State == LevelState.Won ? "won" : "failed")}: {Round.FinalScore} points, {Round.Stars} stars");
        _cardDue = true;
    }

    protected override void OnCreate()
    {
        _board = SceneObject.GetRequiredComponent<BoardView>();
        _release = SceneObject.GetRequiredComponent<ChainRelease>();
        _board.Level = this;
    }

    protected override void OnUpdate()
    {
        if (!_cardDue || _board.IsAnimating || Round is null)
            return;
        _cardDue = false;
        Card?.Show(Number, Round.Stars, Round.FinalScore, GameLevels.Find(Runtime, Number + 1) is not null);
    }
}
