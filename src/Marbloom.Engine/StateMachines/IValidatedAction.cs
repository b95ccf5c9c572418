namespace Marbloom.Engine.StateMachines;

/// <summary>An action whose parameters only make sense together; content loading asks it once its values are set.</summary>
public interface IValidatedAction
{
    /// <summary>What is wrong with the authored values, or null when they are fine.</summary>
    string? Validate();
}
