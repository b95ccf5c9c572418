using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Board.Lessons;

/// <summary>
/// Draws one picture of <see cref="LessonPictures"/> centred in its rect, in images made once at creation: the marbles
/// with the rules' sprites (a bloom a little larger under a glint, as the board draws it), a halo behind each marble of
/// the chain and dots along it, and the hand on its cell. With a <see cref="Line"/> it also writes the lesson's line
/// <see cref="LineKey"/> there. A picture that does not read is logged and left out; the line still shows.
/// </summary>
public sealed class LessonPicture : Component
{
    private const float BLOOM_SCALE = 1.08f;

    /// <summary>The picture's name in the pictures file.</summary>
    public string Picture = "";

    /// <summary>From one marble's centre to the next one's, in canvas units.</summary>
    public float CellSize = 36f;

    public TextLabel? Line;

    public string LineKey = "";

    public Sprite? HaloSprite;

    public Color HaloColor = Color.White;

    public Sprite? DotSprite;

    public Color DotColor = Color.White;

    public Sprite? GlintSprite;

    public Color GlintColor = Color.White;

    public Sprite? HandSprite;

    /// <summary>True once the picture read and its images were made.</summary>
    public bool IsDrawn { get; private set; }

    protected override void OnCreate()
    {
        var rules = GameRules.Of(Runtime);
        if (Line is not null && LineKey.Length > 0)
            Line.Text = LessonLine.Text(LineKey, rules);
        PictureRows picture;
        try
        {
            picture = LessonPictures.ReadFile(Runtime.Assets.Resolve(LessonPictures.FILE), LessonPictures.FILE, Picture, rules);
        }
        catch (ContentException failure)
        {
            Log.Warning($"{SceneObject.Name}: the picture is left out: {failure.Message}");
            return;
        }
        Draw(picture);
        IsDrawn = true;
    }

    private void Draw(PictureRows picture)
    {
        var sprites = GameRules.MarbleSprites(Runtime);
        foreach (var cell in picture.Chain)
            Add("Halo", HaloSprite, HaloColor, Centre(picture, cell), 1.3f);
        for (var row = 0; row < picture.Rows; row++)
        {
            for (var column = 0; column < picture.Columns; column++)
            {
                var marble = picture.Marbles[column, row];
                if (marble.IsEmpty)
                    continue;
                var at = Centre(picture, new(column, row));
                Add($"Marble {column},{row}", sprites[marble.Color], Color.White, at, marble.IsBloom ? 0.9f * BLOOM_SCALE : 0.9f);
                if (marble.IsBloom)
                    Add($"Glint {column},{row}", GlintSprite, GlintColor, at, 0.9f);
            }
        }
        for (var i = 0; i < picture.Chain.Count; i++)
        {
            var at = Centre(picture, picture.Chain[i]);
            Add("Dot", DotSprite, DotColor, at, 0.5f);
            if (i > 0)
                Add("Link", DotSprite, DotColor, (at + Centre(picture, picture.Chain[i - 1])) / 2f, 0.4f);
        }
        // The fingertip is at the top of the picture: it rests on the cell with the hand below it, as in the lesson.
        if (picture.Hand is { } hand)
            Add("Hand", HandSprite, Color.White, Centre(picture, hand) + (new Vector2(0.2f, -0.5f) * CellSize), 1.2f);
    }

    private Vector2 Centre(PictureRows picture, Rules.Cell cell) =>
        new Vector2(cell.Column - ((picture.Columns - 1) / 2f), ((picture.Rows - 1) / 2f) - cell.Row) * CellSize;

    private void Add(string name, Sprite? sprite, Color color, Vector2 at, float size)
    {
        if (sprite is null)
            return;
        var item = SceneObject.Scene.CreateUIObject(name, Transform);
        var rect = item.RectTransform!;
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(size * CellSize, size * CellSize);
        var image = item.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
    }
}
