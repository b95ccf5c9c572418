using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Points out a move when the player has not touched the board for the rules' <see cref="RoundRules.HintSeconds"/> of a
/// round at rest: a pulsing halo behind each marble of the longest chain. Any touch puts the halos out and starts the wait
/// again. The chain is looked for once, when the wait ends; the halos are made at start, so a frame allocates nothing.
/// </summary>
public sealed class BoardHint : Component
{
    private const int HALO_SORTING_ORDER = -2;

    public Sprite? HaloSprite;

    public Color HaloColor = Color.FromBytes(255, 236, 160, 200);

    /// <summary>Seconds per pulse of the halos' size and brightness.</summary>
    public float PulsePeriod = 1.2f;

    /// <summary>The halo's size as a share of a cell at the middle of a pulse, and how far the pulse swings it.</summary>
    public float HaloShare = 1.25f;

    public float PulseShare = 0.12f;

    private readonly List<Cell> _chain = [];
    private readonly List<SpriteRenderer> _halos = [];
    private RoundRules _rules = null!;
    private BoardView _board = null!;
    private LongestChain? _finder;
    private BoardGrid? _finderGrid;
    private float _idleSince;
    private bool _showing;
    private float _shownAt;

    /// <summary>True while the halos are lit.</summary>
    public bool IsShowing => _showing;

    /// <summary>The cells the halos are on, in the chain's drag order; empty while none show.</summary>
    public IReadOnlyList<Cell> Cells => _chain;

    protected override void OnCreate() => _board = SceneObject.GetRequiredComponent<BoardView>();

    protected override void OnStart()
    {
        _rules = GameRules.Of(Runtime);
        _chain.Capacity = _rules.Cells;
        for (var i = 0; i < _rules.Cells; i++)
        {
            var halo = SceneObject.Scene.CreateObject("Hint Halo", Transform);
            var renderer = halo.AddComponent<SpriteRenderer>();
            renderer.Sprite = HaloSprite;
            renderer.SortingOrder = HALO_SORTING_ORDER;
            halo.SetActive(false);
            _halos.Add(renderer);
        }
        _idleSince = Runtime.Time.Time;
    }

    protected override void OnUpdate()
    {
        var now = Runtime.Time.Time;
        var pointer = Runtime.Pointer;
        var round = _board.Round;
        var resting = _board.IsPlaying && round is not null && !round.IsOver && round.Chain.IsEmpty && !_board.IsAnimating;
        if (!resting || pointer.IsDown || pointer.WentUp)
        {
            Hide();
            _idleSince = now;
            return;
        }
        if (!_showing && now - _idleSince >= _rules.HintSeconds)
            Show(round!);
        if (_showing)
            Pulse(now - _shownAt);
    }

    private void Show(Round round)
    {
        if (_finderGrid != round.Grid)
        {
            _finderGrid = round.Grid;
            _finder = new LongestChain(round.Grid);
        }
        if (_finder!.Find(_chain) < _rules.MinChain)
        {
            _chain.Clear();
            _idleSince = Runtime.Time.Time;
            return;
        }
        _showing = true;
        _shownAt = Runtime.Time.Time;
        for (var i = 0; i < _chain.Count && i < _halos.Count; i++)
        {
            var halo = _halos[i];
            // Just behind the marble, in front of its slot.
            halo.Transform.Position = _board.CellPosition(_chain[i]) + new Vector3(0f, 0f, 0.05f);
            halo.SceneObject.SetActive(true);
        }
        Pulse(0f);
    }

    private void Hide()
    {
        if (!_showing)
            return;
        _showing = false;
        for (var i = 0; i < _chain.Count && i < _halos.Count; i++)
            _halos[i].SceneObject.SetActive(false);
        _chain.Clear();
    }

    /// <summary>Grows and brightens the halos together from nothing, then swings them gently round their middle size.</summary>
    private void Pulse(float elapsed)
    {
        var swing = MathF.Sin(elapsed / MathF.Max(0.01f, PulsePeriod) * MathF.Tau);
        var fadeIn = Math.Clamp(elapsed / 0.3f, 0f, 1f);
        var size = _board.CellSize * (HaloShare + (PulseShare * swing)) * fadeIn;
        var color = HaloColor with { A = HaloColor.A * fadeIn * (0.75f + (0.25f * swing)) };
        for (var i = 0; i < _chain.Count && i < _halos.Count; i++)
        {
            var halo = _halos[i];
            halo.Size = new Vector2(size, size);
            halo.Color = color;
        }
    }
}
