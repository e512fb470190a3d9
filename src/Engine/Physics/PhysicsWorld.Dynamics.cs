using System.Numerics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Physics;

// A small integrator for falling, bouncing spheres and boxes: each fixed step every dynamic body
// takes its pending forces and gravity, moves, and is pushed out of the solid volumes it overlaps, bouncing
// off them with the surfaces' bounciness and losing sideways speed to their friction. Bodies do not turn.
// The contacts it resolves are reported like any other, even when the push leaves the volumes just apart.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody2D> _bodies2D = new();
    // (Made with room, as the contact lists are: a crowd of bodies at rest grows nothing in play.)
    private readonly List<(Collider A, Collider B)> _solverContacts = new(64);

    /// <summary>Below this speed into a surface a body stops instead of bouncing, so resting bodies stay at rest.</summary>
    public const float BounceThreshold = 0.5f;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Moves every dynamic body by one step of <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        _solverContacts.Clear();
        var bodies = BodiesOn();
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsDynamic || body.SceneObject.IsDestroyPending) continue;
            Vector3 v = body.Velocity + body.TakePendingDelta();
            if (body.UseGravity) v += Gravity * dt;
            v = Limit(v, body.MaxSpeed);
            body.Velocity = v;
            body.Transform.Position += v * dt;
            ResolveBody(body);
        }
        for (int i = 0; i < _bodies2D.Count; i++)
        {
            var b = _bodies2D[i];
            if (!b.IsActiveAndEnabled) continue;
            var v = b.Velocity + new Vector2(Gravity.X, Gravity.Y) * (b.GravityScale * dt);
            b.Velocity = v;
            b.Transform.Position += new Vector3(v.X, v.Y, 0f) * dt;
        }
    }

    private static Vector3 Limit(Vector3 v, float max)
    {
        if (max <= 0f) return v;
        float sq = v.LengthSquared();
        return sq > max * max ? v * (max / MathF.Sqrt(sq)) : v;
    }

    private void ResolveBody(Rigidbody body)
    {
        var comps = body.SceneObject.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is not Collider own || own.IsTrigger || !own.IsActiveAndEnabled) continue;
            uint ignore = _ignore[body.SceneObject.Layer];
            var colliders = CollidersOn();
            for (int j = 0; j < colliders.Count; j++)
            {
                var other = colliders[j];
                if (other == own || other.IsTrigger || !other.IsActiveAndEnabled) continue;
                var otherObj = other.SceneObject;
                if (otherObj == body.SceneObject || (ignore & (1u << otherObj.Layer)) != 0) continue;
                if (!own.WorldBounds.Intersects(other.WorldBounds)) continue;
                if (otherObj.IsDestroyPending) continue;
                if (!Penetration(own, other, out Vector3 n, out float depth)) continue;
                var otherBody = DynamicBodyOf(other);
                if (otherBody == body) continue;
                Respond(body, own, otherBody, other, n, depth);
                _solverContacts.Add((own, other));
            }
        }
    }

    private static Rigidbody? DynamicBodyOf(Collider c)
    {
        var rb = c.SceneObject.GetComponent<Rigidbody>();
        return rb != null && rb.IsDynamic ? rb : null;
    }

    private static void Respond(Rigidbody a, Collider ca, Rigidbody? b, Collider cb, Vector3 n, float depth)
    {
        float invA = 1f / a.Mass, invB = b != null ? 1f / b.Mass : 0f;
        float share = invA / (invA + invB);
        a.Transform.Position += n * (depth * share);
        if (b != null) b.Transform.Position -= n * (depth * (1f - share));

        Vector3 rel = a.Velocity - (b?.Velocity ?? Vector3.Zero);
        float vn = Vector3.Dot(rel, n);
        if (vn >= 0f) return; // already parting
        var ma = ca.Material ?? PhysicsMaterial.Default;
        var mb = cb.Material ?? PhysicsMaterial.Default;
        float e = -vn < BounceThreshold ? 0f : MathF.Max(ma.Bounciness, mb.Bounciness);
        float j = -(1f + e) * vn / (invA + invB);
        Vector3 impulse = n * j;

        // Friction takes sideways speed, at most enough to stop the sliding.
        Vector3 tangent = rel - n * vn;
        float slide = tangent.Length();
        if (slide > 1e-6f)
        {
            float mu = (ma.Friction + mb.Friction) * 0.5f;
            float jt = MathF.Min(mu * -vn / (invA + invB), slide / (invA + invB));
            impulse -= tangent / slide * jt;
        }
        a.Velocity = Limit(a.Velocity + impulse * invA, a.MaxSpeed);
        if (b != null) b.Velocity = Limit(b.Velocity - impulse * invB, b.MaxSpeed);
    }

    /// <summary>Direction to push <paramref name="a"/> out of <paramref name="b"/> and how far, for spheres and boxes.</summary>
    private static bool Penetration(Collider a, Collider b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0f;
        if (a is SphereCollider sa)
        {
            if (b is SphereCollider sb) return SphereSphere(sa.WorldCenter, sa.WorldRadius, sb.WorldCenter, sb.WorldRadius, out normal, out depth);
            if (b is BoxCollider bb) return SphereBox(sa, bb, out normal, out depth);
            return SphereBounds(sa.WorldCenter, sa.WorldRadius, b.WorldBounds, out normal, out depth);
        }
        if (b is SphereCollider sphere)
        {
            if (!SphereBounds(sphere.WorldCenter, sphere.WorldRadius, a.WorldBounds, out normal, out depth)) return false;
            normal = -normal;
            return true;
        }
        return BoundsBounds(a.WorldBounds, b.WorldBounds, out normal, out depth);
    }

    private static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal, out float depth)
    {
        Vector3 d = ca - cb;
        float dist = d.Length();
        depth = ra + rb - dist;
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        return depth > 0f;
    }

    private static bool SphereBox(SphereCollider s, BoxCollider b, out Vector3 normal, out float depth)
    {
        b.GetObb(out var c, out var h, out var ax, out var ay, out var az);
        Vector3 d = s.WorldCenter - c;
        Vector3 local = new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
        Vector3 clamped = Vector3.Clamp(local, -h, h);
        float r = s.WorldRadius;
        if (clamped != local)
        {
            Vector3 off = local - clamped;
            float dist = off.Length();
            depth = r - dist;
            Vector3 ln = off / dist;
            normal = ax * ln.X + ay * ln.Y + az * ln.Z;
            return depth > 0f;
        }
        // The centre is inside the box: out through the nearest face.
        Vector3 gap = h - Vector3.Abs(local);
        Vector3 axis;
        float sign, face;
        if (gap.X <= gap.Y && gap.X <= gap.Z) { axis = ax; sign = MathF.Sign(local.X); face = gap.X; }
        else if (gap.Y <= gap.Z) { axis = ay; sign = MathF.Sign(local.Y); face = gap.Y; }
        else { axis = az; sign = MathF.Sign(local.Z); face = gap.Z; }
        normal = axis * (sign == 0 ? 1f : sign);
        depth = face + r;
        return true;
    }

    private static bool SphereBounds(Vector3 c, float r, Bounds box, out Vector3 normal, out float depth)
    {
        Vector3 closest = Vector3.Clamp(c, box.Min, box.Max);
        if (closest != c)
        {
            Vector3 off = c - closest;
            float dist = off.Length();
            depth = r - dist;
            normal = off / dist;
            return depth > 0f;
        }
        return BoundsBounds(new Bounds(c - new Vector3(r), c + new Vector3(r)), box, out normal, out depth);
    }

    private static bool BoundsBounds(Bounds a, Bounds b, out Vector3 normal, out float depth)
    {
        float px = MathF.Min(a.Max.X - b.Min.X, b.Max.X - a.Min.X);
        float py = MathF.Min(a.Max.Y - b.Min.Y, b.Max.Y - a.Min.Y);
        float pz = MathF.Min(a.Max.Z - b.Min.Z, b.Max.Z - a.Min.Z);
        Vector3 d = a.Center - b.Center;
        if (px <= py && px <= pz) { normal = new Vector3(d.X >= 0 ? 1 : -1, 0, 0); depth = px; }
        else if (py <= pz) { normal = new Vector3(0, d.Y >= 0 ? 1 : -1, 0); depth = py; }
        else { normal = new Vector3(0, 0, d.Z >= 0 ? 1 : -1); depth = pz; }
        return depth > 0f;
    }

    /// <summary>Contacts the integrator resolved count as touching, so their first step is reported.</summary>
    private void AddSolverContacts()
    {
        for (int i = 0; i < _solverContacts.Count; i++)
        {
            var (a, b) = _solverContacts[i];
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
            long key = Key(a, b);
            if (!_touchingNext.Add(key)) continue;
            if (!_touching.Contains(key)) _enter.Add((a, b));
        }
    }
}
