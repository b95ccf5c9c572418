namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// Test classes that run a host through a whole round, most of a minute each. Run beside the other window tests they
/// loaded the machine enough that text typed into another host by xdotool lost its last, remapped letter; so they run
/// one at a time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WholeRounds
{
    public const string NAME = "Whole rounds";
}
