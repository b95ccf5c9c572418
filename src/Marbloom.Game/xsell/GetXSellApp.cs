/*
 * Draws one app from the current XSellManager on entering the state and copies its details into
 * the bound variables, all within OnEnter.
 */
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.XSell;

/// <summary>Draws a promoted app and hands its name, link and icon to the machine's variables, then finishes.</summary>
public sealed class GetXSellApp : StateAction
{
    public Param<string> XSellAppName = Param<string>.None();
    public Param<string> XSellAppLink = Param<string>.None();
    public Param<Sprite?> XSellAppIcon = Param<Sprite?>.None();

    public override void OnEnter()
    {
        var app = XSellManager.Instance?.RandomApp();
        // Null means either no manager or an empty list, which the log tells apart. The state
        // still finishes, so the machine moves on with its variables unchanged.
        if (app is null)
        {
            Machine.LogError(XSellManager.Instance is null
                ? $"{nameof(GetXSellApp)}: there is no {nameof(XSellManager)} to draw from"
                : $"{nameof(GetXSellApp)}: the {nameof(XSellManager)} has no app to show");
            Finish();
            return;
        }

        // Each output is optional; an unbound one is skipped.
        if (XSellAppName.IsSet)
            XSellAppName.Value = app.Name;
        if (XSellAppLink.IsSet)
            XSellAppLink.Value = app.AppLink;
        if (XSellAppIcon.IsSet)
            XSellAppIcon.Value = app.Icon;
        Finish();
    }
}
