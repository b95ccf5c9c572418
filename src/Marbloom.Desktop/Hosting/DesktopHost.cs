using System.Diagnostics;
using System.Globalization;
using Marbloom.Desktop.Audio;
using Marbloom.Desktop.Drawing;
using Marbloom.Desktop.Input;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Timing;
using Raylib_cs;
using Camera = Marbloom.Engine.Rendering.Camera;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// The window: runs the frame loop at the game's target frame rate, draws each frame, reports focus changes, and in a
/// development build pauses on a debugger break until F5 is pressed and reloads the scene from the content folder on F6.
/// Closing the window, the game's quit (Escape where no screen takes it) and a stop signal end the loop after the frame
/// under way; the game has saved what it keeps by then (the board after every move), and a chain still being dragged is
/// dropped.
/// </summary>
/// <param name="input">The window's mouse and keyboard, a recording of them, or a replay in their place.</param>
/// <param name="deviceClock">The device clock to move on with game time between frames, when it follows game time.</param>
internal sealed class DesktopHost(Runtime runtime, HostOptions options, HostLog log, IInputSource input, GameTimeClock? deviceClock, StopSignals signals)
{
    public const string TITLE = "Marbloom";
    private const double LONGEST_FRAME = 0.1;

    private int _snapshots;
    private int _appliedFrameRate = int.MinValue;
    private readonly FramePacer _pacer = new();

    private static readonly Color _background = new(24, 20, 36, 255);

