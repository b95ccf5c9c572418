using Marbloom.Engine.Core;

namespace Marbloom.Game.Frame;

/// <summary>
/// Asks before the back key quits from the title: the first press shows <see cref="Panel"/> (Quit / Stay), a press while it
/// shows is Stay. Away from the title the back key quits at once, as it always has.
/// </summary>
public sealed class QuitConfirm : Component
{
    /// <summary>The title screen; the question is asked only while it shows.</summary>
    public SceneObject? Title;

    /// <summary>The question and its two buttons; the scene starts it hidden.</summary>
    public SceneObject? Panel;

    public bool IsAsking => Panel is { ActiveSelf: true };

    /// <summary>The Quit button: the host leaves after this frame.</summary>
    public void Quit()
    {
        Log.Message("Quitting from the title");
        Runtime.Application.Quit();
    }

    /// <summary>The Stay button: back to the title as it was.</summary>
    public void Stay() => Panel?.SetActive(false);

    protected override void OnCreate() => Runtime.Application.BackPressed += OnBack;

    protected override void OnDestroy() => Runtime.Application.BackPressed -= OnBack;

    private void OnBack()
    {
        if (IsAsking)
            Stay();
        else if (Title is { ActiveInHierarchy: true } && Panel is not null)
            Panel.SetActive(true);
        else
            Runtime.Application.Quit();
    }
}
