using Marbloom.Engine;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;
using Marbloom.Game.Levels;
using Marbloom.Game.Tournament;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// Reads the settings a host keeps in its data folder, through the game's own <see cref="Settings"/>, while the host
/// runs: every save replaces a file whole, so a read sees the old entry or the new one.
/// </summary>
/// <remarks>
/// <see cref="Settings"/> reads the storage of the runtime started last on the calling flow, so this reader's runtime
/// must be the last one the test starts; each read checks that it still is.
/// </remarks>
internal sealed class SavedSettings
{
    private readonly Runtime _runtime;

    public SavedSettings(string dataDirectory)
    {
        DataDirectory = dataDirectory;
        _runtime = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(dataDirectory), Offline = true });
    }

    public string DataDirectory { get; }

    /// <summary>The saved board text, or empty while the host has not written one.</summary>
    public string Board() => Read(Settings.Board, "");

    public string PublicId() => Read(Settings.PublicId, "");

    public string PublicName() => Read(Settings.PublicName, "");

    public bool LearnedChain() => Read(Settings.LearnedChain, false);

    public int BestScore() => Read(Settings.BestScore, -1);

    public int WeeklyScore() => Read(Settings.WeeklyScore, -1);

    /// <summary>The stars kept for level <paramref name="number"/> of the path, 0 when it was not won.</summary>
    public int LevelStars(int number) => Read(() => LevelProgress.Stars(number), 0);

    public int SpareTickets() => Read(() => Game.Tournament.SpareTickets.Load().Count, 0);

    /// <summary>The finished rounds still waiting to be sent.</summary>
    public int QueuedRounds() => Read(() => SubmissionQueue.Load().Count, 0);

    /// <summary>A setting the host has not created yet reads as <paramref name="missing"/>.</summary>
    private T Read<T>(Func<T> setting, T missing)
    {
        if (!ReferenceEquals(Runtime.Current, _runtime))
            throw new InvalidOperationException("Another runtime was started after the settings reader; Settings would read its storage instead.");
        try
        {
            return setting();
        }
        catch (KeyNotFoundException)
        {
            return missing;
        }
    }
}
