/*
 * Checks that merging placed meshes into one keeps each vertex, normal, colour and triangle. The
 * test rebuilds the expected result piece by piece, in list order, and compares it with the merged
 * arrays.
 */
using System.Numerics;
using SixFields.Engine.Desktop;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.Tests.Rendering;

public class SceneryMeshTests
{
    [Fact]
    public void Merged_scenery_puts_every_piece_where_it_stands_and_keeps_its_triangles_and_colours()
    {
        var cube = MeshShapes.Box(1f);
        // A piece without normals or colours: they come out as its own upload would make them.
        var bare = Mesh.Custom([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], [0, 2, 1]);
        // The placements cover a plain move, a stretch with a turn, and a mirroring. Matrices
        // apply from left to right, so scaling comes first and moving last.
        var pieces = new List<(Mesh, Matrix4x4)>
        {
            (cube, Matrix4x4.CreateTranslation(5, 0, -3)),
            (cube, Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(-4, 1, 2)),
            (bare, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 2, 0)),
        };
        var merged = DesktopRenderer.MergedMesh(pieces);

        Assert.Equal(2 * cube.VertexCount + 3, merged.VertexCount);
        Assert.Equal(2 * cube.Triangles.Length + 3, merged.Triangles.Length);
        // Running starts of the current piece in the merged vertex and triangle arrays; both must
        // advance after each piece.
        int vo = 0, to = 0;
        foreach (var (mesh, place) in pieces)
        {
            var normals = mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : GpuCache.SmoothNormals(mesh.Vertices, mesh.Triangles);
            for (int k = 0; k < mesh.VertexCount; k++)
            {
                Assert.True(Vector3.Distance(Vector3.Transform(mesh.Vertices[k], place), merged.Vertices[vo + k]) < 1e-4f);
                // Normals ignore the move and are compared without being normalised: a unit X
                // normal under the scale of 2 is expected with length 2.
                Assert.True(Vector3.Distance(Vector3.TransformNormal(normals[k], place), merged.Normals[vo + k]) < 1e-4f);
                var c = k < mesh.Colors.Length ? mesh.Colors[k] : new Color32(255, 255, 255);
                Assert.Equal(c, merged.Colors[vo + k]);
            }
            // Only the vertex offset is added; the index order stays as it was, for the mirrored
            // piece too.
            for (int k = 0; k < mesh.Triangles.Length; k++) Assert.Equal(mesh.Triangles[k] + vo, merged.Triangles[to + k]);
            vo += mesh.VertexCount;
            to += mesh.Triangles.Length;
        }
    }
}
