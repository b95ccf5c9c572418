namespace Marbloom.Engine.Storage;

/// <summary>A storage file that was not in the store's format, kept under a new name beside where it was.</summary>
/// <param name="Path">Where the file was, and where the store starts a fresh one.</param>
/// <param name="AsidePath">Where the file is kept now, unchanged, for a person to look at.</param>
public sealed record MovedAside(string Path, string AsidePath);
