namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Opens a web address with the platform's opener, which opens only http and https addresses, and finishes.</summary>
public sealed class OpenUrl : StateAction
{
    public Param<string> url = new(string.Empty);

    public override void OnEnter()
    {
        Runtime.Application.OpenUrl(url.Value);
        Finish();
    }
}
