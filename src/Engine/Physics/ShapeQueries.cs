/*
 * Finds how two world-space shapes touch and where a ray first enters one. Overlap picks a routine
 * from the two kinds, and each routine keeps the same convention: the normal points from the
 * second shape to the first. Round shapes reduce to closest points plus radii, a round shape
 * against a box is solved in the box's local frame, and two boxes use separating axes. Ray tests
 * the shape itself, while RayHitsBounds is a coarser test on its axis-aligned bounds. No state is
 * kept between calls, and callers should read the out values only after a true result.
 */
using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>How two shapes touch: push the first one along <see cref="normal"/> by <see cref="depth"/> to part them.</summary>
internal struct Contact
{
    /// <summary>Unit direction from the second shape towards the first.</summary>
    public Vector3 normal;
    /// <summary>Penetration; slightly negative inside the caller's margin (touching, not overlapping).</summary>
    public float depth;
    /// <summary>A point on the second shape's surface where they meet (approximate for boxes).</summary>
    public Vector3 point;
}

/// <summary>Overlap and ray tests between world shapes. Pure functions, no allocation.</summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Compared with plain lengths in some places and with squared lengths in others. Against a
    /// squared length it stands for a length of 0.001, so changing it moves those thresholds by
    /// different amounts.
    /// </summary>
    private const float Tiny = 1e-6f;

    /// <summary>Whether a and b overlap or are within <paramref name="margin"/> of each other.</summary>
    public static bool Overlap(in Shape a, in Shape b, float margin, out Contact contact)
    {
        if (a.kind == ShapeKind.Round)
            return b.kind == ShapeKind.Round ? RoundRound(a, b, margin, out contact) : RoundBox(a, b, margin, out contact);
        if (b.kind == ShapeKind.Round)
        {
            bool hit = RoundBox(b, a, margin, out var flipped);
            // RoundBox was called with the shapes swapped, so its normal points from a to b and
            // must be negated. Its point lies on the box; moving back along the normal by the
            // depth brings it to the round shape's surface, which is the second shape here.
            contact = new Contact { normal = -flipped.normal, depth = flipped.depth, point = flipped.point - flipped.normal * flipped.depth };
            return hit;
        }
        return BoxBox(a, b, margin, out contact);
    }

    private static bool RoundRound(in Shape a, in Shape b, float margin, out Contact contact)
    {
        ClosestPointsOfSegments(a.segmentStart, a.segmentEnd, b.segmentStart, b.segmentEnd, out var onA, out var onB);
        var gap = onA - onB;
        float distance = gap.Length();
        float reach = a.radius + b.radius;
        contact = default;
        // With radii of 0.5 each, a distance of 0.8 gives a depth of 0.2. A distance of 1.03
        // passes only with a margin of at least 0.03 and then reports a depth of -0.03.
        if (distance > reach + margin) return false;
        // Crossing or coinciding segments leave no gap to normalise, so the direction between the
        // centres is used instead; dividing by the distance could give NaN.
        var normal = distance > Tiny ? gap / distance : FallbackNormal(a.center - b.center);
        contact = new Contact { normal = normal, depth = reach - distance, point = onB + normal * b.radius };
        return true;
    }

    /// <summary>A round shape against a box; the normal points from the box towards the round shape.</summary>
    private static bool RoundBox(in Shape round, in Shape box, float margin, out Contact contact)
    {
        contact = default;
        var start = box.ToLocal(round.segmentStart);
        var end = box.ToLocal(round.segmentEnd);
        var h = box.halfExtents;
        var onSegment = ClosestSegmentPointToBox(start, end, h);
        // Clamping in the box's frame gives the nearest point of the solid box. If the segment
        // point is inside, clamping leaves it unchanged and the gap is zero, which leads to the
        // face search below.
        var onBox = Vector3.Clamp(onSegment, -h, h);
        var gap = onSegment - onBox;
        float distance = gap.Length();
        if (distance > round.radius + margin) return false;
        if (distance > Tiny)
        {
            // The gap is in box coordinates, so it is turned back to world space through the axes.
            // No centre is added, because it is a direction.
            var local = gap / distance;
            contact = new Contact
            {
                normal = box.axisX * local.X + box.axisY * local.Y + box.axisZ * local.Z,
                depth = round.radius - distance,
                point = box.ToWorld(onBox),
            };
            return true;
        }
        // The segment reaches into the box: leave through the face that needs the shortest push.
        float best = float.MaxValue;
        int bestAxis = 0;
        float bestSign = 1;
        for (int k = 0; k < 3; k++)
        {
            // The whole extent of the round shape along this axis, not just its nearest point, so
            // the push found below clears both ends of a capsule.
            float low = MathF.Min(Get(start, k), Get(end, k)) - round.radius;
            float high = MathF.Max(Get(start, k), Get(end, k)) + round.radius;
            float half = Get(h, k);
            // Push needed to leave through the positive face; down is the same for the negative
            // face. With half = 1, radius 0.5 and a sphere centre at 0.3, low is -0.2 and high is
            // 0.8, so up is 1.2 and down is 1.8. Pushing by 1.2 puts the centre at 1.5, just
            // touching.
            float up = half - low;
            float down = high + half;
            if (up < best) { best = up; bestAxis = k; bestSign = 1; }
            if (down < best) { best = down; bestAxis = k; bestSign = -1; }
        }
        contact = new Contact { normal = box.Axis(bestAxis) * bestSign, depth = best, point = box.ToWorld(onBox) };
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; the normal is the axis of least overlap.</summary>
    private static bool BoxBox(in Shape a, in Shape b, float margin, out Contact contact)
    {
        contact = default;
        var offset = b.center - a.center;
        float best = float.MaxValue;
        var bestNormal = Vector3.UnitY;
        // Three face axes of a, three of b, then the nine cross products of their edges. For
        // example, i = 10 crosses axis 1 of a with axis 1 of b. One axis with a gap wider than the
        // margin is enough to prove the boxes apart.
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            bool edge = i >= 6;
            if (i < 3) axis = a.Axis(i);
            else if (i < 6) axis = b.Axis(i - 3);
            else axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
            float lengthSquared = axis.LengthSquared();
            if (lengthSquared < Tiny) continue; // parallel edges: covered by the face axes
            // The axis must have unit length before projecting, or overlaps on different axes
            // could not be compared or used as a push distance.
            axis /= MathF.Sqrt(lengthSquared);
            float along = Vector3.Dot(offset, axis);
            float overlap = Reach(a, axis) + Reach(b, axis) - MathF.Abs(along);
            if (overlap < -margin) return false;
            // Prefer face axes on near ties so resting boxes get a steady face normal.
            float rank = edge ? overlap * 1.05f + 0.001f : overlap;
            // Only the ranking is biased; the stored depth stays the true overlap. A face overlap
            // of 0.100 beats an edge overlap of 0.098, whose rank is 0.1039. The strict comparison
            // also lets the earlier axis win an exact tie.
            if (rank < best)
            {
                best = rank;
                contact.depth = overlap;
                // The offset runs from a to b, so a positive projection means b lies ahead along
                // the axis and a must be pushed the other way.
                bestNormal = along > 0 ? -axis : axis;
            }
        }
        contact.normal = bestNormal;
        // The point of b nearest to a's centre stands in for the contact point; if that centre is
        // inside b, it is the centre itself.
        contact.point = b.ToWorld(Vector3.Clamp(b.ToLocal(a.center), -b.halfExtents, b.halfExtents));
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must be a unit vector. Absolute
    /// values select the farthest corner whichever way the box's axes point.
    /// </summary>
    private static float Reach(in Shape box, Vector3 axis)
        => box.halfExtents.X * MathF.Abs(Vector3.Dot(box.axisX, axis))
         + box.halfExtents.Y * MathF.Abs(Vector3.Dot(box.axisY, axis))
         + box.halfExtents.Z * MathF.Abs(Vector3.Dot(box.axisZ, axis));

    /// <summary>
    /// The point of segment (start, end) nearest to the box [-h, h]. The distance along the segment is convex,
    /// so a ternary search finds it; a sphere's segment is a single point.
    /// </summary>
    private static Vector3 ClosestSegmentPointToBox(Vector3 start, Vector3 end, Vector3 h)
    {
        var direction = end - start;
        if (direction.LengthSquared() < Tiny * Tiny) return start;
        float low = 0, high = 1;
        // Each pass keeps two thirds of the interval, so 24 passes shrink it to about 0.00006 of
        // the segment's length. The cost is fixed whatever the input.
        for (int i = 0; i < 24; i++)
        {
            float t1 = low + (high - low) / 3f;
            float t2 = high - (high - low) / 3f;
            if (DistanceSquaredToBox(start + direction * t1, h) <= DistanceSquaredToBox(start + direction * t2, h)) high = t2;
            else low = t1;
        }
        return start + direction * ((low + high) * 0.5f);
    }

    private static float DistanceSquaredToBox(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>Closest points of two segments (Ericson, Real-Time Collision Detection, 5.1.9).</summary>
    private static void ClosestPointsOfSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments whose squared length is at most Tiny are treated as points, which keeps a and e
        // from being used as near-zero divisors. This is how spheres pass through the same routine
        // as capsules.
        if (a <= Tiny && e <= Tiny) { s = 0; t = 0; }
        else if (a <= Tiny) { s = 0; t = MathX.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0; s = MathX.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // The denominator approaches zero for parallel segments, where many pairs are
                // equally close. Starting from s = 0 is then enough, as t is derived from s and
                // both are corrected below.
                s = denominator > Tiny ? MathX.Clamp01((b * f - c * e) / denominator) : 0;
                t = (b * s + f) / e;
                // When t falls off the second segment, it is fixed at that end and s is solved
                // again for that end point. Clamping t alone would leave s matched to a point
                // outside the segment.
                if (t < 0) { t = 0; s = MathX.Clamp01(-c / a); }
                else if (t > 1) { t = 1; s = MathX.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---- rays (direction is a unit vector; a ray starting inside a shape does not hit it) ----

    public static bool Ray(in Shape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
        => shape.kind == ShapeKind.Round
            ? RayRound(shape, origin, direction, out distance, out normal)
            : RayBox(shape, origin, direction, out distance, out normal);

    private static bool RayRound(in Shape round, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        normal = default;
        var axis = round.segmentEnd - round.segmentStart;
        float length = axis.Length();
        var fromStart = origin - round.segmentStart;
        if (length > Tiny)
        {
            axis /= length;
            float along = MathX.Clamp(Vector3.Dot(fromStart, axis), 0, length);
            // Rejects an origin inside the capsule before any surface is tested; otherwise the cap
            // spheres, tested one at a time, could report a hit from within the cylinder.
            if (Vector3.DistanceSquared(origin, round.segmentStart + axis * along) <= round.radius * round.radius) return false;
            // The cylinder between the caps.
            var dPerp = direction - axis * Vector3.Dot(direction, axis);
            // Removing the part along the axis turns the cylinder test into a ray against a
            // circle. A ray nearly parallel to the axis has almost no perpendicular part, so it
            // can only enter through a cap.
            var mPerp = fromStart - axis * Vector3.Dot(fromStart, axis);
            float a = dPerp.LengthSquared();
            if (a > Tiny)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - round.radius * round.radius;
                float discriminant = b * b - a * c;
                if (discriminant >= 0)
                {
                    // The smaller root of a*t*t + 2*b*t + c = 0, where the ray enters the infinite
                    // cylinder. It counts only if it lies ahead of the origin and between the two
                    // segment ends.
                    float t = (-b - MathF.Sqrt(discriminant)) / a;
                    float s = Vector3.Dot(fromStart + direction * t, axis);
                    if (t >= 0 && s >= 0 && s <= length)
                    {
                        distance = t;
                        normal = Vector3.Normalize(mPerp + dPerp * t);
                    }
                }
            }
        }
        // Both caps share distance with the cylinder hit, so a sphere replaces it only when it is
        // nearer. A plain sphere needs just this first call.
        RaySphere(round.segmentStart, round.radius, origin, direction, ref distance, ref normal);
        if (length > Tiny) RaySphere(round.segmentEnd, round.radius, origin, direction, ref distance, ref normal);
        return distance < float.MaxValue;
    }

    private static void RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, ref float distance, ref Vector3 normal)
    {
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - radius * radius;
        // Skips an origin in or on the sphere, and a ray heading away from its centre. From 3
        // units away towards a sphere of radius 1, b is -3 and c is 8, so the root below gives t =
        // 3 - 1 = 2.
        if (c <= 0 || b > 0) return;
        float discriminant = b * b - c;
        if (discriminant < 0) return;
        float t = -b - MathF.Sqrt(discriminant);
        if (t < 0 || t >= distance) return;
        distance = t;
        normal = (origin + direction * t - center) / radius;
    }

    private static bool RayBox(in Shape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = box.ToLocal(origin);
        // Only the direction is projected, without subtracting the centre as ToLocal would.
        var d = new Vector3(Vector3.Dot(direction, box.axisX), Vector3.Dot(direction, box.axisY), Vector3.Dot(direction, box.axisZ));
        var h = box.halfExtents;
        float enter = float.MinValue, leave = float.MaxValue;
        int enterAxis = -1;
        for (int k = 0; k < 3; k++)
        {
            float ok = Get(o, k), dk = Get(d, k), hk = Get(h, k);
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, and otherwise the pair sets no limit. This also avoids dividing by
            // almost zero.
            if (MathF.Abs(dk) < Tiny)
            {
                if (ok < -hk || ok > hk) return false;
                continue;
            }
            float t1 = (-hk - ok) / dk, t2 = (hk - ok) / dk;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray is inside the box only while it is between all three face pairs, so the
            // latest entry and earliest exit count. From -3 on X towards a box of half size 1, it
            // enters at 2 and leaves at 4. The axis of the latest entry gives the face that is
            // hit.
            if (t1 > enter) { enter = t1; enterAxis = k; }
            if (t2 < leave) leave = t2;
            if (enter > leave) return false;
        }
        if (enterAxis < 0 || enter < 0) return false; // starts inside, or the box is behind
        distance = enter;
        // The entered face looks against the ray: travelling along +X hits the face whose normal
        // is -X.
        normal = box.Axis(enterAxis) * -MathF.Sign(Get(d, enterAxis));
        return true;
    }

    public static bool RayHitsBounds(in Shape shape, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // Starting at 0 instead of float.MinValue accepts an origin already inside the bounds.
        // That matters because the bounds can contain space outside the shape itself. Starting
        // leave at maxDistance rejects bounds that begin beyond the ray's end.
        float enter = 0, leave = maxDistance;
        for (int k = 0; k < 3; k++)
        {
            float ok = Get(origin, k), dk = Get(direction, k);
            float lo = Get(shape.boundsMin, k), hi = Get(shape.boundsMax, k);
            if (MathF.Abs(dk) < Tiny)
            {
                if (ok < lo || ok > hi) return false;
                continue;
            }
            float t1 = (lo - ok) / dk, t2 = (hi - ok) / dk;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }
        return true;
    }

    /// <summary>
    /// Falls back to straight up when the centres coincide too, so the contact still gets a unit
    /// normal to push along.
    /// </summary>
    private static Vector3 FallbackNormal(Vector3 direction)
        => direction.LengthSquared() > Tiny * Tiny ? Vector3.Normalize(direction) : Vector3.UnitY;

    private static float Get(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;
}
