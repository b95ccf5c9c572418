using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Board;

/// <summary>
/// Moves a header or footer element towards the board on a screen taller than the board's width needs, so the empty
/// height is shared out above the header, between it and the board, and below the footer rather than left in two gaps
/// round the board. Header and footer move alike, so the board stays centred between them.
/// </summary>
public sealed class BoardBandEdge : Component
{
    public BoardLayout? Layout;

    /// <summary>+1 for an element along the top, moved down; -1 for one along the bottom, moved up.</summary>
    public float Towards = 1f;

    /// <summary>The share of the spare height the element moves by.</summary>
    public float SpareShare = 1f / 3f;

    /// <summary>World units of spare height the layout was drawn with (a 540 x 960 screen leaves about 0.67): only more moves it.</summary>
    public float DesignedSpare = 0.7f;

    private RectTransform _rect = null!;
    private Vector2 _designed;
    private float _appliedSpare = float.NaN;

    /// <summary>Canvas units the element is moved by for a spare height of <paramref name="spare"/> world units.</summary>
    public float Offset(float spare, float pixelsPerUnit, float canvasScale) =>
        canvasScale > 0f ? MathF.Max(0f, spare - DesignedSpare) * SpareShare * pixelsPerUnit / canvasScale : 0f;

    protected override void OnCreate()
    {
        _rect = SceneObject.GetRequiredComponent<RectTransform>();
        _designed = _rect.AnchoredPosition;
    }

    // Read each frame, as the board is fitted at its start, after this element is made.
    protected override void OnUpdate()
    {
        if (Layout is null || Layout.SpareHeight == _appliedSpare)
            return;
        _appliedSpare = Layout.SpareHeight;
        var canvas = Transform.Root.SceneObject.GetComponent<Canvas>();
        var offset = Offset(_appliedSpare, Layout.PixelsPerUnit, canvas?.ScaleFactor ?? 1f);
        _rect.AnchoredPosition = _designed - new Vector2(0f, offset * Towards);
    }
}
