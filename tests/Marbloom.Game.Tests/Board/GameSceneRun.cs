using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Engine.UI;
using Marbloom.Game.Board;
using Marbloom.Game.Tournament;
using Marbloom.Rules;
using Marbloom.Rules.Tests;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// The game scene from the real content folder on a 540 x 960 screen (or another size), its settings in real files of a folder that the
/// caller owns (so a second run finds what the first stored), offline unless given a score server, played by taps.
/// </summary>
internal sealed class GameSceneRun : IDisposable
{
    /// <param name="learned">When true (for runs about something else) the lessons count as seen, so Play goes straight to the round.</param>
    public GameSceneRun(string data, List<(string Text, LogKind Kind)> log, int seed = 7, bool offline = true, TimeProvider? clock = null, bool learned = true,
        int width = 540, int height = 960)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            DeviceClock = clock ?? TimeProvider.System,
            Storage = new FileKeyValueStore(data),
            ContentRoot = RepositoryContent.Root,
            Offline = offline,
            Language = "en",
            RandomSeed = seed,
            ScreenWidth = width,
            ScreenHeight = height,
            WebTimeout = TimeSpan.FromSeconds(10),
        });
        Runtime.Log.MessageLogged += (text, _, kind) => log.Add((text, kind));
        if (learned)
            global::Marbloom.Game.Frame.Settings.SetLearnedAll(true);
        var chain = new FontLocator().BuildFallbackChain(null, "en");
        Runtime.Assets.RegisterFont(chain.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
        new SceneLoader(Runtime).Load("game");
        Runtime.Loop.Step();
        Board = Find("Board").GetRequiredComponent<BoardView>();
    }

    public Runtime Runtime { get; }

    public BoardView Board { get; }

    /// <summary>The ticket the round on the board was dealt from; empty for a practice round.</summary>
    public string Ticket => Board.SceneObject.GetRequiredComponent<RoundSave>().Ticket;

    /// <summary>Steps until the tournament client holds as many spare tickets as it keeps.</summary>
    public void StepUntilTicketsAreAtHand(List<(string Text, LogKind Kind)> log) =>
        WebFrames.StepUntil(Runtime, () => SpareTickets.Load().Count == SpareTickets.MAX_COUNT, "round tickets", log.Select(l => l.Text), maxFrames: 3000);

    public SceneObject Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = Runtime.Scenes.ActiveScene.RootTransforms.First(t => t.SceneObject.Name == (slash < 0 ? path : path[..slash]));
        return slash < 0 ? root.SceneObject : root.Find(path[(slash + 1)..])?.SceneObject ?? throw new KeyNotFoundException(path);
    }

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    public string Text(string path) => Find(path).GetRequiredComponent<TextLabel>().Text;

    /// <summary>Where the centre of a canvas element is on the screen, in pixels from the top-left corner.</summary>
    public Vector2 ScreenCentre(string path)
    {
        var rect = Find(path).RectTransform!;
        var canvas = rect.SceneObject.Transform.Root.SceneObject.GetRequiredComponent<Canvas>();
        var local = rect.Rect;
        var pivot = rect.Position - canvas.Transform.Position;
        return canvas.CanvasToScreen(new Vector2(pivot.X + local.X + (local.Width / 2f), pivot.Y + local.Y + (local.Height / 2f)));
    }

    /// <summary>A touch that goes down and comes up at a screen point, a frame apart, as a finger's tap.</summary>
    public void TapAt(Vector2 point)
    {
        Runtime.Pointer.Feed(point, isDown: true);
        Runtime.Loop.Step();
        Runtime.Pointer.Feed(point, isDown: false);
        Runtime.Loop.Step();
    }

    public void Tap(string path) => TapAt(ScreenCentre(path));

    /// <summary>Steps past the screens' fades in and out, a quarter of a second at most.</summary>
    public void Settle() => Runtime.Loop.StepFrames(16);

    /// <summary>
    /// From the round to the title: its home button pauses, and the pause panel's Title screen leaves; then the pause
    /// panel's fade, which takes no taps, is waited out.
    /// </summary>
    public void TapToTitle()
    {
        Tap("Canvas/Home");
        Tap("PauseCanvas/Pause/Panel/ToTitle");
        Settle();
    }

    /// <summary>Plays the longest chain until no move is left, letting each release settle.</summary>
    public void PlayToTheEnd()
    {
        while (!Board.Round.IsOver)
        {
            BoardFixtures.DragLongest(Board.Round);
            var cells = Board.Round.Chain.Cells.ToArray();
            Board.Round.Chain.Clear();
            Assert.True(Board.PlayChain(cells).Popped);
            Runtime.Loop.StepFrames(90);
        }
    }

    public void Dispose() => Runtime.Web.Dispose();
}
