using System.Numerics;
using Raylib_cs;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// A strip along a polyline in window pixels, each point with its own half width and colour. A gentle bend shares one
/// mitred pair of vertices between its two segments; a bend sharper than the mitre limit gets a round join on its outer
/// side, so there is neither a gap nor a spike. Where a shared inner corner would reach past half of a neighbouring
/// segment, so that the strip would fold back over itself, each segment ends square there instead and the two overlap
/// on the inner side. A band of one pixel fades to clear along both sides (and, with caps, across both ends), so the
/// edges stay smooth with or without multisampling. The storage is kept from one stroke to the next, so drawing
/// allocates nothing once it has grown.
/// </summary>
internal sealed class Stroke
{
    /// <summary>Half the fading band: it runs from half a pixel inside the edge to half a pixel outside.</summary>
    public const float FRINGE = 0.5f;

    /// <summary>The longest mitre, over the half width, before a bend is rounded instead (a bend of about 96 degrees).</summary>
    private const float MITER_LIMIT = 1.5f;

    private const float SAME_POINT_SQUARED = 1e-4f;

    /// <summary>How far, in pixels, a round join's chords may fall inside the true arc.</summary>
    private const float ARC_TOLERANCE = 0.25f;

    private const int MAX_ARC_STEPS = 32;

    /// <summary>Where the fade ramp's clear and solid texels are sampled at their centres.</summary>
    private const float RAMP_CLEAR = 0.25f;
    private const float RAMP_SOLID = 0.75f;

    private Vector2[] _points = [];
    private float[] _distances = [];
    private float[] _halfWidths = [];
    private Color[] _colors = [];

    // Per point and side, the direction across the strip for the segment that arrives and the one that leaves; a left
    // vector points along the normal, a right one against it.
    private Vector2[] _leftIn = [];
    private Vector2[] _leftOut = [];
    private Vector2[] _rightIn = [];
    private Vector2[] _rightOut = [];
    private bool[] _sharedInner = [];

    /// <summary>The signed angle of the round join at a point, or 0 where the point has none.</summary>
    private float[] _roundTurns = [];
    private int[] _arcSteps = [];

    private StrokeVertex[] _mesh = [];
    private int _meshCount;
    private bool _faded;
    private float _tileLength = 1f;

    public int Count { get; private set; }

    /// <summary>The length of the polyline in pixels.</summary>
    public float Length => Count == 0 ? 0f : _distances[Count - 1];

    public void Clear() => Count = 0;

    /// <summary>Adds a point, unless it lands on the one before.</summary>
    public void Add(Vector2 point)
    {
        if (Count > 0 && Vector2.DistanceSquared(point, _points[Count - 1]) < SAME_POINT_SQUARED)
            return;
        if (Count == _points.Length)
            Grow();
        _distances[Count] = Count == 0 ? 0f : _distances[Count - 1] + Vector2.Distance(point, _points[Count - 1]);
        _points[Count++] = point;
    }

    /// <summary>How far along the polyline point <paramref name="index"/> lies, in pixels.</summary>
    public float DistanceAt(int index) => _distances[index];

    /// <summary>A strip thinner than a pixel fades instead of thinning further, as its coverage would.</summary>
    public void SetStyle(int index, float halfWidth, Color color)
    {
        halfWidth = MathF.Max(halfWidth, 0f);
        if (halfWidth < FRINGE)
            color.A = (byte)(color.A * halfWidth / FRINGE);
        _halfWidths[index] = halfWidth;
        _colors[index] = color;
    }

    public void SetStyle(float halfWidth, Color color)
    {
        for (var i = 0; i < Count; i++)
            SetStyle(i, halfWidth, color);
    }

    /// <summary>
    /// Draws the strip with a texture whose u runs along the length, one repeat per <paramref name="tileLength"/> pixels,
    /// and whose v runs across from one outer edge to the other; the fading bands fade the vertex colours.
    /// </summary>
    public void Draw(uint textureId, float tileLength, bool caps) => Send(textureId, Build(faded: false, tileLength, caps));

    /// <summary>
    /// Draws the strip untextured, the fading bands taking their alpha from <paramref name="ramp"/>: clear on its first
    /// texel, solid on its second, filtered between them and clamped beyond. With multisampling a colour is worked out at
    /// the pixel centre even where that lies outside the triangle; a fade in the vertex colours would then overshoot and
    /// show brighter specks along the edges, while a clamped texture cannot.
    /// </summary>
    public void DrawFaded(uint ramp, bool caps) => Send(ramp, Build(faded: true, 1f, caps));

    /// <summary>The quads of the strip, four vertices each, as they would be drawn; empty with fewer than two points.</summary>
    public ReadOnlySpan<StrokeVertex> Build(bool faded, float tileLength, bool caps)
    {
        _meshCount = 0;
        if (Count < 2)
            return [];
        _faded = faded;
        _tileLength = tileLength;
        ComputeJoins();
        for (var k = 0; k < Count - 1; k++)
        {
            Segment(k);
            if (k + 1 < Count - 1 && _arcSteps[k + 1] > 0)
                RoundJoin(k + 1);
        }

        if (caps)
        {
            Cap(0, incoming: false, -Direction(0));
            Cap(Count - 1, incoming: true, Direction(Count - 2));
        }

        return _mesh.AsSpan(0, _meshCount);
    }

