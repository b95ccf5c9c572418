using Marbloom.Engine;
using Marbloom.Engine.Particles;
using Marbloom.Engine.Rendering;
using Raylib_cs;
using Camera = Marbloom.Engine.Rendering.Camera;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// Draws the world through the main camera, beneath the canvases: sprite renderers, sprite shapes, line renderers and
/// particle systems in sorting order, then hierarchy order, and the frame's debug lines over them. Without a main
/// camera there is no world to see.
/// </summary>
internal sealed class WorldRenderer(TextureStore textures, ShaderRegistry shaders)
{
    private readonly WorldDrawList _drawList = new();
    private readonly SpritePainter _sprites = new(textures);
    private readonly SpriteShapePainter _shapes = new(textures);
    private readonly ParticlePainter _particles = new(textures);
    private readonly LinePainter _lines = new(textures, shaders);
    private readonly DebugLinePainter _debugLines = new(textures);

    public void Draw(Runtime runtime, Camera? camera)
    {
        if (camera is null)
            return;
        var screen = new ScreenMapping(camera, runtime.Screen.Height);
        _drawList.Collect(runtime);

        // Flips and mirroring scales turn triangles either way round, so none is culled; the batch is flushed before
        // culling comes back for the canvases.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _drawList.Count; i++)
        {
            switch (_drawList[i])
            {
                case SpriteRenderer renderer:
                    _sprites.Draw(renderer, screen);
                    break;
                case SpriteShape shape:
                    _shapes.Draw(shape, screen);
                    break;
                case LineRenderer line:
                    _lines.Draw(line, screen);
                    break;
                case ParticleSystem particles:
                    _particles.Draw(particles, screen);
                    break;
            }
        }

        _debugLines.Draw(runtime.DebugDraw.Lines, screen);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
