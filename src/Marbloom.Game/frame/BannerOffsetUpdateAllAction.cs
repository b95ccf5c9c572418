using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.Frame;

/// <summary>Puts every banner-offset element of the loaded scenes back at its stored position.</summary>
public sealed class BannerOffsetUpdateAllAction : StateAction
{
    public override void OnEnter()
    {
        BannerOffset.UpdateAll();
        Finish();
    }
}
