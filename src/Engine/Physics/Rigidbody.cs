using System.Numerics;

namespace Trailblaze.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its argument into a change of speed.</summary>
public enum ForceMode
{
    /// <summary>A force acting for one fixed step: Δv = F / mass × step.</summary>
    Force,
    /// <summary>A blow: Δv = F / mass.</summary>
    Impulse,
    /// <summary>A change of speed, whatever the mass.</summary>
    VelocityChange,
}

public sealed partial class Rigidbody
{
    private Vector3 _pendingDelta;
    private float _mass = 1f;

    /// <summary>Falls with the physics world's gravity (bodies that are not kinematic only).</summary>
    public bool UseGravity { get; set; } = true;

    public float Mass { get => _mass; set => _mass = value > 1e-6f ? value : 1e-6f; }

    /// <summary>Top speed in units per second; 0 means none.</summary>
    public float MaxSpeed { get; set; }

    /// <summary>Pushes the body once, at the next fixed step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        _pendingDelta += mode switch
        {
            ForceMode.Impulse => force / _mass,
            ForceMode.VelocityChange => force,
            _ => force / _mass * Time.FixedDeltaTime,
        };
    }

    /// <summary>Takes the speed change of the forces added since the last fixed step.</summary>
    internal Vector3 TakePendingDelta()
    {
        var d = _pendingDelta;
        _pendingDelta = Vector3.Zero;
        return d;
    }

    internal bool IsDynamic => !IsKinematic && IsActiveAndEnabled && Started;
}

/// <summary>A body that moves in the x–y plane at its set velocity (and falls with its gravity scale).</summary>
public sealed class Rigidbody2D : Scene.Component
{
    public Vector2 Velocity { get; set; }

    /// <summary>Share of the physics world's gravity that acts on the body.</summary>
    public float GravityScale { get; set; } = 1f;
}
