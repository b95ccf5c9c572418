namespace Marbloom.Game.Frame;

/// <summary>A short name for <see cref="StringUtils.PrintObjects"/>, for quick debug prints.</summary>
#pragma warning disable CS8981 // The short lower-case name is the point of this class.
public static class prin
#pragma warning restore CS8981
{
    public static void t(params object?[] values) => StringUtils.PrintObjects(values);
}
