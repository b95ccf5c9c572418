namespace Marbloom.Game.Levels;

/// <summary>How a node on the level path reads: won (its stars), the next to play (glowing), or locked.</summary>
public enum LevelNodeLook
{
    Won,
    Next,
    Locked,
}
