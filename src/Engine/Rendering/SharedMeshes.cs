using System.Collections.Concurrent;

namespace Trailblaze.Engine.Rendering;

/// <summary>
/// Meshes made from a few parameters and never changed afterwards, kept for the life of the process: a scene
/// that is loaded again (play again, the main menu) finds them made. The key holds everything the mesh is made
/// from (with a name for the kind of mesh, so two kinds never meet); meshes are shared read-only, so several
/// worlds at once (tests) may use them.
/// </summary>
public static class SharedMeshes
{
    private static readonly ConcurrentDictionary<object, Mesh> Meshes = new();

    public static Mesh Get<TKey>(TKey key, Func<TKey, Mesh> build) where TKey : notnull =>
        Meshes.TryGetValue(key, out var mesh) ? mesh : Meshes.GetOrAdd(key, static (k, b) => b((TKey)k), build);
}
