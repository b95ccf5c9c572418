using System.Numerics;
using Marbloom.Engine.Rendering;
using Color = Raylib_cs.Color;
using Raylib_cs;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// Draws a sprite shape as a strip of constant width along its sampled curve. Each sample is pushed out along the
/// average of its two neighbouring segments' normals, lengthened so the width holds through bends. A band of one pixel
/// fades to clear along both sides, so the edges stay smooth with or without multisampling. A sprite repeats along the
/// length and stretches across the width.
/// </summary>
internal sealed class SpriteShapePainter(TextureStore textures)
{
    /// <summary>Half the fading band: it runs from half a pixel inside the edge to half a pixel outside.</summary>
    private const float FRINGE = 0.5f;

    /// <summary>Bends sharper than this cosine keep a lengthened offset of at most twice the width, not a spike.</summary>
    private const float MIN_MITER_COS = 0.5f;

    /// <summary>A segment is a fading band, the body and another fading band: three quads.</summary>
    private const int VERTICES_PER_SEGMENT = 12;

    private const int SEGMENTS_PER_RUN = ImmediateQuads.MAX_VERTICES_PER_RUN / VERTICES_PER_SEGMENT;

    private const float SAME_POINT_SQUARED = 1e-4f;

    private Vector3[] _samples = [];
    private Vector2[] _points = [];
    private Vector2[] _offsets = [];
    private float[] _distances = [];

    public void Draw(SpriteShape shape, in ScreenMapping screen)
    {
        var count = Project(shape, screen);
        if (count < 2)
            return;
        ComputeOffsets(count);

        var halfWidth = shape.Width * screen.PixelsPerUnit * 0.5f;
        var body = MathF.Max(halfWidth - FRINGE, 0f);
        var outer = halfWidth + FRINGE;
        var color = RaylibColors.From(shape.Color);

        // A strip thinner than a pixel fades instead of thinning further, as its coverage would.
        if (halfWidth < FRINGE)
            color.A = (byte)(color.A * halfWidth / FRINGE);
        var clear = color with { A = 0 };
        var textureId = Rlgl.GetTextureIdDefault();
        var tileLength = 1f;
        if (shape.Sprite is { } sprite)
        {
            textureId = textures.For(sprite).Id;
            tileLength = MathF.Max(2f * halfWidth * sprite.Width / sprite.Height, 1f);
        }

        var strip = new Strip(outer, tileLength);
        for (var start = 0; start < count - 1; start += SEGMENTS_PER_RUN)
        {
            var end = Math.Min(start + SEGMENTS_PER_RUN, count - 1);
            ImmediateQuads.Begin(textureId, (end - start) * VERTICES_PER_SEGMENT);
            for (var k = start; k < end; k++)
            {
                Band(strip, k, outer, body, clear, color);
                Band(strip, k, body, -body, color, color);
                Band(strip, k, -body, -outer, color, clear);
            }

            ImmediateQuads.End();
        }
    }

    /// <summary>Samples the shape into window pixels, dropping samples that land on the one before.</summary>
    private int Project(SpriteShape shape, in ScreenMapping screen)
    {
        var sampleCount = shape.SampleCount;
        if (_samples.Length < sampleCount)
        {
            _samples = new Vector3[sampleCount];
            _points = new Vector2[sampleCount];
            _offsets = new Vector2[sampleCount];
            _distances = new float[sampleCount];
        }

        shape.Sample(_samples);
        var count = 0;
        for (var i = 0; i < sampleCount; i++)
        {
            var point = screen.ToWindow(_samples[i]);
            if (count > 0 && Vector2.DistanceSquared(point, _points[count - 1]) < SAME_POINT_SQUARED)
                continue;
            _distances[count] = count == 0 ? 0f : _distances[count - 1] + Vector2.Distance(point, _points[count - 1]);
            _points[count++] = point;
        }

        return count;
    }

    private void ComputeOffsets(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var normalIn = Normal(i > 0 ? i - 1 : 0);
            var normalOut = i < count - 1 ? Normal(i) : normalIn;
            var sum = normalIn + normalOut;
            if (sum.LengthSquared() < 1e-6f)
            {
                _offsets[i] = normalIn;
                continue;
            }

            var miter = Vector2.Normalize(sum);
            _offsets[i] = miter / MathF.Max(Vector2.Dot(miter, normalIn), MIN_MITER_COS);
        }
    }

    /// <summary>The unit normal of the segment from point <paramref name="i"/> to the next.</summary>
    private Vector2 Normal(int i)
    {
        var direction = Vector2.Normalize(_points[i + 1] - _points[i]);
        return new Vector2(-direction.Y, direction.X);
    }

    /// <summary>The quad of segment <paramref name="k"/> between two offsets across the strip, each with its colour.</summary>
    private void Band(in Strip strip, int k, float fromOffset, float toOffset, Color fromColor, Color toColor)
    {
        var from0 = _points[k] + (_offsets[k] * fromOffset);
        var from1 = _points[k + 1] + (_offsets[k + 1] * fromOffset);
        var to0 = _points[k] + (_offsets[k] * toOffset);
        var to1 = _points[k + 1] + (_offsets[k + 1] * toOffset);
        var uvFrom0 = strip.Uv(_distances[k], fromOffset);
        var uvFrom1 = strip.Uv(_distances[k + 1], fromOffset);
        var uvTo0 = strip.Uv(_distances[k], toOffset);
        var uvTo1 = strip.Uv(_distances[k + 1], toOffset);
        ImmediateQuads.Vertex(from0, uvFrom0, fromColor);
        ImmediateQuads.Vertex(from1, uvFrom1, fromColor);
        ImmediateQuads.Vertex(to1, uvTo1, toColor);
        ImmediateQuads.Vertex(to0, uvTo0, toColor);
    }

    /// <summary>Texture coordinates on the strip: u along the length in tiles, v across from one outer edge to the other.</summary>
    private readonly struct Strip(float outer, float tileLength)
    {
        public Vector2 Uv(float distance, float offset) => new(distance / tileLength, 0.5f - (offset / (2f * outer)));
    }
}
