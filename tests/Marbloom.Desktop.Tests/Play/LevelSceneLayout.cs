using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Engine.UI;
using Marbloom.Game.Board;
using Marbloom.Game.Frame;
using Marbloom.Game.Levels;
using Marbloom.Rules;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// The way to a level of the path in window pixels (y from the top, as X counts it), found by walking it in-process at the
/// window's size with the same stars kept: the title's Levels button, the level's node on the map as it scrolls to
/// show it, the goal card's Play, the level's cells as the board lays its shape out, and the end card's buttons.
/// </summary>
internal sealed class LevelSceneLayout
{
    public const string LEVELS_BUTTON = "TitleCanvas/Levels";
    public const string GOAL_CARD_PLAY = "CardCanvas/Card/Panel/Play";
    public const string END_CARD = "Canvas/LevelEnd";

    /// <summary>Frames past the screens' fades in and out, as the flow takes a tap only once they are done.</summary>
    public const int FADE_FRAMES = 16;

    private readonly Dictionary<Cell, (int X, int Y)> _cells;

    private LevelSceneLayout(Level level, Dictionary<string, (int X, int Y)> buttons, Dictionary<Cell, (int X, int Y)> cells)
    {
        Level = level;
        Buttons = buttons;
        _cells = cells;
    }

    public Level Level { get; }

    /// <summary>The centre of each button on the way, by its path in the scene.</summary>
    public IReadOnlyDictionary<string, (int X, int Y)> Buttons { get; }

    /// <summary>Frames from the last release of a level to its end card showing, and to its last star lit.</summary>
    public int CardFrames { get; private init; }

    public int TallyEndFrames { get; private init; }

    public static string Node(int number) => $"MapCanvas/Map/Content/Level {number}/Face";

    public static string EndCardButton(string name) => $"{END_CARD}/Panel/{name}";

    /// <summary>Walks to level <paramref name="number"/> with <paramref name="stars"/> kept (as the settings hold them), and plays one chain of it to its end card.</summary>
    public static LevelSceneLayout Measure(string contentRoot, int width, int height, int number, string stars = "")
    {
        ContentTypes.Register(typeof(Settings).Assembly);
        var scratch = Directory.CreateTempSubdirectory("marbloom-level-layout-");
        try
        {
            var runtime = new Runtime(new RuntimeOptions
            {
                Storage = new FileKeyValueStore(scratch.FullName),
                ContentRoot = contentRoot,
                Offline = true,
                ScreenWidth = width,
                ScreenHeight = height,
            });
            Settings.SetLearnedAll(true);
            if (stars.Length > 0)
                Settings.SetLevelStars(stars);
            var fonts = new FontLocator().BuildFallbackChain(null, runtime.Language.Tag);
            runtime.Assets.RegisterFont(fonts.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
            var scene = new SceneLoader(runtime).Load("game");
            runtime.Loop.Step();

            var buttons = new Dictionary<string, (int X, int Y)>();
            foreach (var path in new[] { LEVELS_BUTTON, Node(number), GOAL_CARD_PLAY })
            {
                buttons[path] = Tap(runtime, scene, path);
                runtime.Loop.StepFrames(FADE_FRAMES);
            }

            var board = Find(scene, "Board").GetRequiredComponent<BoardView>();
            var play = board.SceneObject.GetRequiredComponent<LevelPlay>();
            var round = play.Round ?? throw new InvalidOperationException($"Play on the goal card did not start level {number}.");
            var camera = Camera.Main(runtime) ?? throw new InvalidOperationException("The game scene has no main camera.");
            var cells = new Dictionary<Cell, (int X, int Y)>();
            for (var i = 0; i < round.Grid.Count; i++)
            {
                var cell = round.Grid.CellAt(i);
                var screen = camera.WorldToScreenPoint(board.CellPosition(cell));
                cells[cell] = ((int)MathF.Round(screen.X), (int)MathF.Round(height - screen.Y));
            }

            // The end card's buttons, once a bot's whole level has played on the board and its card shows.
            var bot = LevelBots.PlayGoalSeeking(round.Level, round.Seed);
            if (!RoundMoves.TryRead(bot.Moves, out var chains, out var failure))
                throw new InvalidOperationException(failure);
            for (var i = 0; i < chains.Count; i++)
            {
                board.PlayChain(chains[i]);
                if (i < chains.Count - 1)
                    runtime.Loop.StepFrames((int)RoundBot.SETTLE_FRAMES);
            }
            var card = Find(scene, END_CARD).GetRequiredComponent<LevelEndCard>();
            var shown = FramesUntil(runtime, () => card.IsShown);
            var tallied = shown + FramesUntil(runtime, () => card.StarsLit == round.Stars);
            runtime.Loop.StepFrames(FADE_FRAMES);
            foreach (var name in new[] { "Retry", "Map" })
                buttons[EndCardButton(name)] = Centre(Find(scene, EndCardButton(name)));
            return new LevelSceneLayout(round.Level, buttons, cells) { CardFrames = shown, TallyEndFrames = tallied };
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>The window pixel at the centre of the marble resting on <paramref name="cell"/> of the level's board.</summary>
    public (int X, int Y) this[Cell cell] => _cells[cell];

    private static int FramesUntil(Runtime runtime, Func<bool> done)
    {
        const int LIMIT = 600;
        for (var frames = 0; frames < LIMIT; frames++)
        {
            if (done())
                return frames;
            runtime.Loop.Step();
        }
        throw new InvalidOperationException($"the level's end card did not get there within {LIMIT} frames");
    }

    private static (int X, int Y) Tap(Runtime runtime, Scene scene, string path)
    {
        var centre = Centre(Find(scene, path));
        var point = new Vector2(centre.X, centre.Y);
        runtime.Pointer.Feed(point, isDown: true);
        runtime.Loop.Step();
        runtime.Pointer.Feed(point, isDown: false);
        runtime.Loop.Step();
        return centre;
    }

    private static (int X, int Y) Centre(SceneObject element)
    {
        var rect = element.RectTransform ?? throw new InvalidOperationException($"'{element.Name}' is no canvas element.");
        var canvas = rect.SceneObject.Transform.Root.SceneObject.GetRequiredComponent<Canvas>();
        var local = rect.Rect;
        var pivot = rect.Position - canvas.Transform.Position;
        var screen = canvas.CanvasToScreen(new Vector2(pivot.X + local.X + (local.Width / 2f), pivot.Y + local.Y + (local.Height / 2f)));
        return ((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
    }

    private static SceneObject Find(Scene scene, string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = scene.RootTransforms.First(t => t.SceneObject.Name == (slash < 0 ? path : path[..slash]));
        return slash < 0 ? root.SceneObject : root.Find(path[(slash + 1)..])?.SceneObject ?? throw new KeyNotFoundException(path);
    }
}
