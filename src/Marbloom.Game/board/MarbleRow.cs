using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Board;

/// <summary>
/// A row of one marble of each colour of the rules, in their order, centred in its object: an image per colour, named
/// after it, made when the row is first shown, so a colour added to the rules shows here too.
/// </summary>
public sealed class MarbleRow : Component
{
    /// <summary>Each marble's width and height.</summary>
    public float Size = 36f;

    /// <summary>From one marble's centre to the next one's.</summary>
    public float Spacing = 48f;

    protected override void OnCreate()
    {
        var colours = GameRules.Of(Runtime).Colours;
        var sprites = GameRules.MarbleSprites(Runtime);
        var middle = (colours.Count - 1) / 2f;
        for (var i = 0; i < colours.Count; i++)
        {
            var marble = SceneObject.Scene.CreateUIObject(colours[i].Name, Transform);
            var rect = marble.RectTransform!;
            rect.AnchoredPosition = new Vector2((i - middle) * Spacing, 0f);
            rect.SizeDelta = new Vector2(Size, Size);
            var image = marble.AddComponent<Image>();
            image.Sprite = sprites[i];
            image.RaycastTarget = false;
        }
    }
}