    private static void Send(uint textureId, ReadOnlySpan<StrokeVertex> mesh)
    {
        for (var start = 0; start < mesh.Length; start += ImmediateQuads.MAX_VERTICES_PER_RUN)
        {
            var run = mesh.Slice(start, Math.Min(ImmediateQuads.MAX_VERTICES_PER_RUN, mesh.Length - start));
            ImmediateQuads.Begin(textureId, run.Length);
            foreach (ref readonly var vertex in run)
                ImmediateQuads.Vertex(vertex.Position, vertex.Uv, vertex.Color);
            ImmediateQuads.End();
        }
    }

    private void Grow()
    {
        var size = Math.Max(16, _points.Length * 2);
        Array.Resize(ref _points, size);
        Array.Resize(ref _distances, size);
        Array.Resize(ref _halfWidths, size);
        Array.Resize(ref _colors, size);
        Array.Resize(ref _leftIn, size);
        Array.Resize(ref _leftOut, size);
        Array.Resize(ref _rightIn, size);
        Array.Resize(ref _rightOut, size);
        Array.Resize(ref _sharedInner, size);
        Array.Resize(ref _roundTurns, size);
        Array.Resize(ref _arcSteps, size);
    }

    private void ComputeJoins()
    {
        for (var i = 0; i < Count; i++)
        {
            _roundTurns[i] = 0f;
            _arcSteps[i] = 0;
            _sharedInner[i] = true;
            if (i == 0 || i == Count - 1)
            {
                var normal = Normal(i == 0 ? 0 : i - 1);
                _leftIn[i] = _leftOut[i] = normal;
                _rightIn[i] = _rightOut[i] = -normal;
                continue;
            }

            Join(i);
        }
    }

    /// <summary>The mitre, or the round join and the pulled-in inner corner, where the segments before and after point i meet.</summary>
    private void Join(int i)
    {
        var d0 = Direction(i - 1);
        var d1 = Direction(i);
        var n0 = new Vector2(-d0.Y, d0.X);
        var n1 = new Vector2(-d1.Y, d1.X);
        var dot = Vector2.Dot(d0, d1);
        var cross = (d0.X * d1.Y) - (d0.Y * d1.X);
        var shorter = MathF.Min(_distances[i] - _distances[i - 1], _distances[i + 1] - _distances[i]);

        // The strip turns toward its left side when the cross product is positive: that side is then the inner one.
        var innerIsLeft = cross >= 0f;
        var innerSign = innerIsLeft ? 1f : -1f;
        var miter = Vector2.Zero;
        bool round;
        bool sharedInner;
        if (1f + dot < 1e-4f)
        {
            // Turning straight back: there is no mitre at all.
            round = true;
            sharedInner = false;
        }
        else
        {
            miter = (n0 + n1) / (1f + dot);

            // How far along each segment the shared inner corner lies back from the point, per pixel of half width.
            var inward = MathF.Abs(cross) / (1f + dot);
            sharedInner = inward * Outer(i) <= 0.5f * shorter;
            round = miter.LengthSquared() > MITER_LIMIT * MITER_LIMIT;
        }

        var innerIn = innerSign * (sharedInner ? miter : n0);
        var innerOut = innerSign * (sharedInner ? miter : n1);
        _sharedInner[i] = sharedInner;
        var outerSign = innerIsLeft ? -1f : 1f;
        var outerIn = round ? outerSign * n0 : outerSign * miter;
        var outerOut = round ? outerSign * n1 : outerSign * miter;
        if (innerIsLeft)
        {
            (_leftIn[i], _leftOut[i]) = (innerIn, innerOut);
            (_rightIn[i], _rightOut[i]) = (outerIn, outerOut);
        }
        else
        {
            (_rightIn[i], _rightOut[i]) = (innerIn, innerOut);
            (_leftIn[i], _leftOut[i]) = (outerIn, outerOut);
        }

        if (!round)
            return;
        var turn = MathF.Atan2(cross, dot);
        if (1f + dot < 1e-4f)
            turn = innerIsLeft ? MathF.PI : -MathF.PI;
        var radius = _halfWidths[i] + FRINGE;
        var longestStep = radius > ARC_TOLERANCE ? 2f * MathF.Acos(1f - (ARC_TOLERANCE / radius)) : MathF.PI;
        _roundTurns[i] = turn;
        _arcSteps[i] = Math.Clamp((int)MathF.Ceiling(MathF.Abs(turn) / longestStep), 1, MAX_ARC_STEPS);
    }

    private Vector2 Direction(int i) => Vector2.Normalize(_points[i + 1] - _points[i]);

    /// <summary>The unit normal of the segment from point <paramref name="i"/> to the next.</summary>
    private Vector2 Normal(int i)
    {
        var direction = Direction(i);
        return new Vector2(-direction.Y, direction.X);
    }

