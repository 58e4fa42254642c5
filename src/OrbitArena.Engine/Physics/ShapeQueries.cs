/*
 * Decides whether two world shapes meet, how far and which way to move one out of the other, and
 * where a ray first enters one. Three entry points, Overlap, Penetration and Raycast, look at the
 * shape kinds and hand the work to a private test for that pairing. SegmentSegment and SegmentAabb
 * do the distance work for rounded shapes, while box tests go through projections on axes. Tests
 * of a box against a ray or rounded shape run in the box's own frame, so results must be turned
 * back to world space before they leave. No state is kept between calls, and touching without
 * depth counts as overlap.
 */
using System.Numerics;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// Exact overlap, penetration and ray tests between world shapes. Rounded shapes reduce to distances between their
/// segments; boxes against boxes use the separating axes; rounded shapes against boxes use the exact distance from a
/// segment to the box, or, when the segment reaches into the box, the separating axes of segment and box.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Cross products shorter than this are skipped as separating axes, since dividing by so small
    /// a length would give a direction made of rounding noise.
    /// </summary>
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>
    /// Compares squared distances with squared radii, which spares a square root and makes shapes
    /// that just touch overlap. Penetration uses the same limits for rounded shapes.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Rounded)
        {
            if (b.Kind == ShapeKind.Rounded)
            {
                float r = a.Radius + b.Radius;
                // Two spheres have segments of no length, so the centre distance gives the answer
                // without the general segment solver.
                if (a.P0 == a.P1 && b.P0 == b.P1)
                {
                    return Vector3.DistanceSquared(a.P0, b.P0) <= r * r;
                }

                return SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
            }

            return RoundedBoxDistanceSq(in a, in b, out _, out _) <= a.Radius * a.Radius;
        }

        if (b.Kind == ShapeKind.Rounded)
        {
            // Overlap is symmetric, so the arguments are swapped to put the rounded shape first,
            // as the helper needs.
            return RoundedBoxDistanceSq(in b, in a, out _, out _) <= b.Radius * b.Radius;
        }

        return BoxBoxOverlap(in a, in b);
    }

    /// <summary>The shortest move of <paramref name="a"/> out of <paramref name="b"/>; false when they do not overlap.</summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 direction, out float distance)
    {
        if (a.Kind == ShapeKind.Rounded)
        {
            return b.Kind == ShapeKind.Rounded
                ? RoundedRounded(in a, in b, out direction, out distance)
                : RoundedBox(in a, in b, out direction, out distance);
        }

        if (b.Kind == ShapeKind.Rounded)
        {
            // RoundedBox moves its first argument, here b, out of the box a. Moving a out of b is
            // the same distance the other way, hence the negation; on a miss the direction is
            // zero.
            bool hit = RoundedBox(in b, in a, out direction, out distance);
            direction = -direction;
            return hit;
        }

        return BoxBox(in a, in b, true, out direction, out distance);
    }

    /// <summary>
    /// Where a ray (unit direction) first enters the shape within <paramref name="maxDistance"/>. A ray that starts
    /// inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The limit is inclusive: an entry at exactly maxDistance is a hit. A caller that passes
        // its best distance so far can therefore get an equal one back and must settle the tie
        // itself. On a miss, distance and normal are zero.
        return s.Kind == ShapeKind.Box
            ? RayBox(in s, origin, dir, maxDistance, out distance, out normal)
            : RayRounded(in s, origin, dir, maxDistance, out distance, out normal);
    }

    /// <summary>Squared distance between segments p0-p1 and q0-q1, with the closest points.</summary>
    public static float SegmentSegment(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        // The closest points are p0 + d1 * s and q0 + d2 * t with s and t in [0, 1]. The dot
        // products below are the coefficients of the squared distance in s and t; a and e are the
        // squared lengths.
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        // A squared length up to 1e-12 is treated as a point. These cases come first because the
        // formulas further down divide by a and e.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            onP = p0;
            onQ = q0;
            return Vector3.DistanceSquared(p0, q0);
        }

        if (a <= 1e-12f)
        {
            s = 0f;
            // P is a point, so it is projected onto Q and the result held to Q's ends.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator is a * e times the squared sine of the angle between the
                // segments, so the threshold scales with their lengths. For parallel segments many
                // pairs are equally near; s = 0 is taken and t follows from it.
                s = denom > 1e-12f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t falls outside Q it is moved to the nearer end and s is solved again for
                // that end; the old s belonged to a point not on Q. For P from (0,0,0) to (4,0,0)
                // and Q from (3,1,0) to (3,5,0), t is -0.25 and becomes 0, s is 12/16 = 0.75, and
                // the squared distance is 1.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
        return Vector3.DistanceSquared(onP, onQ);
    }

    /// <summary>
    /// Squared distance from the rounded shape's segment to the box, with the closest points in the box's local frame.
    /// Along the segment the squared distance is a convex piecewise quadratic; it changes form only where a coordinate
    /// crosses a face plane, so minimising each piece in closed form gives the exact minimum.
    /// </summary>
    public static float RoundedBoxDistanceSq(in WorldShape rounded, in WorldShape box, out Vector3 onSegLocal, out Vector3 onBoxLocal)
    {
        // In the box's frame the box is centred on the origin and aligned with the axes, so
        // clamping a point to plus or minus Half gives its nearest box point.
        var a = ToLocal(in box, rounded.P0);
        if (rounded.P0 == rounded.P1)
        {
            onSegLocal = a;
            onBoxLocal = Vector3.Clamp(a, -box.Half, box.Half);
            return Vector3.DistanceSquared(a, onBoxLocal);
        }

        var b = ToLocal(in box, rounded.P1);
        return SegmentAabb(a, b, box.Half, out onSegLocal, out onBoxLocal);
    }

    /// <summary>
    /// Takes the segment a-b in the frame of a box reaching from -h to h, and returns 0 when they
    /// meet. With h = (1,1,1), a = (-3,2,0) and b = (1,2,0), the break values are 0, 0.5 and 1; the
    /// first piece has its minimum at 0.5, giving (-1,2,0) on the segment, (-1,1,0) on the box and
    /// a squared distance of 1.
    /// </summary>
    public static float SegmentAabb(Vector3 a, Vector3 b, Vector3 h, out Vector3 onSeg, out Vector3 onBox)
    {
        var d = b - a;
        // Eight places suffice: the two ends plus at most two face planes on each of three axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            // A coordinate that hardly changes crosses no plane, and dividing by it would give
            // useless break values.
            if (MathF.Abs(di) > 1e-12f)
            {
                float t0 = (-h[i] - a[i]) / di;
                float t1 = (h[i] - a[i]) / di;
                // Strict limits keep out the ends, which are already in the list.
                if (t0 > 0f && t0 < 1f)
                {
                    ts[n++] = t0;
                }

                if (t1 > 0f && t1 < 1f)
                {
                    ts[n++] = t1;
                }
            }
        }

        var breaks = ts[..n];
        // Insertion sort in place. It is needed because 1 was stored ahead of the crossings, and
        // the loop below takes neighbouring values as the ends of a piece.
        for (int i = 1; i < n; i++)
        {
            float v = breaks[i];
            int j = i - 1;
            while (j >= 0 && breaks[j] > v)
            {
                breaks[j + 1] = breaks[j];
                j--;
            }

            breaks[j + 1] = v;
        }
        float bestT = 0f;
        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = breaks[k];
            float hi = breaks[k + 1];
            // No face plane is crossed within a piece, so its midpoint tells which coordinates lie
            // outside the box for the whole piece.
            float mid = 0.5f * (lo + hi);
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float p = a[i] + d[i] * mid;
                if (p < -h[i] || p > h[i])
                {
                    // Each outside coordinate adds (o + d[i] * t) squared, where o is the offset
                    // from the violated face at t = 0. Only the t squared and t terms are summed;
                    // the constant does not move the minimum.
                    float o = a[i] - (p < -h[i] ? -h[i] : h[i]);
                    qa += d[i] * d[i];
                    qb += 2f * d[i] * o;
                }
            }

            // The vertex of the parabola, held to the piece. With qa near zero the distance is
            // constant along the piece, so its start serves as well as any point.
            float t = qa > 1e-20f ? Math.Clamp(-qb / (2f * qa), lo, hi) : lo;
            float dist = DistanceSqToBox(a + d * t, h);
            if (dist < best)
            {
                best = dist;
                bestT = t;
            }
        }

        // The ends of the pieces are candidates as well; they guard the closed forms against rounding.
        for (int k = 0; k < n; k++)
        {
            float dist = DistanceSqToBox(a + d * breaks[k], h);
            if (dist < best)
            {
                best = dist;
                bestT = breaks[k];
            }
        }

        onSeg = a + d * bestT;
        onBox = Vector3.Clamp(onSeg, -h, h);
        return best;
    }

    private static float DistanceSqToBox(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>
    /// Projects the offset from the centre onto the three axes. This is a rotation only if the axes
    /// are perpendicular and of unit length, as distances in the local frame require.
    /// </summary>
    private static Vector3 ToLocal(in WorldShape box, Vector3 p)
    {
        var r = p - box.Center;
        return new Vector3(Vector3.Dot(r, box.AxisX), Vector3.Dot(r, box.AxisY), Vector3.Dot(r, box.AxisZ));
    }

    /// <summary>
    /// The inverse rotation of ToLocal, without adding the centre, so it is for directions and not
    /// for points.
    /// </summary>
    private static Vector3 ToWorldDirection(in WorldShape box, Vector3 v) => box.AxisX * v.X + box.AxisY * v.Y + box.AxisZ * v.Z;

    /// <summary>
    /// The direction points from b to a, so adding direction * distance to a moves it away. Radii 1
    /// and 0.5 with cores 1.2 apart give a depth of 0.3; an exact touch returns true with depth 0.
    /// </summary>
    private static bool RoundedRounded(in WorldShape a, in WorldShape b, out Vector3 direction, out float distance)
    {
        float r = a.Radius + b.Radius;
        float dsq = SegmentSegment(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
        if (dsq > r * r)
        {
            direction = Vector3.Zero;
            distance = 0f;
            return false;
        }

        float dist = MathF.Sqrt(dsq);
        // Below this distance the difference of the closest points is too small to give a
        // direction.
        if (dist > 1e-6f)
        {
            direction = (pa - pb) / dist;
        }
        else
        {
            // The cores cross: leave sideways to both of them.
            var c = Vector3.Cross(a.P1 - a.P0, b.P1 - b.P0);
            // The cross product vanishes when the cores are parallel or one is a sphere. A
            // sideways direction is then sought from the summed axes and the world's up.
            if (c.LengthSquared() < 1e-12f)
            {
                c = Vector3.Cross(a.P1 - a.P0 + (b.P1 - b.P0), Vector3.UnitY);
            }

            // Upright cores and pairs of spheres end up here, as do parallel cores whose opposite
            // axes cancel; the level offset between the centres is tried.
            if (c.LengthSquared() < 1e-12f)
            {
                c = a.Center - b.Center;
                c.Y = 0f;
            }

            // Centres with no level offset leave nothing to choose by, so X is taken and the
            // result still has unit length.
            direction = c.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(c);
        }

        distance = r - dist;
        return true;
    }

    /// <summary>
    /// Moves the rounded shape a out of the box. While the core segment is outside, the line
    /// between the closest points gives the direction; once it touches or enters the box those
    /// points coincide, and the axis of least depth is searched for instead.
    /// </summary>
    private static bool RoundedBox(in WorldShape a, in WorldShape box, out Vector3 direction, out float distance)
    {
        float dsq = RoundedBoxDistanceSq(in a, in box, out var onSeg, out var onBox);
        if (dsq > a.Radius * a.Radius)
        {
            direction = Vector3.Zero;
            distance = 0f;
            return false;
        }

        float dist = MathF.Sqrt(dsq);
        if (dist > 1e-5f)
        {
            direction = ToWorldDirection(in box, (onSeg - onBox) / dist);
            distance = a.Radius - dist;
            return true;
        }

        // The segment reaches into the box: the box faces and the segment crossed with the box edges separate them.
        var p0 = ToLocal(in box, a.P0);
        var p1 = ToLocal(in box, a.P1);
        var d = p1 - p0;
        var h = box.Half;
        float best = float.PositiveInfinity;
        var bestAxis = Vector3.UnitX;
        // Axes 0 to 2 are the box's face normals; 3 to 5 are the cross products of X, Y and Z with
        // the segment's direction d.
        for (int i = 0; i < 6; i++)
        {
            Vector3 axis = i switch
            {
                0 => Vector3.UnitX,
                1 => Vector3.UnitY,
                2 => Vector3.UnitZ,
                3 => new Vector3(0f, -d.Z, d.Y),
                4 => new Vector3(d.Z, 0f, -d.X),
                _ => new Vector3(-d.Y, d.X, 0f),
            };
            float len = axis.Length();
            // The segment runs along this box edge, or is a sphere's single point, in which case
            // only the face axes remain.
            if (len < ParallelEpsilon)
            {
                continue;
            }

            axis /= len;
            float rb = h.X * MathF.Abs(axis.X) + h.Y * MathF.Abs(axis.Y) + h.Z * MathF.Abs(axis.Z);
            float s0 = Vector3.Dot(p0, axis);
            float s1 = Vector3.Dot(p1, axis);
            // The shift along +axis that lifts the segment's lowest point to the box's top, and
            // below it the shift along -axis that brings its highest point under the bottom. With
            // a half extent of 1 and a segment from 0.5 to 2, up is 0.5 and down is 3, so +axis
            // wins.
            float up = rb - MathF.Min(s0, s1);
            float down = MathF.Max(s0, s1) + rb;
            if (up < best)
            {
                best = up;
                bestAxis = axis;
            }

            if (down < best)
            {
                best = down;
                bestAxis = -axis;
            }
        }

        direction = ToWorldDirection(in box, bestAxis);
        // The axis search frees only the core, so the radius is added to free the surface too. A
        // core lying just outside the box can make best slightly negative, hence the floor at
        // zero.
        distance = MathF.Max(0f, best) + a.Radius;
        return true;
    }

    /// <summary>The separating axis test on the 15 axes, in the frame of box a (no normalising needed for a yes or no).</summary>
    private static bool BoxBoxOverlap(in WorldShape a, in WorldShape b)
    {
        // Added to each absolute dot product to widen the limits slightly. With parallel edges the
        // cross axes shrink to zero on both sides of the comparison, and without this margin
        // rounding alone could report a gap.
        const float Eps = 1e-6f;
        var ea = a.Half;
        var eb = b.Half;
        var d = b.Center - a.Center;
        var t = new Vector3(Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ));

        // r[i, j] = a axis i . b axis j
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float q00 = MathF.Abs(r00) + Eps, q01 = MathF.Abs(r01) + Eps, q02 = MathF.Abs(r02) + Eps;
        float q10 = MathF.Abs(r10) + Eps, q11 = MathF.Abs(r11) + Eps, q12 = MathF.Abs(r12) + Eps;
        float q20 = MathF.Abs(r20) + Eps, q21 = MathF.Abs(r21) + Eps, q22 = MathF.Abs(r22) + Eps;

        // The face axes of a: the boxes are apart if the centre offset exceeds a's half extent
        // plus b's extents projected on that axis.
        if (MathF.Abs(t.X) > ea.X + eb.X * q00 + eb.Y * q01 + eb.Z * q02 ||
            MathF.Abs(t.Y) > ea.Y + eb.X * q10 + eb.Y * q11 + eb.Z * q12 ||
            MathF.Abs(t.Z) > ea.Z + eb.X * q20 + eb.Y * q21 + eb.Z * q22)
        {
            return false;
        }

        // The same for the face axes of b, with the offset and a's extents projected onto them
        // through the dot products.
        if (MathF.Abs(t.X * r00 + t.Y * r10 + t.Z * r20) > ea.X * q00 + ea.Y * q10 + ea.Z * q20 + eb.X ||
            MathF.Abs(t.X * r01 + t.Y * r11 + t.Z * r21) > ea.X * q01 + ea.Y * q11 + ea.Z * q21 + eb.Y ||
            MathF.Abs(t.X * r02 + t.Y * r12 + t.Z * r22) > ea.X * q02 + ea.Y * q12 + ea.Z * q22 + eb.Z)
        {
            return false;
        }

        // a axis i cross b axis j.
        return !(MathF.Abs(t.Z * r10 - t.Y * r20) > ea.Y * q20 + ea.Z * q10 + eb.Y * q02 + eb.Z * q01 ||
                 MathF.Abs(t.Z * r11 - t.Y * r21) > ea.Y * q21 + ea.Z * q11 + eb.X * q02 + eb.Z * q00 ||
                 MathF.Abs(t.Z * r12 - t.Y * r22) > ea.Y * q22 + ea.Z * q12 + eb.X * q01 + eb.Y * q00 ||
                 MathF.Abs(t.X * r20 - t.Z * r00) > ea.X * q20 + ea.Z * q00 + eb.Y * q12 + eb.Z * q11 ||
                 MathF.Abs(t.X * r21 - t.Z * r01) > ea.X * q21 + ea.Z * q01 + eb.X * q12 + eb.Z * q10 ||
                 MathF.Abs(t.X * r22 - t.Z * r02) > ea.X * q22 + ea.Z * q02 + eb.X * q11 + eb.Y * q10 ||
                 MathF.Abs(t.Y * r00 - t.X * r10) > ea.X * q10 + ea.Y * q00 + eb.Y * q22 + eb.Z * q21 ||
                 MathF.Abs(t.Y * r01 - t.X * r11) > ea.X * q11 + ea.Y * q01 + eb.X * q22 + eb.Z * q20 ||
                 MathF.Abs(t.Y * r02 - t.X * r12) > ea.X * q12 + ea.Y * q02 + eb.X * q21 + eb.Y * q20);
    }

    /// <summary>
    /// Finds the axis of least overlap, which is the shortest way for a to leave b. Unlike
    /// BoxBoxOverlap it must normalise the cross axes, because depths along different axes are
    /// compared as lengths.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, bool wantAxis, out Vector3 direction, out float distance)
    {
        Span<Vector3> ua = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ub = [b.AxisX, b.AxisY, b.AxisZ];
        // Points from b to a, so the sign of its projection later tells which way along an axis
        // moves a away from b.
        var t = a.Center - b.Center;
        float best = float.PositiveInfinity;
        var bestAxis = Vector3.UnitX;
        direction = Vector3.Zero;
        distance = 0f;
        for (int k = 0; k < 15; k++)
        {
            Vector3 axis;
            if (k < 3)
            {
                axis = ua[k];
            }
            else if (k < 6)
            {
                axis = ub[k - 3];
            }
            else
            {
                // Values 6 to 14 run through the nine edge pairs: k = 11 gives 5 / 3 = 1 and 5 % 3
                // = 2, so a's Y axis crossed with b's Z axis.
                axis = Vector3.Cross(ua[(k - 6) / 3], ub[(k - 6) % 3]);
                float len = axis.Length();
                if (len < ParallelEpsilon)
                {
                    // Parallel edges: the face axes already cover this direction.
                    continue;
                }

                axis /= len;
            }

            float ra = a.Half.X * MathF.Abs(Vector3.Dot(ua[0], axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(ua[1], axis)) +
                       a.Half.Z * MathF.Abs(Vector3.Dot(ua[2], axis));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(ub[0], axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(ub[1], axis)) +
                       b.Half.Z * MathF.Abs(Vector3.Dot(ub[2], axis));
            float proj = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(proj);
            // One axis with a gap proves the boxes apart, and the outputs still hold their zeros.
            // An overlap of exactly 0 is a touch and goes on.
            if (overlap < 0f)
            {
                return false;
            }

            // The strict comparison lets the earlier axis win a tie, so face axes come before edge
            // pairs. For ra = 1, rb = 2 and proj = -2.5 the overlap is 0.5 and the direction is
            // -axis.
            if (wantAxis && overlap < best)
            {
                best = overlap;
                bestAxis = proj < 0f ? -axis : axis;
            }
        }

        direction = bestAxis;
        distance = wantAxis ? best : 0f;
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Rotation keeps lengths, so distances along the local ray are also world distances.
        var o = ToLocal(in s, origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        var h = s.Half;
        distance = 0f;
        normal = Vector3.Zero;
        // A start inside the box or on its surface is no hit.
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }

        // The ray's stretch from 0 to maxDistance is cut down by each pair of face planes in turn.
        // Starting at 0 means planes behind the origin never become the entry face.
        float tEnter = 0f;
        float tExit = maxDistance;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i];
            float di = d[i];
            // A ray parallel to these planes either stays between them, so the axis sets no limit,
            // or misses the box altogether.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h[i] || oi > h[i])
                {
                    return false;
                }

                continue;
            }

            float t0 = (-h[i] - oi) / di;
            float t1 = (h[i] - oi) / di;
            // A ray going up the axis enters through the face at -h, whose outward normal is
            // negative; one going down meets the +h face first, and the swap flips the sign. From
            // -3 towards +1 with h = 1, entry is at 2, exit at 4 and the normal is -1.
            float sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }

            if (t0 > tEnter)
            {
                tEnter = t0;
                enterAxis = i;
                enterSign = sign;
            }

            tExit = MathF.Min(tExit, t1);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        // No plane was entered ahead of the origin, so there is no entry face to take a normal
        // from.
        if (enterAxis < 0)
        {
            return false;
        }

        var n = Vector3.Zero;
        n[enterAxis] = enterSign;
        distance = tEnter;
        normal = ToWorldDirection(in s, n);
        return true;
    }

    private static bool RayRounded(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        float r = s.Radius;
        // The origin is passed as a segment of no length to get its distance to the core. Starting
        // outside is also what lets the nearest of the entries below be the true one.
        if (SegmentSegment(origin, origin, s.P0, s.P1, out _, out _) <= r * r)
        {
            return false;
        }

        float best = float.PositiveInfinity;
        var axis = s.P1 - s.P0;
        float axisLen = axis.Length();
        if (axisLen > 1e-6f)
        {
            // The side of the cylinder between the caps.
            var u = axis / axisLen;
            var m = origin - s.P0;
            // Removing the part along the axis turns the cylinder into a circle and leaves a
            // quadratic in t.
            var dPerp = dir - u * Vector3.Dot(dir, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float qa = Vector3.Dot(dPerp, dPerp);
            float qb = 2f * Vector3.Dot(dPerp, mPerp);
            float qc = Vector3.Dot(mPerp, mPerp) - r * r;
            float disc = qb * qb - 4f * qa * qc;
            // With qa near zero the ray runs along the axis and can enter only through a cap.
            if (qa > 1e-12f && disc >= 0f)
            {
                // The smaller root is where the ray goes in; the larger is where it comes out.
                float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                if (t >= 0f)
                {
                    float along = Vector3.Dot(m + dir * t, u);
                    // The quadratic is for an endless cylinder, so a hit beyond either end point
                    // is dropped and left to the cap spheres.
                    if (along >= 0f && along <= axisLen)
                    {
                        best = t;
                    }
                }
            }
        }

        best = MathF.Min(best, RaySphere(origin, dir, s.P0, r));
        best = MathF.Min(best, RaySphere(origin, dir, s.P1, r));

        // A miss stays at infinity, which a ray of unlimited length must not take for a hit.
        if (!(best <= maxDistance) || float.IsPositiveInfinity(best))
        {
            return false;
        }

        var hit = origin + dir * best;
        SegmentSegment(hit, hit, s.P0, s.P1, out _, out var core);
        var nrm = hit - core;
        // The normal points from the nearest core point to the hit. With almost no radius the two
        // coincide, and the normal faces back along the ray instead.
        normal = nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : -dir;
        distance = best;
        return true;
    }

    /// <summary>
    /// Relies on a unit direction, which makes the quadratic's leading coefficient 1. From (-3,0,0)
    /// along +X at a unit sphere on the origin, b = -3, c = 8, disc = 1 and t = 2. A miss is
    /// infinity, so the caller's minimum passes over it.
    /// </summary>
    private static float RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float r)
    {
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = Vector3.Dot(m, m) - r * r;
        float disc = b * b - c;
        if (disc < 0f)
        {
            return float.PositiveInfinity;
        }

        float t = -b - MathF.Sqrt(disc);
        // A negative first root means the sphere is behind the origin or already contains it;
        // neither is an entry.
        return t >= 0f ? t : float.PositiveInfinity;
    }
}
