using System.Numerics;
using Raylib_cs;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// A strip along a polyline in window pixels, each point with its own half width and colour. A gentle bend shares one
/// mitred pair of vertices between its two segments; a bend sharper than the mitre limit gets a round join on its outer
/// side, so there is neither a gap nor a spike. The inner corner reaches no further than the shorter of its two segments,
/// so short segments do not fold the strip back over itself. A band of one pixel fades to clear along both sides (and,
/// with caps, across both ends), so the edges stay smooth with or without multisampling. The storage is kept from one
/// stroke to the next, so drawing allocates nothing once it has grown.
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

    /// <summary>A segment, and each cap, is a fading band, the body and another fading band: three quads.</summary>
    private const int BAND_VERTICES = 12;

    /// <summary>A step of a round join is one triangle of the body and one quad of the fading band.</summary>
    private const int ARC_STEP_VERTICES = 8;

    /// <summary>Where the fade ramp's clear and solid texels are sampled at their centres.</summary>
    private const float RAMP_CLEAR = 0.25f;
    private const float RAMP_SOLID = 0.75f;

    private Vector2[] _points = [];
    private float[] _distances = [];
    private float[] _halfWidths = [];
    private Color[] _colors = [];

    // Per point and side, the direction across the strip for the segment that arrives and the one that leaves, and how
    // far along it a vertex may go; a left vector points along the normal, a right one against it.
    private Vector2[] _leftIn = [];
    private Vector2[] _leftOut = [];
    private Vector2[] _rightIn = [];
    private Vector2[] _rightOut = [];
    private float[] _leftReach = [];
    private float[] _rightReach = [];

    /// <summary>The signed angle of the round join at a point, or 0 where the point has none.</summary>
    private float[] _roundTurns = [];
    private int[] _arcSteps = [];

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
    public void Draw(uint textureId, float tileLength, bool caps)
    {
        _faded = false;
        _tileLength = tileLength;
        DrawAll(textureId, caps);
    }

    /// <summary>
    /// Draws the strip untextured, the fading bands taking their alpha from <paramref name="ramp"/>: clear on its first
    /// texel, solid on its second, filtered between them and clamped beyond. With multisampling a colour is worked out at
    /// the pixel centre even where that lies outside the triangle; a fade in the vertex colours would then overshoot and
    /// show brighter specks along the edges, while a clamped texture cannot.
    /// </summary>
    public void DrawFaded(uint ramp, bool caps)
    {
        _faded = true;
        DrawAll(ramp, caps);
    }

    private void DrawAll(uint textureId, bool caps)
    {
        if (Count < 2)
            return;
        ComputeJoins();
        for (var k = 0; k < Count - 1; k++)
        {
            var joinAtEnd = k + 1 < Count - 1 ? _arcSteps[k + 1] * ARC_STEP_VERTICES : 0;
            var capVertices = caps ? ((k == 0 ? BAND_VERTICES : 0) + (k == Count - 2 ? BAND_VERTICES : 0)) : 0;
            ImmediateQuads.Begin(textureId, BAND_VERTICES + joinAtEnd + capVertices);
            Segment(k);
            if (joinAtEnd > 0)
                RoundJoin(k + 1);
            if (caps && k == 0)
                Cap(0, incoming: false, -Direction(0));
            if (caps && k == Count - 2)
                Cap(Count - 1, incoming: true, Direction(Count - 2));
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
        Array.Resize(ref _leftReach, size);
        Array.Resize(ref _rightReach, size);
        Array.Resize(ref _roundTurns, size);
        Array.Resize(ref _arcSteps, size);
    }

    private void ComputeJoins()
    {
        for (var i = 0; i < Count; i++)
        {
            _roundTurns[i] = 0f;
            _arcSteps[i] = 0;
            _leftReach[i] = float.PositiveInfinity;
            _rightReach[i] = float.PositiveInfinity;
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
        Vector2 inner;
        float innerReach;
        var round = false;
        var miter = Vector2.Zero;
        if (1f + dot < 1e-4f)
        {
            // Turning straight back: the inner corner lies on the centre line.
            inner = -d0;
            innerReach = shorter;
            round = true;
        }
        else
        {
            miter = (n0 + n1) / (1f + dot);
            var inward = MathF.Abs(cross) / (1f + dot);
            inner = innerIsLeft ? miter : -miter;
            innerReach = inward > 1e-6f ? shorter / inward : float.PositiveInfinity;
            round = miter.LengthSquared() > MITER_LIMIT * MITER_LIMIT;
        }

        var outerSign = innerIsLeft ? -1f : 1f;
        var outerIn = round ? outerSign * n0 : outerSign * miter;
        var outerOut = round ? outerSign * n1 : outerSign * miter;
        if (innerIsLeft)
        {
            (_leftIn[i], _leftOut[i], _leftReach[i]) = (inner, inner, innerReach);
            (_rightIn[i], _rightOut[i]) = (outerIn, outerOut);
        }
        else
        {
            (_rightIn[i], _rightOut[i], _rightReach[i]) = (inner, inner, innerReach);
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
            return _points[i] + ((incoming ? _leftIn[i] : _leftOut[i]) * MathF.Min(offset, _leftReach[i]));
        return _points[i] + ((incoming ? _rightIn[i] : _rightOut[i]) * MathF.Min(-offset, _rightReach[i]));
    }

    private float Body(int i) => MathF.Max(_halfWidths[i] - FRINGE, 0f);

    private float Outer(int i) => _halfWidths[i] + FRINGE;

    /// <summary>One vertex of point i at a signed offset across the strip and a distance along it past the point.</summary>
    private void Emit(Vector2 position, int i, float offset, bool clear, float along = 0f)
    {
        if (_faded)
        {
            ImmediateQuads.Vertex(position, new Vector2(clear ? RAMP_CLEAR : RAMP_SOLID, 0.5f), _colors[i]);
            return;
        }

        var uv = new Vector2((_distances[i] + along) / _tileLength, 0.5f - (offset / (2f * Outer(i))));
        ImmediateQuads.Vertex(position, uv, clear ? _colors[i] with { A = 0 } : _colors[i]);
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
    /// Fills the outer side of a sharp bend with a fan around the inner corner, out to an arc of the body's radius, and
    /// an arc-shaped fading band beyond it.
    /// </summary>
    private void RoundJoin(int i)
    {
        var steps = _arcSteps[i];
        var turn = _roundTurns[i];
        var innerSign = turn >= 0f ? 1f : -1f;
        var outerSign = -innerSign;
        var body = Body(i);
        var outer = Outer(i);
        var centre = Across(i, incoming: true, innerSign * body);
        var from = outerSign > 0f ? _leftIn[i] : _rightIn[i];
        var (sin, cos) = MathF.SinCos(turn / steps);
        for (var s = 0; s < steps; s++)
        {
            var to = new Vector2((from.X * cos) - (from.Y * sin), (from.X * sin) + (from.Y * cos));
            var bodyFrom = _points[i] + (from * body);
            var bodyTo = _points[i] + (to * body);
            Emit(centre, i, innerSign * body, clear: false);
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
