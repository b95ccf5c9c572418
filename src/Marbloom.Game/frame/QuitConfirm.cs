using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Tournament;

namespace Marbloom.Game.Frame;

/// <summary>
/// The back key closes what is open before anything else: the quit question (as Stay), then the leaderboard, then
/// whatever the screen flow's state takes a "BACK" event for (the settings panel, the pause panel, the round's pause).
/// On the title, with none of those, it asks before quitting: the first press shows <see cref="Panel"/> (Quit / Stay).
/// In a scene with none of these it quits at once.
/// </summary>
public sealed class QuitConfirm : Component
{
    public const string BACK_EVENT = "BACK";

    /// <summary>The title screen; the question is asked only while it shows.</summary>
    public SceneObject? Title;

    /// <summary>The question and its two buttons; the scene starts it hidden.</summary>
    public SceneObject? Panel;

    /// <summary>The full leaderboard, closed by the back key while it shows.</summary>
    public TournamentMenu? Leaderboard;

    /// <summary>The screen flow, told "BACK" when its active state has a way back.</summary>
    public StateMachine? Flow;

    /// <summary>True while the question shows and is not on its way out.</summary>
    public bool IsAsking => Panel?.GetComponent<FadeTransition>() is { } fade ? fade.IsShowing : Panel is { ActiveSelf: true };

    /// <summary>The Quit button: the host leaves after this frame.</summary>
    public void Quit()
    {
        Log.Message("Quitting from the title");
        Runtime.Application.Quit();
    }

    /// <summary>The Stay button: back to the title as it was.</summary>
    public void Stay() => Fade(Panel, show: false);

    protected override void OnCreate() => Runtime.Application.BackPressed += OnBack;

    protected override void OnDestroy() => Runtime.Application.BackPressed -= OnBack;

    private void OnBack()
    {
        if (IsAsking)
            Stay();
        else if (Leaderboard is { IsOpen: true, SceneObject.ActiveInHierarchy: true })
            Leaderboard.CloseMenu();
        else if (Flow?.ActiveState is { } state && state.Transitions.ContainsKey(BACK_EVENT))
            Flow.SendEvent(BACK_EVENT);
        else if (Title is { ActiveInHierarchy: true } && Panel is not null)
            Fade(Panel, show: true);
        else
            Runtime.Application.Quit();
    }

    /// <summary>Shows or hides a panel, with its fade when it has one.</summary>
    private static void Fade(SceneObject? panel, bool show)
    {
        if (panel is null)
            return;
        if (panel.GetComponent<FadeTransition>() is { } fade)
        {
            if (show)
                fade.Show();
            else
                fade.Hide();
        }
        else
            panel.SetActive(show);
    }
}
