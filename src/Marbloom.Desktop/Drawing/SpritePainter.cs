using System.Numerics;
using Marbloom.Engine.Rendering;
using Raylib_cs;

namespace Marbloom.Desktop.Drawing;

/// <summary>Draws a sprite renderer as a textured quad through its four world corners, so rotation, scale and flips all apply.</summary>
internal sealed class SpritePainter(TextureStore textures)
{
    private readonly Vector3[] _corners = new Vector3[4];

    public void Draw(SpriteRenderer renderer, in ScreenMapping screen)
    {
        renderer.GetWorldCorners(_corners);
        var textureId = renderer.Sprite is null ? Rlgl.GetTextureIdDefault() : textures.For(renderer.Sprite).Id;

        // Texture rows run from the top, so the bottom corners take v = 1.
        var left = renderer.FlipX ? 1f : 0f;
        var top = renderer.FlipY ? 1f : 0f;
        var right = 1f - left;
        var bottom = 1f - top;
        ImmediateQuads.Begin(textureId, 4);
        ImmediateQuads.Quad(
            screen.ToWindow(_corners[0]),
            screen.ToWindow(_corners[1]),
            screen.ToWindow(_corners[2]),
            screen.ToWindow(_corners[3]),
            new Vector2(left, bottom),
            new Vector2(left, top),
            new Vector2(right, top),
            new Vector2(right, bottom),
            RaylibColors.From(renderer.Color));
        ImmediateQuads.End();
    }
}
