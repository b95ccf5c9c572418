namespace Marbloom.Game.Tournament;

/// <summary>A refusal as the score server wrote it: its reason, cut and printable, and its code (empty for none the game knows).</summary>
public readonly record struct ServerRefusal(string Reason, string Code);
