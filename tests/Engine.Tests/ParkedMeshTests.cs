/*
 * Checks in a headless scene that a mesh collider taken out of use is gone for line casts and for
 * trigger contacts, and that both return with it. The test parks the mesh in one of two ways,
 * moves it onto a trigger probe while parked, then brings it back and counts the contacts.
 */
using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>Scenery hidden for reuse: its triangle meshes leave the physics world and come back with it.</summary>
public class ParkedMeshTests
{
    private sealed class EnterCount : Component
    {
        public int Enters;
        protected override void OnTriggerEnter(Collider other) => Enters++;
    }

    private static Mesh Slab()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5), Color.White);
        return b.Build("slab");
    }

    [Theory]
    [InlineData("object hidden")]
    [InlineData("collider switched off")]
    public void AParkedMeshIsNeitherHitNorTouchedAndIsBothOnceBack(string how)
    {
        SceneObject patch = null!, ground = null!, probe = null!;
        using var host = Hosts.Create(s =>
        {
            patch = s.CreateObject("Patch");
            ground = s.CreateObject("Ground", patch.Transform);
            // A layer of its own, so the mask 1 << 9 picks out this mesh and leaves the probe out.
            ground.Layer = 9;
            ground.AddComponent<MeshCollider>().Mesh = Slab();
            probe = s.CreateObject("Probe");
            probe.Transform.LocalPosition = new Vector3(0, 20, 0);
            probe.AddComponent<BoxCollider>().IsTrigger = true;
            // Kinematic, so the probe stays at height 20 and does not fall.
            probe.AddComponent<Rigidbody>().IsKinematic = true;
            probe.AddComponent<EnterCount>();
        });
        var physics = host.Scene.Physics;
        var mesh = ground.GetComponent<MeshCollider>()!;
        var enters = probe.GetComponent<EnterCount>()!;
        void Park(bool parked)
        {
            // Hides the parent and not the collider's own object, so the mesh has to notice that
            // it is inactive through its parent.
            if (how == "object hidden") patch.SetActive(!parked);
            else mesh.Enabled = !parked;
        }
        bool Hit(int mask) => physics.Linecast(new Vector3(1, 5, 1), new Vector3(1, -5, 1), mask);

        host.RunFrames(2);
        Assert.True(Hit(1 << 9));
        Park(true);
        host.RunFrames(2);
        Assert.False(Hit(1 << 9));
        Assert.False(Hit(PhysicsWorld.AllLayers));
        // Moved onto the probe while parked: no contact.
        patch.Transform.Position = new Vector3(0, 20, 0);
        host.RunFrames(3);
        Assert.Equal(0, enters.Enters);

        Park(false);
        host.RunFrames(3);
        // Exactly one: coming back while already overlapping counts as entering, and the frames
        // after it add nothing.
        Assert.Equal(1, enters.Enters);
        // The slab came back at its new height of 20, so a line from 25 down to 15 crosses it.
        Assert.True(physics.Linecast(new Vector3(1, 25, 1), new Vector3(1, 15, 1), 1 << 9));
    }
}
