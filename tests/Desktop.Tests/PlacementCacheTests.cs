/*
 * Checks when PlacementCache may hand back what it kept for a renderer and when it must report it
 * as out of date. Rig builds a small scene with a parent and a child mesh, and its Current method
 * plays one frame: begin, look up slot 0, store again if the entry is not current. The tests look
 * until the entry is kept, change one thing, and expect the next look to miss and the one after to
 * hit.
 */
using System.Numerics;
using Trailblaze.Engine.Desktop;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Desktop.Tests;

/// <summary>What the renderer keeps of a placement between frames: kept while it stands, never after it moved.</summary>
public sealed class PlacementCacheTests
{
    /// <summary>
    /// The cache is generic over what it keeps for a mesh. An empty class is enough here, because
    /// nothing is drawn and its content is not looked at.
    /// </summary>
    private sealed class Upload;

    private static readonly Upload Uploaded = new();

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly PlacementCache<Upload> Cache = new();
        public readonly Transform Parent;
        public readonly MeshRenderer Renderer;

        public Rig()
        {
            Host = new HeadlessHost(s => s.Register("Cache", scene =>
            {
                var parent = scene.CreateObject("Parent");
                var child = scene.CreateObject("Child", parent);
                // The child sits away from its parent's origin, so turning the parent moves the
                // child as well as turning it.
                child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
                child.AddComponent<MeshRenderer>().Mesh = new Mesh("Tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
            }));
            Parent = Host.Scene.Find("Parent")!.Transform;
            Renderer = Host.Scene.Find("Parent/Child")!.GetComponent<MeshRenderer>()!;
        }

        /// <summary>Looks the renderer up as the renderer does each frame, storing it anew when it is not current.</summary>
        public bool Current()
        {
            Cache.BeginFrame(1);
            // The entry comes back by reference, and Store writes through that reference. Copying
            // it into a plain local would leave the cache unfilled.
            ref var e = ref Cache.Current(0, Renderer, Renderer.Mesh!, out bool current);
            if (!current) PlacementCache<Upload>.Store(ref e, Renderer, Renderer.Mesh!, Uploaded, Vector3.Zero, 1f, 1f);
            // Whatever was kept must be what the placement says now.
            Assert.Equal(Renderer.Transform.LocalToWorld, e.Model);
            Assert.Equal(Renderer.Transform.Position, e.Center);
            return current;
        }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<string> Changes() => new() { "moved", "parent moved", "parent turned", "spun", "spun again", "scaled", "mesh replaced", "mesh swapped" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_placement_or_mesh_is_worked_out_anew(string change)
    {
        using var rig = new Rig();
        Assert.False(rig.Current());
        // The second look has to hit. Without this check, a cache that kept nothing would pass the
        // miss expected after the change.
        Assert.True(rig.Current());
        var t = rig.Renderer.Transform;
        switch (change)
        {
            case "moved": t.LocalPosition += Vector3.UnitZ; break;
            case "parent moved": rig.Parent.Position = new Vector3(0f, 0f, 50f); break;
            case "parent turned": rig.Parent.Rotate(new Vector3(0f, 30f, 0f)); break;
            case "spun": t.Rotate(new Vector3(0f, 5f, 0f)); break;
            case "spun again":
                // A spinner's turns pile up unapplied between looks: the second look must still see them all.
                t.Rotate(new Vector3(0f, 5f, 0f));
                // This look stores the placement after the first turn, so the two turns that
                // follow are measured against a freshly kept entry.
                Assert.False(rig.Current());
                t.Rotate(new Vector3(0f, 5f, 0f));
                t.Rotate(new Vector3(0f, 5f, 0f));
                break;
            case "scaled": t.LocalScale = new Vector3(2f, 2f, 2f); break;
            // Replace changes the geometry inside the same Mesh object, so comparing references
            // alone would miss it. The next case is the reverse: a new object with equal geometry.
            case "mesh replaced": rig.Renderer.Mesh!.Replace([Vector3.Zero, Vector3.UnitZ, Vector3.UnitY], [0, 1, 2]); break;
            case "mesh swapped": rig.Renderer.Mesh = new Mesh("Other", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]); break;
        }
        Assert.False(rig.Current());
        Assert.True(rig.Current());
    }

    [Fact]
    public void Another_renderer_at_the_same_place_is_not_taken_for_the_first()
    {
        using var rig = new Rig();
        rig.Current();
        var other = rig.Host.Scene.CreateObject("Other").AddComponent<MeshRenderer>();
        other.Mesh = rig.Renderer.Mesh;
        // The two renderers share slot 0 and the mesh, so neither the slot number nor the mesh is
        // enough to recognise an entry; the renderer has to count as well.
        rig.Cache.BeginFrame(1);
        rig.Cache.Current(0, other, other.Mesh!, out bool current);
        Assert.False(current);
    }
}
