namespace Marbloom.Rules;

/// <summary>A stone a pop hit: cracked, or <paramref name="Broken"/> when it was cracked already and its cell is open now.</summary>
public readonly record struct StoneHit(Cell Cell, bool Broken);
