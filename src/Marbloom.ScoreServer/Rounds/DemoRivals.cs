using Marbloom.Rules;
using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Storage;
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.ScoreServer.Rounds;

/// <summary>
/// Made-up rivals for an empty database, so a fresh game has leaderboards to show. They play real rounds: each rival
/// is a bot of one of three strengths, handed tickets from a seeded sequence for the week before last, last week and
/// this week, and its rounds enter through <see cref="RoundEntry"/> as a player's do, so every score on the boards is
/// one the server replayed. Like real players they play a few rounds a week and keep their best, and two in five play
/// the longest chain each move, so a newcomer's first round of longest chains lands among them rather than above them.
/// Each name comes with the flag of a country it is at home in.
/// </summary>
internal static class DemoRivals
{
    private static readonly (string Name, string Country)[] RIVALS =
    [
        ("Zoë", "nl"), ("Łukasz", "pl"), ("Søren", "dk"), ("Émilie", "fr"), ("Jürgen", "de"), ("Αλέξης", "gr"), ("Дмитрий", "ru"),
        ("さくら", "jp"), ("민준", "kr"), ("李娜", "cn"), ("王芳", "tw"), ("Mateo", "es"), ("Aylin", "tr"), ("Giulia", "it"),
        ("Joana", "pt"), ("Sven", "se"), ("Chloé", "be"), ("Björk", "is"), ("Ana Sofía", "mx"), ("Kenji", "jp"), ("Olga", "ua"),
        ("Pieter", "nl"), ("Lucía", "ar"), ("Marble Queen", "gb"), ("Noah", "us"), ("Inès", "ch"), ("Håkon", "no"),
        ("Zeynep", "tr"), ("Yuki", "jp"), ("Ivan", "ru"), ("Mia", "at"), ("Tomás", "br"), ("Eero", "fi"), ("Priya", "in"),
        ("Liam", "ie"), ("Aroha", "nz"), ("Lachlan", "au"), ("Chloe", "ca"), ("Amara", "ng"), ("Farah", "eg"),
    ];

    private enum Strength
    {
        Longest,
        Short,
        First,
    }

    /// <summary>The strengths rivals are dealt in turn.</summary>
    private static readonly Strength[] STRENGTHS = [Strength.Longest, Strength.Short, Strength.Longest, Strength.First, Strength.Short];

    /// <summary>The most rounds a rival plays in one week; each plays at least one in the weeks it plays.</summary>
    private const int MOST_ROUNDS_A_WEEK = 3;

    /// <summary>The weeks before this one that rivals played in, oldest first, so each week's board turns once.</summary>
    private const int WEEKS_BACK = 2;

    /// <summary>Plays the rivals' rounds and enters them; returns how many rivals were added.</summary>
    /// <param name="seed">Drives the rivals, their tickets and times; by default the count, so a fresh database looks the same each time.</param>
    public static async Task<int> SeedAsync(
        RoundEntry entry, RoundTickets tickets, RoundRules rules, TournamentCalendar calendar, PlayerIdentity identities, int count, DateTimeOffset now, int? seed)
    {
        var random = new Random(seed ?? count);
        var rivals = new List<(string Id, NewPlayer Profile, Func<int, string> Bot)>(count);
        for (var i = 0; i < count; i++)
        {
            var (name, country) = RIVALS[i % RIVALS.Length];
            var botSeed = random.Next();
            Func<int, string> bot = STRENGTHS[i % STRENGTHS.Length] switch
            {
                Strength.Longest => roundSeed => RoundBots.PlayLongest(rules, roundSeed),
                Strength.First => roundSeed => RoundBots.PlayFirst(rules, roundSeed),
                _ => roundSeed => RoundBots.PlayShort(rules, roundSeed, botSeed),
            };
            var shown = i >= RIVALS.Length ? $"{name} {(i / RIVALS.Length) + 1}" : name;
            rivals.Add((identities.NewId(), new NewPlayer(shown, country, Premium: random.Next(0, 5) == 0), bot));
        }

        var thisWeek = calendar.WeekAt(now).Number;
        for (var week = thisWeek - WEEKS_BACK; week <= thisWeek; week++)
        {
            var start = calendar.StartOf(week);
            var end = week == thisWeek ? now : calendar.Week(week).End;
            // Every rival played the week before last; most play in either of the weeks since, some sit one out.
            var roundsOf = rivals.Select(_ => week > thisWeek - WEEKS_BACK && random.Next(0, 4) == 0 ? 0 : random.Next(1, MOST_ROUNDS_A_WEEK + 1)).ToArray();
            // One round of each rival at a time, so no two rounds of one player are entered at once.
            for (var round = 0; round < MOST_ROUNDS_A_WEEK; round++)
            {
                var rounds = new List<Task<RoundResult>>();
                for (var r = 0; r < rivals.Count; r++)
                {
                    if (roundsOf[r] <= round)
                        continue;
                    var (id, profile, bot) = rivals[r];
                    var roundSeed = random.Next(int.MinValue, int.MaxValue);
                    var at = start + ((end - start) * random.NextDouble());
                    rounds.Add(entry.EnterAsync(id, tickets.Issue(id, week, roundSeed, rules.Digest), bot(roundSeed), at, profile, CancellationToken.None));
                }

                foreach (var result in await Task.WhenAll(rounds))
                {
                    if (result.Refusal is { } refusal)
                        throw new InvalidOperationException($"A demo rival's round was refused: {refusal.Reason}");
                }
            }
        }

        return count;
    }
}
