using Marbloom.Engine.Randomness;

namespace Marbloom.Engine.Particles;

/// <summary>A closed range of values from which each particle draws its own.</summary>
public struct FloatRange
{
    public float Min;

    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly float Draw(GameRandom random) => random.Range(Min, Max);
}
