namespace Trailblaze.Engine.Physics;

/// <summary>
/// How a surface bounces and slides. Two touching surfaces use the larger bounciness and the mean friction.
/// A bounciness above 1 gives energy back on every bounce (useful with a body's top speed for bounces that
/// settle at one height).
/// </summary>
public sealed class PhysicsMaterial
{
    public static readonly PhysicsMaterial Default = new("Default");

    public PhysicsMaterial(string name, float bounciness = 0f, float friction = 0.4f)
    {
        Name = name;
        Bounciness = bounciness;
        Friction = friction;
    }

    public string Name { get; }

    /// <summary>Share of the speed into the surface that comes back out of it (0 dead, 1 elastic).</summary>
    public float Bounciness { get; set; }

    /// <summary>Sliding friction: the sideways speed lost per unit of speed stopped into the surface.</summary>
    public float Friction { get; set; }
}
