using System.Numerics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Physics;

/// <summary>What a character controller ran into during a move.</summary>
public readonly record struct ControllerColliderHit(CharacterController Controller, Collider Collider, Vector3 MoveDirection)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public int Layer => Collider.SceneObject.Layer;
}

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A box-shaped walker moved only by <see cref="Move"/>: it stops at solid volumes (one axis at a time, so it
/// slides along them), keeps layer pairs that are switched off, and tells its object's components about every
/// volume it ran into or touches after the move. It is itself a solid volume for falling bodies.
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 _center;
    private Vector3 _size = new(0.6f, 1.8f, 0.6f);
    // (Made with room for the floor, both walls and what lies against them, so a touch in play grows nothing.)
    private readonly List<Collider> _hits = new(8);

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    /// <summary>Contact margin: volumes this close count as touched, overlaps this small do not block.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    public bool IsGrounded { get; private set; }

    protected override Bounds ComputeWorldBounds()
    {
        // Reading the matrix refreshes the placement, which keeps the cached bounds honest.
        return Bounds.Transformed(_center - _size * 0.5f, _center + _size * 0.5f, Transform.LocalToWorld);
    }

    public override bool IntersectSegment(Vector3 a, Vector3 b, out float t, out Vector3 normal)
    {
        var box = WorldBounds;
        t = box.SegmentEntry(a, b);
        normal = Vector3.UnitY;
        return t >= 0f;
    }

    /// <summary>Moves by <paramref name="motion"/> as far as solid volumes allow; says which sides were blocked.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var flags = CollisionFlags.None;
        _hits.Clear();
        var physics = Scene.Physics;
        for (int axis = 0; axis < 3; axis++)
        {
            float d = axis == 0 ? motion.X : axis == 1 ? motion.Y : motion.Z;
            if (d == 0f) continue;
            var step = axis == 0 ? new Vector3(d, 0, 0) : axis == 1 ? new Vector3(0, d, 0) : new Vector3(0, 0, d);
            Transform.Position += step;
            float back = 0f;
            var me = Shrunk(WorldBounds, SkinWidth);
            var list = physics.Colliders;
            for (int i = 0; i < list.Count; i++)
            {
                var other = list[i];
                if (!Blocks(physics, other)) continue;
                var ob = other.WorldBounds;
                if (!me.Intersects(ob)) continue;
                if (other is SphereCollider sphere && !SphereTouchesBox(sphere, me)) continue;
                float pen = d > 0 ? Get(me.Max, axis) - Get(ob.Min, axis) : Get(ob.Max, axis) - Get(me.Min, axis);
                if (pen > MathF.Abs(back)) back = pen;
                Remember(other);
            }
            if (back > 0f)
            {
                float undo = MathF.Min(back, MathF.Abs(d));
                Transform.Position -= step / MathF.Abs(d) * undo;
                flags |= axis == 1 ? (d < 0 ? CollisionFlags.Below : CollisionFlags.Above) : CollisionFlags.Sides;
            }
        }

        // Volumes touched after the move count too (a pickup lying against the side).
        var touch = Grown(WorldBounds, SkinWidth);
        var all = physics.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (!Blocks(physics, other) || !touch.Intersects(other.WorldBounds)) continue;
            if (other is SphereCollider sphere && !SphereTouchesBox(sphere, touch)) continue;
            Remember(other);
            if (other.WorldBounds.Max.Y <= touch.Min.Y + 2f * SkinWidth) flags |= CollisionFlags.Below;
        }
        IsGrounded = (flags & CollisionFlags.Below) != 0;

        var direction = motion.LengthSquared() > 0 ? Vector3.Normalize(motion) : Vector3.Zero;
        var comps = SceneObject.Components;
        for (int h = 0; h < _hits.Count; h++)
        {
            var hit = new ControllerColliderHit(this, _hits[h], direction);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsActiveAndEnabled && c.Started) c.OnControllerColliderHit(hit);
            }
        }
        return flags;
    }

    private bool Blocks(PhysicsWorld physics, Collider other)
    {
        if (other == this || other.IsTrigger || !other.IsActiveAndEnabled) return false;
        var obj = other.SceneObject;
        if (obj == SceneObject || obj.IsDestroyPending) return false;
        return !physics.GetIgnoreLayerCollision(SceneObject.Layer, obj.Layer);
    }

    // By reference: List.Contains makes the type's equality comparer the first time two volumes are touched at once.
    private void Remember(Collider c)
    {
        for (int i = 0; i < _hits.Count; i++)
            if (ReferenceEquals(_hits[i], c)) return;
        _hits.Add(c);
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Bounds Shrunk(Bounds b, float by) => new(b.Min + new Vector3(by), b.Max - new Vector3(by));

    private static Bounds Grown(Bounds b, float by) => new(b.Min - new Vector3(by), b.Max + new Vector3(by));

    private static bool SphereTouchesBox(SphereCollider s, Bounds box)
    {
        var c = s.WorldCenter;
        var closest = Vector3.Clamp(c, box.Min, box.Max);
        float r = s.WorldRadius;
        return Vector3.DistanceSquared(closest, c) <= r * r;
    }
}
