using Marbloom.Engine;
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
/// <remarks>
/// The references are kept on the current runtime (<see cref="Runtime.Current"/>), so runtimes that run side by side in
/// one process, as tests do, each see their own managers; a game has one runtime, and so one set.
/// </remarks>
public static class Globals
{
    public static TournamentManager TournamentManager
    {
        get => Managers.TournamentManager;
        set => Managers.TournamentManager = value;
    }

    public static TournamentMenu TournamentMenu
    {
        get => Managers.TournamentMenu;
        set => Managers.TournamentMenu = value;
    }

    public static PoolManager PoolManager
    {
        get => Managers.PoolManager;
        set => Managers.PoolManager = value;
    }

    public static LocalizationManager Localizer
    {
        get => Managers.Localizer;
        set => Managers.Localizer = value;
    }

    public static SoundManager SoundManager
    {
        get => Managers.SoundManager;
        set => Managers.SoundManager = value;
    }

    private static RegisteredManagers Managers => Runtime.Current.Shared<RegisteredManagers>();

    /// <summary>One runtime's set of the references, all empty until the managers write them.</summary>
    private sealed class RegisteredManagers
    {
        public TournamentManager TournamentManager = null!;
        public TournamentMenu TournamentMenu = null!;
        public PoolManager PoolManager = null!;
        public LocalizationManager Localizer = null!;
        public SoundManager SoundManager = null!;
    }
}
