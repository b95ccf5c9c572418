using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests;

/// <summary>
/// Tests that point the game at a server of their own through <see cref="BuildSettings"/>, whose overrides hold for the
/// whole process: they run one at a time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class BuildSettingsOverrides
{
    public const string NAME = "BuildSettings overrides";
}