    public int Run(Action loadFirstScene)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, TITLE);
        if (!Raylib.IsWindowReady())
        {
            log.Failure("The window could not be opened (is there a display?).");
            return 3;
        }

        // Escape is the game's back key (see InputFeed), never Raylib's way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        using var audio = RaylibAudioBackend.Open(runtime);
        runtime.DebuggerBreak.Requested += OnDebuggerBreak;
        using var textures = new TextureStore();
        var world = new WorldRenderer(textures, runtime.Shaders);
        var renderer = new CanvasRenderer(textures);
        var keyboardOverlay = new KeyboardOverlay(textures);
        var stage = new StageView(options.Stage);
        try
        {
            loadFirstScene();
            // EndDrawing must not wait for the frame rate: the pacer does, after the frame's work has been measured.
            Raylib.SetTargetFPS(0);
            ApplyFrameRate();
            var statistics = options.Frames > 0 ? new FrameStatistics(options.Frames) : null;
            var wall = Stopwatch.StartNew();
            var last = wall.Elapsed.TotalSeconds;
            var frames = 0;
            var frameInput = new FrameInput();
            var reloader = new SceneReloader(runtime);
            while (!Raylib.WindowShouldClose() && !signals.Requested && !runtime.Application.QuitRequested)
            {
                var start = Stopwatch.GetTimestamp();
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                // Window focus is outside input a recording does not hold, so a repeatable run counts as focused throughout.
                runtime.Application.SetFocus(options.IsRepeatable || Raylib.IsWindowFocused());
                input.Read(runtime.Time.FrameCount + 1, frameInput);
                if (runtime.Loop.IsPaused && frameInput.Pressed(KeyboardKey.F5))
                    runtime.Loop.Resume();
                if (runtime.Application.IsDevelopmentBuild && frameInput.Pressed(KeyboardKey.F6))
                    reloader.TryReload(options.Scene);

                // A fixed step when the run is counted in frames or must repeat makes its pictures repeatable.
                var now = wall.Elapsed.TotalSeconds;
                var delta = options.SteppedExactly ? FrameLoop.FIXED_STEP : Math.Min(now - last, LONGEST_FRAME);
                last = now;
                var awaiting = Stopwatch.GetTimestamp();
                if (options.IsRepeatable)
                    AwaitWebAnswers();
                var awaited = Stopwatch.GetTimestamp() - awaiting;
                deviceClock?.CatchUp(runtime.Time);
                InputFeed.Apply(runtime, frameInput);
                runtime.Loop.Step(delta);
                ApplyFrameRate();

                frames++;
                var lastFrame = options.Frames > 0 && frames >= options.Frames;
                var updated = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                var camera = Camera.Main(runtime);
                stage.Begin(camera is null ? _background : RaylibColors.From(camera.BackgroundColor));
                world.Draw(runtime, camera);
                renderer.Draw(runtime);
                keyboardOverlay.Draw(runtime, stage.Left);
                stage.End();
                if (runtime.Loop.IsPaused)
                    Raylib.DrawText("Paused on an exception - F5 resumes", 10, 10, 18, Color.Red);
                var drawn = Stopwatch.GetTimestamp();
                var screenshot = lastFrame && options.ScreenshotPath is not null ? options.ScreenshotPath
                    : frameInput.Pressed(KeyboardKey.F9) ? NextSnapshotPath()
                    : null;
                if (screenshot is not null)
                    SaveScreenshot(screenshot);
                var saved = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var presented = Stopwatch.GetTimestamp();
                if (frames == 1)
                    LogFirstFrame(Stopwatch.GetElapsedTime(drawn, saved));

                // Saving a picture is not the work of a frame.
                if (screenshot is not null)
                    statistics?.Skip();
                else
                    statistics?.Record(frames, new FrameSample(start, awaited, updated, drawn, presented, allocatedBefore, GC.GetAllocatedBytesForCurrentThread()));
                if (lastFrame || signals.Requested || runtime.Application.QuitRequested)
                    break;
                _pacer.WaitAfter(start);
            }

            if (signals.Requested)
                runtime.Log.Message(string.Create(CultureInfo.InvariantCulture, $"Stopping on {signals.Name} after frame {frames}"));

            if (statistics is not null)
            {
                foreach (var line in statistics.Report())
                    runtime.Log.Message(line);
            }
        }
        finally
        {
            runtime.DebuggerBreak.Requested -= OnDebuggerBreak;
            textures.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>How long the first picture took to reach the window, leaving out the time spent saving it.</summary>
    private void LogFirstFrame(TimeSpan saving)
    {
        var elapsed = LaunchTime.Elapsed() - saving;
        runtime.Log.Message(string.Create(CultureInfo.InvariantCulture, $"First frame: {elapsed.TotalMilliseconds:0} ms after launch"));
    }

    /// <summary>
    /// Holds the next frame until the answers to the requests of the frames before it have arrived, so each reaches the
    /// game in the same frame on every run, however long the server took.
    /// </summary>
    private void AwaitWebAnswers()
    {
        var limit = runtime.Web.Timeout + TimeSpan.FromSeconds(5);
        if (!runtime.Web.WaitForPending(limit))
            runtime.Log.Warning($"Web requests still under way after {limit.TotalSeconds:0} s; this run will not repeat");
    }

    /// <summary>Hands the game's frame rate to Raylib when the game has changed it.</summary>
    private void ApplyFrameRate()
    {
        var target = runtime.Application.TargetFrameRate;
        if (target == _appliedFrameRate)
            return;
        _appliedFrameRate = target;
        _pacer.SetFrameRate(target > 0 ? target : 60);
    }

    private void OnDebuggerBreak()
    {
        if (!runtime.Loop.IsPaused)
            return;
        log.Failure("Debugger break: the frame loop is paused (F5 resumes).");
        if (log.LastException is { } exception)
            log.Failure(exception.Condition, exception.StackTrace);
    }

    /// <summary>
    /// Where F9 saves the frame: beside the --screenshot file with a running number, or in the data folder.
    /// </summary>
    private string NextSnapshotPath()
    {
        _snapshots++;
        var name = $"snapshot-{_snapshots}.png";
        if (options.ScreenshotPath is null)
            return Path.Combine(options.DataDirectory, name);
        var full = Path.GetFullPath(options.ScreenshotPath);
        return Path.Combine(Path.GetDirectoryName(full)!, Path.GetFileNameWithoutExtension(full) + "-" + name);
    }

    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Draw calls are batched until the end of the frame; flush them so the picture holds this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                throw new IOException($"The screenshot could not be written to {full}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        runtime.Log.Message($"Screenshot saved to {full}");
    }
}
