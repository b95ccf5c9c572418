using Marbloom.Engine.Audio;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Input;
using Marbloom.Engine.Physics;
using Marbloom.Engine.Platform;
using Marbloom.Engine.Randomness;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Timing;
using Marbloom.Engine.Tweens;
using Marbloom.Engine.UI;
using Marbloom.Engine.Web;

namespace Marbloom.Engine;

/// <summary>How to start a runtime; hosts and tests set what they need.</summary>
public sealed record RuntimeOptions
{
    public int RandomSeed { get; init; } = Environment.TickCount;

    public TimeProvider DeviceClock { get; init; } = TimeProvider.System;

    public IKeyValueStore? Storage { get; init; }

    public bool IsDevelopmentBuild { get; init; } = BuildKind.IsDevelopmentDefault;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public int SafeAreaBottom { get; init; }

    /// <summary>How long a web request may take before it fails.</summary>
    public TimeSpan WebTimeout { get; init; } = WebClient.DEFAULT_TIMEOUT;

    /// <summary>Whether web requests fail at once instead of going out.</summary>
    public bool Offline { get; init; }

    /// <summary>The "content" folder beside the program.</summary>
    public static string DefaultContentRoot { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The resources folder; by default <see cref="DefaultContentRoot"/>.</summary>
    public string ContentRoot { get; init; } = DefaultContentRoot;

    /// <summary>What opens web addresses for <see cref="AppPlatform.OpenUrl"/>; null opens none.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>A language code ("de", "pt-BR", "zh-Hant") that replaces the system's; null reads the system's.</summary>
    public string? Language { get; init; }
}

/// <summary>
/// One running engine: its log, clocks, frame loop, scenes, screen, random sequence and storage. The game's static
/// helpers reach the running engine through <see cref="Current"/>; everything else is handed the instance.
/// </summary>
/// <remarks>
/// Several runtimes may run side by side in one process (tests do), each on a flow of execution of its own, so the
/// current runtime is kept per flow, with the one started last in the process behind it for code outside every flow.
/// </remarks>
public sealed class Runtime
{
    private static readonly AsyncLocal<Runtime?> _flowCurrent = new();
    private static Runtime? _lastStarted;
    private readonly RuntimeOptions _options;
    private readonly Dictionary<Type, object> _shared = [];
    private IKeyValueStore? _storage;
    private WebClient? _web;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _options = options;
        Log = new Log();
        Time = new GameClock();
        Loop = new FrameLoop(this, Log, Time);
        Tweens = new TweenEngine(Time, Log);
        DebugDraw = new DebugDraw(Time);
        Shaders = new ShaderRegistry(Log);
        Physics = new PhysicsWorld();
        Loop.AddSystem(Tweens);
        Audio = new HeadlessAudioBackend(Time);
        Random = new GameRandom(options.RandomSeed);
        DeviceClock = options.DeviceClock;
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        if (options.SafeAreaBottom > 0)
            Screen.Resize(options.ScreenWidth, options.ScreenHeight, options.SafeAreaBottom);
        Application = new AppPlatform(options.IsDevelopmentBuild, Log, options.UrlOpener);
        Language = SystemLanguageReader.Read(options.Language);
        _storage = options.Storage;
        Assets = new Assets(options.ContentRoot, Shaders);
        _lastStarted = this;
        _flowCurrent.Value = this;
        Scenes = new SceneManager(this);
        Pointer = new PointerInput(Time);
        Keyboard = new OnScreenKeyboard(Screen);
        Loop.AddSystem(new TapDispatcher(this));
        Loop.AddSystem(new LayoutPass(this));

        // A break in a development build holds the game where the fault happened, as a debugger would.
        DebuggerBreak.Requested += () =>
        {
            if (Application.IsDevelopmentBuild)
                Loop.Pause();
        };
    }

    /// <summary>
    /// The runtime whose frame is being stepped, else the one started last on this flow of execution (the thread or
    /// async flow that made it, and the tasks started from there), else the one started last in this process.
    /// </summary>
    public static Runtime Current =>
        _flowCurrent.Value ?? _lastStarted ?? throw new InvalidOperationException("No engine runtime has been started.");

