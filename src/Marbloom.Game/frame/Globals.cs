using Marbloom.Game.Audio;
using Marbloom.Game.Localization;
using Marbloom.Game.Pooling;
using Marbloom.Game.Tournament;

namespace Marbloom.Game.Frame;

/// <summary>
/// Where components and state actions find the game's managers. Each manager writes its own field when it is created.
/// The references own nothing and are never cleared: a manager created later replaces an earlier one, and a destroyed
/// manager's reference stays in place. Readers do not test for an empty field; one is a set-up fault of the scenes.
/// </summary>
public static class Globals
{
    public static TournamentManager TournamentManager = null!;

    public static TournamentMenu TournamentMenu = null!;

    public static PoolManager PoolManager = null!;

    public static LocalizationManager Localizer = null!;

    public static SoundManager SoundManager = null!;
}
