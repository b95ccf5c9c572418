/*
 * Draw collects and sorts the canvases, then DrawTree walks each one depth first, drawing a node's
 * own components before its children. The walk hands a GroupLook down by value, so a group affects
 * its own object and descendants but not its siblings. Images and labels get their pixel position
 * and scale from Place; particles go through CanvasMapping and the painter, and take no look.
 * DrawGlyphs depends only on its arguments, which lets KeyboardOverlay draw its own layouts with
 * it.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Particles;
using Marbloom.Engine.Text;
using Marbloom.Engine.UI;
using Raylib_cs;
using Font = Marbloom.Engine.Text.Font;
using Image = Marbloom.Engine.UI.Image;
using Transform = Marbloom.Engine.Core.Transform;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// Draws every active canvas of the loaded scenes: images, text labels and particle systems in hierarchy order, later
/// siblings on top. Text is drawn glyph by glyph from the same layout the game measures with. A <see cref="CanvasGroup"/>
/// fades and scales the images and labels under it: its alpha multiplies the tints, its scale maps screen points about
/// its rect's centre.
/// </summary>
internal sealed class CanvasRenderer(TextureStore textures)
{
    /// <summary>
    /// Kept between calls to reuse its storage; Draw empties it before filling it again.
    /// </summary>
    private readonly List<Canvas> _canvases = [];
    private readonly ParticlePainter _particles = new(textures);

    public void Draw(Runtime runtime)
    {
        _canvases.Clear();
        runtime.Scenes.FindComponents(_canvases);
        // Lower orders are drawn first and end up underneath. List.Sort is not stable, so canvases
        // with equal orders have no promised order between them.
        _canvases.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            DrawTree(canvas, canvas.Transform, canvas.Transform.Position, GroupLook.None);
        }
    }

    private void DrawTree(Canvas canvas, Transform node, Vector3 canvasOrigin, GroupLook look)
    {
        var obj = node.SceneObject;
        // Returning here skips the whole subtree, not just this object.
        if (!obj.ActiveInHierarchy)
            return;
        // A node without a RectTransform draws nothing itself, but its children are still visited
        // with the look unchanged.
        if (node is RectTransform rect)
        {
            if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                // Within wants the centre before any group's scale and applies the outer look
                // itself, so passing look here would count the outer groups twice. With no outer
                // group, scale 0.5 and centre (200, 100), the offset becomes (100, 50): the centre
                // stays put and (300, 100) moves to (250, 100).
                var (topLeft, scale) = Place(canvas, rect, canvasOrigin, GroupLook.None);
                look = look.Within(group, topLeft + (rect.Rect.Size * scale * 0.5f));
            }
            // Nothing below can regain alpha, since Within only multiplies by 0 to 1. This also
            // hides particle systems below, which are otherwise drawn without the look.
            if (look.Alpha <= 0f)
                return;

            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Image { IsActiveAndEnabled: true } image:
                        DrawImage(canvas, rect, canvasOrigin, image, look);
                        break;
                    case TextLabel { IsActiveAndEnabled: true } label:
                        DrawLabel(canvas, rect, canvasOrigin, label, look);
                        break;
                    case ParticleSystem { IsActiveAndEnabled: true, ParticleCount: > 0 } particles:
                        DrawParticles(canvas, canvasOrigin, particles);
                        break;
                }
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
            DrawTree(canvas, node.GetChild(i), canvasOrigin, look);
    }

    private void DrawParticles(Canvas canvas, Vector3 canvasOrigin, ParticleSystem particles)
    {
        // The painter's quads turn the other way round in window pixels, so culling is off for them, as for the world.
        var screen = canvas.Runtime.Screen;
        // Culling takes effect when the batch is drawn, not when quads are queued, so what is
        // already waiting must go out before the switch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _particles.Draw(particles, new CanvasMapping(canvas, canvasOrigin, screen.Width, screen.Height));
        // The particles must leave the batch while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The rect's top-left corner on screen, and the canvas scale, ignoring rotation.</summary>
    private static (Vector2 TopLeft, float Scale) Place(Canvas canvas, RectTransform rect, Vector3 canvasOrigin, GroupLook look)
    {
        // Y runs upwards on the canvas, so the top edge is Y + Height. With the pivot at (10, 20)
        // and a rect at (-50, -25) of height 50, the corner is (-40, 45). The look is applied last
        // because it maps screen points.
        var pivot = rect.Position - canvasOrigin;
        var local = rect.Rect;
        var topLeft = canvas.CanvasToScreen(new Vector2(pivot.X + local.X, pivot.Y + local.Y + local.Height));
        return (look.Map(topLeft), canvas.ScaleFactor * look.Scale);
    }

    private void DrawImage(Canvas canvas, RectTransform rect, Vector3 canvasOrigin, Image image, GroupLook look)
    {
        var (topLeft, scale) = Place(canvas, rect, canvasOrigin, look);
        var size = rect.Rect.Size * scale;
        var tint = RaylibColors.From(look.Tint(image.Color));
        if (image.Sprite is null)
        {
            Raylib.DrawRectangleV(topLeft, size, tint);
            return;
        }

        var texture = textures.For(image.Sprite);
        var destination = new Rectangle(topLeft, size);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        // A sliced sprite fills the whole rect, its border measured in texture pixels;
        // PreserveAspect counts only for unsliced sprites.
        if (image.SliceBorder > 0)
        {
            var border = image.SliceBorder;
            var patch = new NPatchInfo { Source = source, Left = border, Top = border, Right = border, Bottom = border, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(texture, patch, destination, Vector2.Zero, 0f, tint);
            return;
        }

        if (image.PreserveAspect)
            destination = Fit(destination, image.Sprite.Width / (float)image.Sprite.Height);
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, tint);
    }

    private void DrawLabel(Canvas canvas, RectTransform rect, Vector3 canvasOrigin, TextLabel label, GroupLook look)
    {
        var (topLeft, scale) = Place(canvas, rect, canvasOrigin, look);
        // The group's scale is already in topLeft and scale, so only its alpha is passed on.
        DrawGlyphs(textures, label.Font, label.GetLayout(), topLeft, scale, look.Alpha);
    }

    /// <summary>
    /// Draws laid-out text with the layout's top-left corner at <paramref name="topLeft"/>, layout pixels times
    /// <paramref name="scale"/>, each glyph's alpha times <paramref name="alpha"/>.
    /// </summary>
    internal static void DrawGlyphs(TextureStore textures, Font font, TextLayoutBuffer layout, Vector2 topLeft, float scale, float alpha = 1f)
    {
        // Glyphs refer to atlas pages by index, so the font must be the one the layout was made
        // with.
        var pages = font.Atlas.Pages;
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (!glyph.Glyph.HasBitmap)
                continue;
            var texture = textures.For(pages[glyph.Glyph.PageIndex]);
            var source = glyph.Glyph.Rect;
            var sourceRect = new Rectangle(source.X, source.Y, source.Width, source.Height);
            var position = topLeft + (new Vector2(glyph.DrawX, glyph.DrawY) * scale);
            var destination = new Rectangle(position, source.Width * scale, source.Height * scale);
            var colour = glyph.Color;
            var tint = RaylibColors.From(colour with { A = colour.A * alpha });
            Raylib.DrawTexturePro(texture, sourceRect, destination, Vector2.Zero, 0f, tint);
            // Bold is the same glyph drawn again further right, by at least one pixel: scale 0.5
            // shifts it by 1, scale 2 by 2.
            if (glyph.Bold)
            {
                destination.X += MathF.Max(1f, scale);
                Raylib.DrawTexturePro(texture, sourceRect, destination, Vector2.Zero, 0f, tint);
            }
        }
    }

    /// <summary>
    /// Gives the largest rectangle of the aspect, width over height, centred in the box. A 200 by
    /// 100 box with aspect 1 gives 100 by 100, moved 50 right; a 100 by 200 box with aspect 2 gives
    /// 100 by 50, moved 75 down.
    /// </summary>
    private static Rectangle Fit(Rectangle box, float aspect)
    {
        if (box.Width / box.Height > aspect)
        {
            var width = box.Height * aspect;
            return new Rectangle(box.X + ((box.Width - width) / 2f), box.Y, width, box.Height);
        }

        var height = box.Width / aspect;
        return new Rectangle(box.X, box.Y + ((box.Height - height) / 2f), box.Width, height);
    }
}
