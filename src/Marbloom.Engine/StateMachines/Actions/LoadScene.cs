namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Asks the scene manager for the content scene of that name, loaded once this frame is done, and finishes. A scene that
/// cannot be loaded is logged as an error naming it, and the game plays on in the scenes it has.
/// </summary>
public sealed class LoadScene : StateAction
{
    public Param<string> sceneName = new(string.Empty);

    public override void OnEnter()
    {
        Finish();
        Runtime.Scenes.LoadScene(sceneName.Value ?? string.Empty);
    }
}
