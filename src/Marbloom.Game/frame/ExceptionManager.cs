using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;

namespace Marbloom.Game.Frame;

/// <summary>
/// In a development build, breaks into the debugger whenever an exception is logged, so a fault stops play where it
/// happened instead of scrolling past in the log. In a release build it does nothing.
/// </summary>
public sealed class ExceptionManager : Component
{
    protected override void OnCreate()
    {
        if (!Runtime.Application.IsDevelopmentBuild)
            return;
        Runtime.Log.MessageLogged += HandleException;
        Runtime.Scenes.KeepAcrossLoads(SceneObject);
    }

    public void HandleException(string condition, string stackTrace, LogKind type)
    {
        if (type == LogKind.Exception)
            Runtime.DebuggerBreak.Request();
    }
}
