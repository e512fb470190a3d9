/*
 * Checks that the ways MeshBuilder stores vertices leave the triangles as they were. The tests
 * build one set of corners plainly and again with sharing, then compare the two through their
 * indices, because vertex numbers may differ while triangle order may not. In a flat-faced mesh
 * the last corner of each triangle carries the normal and colour of the whole face, so corner
 * order matters there beyond which way the face turns. Octahedron supplies the test shape.
 */
using System.Numerics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Tests;

/// <summary>Building a mesh with shared corners: fewer vertices, the same triangles.</summary>
public class MeshBuilderTests
{
    [Fact]
    public void Shared_build_stores_equal_corners_once_and_keeps_every_triangle_as_it_was()
    {
        var b = new MeshBuilder();
        // A row of three flat tiles; the last one another colour, so its corners on the shared edge stay apart.
        for (int i = 0; i < 3; i++)
        {
            var c = i < 2 ? Color.White : Color.Red;
            int v0 = b.AddVertex(new Vector3(i, 0, 0), Vector3.UnitY, Vector2.Zero, c);
            int v1 = b.AddVertex(new Vector3(i, 0, 1), Vector3.UnitY, Vector2.Zero, c);
            int v2 = b.AddVertex(new Vector3(i + 1, 0, 1), Vector3.UnitY, Vector2.Zero, c);
            int v3 = b.AddVertex(new Vector3(i + 1, 0, 0), Vector3.UnitY, Vector2.Zero, c);
            b.AddTriangle(v0, v1, v2);
            b.AddTriangle(v0, v2, v3);
        }
        var plain = b.Build("Plain");
        var shared = b.BuildShared("Shared");

        Assert.Equal(12, plain.Vertices.Length);
        // The two white tiles share an edge and need 4 + 2 corners. The red tile keeps its own 4,
        // although two of them lie at the same places with the same normal.
        Assert.Equal(4 + 2 + 4, shared.Vertices.Length);
        Assert.Equal(plain.Indices.Length, shared.Indices.Length);
        for (int i = 0; i < plain.Indices.Length; i++)
        {
            // Looks up each corner through both index lists, so a corner may be stored elsewhere
            // as long as it reads the same.
            int p = plain.Indices[i], s = shared.Indices[i];
            Assert.Equal(plain.Vertices[p], shared.Vertices[s]);
            Assert.Equal(plain.Normals[p], shared.Normals[s]);
            Assert.Equal(plain.Uvs[p], shared.Uvs[s]);
            Assert.Equal(plain.Colors![p], shared.Colors![s]);
        }
    }

    /// <summary>An octahedron, each face its own normal and colour on all three corners, as scenery pieces are built.</summary>
    private static MeshBuilder Octahedron(bool oneCornerOff = false)
    {
        Vector3[] p = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // Each triple is wound so that the cross product below points outward: 0, 2, 4 gives (1,
        // 1, 1).
        int[] faces = { 0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 4, 3, 0, 1, 3, 4, 5, 3, 1, 0, 3, 5 };
        var b = new MeshBuilder();
        for (int f = 0; f < faces.Length; f += 3)
        {
            Vector3 a = p[faces[f]], c = p[faces[f + 1]], d = p[faces[f + 2]];
            var n = Vector3.Normalize(Vector3.Cross(c - a, d - a));
            var colour = new Color(f / 24f, 0.5f, 1f - f / 24f);
            int i0 = b.AddVertex(a, n, Vector2.Zero, colour);
            int i1 = b.AddVertex(c, n, Vector2.Zero, colour);
            // With oneCornerOff, the first face's last corner gets the opposite normal, so that
            // one triangle no longer has a single look.
            int i2 = b.AddVertex(d, oneCornerOff && f == 0 ? -n : n, Vector2.Zero, colour);
            b.AddTriangle(i0, i1, i2);
        }
        return b;
    }

