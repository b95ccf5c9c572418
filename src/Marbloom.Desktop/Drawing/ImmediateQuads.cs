using System.Numerics;
using Raylib_cs;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// Quads sent straight to Raylib's batch, each vertex with its own colour and texture coordinate; each quad is the two
/// triangles (a, b, c) and (a, c, d). A run of vertices is announced first so the batch makes room for all of it.
/// </summary>
internal static class ImmediateQuads
{
    /// <summary>Comfortably inside Raylib's default batch, which holds 8192 quads.</summary>
    public const int MAX_VERTICES_PER_RUN = 8000;

    /// <summary>
    /// The texture is set before the run starts, as Raylib's own drawing does: a new batch entry made for a texture is
    /// set up for quads, and starting a run of another kind would reset the texture.
    /// </summary>
    public static void Begin(uint textureId, int vertexCount)
    {
        Rlgl.CheckRenderBatchLimit(vertexCount);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Vertex(Vector2 position, Vector2 uv, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    /// <summary>One quad of a single colour over the corners a, b, c, d in order around it.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color color)
    {
        Vertex(a, uvA, color);
        Vertex(b, uvB, color);
        Vertex(c, uvC, color);
        Vertex(d, uvD, color);
    }
}
