using Marbloom.Engine.Core;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;

namespace Marbloom.Game.Board;

/// <summary>
/// A line of the game-over panel filled from what the score server sends back about the round: empty until then, and
/// listening to the tournament client from the first round it is told of until it goes.
/// </summary>
public abstract class ServerAnswerLabel : Component
{
    private bool _listening;

    protected TextLabel Label { get; private set; } = null!;

    /// <summary>Starts listening to the tournament client, once; a scene without one leaves the line as it is.</summary>
    protected void Listen()
    {
        if (!_listening && Globals.TournamentManager is { } manager)
        {
            Subscribe(manager);
            _listening = true;
        }
    }

    protected abstract void Subscribe(TournamentManager manager);

    protected abstract void Unsubscribe(TournamentManager manager);

    protected override void OnCreate()
    {
        Label = SceneObject.GetRequiredComponent<TextLabel>();
        Label.Text = string.Empty;
    }

    protected override void OnDestroy()
    {
        if (_listening && Globals.TournamentManager is { } manager)
            Unsubscribe(manager);
        _listening = false;
    }
}