    /// <summary>The vertex at a signed offset across the strip at point i, positive to the left, for the arriving or leaving segment.</summary>
    private Vector2 Across(int i, bool incoming, float offset)
    {
        if (offset >= 0f)
            return _points[i] + ((incoming ? _leftIn[i] : _leftOut[i]) * offset);
        return _points[i] + ((incoming ? _rightIn[i] : _rightOut[i]) * -offset);
    }

    private float Body(int i) => MathF.Max(_halfWidths[i] - FRINGE, 0f);

    private float Outer(int i) => _halfWidths[i] + FRINGE;

    /// <summary>One vertex of point i at a signed offset across the strip and a distance along it past the point.</summary>
    private void Emit(Vector2 position, int i, float offset, bool clear, float along = 0f)
    {
        if (_meshCount == _mesh.Length)
            Array.Resize(ref _mesh, Math.Max(256, _mesh.Length * 2));
        _mesh[_meshCount++] = _faded
            ? new StrokeVertex(position, new Vector2(clear ? RAMP_CLEAR : RAMP_SOLID, 0.5f), _colors[i])
            : new StrokeVertex(
                position,
                new Vector2((_distances[i] + along) / _tileLength, 0.5f - (offset / (2f * Outer(i)))),
                clear ? _colors[i] with { A = 0 } : _colors[i]);
    }

    /// <summary>Segment k: the fading band on the left, the body, the fading band on the right.</summary>
    private void Segment(int k)
    {
        var next = k + 1;
        Band(k, Outer(k), Outer(next), Body(k), Body(next), fadeFrom: true, fadeTo: false);
        Band(k, Body(k), Body(next), -Body(k), -Body(next), fadeFrom: false, fadeTo: false);
        Band(k, -Body(k), -Body(next), -Outer(k), -Outer(next), fadeFrom: false, fadeTo: true);
    }

    /// <summary>The quad of segment k between two offsets across the strip, each given at both of its ends.</summary>
    private void Band(int k, float from0, float from1, float to0, float to1, bool fadeFrom, bool fadeTo)
    {
        var next = k + 1;
        Emit(Across(k, incoming: false, from0), k, from0, fadeFrom);
        Emit(Across(next, incoming: true, from1), next, from1, fadeFrom);
        Emit(Across(next, incoming: true, to1), next, to1, fadeTo);
        Emit(Across(k, incoming: false, to0), k, to0, fadeTo);
    }

    /// <summary>
    /// Fills the outer side of a sharp bend with a fan around the shared inner corner (or the point, where the segments
    /// end square), out to an arc of the body's radius, and an arc-shaped fading band beyond it.
    /// </summary>
    private void RoundJoin(int i)
    {
        var steps = _arcSteps[i];
        var turn = _roundTurns[i];
        var innerSign = turn >= 0f ? 1f : -1f;
        var outerSign = -innerSign;
        var body = Body(i);
        var outer = Outer(i);
        var centreOffset = _sharedInner[i] ? innerSign * body : 0f;
        var centre = Across(i, incoming: true, centreOffset);
        var from = outerSign > 0f ? _leftIn[i] : _rightIn[i];
        var (sin, cos) = MathF.SinCos(turn / steps);
        for (var s = 0; s < steps; s++)
        {
            var to = new Vector2((from.X * cos) - (from.Y * sin), (from.X * sin) + (from.Y * cos));
            var bodyFrom = _points[i] + (from * body);
            var bodyTo = _points[i] + (to * body);
            Emit(centre, i, centreOffset, clear: false);
            Emit(bodyFrom, i, outerSign * body, clear: false);
            Emit(bodyTo, i, outerSign * body, clear: false);
            Emit(bodyTo, i, outerSign * body, clear: false);
            Emit(bodyFrom, i, outerSign * body, clear: false);
            Emit(_points[i] + (from * outer), i, outerSign * outer, clear: true);
            Emit(_points[i] + (to * outer), i, outerSign * outer, clear: true);
            Emit(bodyTo, i, outerSign * body, clear: false);
            from = to;
        }
    }

    /// <summary>A fading band a pixel long beyond an end of the strip, across its whole width.</summary>
    private void Cap(int i, bool incoming, Vector2 outward)
    {
        var push = outward * (2f * FRINGE);
        var along = incoming ? 2f * FRINGE : -2f * FRINGE;
        var outer = Outer(i);
        var body = Body(i);
        CapBand(i, incoming, push, along, outer, body, fromClear: true, toClear: false);
        CapBand(i, incoming, push, along, body, -body, fromClear: false, toClear: false);
        CapBand(i, incoming, push, along, -body, -outer, fromClear: false, toClear: true);
    }

    private void CapBand(int i, bool incoming, Vector2 push, float along, float from, float to, bool fromClear, bool toClear)
    {
        var a = Across(i, incoming, from);
        var b = Across(i, incoming, to);
        Emit(a, i, from, fromClear);
        Emit(b, i, to, toClear);
        Emit(b + push, i, to, clear: true, along);
        Emit(a + push, i, from, clear: true, along);
    }
}
