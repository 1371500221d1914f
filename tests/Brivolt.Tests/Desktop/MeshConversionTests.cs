/*
 * Checks what MeshConversion.Convert makes of engine mesh data: z mirrored on positions and
 * normals, normals worked out where none are given, broken triangles dropped, and big meshes
 * expanded. Each test builds a MeshData, converts it once and reads the resulting arrays. All but
 * the last start from the shared Quad, so their expected numbers can be read off its four corners.
 */
using System.Numerics;
using Brivolt.Desktop;
using Brivolt.Desktop.Render;
using Brivolt.Engine;

namespace Brivolt.Tests.Desktop;

public sealed class MeshConversionTests
{
    // One quad facing the viewer (toward −z), wound clockwise as the viewer sees it.
    static readonly Vector3[] Quad = { new(0, 0, 1), new(0, 1, 1), new(1, 1, 1), new(1, 0, 1) };
    static readonly int[] QuadTriangles = { 0, 1, 2, 0, 2, 3 };

    [Fact]
    public void Vertices_and_normals_are_depth_mirrored_and_bounds_stay_in_game_axes()
    {
        var c = MeshConversion.Convert(new MeshData
        {
            Vertices = Quad,
            Normals = Enumerable.Repeat(new Vector3(0, 0, -1), 4).ToArray(),
            Indices = QuadTriangles,
        })!;

        Assert.Equal(new Vector3(1, 1, -1), c.Vertices[2]);
        Assert.All(c.Normals, n => Assert.Equal(new Vector3(0, 0, 1), n));
        // Only coordinates are mirrored; the index order must come through unchanged.
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3 }, c.Indices);
        // The centre keeps z = +1 although the converted vertices lie at z = −1. The radius is
        // half the quad's diagonal, √(1+1)/2 ≈ 0.7071.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), c.Center);
        Assert.Equal(MathF.Sqrt(2) / 2, c.Radius, 4);
    }

    [Fact]
    public void Missing_normals_face_the_side_the_triangles_are_wound_for()
    {
        var c = MeshConversion.Convert(new MeshData { Vertices = Quad, Indices = QuadTriangles })!;

        // Toward the viewer in game axes (−z), which the mirror turns into +z.
        Assert.All(c.Normals, n => Assert.True(Vector3.Distance(n, new Vector3(0, 0, 1)) < 1e-5f, $"normal {n}"));
    }

    /// <summary>
    /// With four vertices the valid indices are 0 to 3, so 9 and −1 each cost one triangle, and the
    /// trailing pair 0, 2 forms none. When no triangle is left the result is null, not an empty
    /// mesh.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 0, 2, 9 }, 1)]
    [InlineData(new[] { 0, 1, 2, -1, 2, 3 }, 1)]
    [InlineData(new[] { 0, 1, 2, 0, 2 }, 1)]
    [InlineData(new[] { 5, 6, 7 }, 0)]
    [InlineData(new int[0], 0)]
    public void Triangles_with_indices_out_of_range_are_dropped(int[] indices, int expectedTriangles)
    {
        var c = MeshConversion.Convert(new MeshData { Vertices = Quad, Indices = indices });

        if (expectedTriangles == 0) Assert.Null(c);
        else Assert.Equal(expectedTriangles, c!.TriangleCount);
    }

    [Fact]
    public void A_mesh_past_16_bit_indices_is_expanded_into_plain_triangles()
    {
        const int n = 70_000;
        var vertices = Enumerable.Range(0, n).Select(i => new Vector3(i, i % 7, i % 3)).ToArray();
        var colors = Enumerable.Range(0, n).Select(i => new Color(i / (float)n, 0, 0)).ToArray();
        // The last triangle uses vertices beyond 65,535, which 16-bit indices cannot name.
        var indices = new[] { 0, 1, 2, n - 3, n - 2, n - 1 };

        var c = MeshConversion.Convert(new MeshData { Vertices = vertices, Colors = colors, Indices = indices })!;

        // Null indices mean the vertices are read three at a time: six indices give six vertices
        // and two triangles, and the unused vertices are not carried over.
        Assert.Null(c.Indices);
        Assert.Equal(6, c.Vertices.Length);
        Assert.Equal(2, c.TriangleCount);
        // Corner 5 comes from index n − 1 = 69,999 and corner 4 from 69,998, so positions and
        // colours must be expanded in the same order.
        Assert.Equal(DepthMirror.Point(vertices[n - 1]), c.Vertices[5]);
        Assert.Equal(colors[n - 2], c.Colors![4]);
    }
}
