using System.Text;
using Marbloom.Engine;
using Marbloom.Game.Tournament;

namespace Marbloom.Fuzz;

/// <summary>A score server answer read as the player record, then numbered and timed as the leaderboard screens do.</summary>
public sealed class PlayerRecordTarget : FuzzTarget
{
    // The countdown reads the device clock of the runtime current where the target was made.
    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 1, Offline = true, IsDevelopmentBuild = false });

    public override string Name => "player";

    protected override void Read(byte[] input)
    {
        var player = Player.Parse(Encoding.UTF8.GetString(input));
        player.UpdateRanks();
        _ = player.SecondsToEnd();
        CheckCut(player.name, "name");
        foreach (var row in player.thisWeekBest.Concat(player.thisWeekNeighbors).Concat(player.previousWeekBest).Concat(player.allTimeBest))
        {
            CheckCut(row.name, "a row's name");
            if (row.id.Length > ServerText.MAX_ID_LENGTH)
                throw new FuzzFinding($"A row's id of {row.id.Length} units was kept.");
        }
    }

    protected override bool IsRefusal(Exception failure) => failure is PlayerFormatException;

    private static void CheckCut(string name, string what)
    {
        if (!ReferenceEquals(ServerText.CutName(name), name))
            throw new FuzzFinding($"{what} was kept longer than the name cut allows ({name.Length} units).");
    }
}
