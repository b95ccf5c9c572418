using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Game.Board;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// The game scene as its first frame shows it, found by loading it in-process at the window's size: where each cell's
/// marble rests in window pixels (y from the top, as X counts it), asked of the board and the camera as the host does,
/// and whether a title is up.
/// </summary>
internal sealed class GameSceneLayout
{
    public const string TITLE_OBJECT = "Title";

    private readonly Vector2[] _points;
    private readonly BoardGrid _shape;

    private GameSceneLayout(Vector2[] points, bool showsTitle, RoundRules rules)
    {
        _points = points;
        ShowsTitle = showsTitle;
        Rules = rules;
        _shape = new BoardGrid(rules);
    }

    /// <summary>The rules the scene plays by, as it read them from its content.</summary>
    public RoundRules Rules { get; }

    /// <summary>True when an object named <see cref="TITLE_OBJECT"/> shows at the start (the game-over panel's is hidden then).</summary>
    public bool ShowsTitle { get; }

    public static GameSceneLayout Measure(string contentRoot, int width, int height)
    {
        ContentTypes.Register(typeof(Settings).Assembly);
        var scratch = Directory.CreateTempSubdirectory("marbloom-layout-");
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
            var fonts = new FontLocator().BuildFallbackChain(null, runtime.Language.Tag);
            runtime.Assets.RegisterFont(fonts.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
            var scene = new SceneLoader(runtime).Load("game");
            runtime.Loop.Step();
            var objects = new List<Marbloom.Engine.Core.SceneObject>();
            scene.GetAllObjects(objects);
            var board = objects.Select(o => o.TryGetComponent<BoardView>(out var view) ? view : null).FirstOrDefault(view => view is not null)
                ?? throw new InvalidOperationException("The game scene has no BoardView.");
            var camera = Camera.Main(runtime) ?? throw new InvalidOperationException("The game scene has no main camera.");
            if (board.CellSize <= 0f)
                throw new InvalidOperationException("The board was not laid out by its first frame.");

            var grid = new BoardGrid(board.Round.Rules);
            var points = new Vector2[grid.Count];
            for (var i = 0; i < points.Length; i++)
            {
                var screen = camera.WorldToScreenPoint(board.CellPosition(grid.CellAt(i)));
                points[i] = new Vector2(screen.X, height - screen.Y);
            }
            return new GameSceneLayout(points, objects.Exists(o => o.Name == TITLE_OBJECT && o.ActiveInHierarchy), board.Round.Rules);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>The window pixel at the centre of the marble resting on <paramref name="cell"/>.</summary>
    public (int X, int Y) this[Cell cell]
    {
        get
        {
            var point = _points[_shape.IndexOf(cell)];
            return ((int)MathF.Round(point.X), (int)MathF.Round(point.Y));
        }
    }
}
