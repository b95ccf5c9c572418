using Marbloom.Engine.StateMachines;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>Submits the stored scores; finishes at once, the submission goes on on the tournament client.</summary>
public sealed class TournamentSendScoreAction : StateAction
{
    public override void OnEnter()
    {
        Globals.TournamentManager.SendPlayer();
        Finish();
    }
}