    [Fact]
    public void Flat_build_keeps_each_triangle_in_place_and_its_look_on_its_last_corner()
    {
        var b = Octahedron();
        var plain = b.Build("Plain");
        var flat = b.BuildFlat("Flat");

        Assert.True(flat.FlatFaces);
        // Fewer than 12 of the plain build's 24. It cannot go below 8, since the eight faces
        // differ in normal and each needs a last corner of its own.
        Assert.True(flat.Vertices.Length < plain.Vertices.Length / 2, $"{flat.Vertices.Length} vertices");
        Assert.Equal(plain.Indices.Length, flat.Indices.Length);
        for (int t = 0; t < plain.Indices.Length; t += 3)
        {
            // The same corners in the same turning order (so the same front face), started anywhere.
            var was = new[] { plain.Vertices[plain.Indices[t]], plain.Vertices[plain.Indices[t + 1]], plain.Vertices[plain.Indices[t + 2]] };
            var now = new[] { flat.Vertices[flat.Indices[t]], flat.Vertices[flat.Indices[t + 1]], flat.Vertices[flat.Indices[t + 2]] };
            // Finds where the flat triangle starts in the plain one. B, C, A against A, B, C gives
            // shift 1 and passes; A, C, B gives 0 and fails, as it faces the other way.
            int shift = Array.IndexOf(was, now[0]);
            Assert.True(shift >= 0 && now[1] == was[(shift + 1) % 3] && now[2] == was[(shift + 2) % 3], $"triangle {t / 3} moved or turned over");
            // The plain triangle's three corners look alike, so its first can stand for the face.
            int last = flat.Indices[t + 2], source = plain.Indices[t];
            Assert.Equal(plain.Normals[source], flat.Normals[last]);
            Assert.Equal(plain.Colors![source], flat.Colors![last]);
        }
    }

    [Fact]
    public void Flat_build_of_a_smooth_triangle_keeps_every_corner_its_own_look()
    {
        var mesh = Octahedron(oneCornerOff: true).BuildFlat("Mixed");
        Assert.False(mesh.FlatFaces);
        // One mixed triangle is enough to give up sharing for the whole mesh: 8 faces · 3 corners.
        Assert.Equal(24, mesh.Vertices.Length);
    }

    [Fact]
    public void Copies_of_a_flat_faced_piece_keep_each_face_in_place_placed_plain_or_mirrored()
    {
        var piece = Octahedron().BuildFlat("Piece", withColors: false);
        var tint = new Color(0.2f, 0.6f, 0.4f);
        // The second placement has determinant −2, so it mirrors as well as stretches. Mirroring
        // would turn each face inside out unless two corners were swapped, and those must be the
        // first two, because the last carries the look.
        foreach (var place in new[] { Matrix4x4.CreateTranslation(5, 0, 0), Matrix4x4.CreateScale(-2, 1, 1) })
            foreach (bool flat in new[] { true, false })
            {
                var b = new MeshBuilder();
                b.Add(piece, place, tint);
                var mesh = b.Build("Copy", flatFaces: flat);
                Assert.Equal(flat, mesh.FlatFaces);
                bool mirrored = place.GetDeterminant() < 0;
                for (int t = 0; t < piece.Indices.Length; t += 3)
                {
                    Vector3 P(Mesh m, int k) => m.Vertices[m.Indices[t + k]];
                    Vector3 Q(int k) => Vector3.Transform(piece.Vertices[piece.Indices[t + k]], place);
                    // The last corner stays last, with the face's own normal and the tint; mirrored, the first two swap.
                    Assert.Equal(Q(2), P(mesh, 2));
                    Assert.Equal(mirrored ? Q(1) : Q(0), P(mesh, 0));
                    Assert.Equal(mirrored ? Q(0) : Q(1), P(mesh, 1));
                    // Taken from the copy's own corner order, so it shows which way the face
                    // really turns. The uneven scale matters too: a face normal along (1, 1, 1)
                    // must become (−0.5, 1, 1) before scaling to length 1, not (−2, 1, 1).
                    var faceNormal = Vector3.Normalize(Vector3.Cross(P(mesh, 1) - P(mesh, 0), P(mesh, 2) - P(mesh, 0)));
                    // A flat copy answers for its last corner alone; otherwise all three must
                    // carry the face's normal and the tint.
                    for (int k = flat ? 2 : 0; k < 3; k++)
                    {
                        int v = mesh.Indices[t + k];
                        Assert.True(Vector3.Dot(mesh.Normals[v], faceNormal) > 0.999f, $"face {t / 3} corner {k} faces away");
                        Assert.Equal(tint, mesh.Colors![v]);
                    }
                }
            }
    }
}
