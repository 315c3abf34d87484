using System.Numerics;
using KagemiContent.Blade;
using KagemiContent.Exhibition;

namespace KagemiContent.Tests;

public class BladeMeshTests
{
    private static readonly BladeShape Shape = new(Catalogue.Swords.First());

    [Theory]
    [InlineData(16, 6, true)]
    [InlineData(6, 16, true)]
    [InlineData(16, 6, false)]
    [InlineData(3, 3, true)]
    public void Rows_of_different_columns_are_zipped_without_gaps_overlaps_or_a_reversed_triangle(int lowerColumns, int upperColumns, bool front)
    {
        // A unit cell from z 0 to 1 in the plane y = 0: front triangles must face +y, back ones −y.
        var mesh = new Mesh();
        int[] Row(int columns, float z) => Enumerable.Range(0, columns + 1)
            .Select(j => mesh.Add(new Vector3((float)j / columns, 0, z), Vector3.UnitY, Vector2.Zero, Vector4.UnitX)).ToArray();
        var (lower, upper) = (Row(lowerColumns, 0), Row(upperColumns, 1));

        BladeMesh.Join(mesh, Shape, [], lower, upper, front);

        Assert.Equal(lowerColumns + upperColumns, mesh.Indices.Count / 3);
        var area = 0f;
        var edges = new Dictionary<(int, int), int>();
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var facing = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]).Y / 2;
            Assert.True(front ? facing > 0 : facing < 0, $"triangle {t / 3} faces the wrong way");
            area += MathF.Abs(facing);
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                edges[(Math.Min(p, q), Math.Max(p, q))] = edges.GetValueOrDefault((Math.Min(p, q), Math.Max(p, q))) + 1;
        }
        // Covered once: the areas add up to the cell's, and no edge is shared by more than two triangles.
        Assert.Equal(1f, area, 4);
        Assert.All(edges.Values, n => Assert.InRange(n, 1, 2));
        // Only the cell's outline is a lone edge: inside, every edge has a triangle on each side.
        Assert.Equal(lowerColumns + upperColumns + 2, edges.Values.Count(n => n == 1));
    }

    [Fact]
    public void Every_face_of_the_blade_turns_outward_and_the_body_is_cut_coarser_than_the_tang()
    {
        var mesh = BladeMesh.Build(Shape);
        int front = 0, back = 0;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var v = new[] { mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2] }.Select(i => mesh.Positions[i]).ToArray();
            var facing = Vector3.Cross(v[1] - v[0], v[2] - v[0]);
            // The edge strip and the tang's end stand on edge; the faces of the two sides must point away from the middle.
            if (v.All(p => p.Y > 1e-4f)) { Assert.True(facing.Y >= 0, $"a front triangle at z {v[0].Z:0.00} faces inward"); front++; }
            if (v.All(p => p.Y < -1e-4f)) { Assert.True(facing.Y <= 0, $"a back triangle at z {v[0].Z:0.00} faces inward"); back++; }
        }
        Assert.Equal(front, back);
        // The body's triangles are several times the tang's: a thinly cut blade costs the rasteriser far more than its area.
        float MeanArea(Func<float, bool> where)
        {
            var areas = new List<float>();
            for (var t = 0; t < mesh.Indices.Count; t += 3)
            {
                var v = new[] { mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2] }.Select(i => mesh.Positions[i]).ToArray();
                if (v.All(p => p.Y > 1e-4f && where(p.Z))) areas.Add(Vector3.Cross(v[1] - v[0], v[2] - v[0]).Length() / 2);
            }
            return areas.Average();
        }
        Assert.True(MeanArea(z => z > 5 && z < Shape.Yokote - 5) > 4 * MeanArea(z => z < -2));
    }
}
