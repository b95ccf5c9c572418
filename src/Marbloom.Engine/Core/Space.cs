namespace Marbloom.Engine.Core;

/// <summary>The frame a direction or offset is given in: the world's axes, or the axes of an object as it is turned.</summary>
public enum Space
{
    World,
    Self,
}
