using Marbloom.Engine.Core;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Lets go of the round's chain and plays what follows: a chain that pops is played by <see cref="ReleaseAnimation"/>,
/// one too short springs back with the refusal sound. A counted pop counts the header up, has the <see cref="Praise"/>
/// banner cheer a long chain, ends the round through <see cref="RoundEnd"/> when it was the last move and saves it.
/// </summary>
public sealed class ChainRelease : Component
{
    public PraiseBanner? Praise;

    /// <summary>The chain as it stood when released, since the round clears its chain on release.</summary>
    private readonly List<Cell> _released = [];
    private ReleaseAnimation _animation = null!;
    private RoundSave _save = null!;
    private BoardHeader _header = null!;
    private RoundEnd _end = null!;

    /// <summary>True while a release is still playing.</summary>
    public bool IsPlaying => _animation.IsPlaying;

    /// <summary>Makes room for every chain <paramref name="round"/>'s board can hold, so no release grows a list.</summary>
    public void Prepare(IPlayedRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        _released.EnsureCapacity(round.Grid.Count);
    }

    /// <summary>Releases <paramref name="round"/>'s chain and plays the pop, or the spring back of a chain too short.</summary>
    public ReleaseResult Release(IPlayedRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        var chain = round.Chain.Cells;
        _released.Clear();
        for (var i = 0; i < chain.Count; i++)
            _released.Add(chain[i]);
        var result = round.Release();
        if (result.Popped)
        {
            _animation.Play(result, round.Grid);
        }
        else
        {
            _animation.SpringBack(_released);
            Globals.SoundManager?.Play(ChainDrag.REFUSE_SOUND);
        }
        return result;
    }

    /// <summary>Counts a pop of <paramref name="round"/>: the header, the praise, the round's end when it is over, the save.</summary>
    public void Count(Round round, ReleaseResult result)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentNullException.ThrowIfNull(result);
        _header.CountUp(round);
        Praise?.Praise(result.Pop.ChainLength);
        // The round goes into the queue of rounds to send before it is saved as over: a crash in between resumes it
        // one move short, and ending it again queues it again in its own place.
        if (round.IsOver)
            _end.End(round, _save.Ticket);
        _save.Save(round);
    }

    /// <summary>Stops a release playing and takes its praise down, for a board shown afresh.</summary>
    public void Stop()
    {
        _animation.Stop();
        Praise?.Hide();
    }

    protected override void OnCreate()
    {
        _animation = SceneObject.GetRequiredComponent<ReleaseAnimation>();
        _save = SceneObject.GetRequiredComponent<RoundSave>();
        _header = SceneObject.GetRequiredComponent<BoardHeader>();
        _end = SceneObject.GetRequiredComponent<RoundEnd>();
    }
}
