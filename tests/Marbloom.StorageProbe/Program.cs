using System.Globalization;
using System.Text;
using Marbloom.Engine;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;
using Marbloom.Rules;

// A second process for the settings tests: it reads and writes the real Settings in a data folder.
//
//   Marbloom.StorageProbe --data-dir DIR COMMAND...
//
// Commands run in order:
//   create             Settings.CreateFiles()
//   set NAME VALUE     Settings.SetNAME(VALUE), e.g. "set Week 12", "set Sound false", "set LevelStars 3120"
//   dump               prints every setting as NAME=VALUE, one a line
//   round RULES        reads the saved board under the rules file RULES and prints RoundScore=N and RoundMovesLeft=N,
//                      or RoundFailure=REASON
//   hammer FIRST       SetBoard(payload of n) for n = FIRST, FIRST+1, ... until killed, printing n after each save
if (args.Length < 2 || args[0] != "--data-dir")
{
    Console.Error.WriteLine("usage: Marbloom.StorageProbe --data-dir DIR COMMAND...");
    return 2;
}

Console.OutputEncoding = new UTF8Encoding(false);
_ = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(args[1]) });

for (var i = 2; i < args.Length; i++)
{
    switch (args[i])
    {
        case "create":
            Settings.CreateFiles();
            break;
        case "set":
            Set(args[i + 1], args[i + 2]);
            i += 2;
            break;
        case "dump":
            Dump();
            break;
        case "round":
            PrintRound(args[i + 1]);
            i++;
            break;
        case "hammer":
            for (var n = int.Parse(args[i + 1], CultureInfo.InvariantCulture); ; n++)
            {
                Settings.SetBoard(Payload(n));
                Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            }
        default:
            Console.Error.WriteLine($"unknown command \"{args[i]}\"");
            return 2;
    }
}
return 0;

static void Set(string name, string value)
{
    switch (name)
    {
        case "Board": Settings.SetBoard(value); break;
        case "Week": Settings.SetWeek(ParseInt(value)); break;
        case "WeeklyScore": Settings.SetWeeklyScore(ParseInt(value)); break;
        case "BestScore": Settings.SetBestScore(ParseInt(value)); break;
        case "PublicId": Settings.SetPublicId(value); break;
        case "PublicName": Settings.SetPublicName(value); break;
        case "Sessions": Settings.SetSessions(ParseInt(value)); break;
        case "Sound": Settings.SetSound(bool.Parse(value)); break;
        case "Music": Settings.SetMusic(bool.Parse(value)); break;
        case "Haptic": Settings.SetHaptic(bool.Parse(value)); break;
        case "LearnedChain": Settings.SetLearnedChain(bool.Parse(value)); break;
        case "LearnedAll": Settings.SetLearnedAll(bool.Parse(value)); break;
        case "LevelStars": Settings.SetLevelStars(value); break;
        default: throw new ArgumentException($"unknown setting \"{name}\"", nameof(name));
    }
}

static void PrintRound(string rulesFile)
{
    var rules = RoundRulesReader.ReadFile(rulesFile, Path.GetFileName(rulesFile));
    if (!BoardText.TryRead(Settings.Board(), rules, out var round, out _, out var failure))
    {
        Console.WriteLine("RoundFailure=" + failure);
        return;
    }
    Console.WriteLine("RoundScore=" + round.Score.ToString(CultureInfo.InvariantCulture));
    Console.WriteLine("RoundMovesLeft=" + round.MovesLeft.ToString(CultureInfo.InvariantCulture));
}

static int ParseInt(string value) => int.Parse(value, CultureInfo.InvariantCulture);

static void Dump()
{
    static string Flag(bool value) => value ? "true" : "false";
    Console.WriteLine("Board=" + Settings.Board());
    Console.WriteLine("Week=" + Settings.Week().ToString(CultureInfo.InvariantCulture));
    Console.WriteLine("WeeklyScore=" + Settings.WeeklyScore().ToString(CultureInfo.InvariantCulture));
    Console.WriteLine("BestScore=" + Settings.BestScore().ToString(CultureInfo.InvariantCulture));
    Console.WriteLine("PublicId=" + Settings.PublicId());
    Console.WriteLine("PublicName=" + Settings.PublicName());
    Console.WriteLine("Sessions=" + Settings.Sessions().ToString(CultureInfo.InvariantCulture));
    Console.WriteLine("Sound=" + Flag(Settings.Sound()));
    Console.WriteLine("Music=" + Flag(Settings.Music()));
    Console.WriteLine("Haptic=" + Flag(Settings.Haptic()));
}

// Tens of kilobytes that differ for every n, so a torn or mixed file cannot pass for a whole one.
// The crash test in Marbloom.Game.Tests builds the same text to check what it reads back.
static string Payload(int n) => string.Concat(Enumerable.Repeat(n.ToString(CultureInfo.InvariantCulture) + ";", 5000));
