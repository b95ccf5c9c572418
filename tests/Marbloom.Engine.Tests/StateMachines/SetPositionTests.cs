/*
 * Checks how SetPosition combines a separate x, a whole vector and the target's current position,
 * with a FloatAdd ahead of it changing x.
 */
using System.Numerics;

namespace Marbloom.Engine.Tests.StateMachines;

public sealed class SetPositionTests : IDisposable
{
    private readonly MachineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// A given x beats the vector's x. Parts without a value of their own come from the vector, or,
    /// when that is null too, from the target's position: row one keeps y 2 and z 3.
    /// </summary>
    [Theory]
    [InlineData("""{ "var": "x" }""", "null", 8f, 2f, 3f)]
    [InlineData("""{ "var": "x" }""", "[10, 20, 30]", 8f, 20f, 30f)]
    [InlineData("null", "[10, 20, 30]", 10f, 20f, 30f)]
    public void Set_parts_replace_the_vector_or_the_current_position_and_follow_the_variable_every_frame(string x, string vector, float expectedX, float expectedY, float expectedZ)
    {
        _fixture.Load($$"""
            { "variables": { "x": { "type": "float", "value": 5 } }, "states": [ { "name": "Move", "actions": [
                { "type": "FloatAdd", "floatVariable": { "var": "x" }, "add": 1, "everyFrame": true },
                { "type": "SetPosition", "target": "#Target", "x": {{x}}, "vector": {{vector}}, "everyFrame": true } ] } ] }
            """, """{ "name": "Target", "position": [1, 2, 3] }""");

        _fixture.Runtime.Loop.StepFrames(3);

        Assert.Equal(new Vector3(expectedX, expectedY, expectedZ), _fixture.Object("Target").Transform.Position);
    }
}
