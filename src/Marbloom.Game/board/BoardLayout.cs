using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Where the board stands in the world: cells as large as fit the screen's width and the height left between the header
/// and the footer, whatever the screen's size, the backdrop sized to them, and a faint slot under each cell. The board's
/// shape comes from the grid it is fitted to, and a level's holes have no slot.
/// </summary>
public sealed class BoardLayout : Component
{
    private const float WIDTH_SHARE = 0.93f;
    private const float SLOT_SHARE = 0.94f;
    private const float MARBLE_SHARE = 0.92f;
    private const float COLLIDER_SHARE = 0.4f;
    private const int SLOT_SORTING_ORDER = -2;

    /// <summary>The panel behind the board, sized to it with <see cref="BackdropMargin"/> round it.</summary>
    public SpriteRenderer? Backdrop;

    public float BackdropMargin = 0.12f;

    /// <summary>World units kept free at the top of the view for the header, and at the bottom.</summary>
    public float HeaderHeight = 2f;

    public float FooterHeight = 0.6f;

    /// <summary>A faint slot drawn under each cell, on a layer the ray leaves out.</summary>
    public Sprite? SlotSprite;

    public Color SlotColor = Color.White;

    private readonly List<SpriteRenderer> _slots = [];
    private Vector3 _origin;

    public float CellSize { get; private set; }

    /// <summary>World units between the header and the footer that the board leaves empty: a screen taller than the board's width needs.</summary>
    public float SpareHeight { get; private set; }

    /// <summary>Screen pixels per world unit in the view the board was last fitted to.</summary>
    public float PixelsPerUnit { get; private set; }

    public float MarbleSize => CellSize * MARBLE_SHARE;

    public float ColliderRadius => CellSize * COLLIDER_SHARE;

    /// <summary>Where a cell's marble rests; rows above the board (negative) are where new marbles start.</summary>
    public Vector3 CellPosition(Cell cell) =>
        _origin + new Vector3(cell.Column * CellSize, -cell.Row * CellSize, 0f);

    /// <summary>Lays the cells of <paramref name="grid"/> out in the view of <paramref name="camera"/> and makes their slots.</summary>
    public void Fit(BoardGrid grid, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var columns = grid.Columns;
        var rows = grid.Rows;
        var halfHeight = camera?.OrthographicSize ?? 5f;
        var screen = Runtime.Screen;
        var halfWidth = halfHeight * screen.Width / Math.Max(1, screen.Height);
        var center = camera?.Transform.Position ?? Vector3.Zero;
        var usableHeight = (halfHeight * 2f) - HeaderHeight - FooterHeight;
        CellSize = MathF.Min(halfWidth * 2f * WIDTH_SHARE / columns, usableHeight / rows);
        SpareHeight = MathF.Max(0f, usableHeight - (rows * CellSize));
        PixelsPerUnit = screen.Height / (halfHeight * 2f);
        var middleY = center.Y + ((FooterHeight - HeaderHeight) / 2f);
        _origin = new Vector3(
            center.X - ((columns - 1) * CellSize / 2f),
            middleY + ((rows - 1) * CellSize / 2f),
            0f);
        if (Backdrop is not null)
        {
            var width = (columns * CellSize) + (BackdropMargin * 2f);
            var height = (rows * CellSize) + (BackdropMargin * 2f);
            Backdrop.Size = new Vector2(width, height);
            Backdrop.Transform.Position = new Vector3(center.X, middleY, Backdrop.Transform.Position.Z);
        }
        MakeSlots(grid);
    }

    /// <summary>A slot under every cell but the holes; the slots of an earlier fit are moved, and those left over hidden.</summary>
    private void MakeSlots(BoardGrid grid)
    {
        if (SlotSprite is null)
            return;
        for (var i = 0; i < grid.Count; i++)
        {
            if (i == _slots.Count)
                _slots.Add(NewSlot());
            var slot = _slots[i];
            slot.Transform.Position = CellPosition(grid.CellAt(i)) + new Vector3(0f, 0f, 0.1f);
            slot.Size = new Vector2(CellSize * SLOT_SHARE, CellSize * SLOT_SHARE);
            slot.SceneObject.SetActive(grid.KindOf(i) != CellKind.Hole);
        }
        for (var i = grid.Count; i < _slots.Count; i++)
            _slots[i].SceneObject.SetActive(false);
    }

    private SpriteRenderer NewSlot()
    {
        var slot = SceneObject.Scene.CreateObject("Slot", Transform);
        var renderer = slot.AddComponent<SpriteRenderer>();
        renderer.Sprite = SlotSprite;
        renderer.Color = SlotColor;
        renderer.SortingOrder = SLOT_SORTING_ORDER;
        return renderer;
    }
}
