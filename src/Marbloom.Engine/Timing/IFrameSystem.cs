namespace Marbloom.Engine.Timing;

/// <summary>An engine system advanced once per frame after the components' steps, routines and timers (tweens, machines).</summary>
public interface IFrameSystem
{
    void Advance(GameClock clock);
}
