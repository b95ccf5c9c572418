namespace Marbloom.Game.Tournament;

/// <summary>One leaderboard row as the score server sends it. Members carry the JSON keys' exact names.</summary>
public sealed class RankEntry
{
    public string name = "";
    public string id = "";
    public int score;
    public bool premium;
    public string country = "";

    /// <summary>Place counted from 1; <see cref="Player.UpdateRanks"/> sets it from the row's position, replacing the server's value.</summary>
    public int rank;
}
