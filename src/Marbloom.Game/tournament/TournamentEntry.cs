using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Tournament;

/// <summary>One displayed leaderboard row: rank, name, score, flag and premium badge, all wired in the scene.</summary>
public sealed class TournamentEntry : Component
{
    public TextLabel RankLabel = null!;
    public TextLabel NameLabel = null!;
    public TextLabel ScoreLabel = null!;
    public Image CountryFlag = null!;
    public Image PremiumIcon = null!;

    /// <summary>Colours the three texts; the flag and the badge keep their own colours.</summary>
    public void SetColor(Color col)
    {
        RankLabel.Color = col;
        NameLabel.Color = col;
        ScoreLabel.Color = col;
    }
}