    /// <summary>Makes this runtime <see cref="Current"/> on the calling flow until the scope ends.</summary>
    internal CurrentScope MakeCurrent()
    {
        var previous = _flowCurrent.Value;
        // Setting the value copies the flow's context: skip it when it would not change, so a steady frame allocates nothing.
        if (previous == this)
            return default;
        _flowCurrent.Value = this;
        return new CurrentScope(previous);
    }

    /// <summary>
    /// The runtime's own instance of <typeparamref name="T"/>, made on first use: the game's static registries keep their
    /// values here, so that each runtime has its own.
    /// </summary>
    public T Shared<T>()
        where T : class, new()
    {
        if (_shared.TryGetValue(typeof(T), out var found))
            return (T)found;
        var made = new T();
        _shared.Add(typeof(T), made);
        return made;
    }

    public Log Log { get; }

    public DebuggerBreak DebuggerBreak { get; } = new();

    public GameClock Time { get; }

    public FrameLoop Loop { get; }

    public TweenEngine Tweens { get; }

    /// <summary>World lines that last one frame, drawn by the host over the world.</summary>
    public DebugDraw DebugDraw { get; }

    /// <summary>The shaders by name that materials refer to.</summary>
    public ShaderRegistry Shaders { get; }

    /// <summary>The 3D colliders that are active and enabled, and the ray casts over them.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>What plays the audio sources; by default nothing aloud, with exact game-time playback.</summary>
    public IAudioBackend Audio { get; set; }

    /// <summary>Web requests; the client is made on first use, so runtimes that never go online hold no connections.</summary>
    public WebClient Web => _web ??= new WebClient(_options.WebTimeout) { Offline = _options.Offline };

    public SceneManager Scenes { get; }

    /// <summary>The one touch, fed by the host before each frame.</summary>
    public PointerInput Pointer { get; }

    public OnScreenKeyboard Keyboard { get; }

    public GameRandom Random { get; }

    /// <summary>The device's local clock (wall time), as opposed to game time.</summary>
    public TimeProvider DeviceClock { get; }

    public Screen Screen { get; }

    public Assets Assets { get; }

    public AppPlatform Application { get; }

    /// <summary>The system language, read once at start: it does not change while the game runs.</summary>
    public SystemLanguage Language { get; }

    public IKeyValueStore Storage
    {
        get => _storage ?? throw new InvalidOperationException("No storage has been configured for this runtime.");
        set => _storage = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Creates an active empty object at the root of the active scene.</summary>
    public SceneObject CreateObject(string name) => Scenes.ActiveScene.CreateObject(name);

    /// <summary>
    /// Copies a template with all its children and components. The copy is named as the template plus the copy suffix,
    /// placed at the root of the active scene (or under <paramref name="parent"/>) with the template's local placement, and
    /// if it is active its components' creation and enable steps run before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        ObjectCopier.Copy(template, parent?.SceneObject.Scene ?? Scenes.ActiveScene, parent);

    /// <summary>Copies the object that carries <paramref name="component"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T component, Transform? parent = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var source = component.SceneObject;
        var index = IndexOf(source, component);
        var copy = Instantiate(source, parent);
        return (T)copy.Components[index];
    }

    /// <summary>Puts the flow's previous current runtime back when the frame that changed it ends.</summary>
    internal readonly struct CurrentScope : IDisposable
    {
        private readonly Runtime? _previous;
        private readonly bool _changed;

        public CurrentScope(Runtime? previous)
        {
            _previous = previous;
            _changed = true;
        }

        public void Dispose()
        {
            if (_changed)
                _flowCurrent.Value = _previous;
        }
    }

    private static int IndexOf(SceneObject obj, Component component)
    {
        for (var i = 0; i < obj.Components.Count; i++)
        {
            if (obj.Components[i] == component)
                return i;
        }

        throw new ArgumentException($"The component is not on '{obj.Name}'.", nameof(component));
    }
}
