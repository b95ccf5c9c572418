namespace Marbloom.Engine.Diagnostics;

public static class BuildKind
{
    /// <summary>True in the Debug configuration of the engine, which is the game's development build.</summary>
    public const bool IsDevelopmentDefault =
#if DEBUG
        true;
#else
        false;
#endif
}
