using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Salvo.Engine;

/// <summary>
/// Ray casts against the 2D shapes, each seen as standing in the plane z of its object (plus its collider's
/// centre z): the ray meets that plane at one point, and the collider is hit when the point is inside its shape.
/// </summary>
internal static class PlaneRaycast
{
    /// <summary>
    /// The nearest hit within <paramref name="maxDistance"/> among the enabled colliders of active objects on the
    /// layers of <paramref name="layerMask"/>. A ray parallel to the plane hits nothing. Reads the records as they
    /// are: the caller brings them up to date first.
    /// </summary>
    public static bool Cast(List<PhysicsBody> records, Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var length = ray.Direction.Length();
        if (length < 1e-12f)
        {
            return false;
        }
        var dir = ray.Direction / length;
        if (MathF.Abs(dir.Z) < 1e-6f)
        {
            return false;
        }
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            var go = rec.Owner;
            if (rec.Body is null || !rec.Body.Enabled || (layerMask & (1 << go.Layer)) == 0 || !go.ActiveInHierarchy)
            {
                continue;
            }
            var t = go.Transform;
            var position = t.Position;
            var xf = new ATransform(position.ToAether(), t.EulerAngles.Z * MathUtil.Deg2Rad);
            var scaleZ = t.LossyScale.Z;
            for (var j = 0; j < rec.Colliders.Count; j++)
            {
                var c = rec.Colliders[j];
                var f = c.Fixture;
                if (f is null || !c.Enabled)
                {
                    continue;
                }
                var planeZ = position.Z + c.Center.Z * scaleZ;
                var distance = (planeZ - ray.Origin.Z) / dir.Z;
                if (distance < 0f || distance > best)
                {
                    continue;
                }
                var point = ray.Origin + dir * distance;
                var p2 = point.ToAether();
                if (!f.Shape.TestPoint(ref xf, ref p2))
                {
                    continue;
                }
                best = distance;
                found = true;
                hit.Collider = c;
                hit.Point = point;
                hit.Normal = -dir;
                hit.Distance = distance;
            }
        }
        return found;
    }
}
