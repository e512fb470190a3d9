using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// What the renderer works out from each mesh renderer's placement and mesh (world matrix, bounding sphere,
/// mirroring), kept per place in the scene's list of mesh renderers while neither changes. Most of what is drawn
/// stands still (scenery, ground, parked pool copies), and working it all out again for some 1,300 renderers a
/// frame cost about 0.3 ms, most of it in reaching the objects.
/// </summary>
/// <typeparam name="TUpload">What the mesh was uploaded as; the caller checks it is still good.</typeparam>
public sealed class PlacementCache<TUpload> where TUpload : class
{
    public struct Entry
    {
        internal MeshRenderer? Renderer;
        internal Mesh? Mesh;
        internal int MeshVersion;
        internal Transform? Transform;
        internal int TransformVersion;
        public TUpload? Upload;
        public Matrix4x4 Model;
        public Vector3 Center;
        public float Radius, MaxEdge;
        public bool Mirrored;
    }

    private Entry[] _entries = new Entry[256];
    private int _count;

    /// <summary>At the start of a frame: room for the list, and nothing kept past its end (a scene left behind is let go).</summary>
    public void BeginFrame(int renderers)
    {
        if (_entries.Length < renderers) Array.Resize(ref _entries, Math.Max(renderers, _entries.Length * 2));
        if (_count > renderers) Array.Clear(_entries, renderers, _count - renderers);
        _count = renderers;
    }

    /// <summary>The entry for the renderer at this place, when it was worked out for this renderer, mesh and placement as they are now.</summary>
    public ref Entry Current(int place, MeshRenderer renderer, Mesh mesh, out bool current)
    {
        ref var e = ref _entries[place];
        current = e.Renderer == renderer && e.Mesh == mesh && e.MeshVersion == mesh.Version && e.Upload != null
            && e.Transform!.WorldVersion == e.TransformVersion;
        return ref e;
    }

    /// <summary>Works the entry out anew from the renderer's placement and the mesh's bounds in its own space.</summary>
    public static void Store(ref Entry e, MeshRenderer renderer, Mesh mesh, TUpload upload, Vector3 localCenter, float localRadius, float localMaxEdge)
    {
        var transform = renderer.Transform;
        e.Renderer = renderer;
        e.Mesh = mesh;
        e.MeshVersion = mesh.Version;
        e.Transform = transform;
        // The version first: reading the matrix settles the placement, and any change after it moves the version on.
        e.TransformVersion = transform.WorldVersion;
        e.Upload = upload;
        var model = transform.LocalToWorld;
        e.Model = model;
        e.Center = Vector3.Transform(localCenter, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        float scale = MathF.Max(sx, MathF.Max(sy, sz));
        e.Radius = localRadius * scale;
        e.MaxEdge = localMaxEdge * scale;
        e.Mirrored = model.GetDeterminant() < 0f;
    }

    /// <summary>Forgets the entry (its mesh could not be uploaded).</summary>
    public static void Forget(ref Entry e) => e = default;
}
