/*
 * Draws a textured mesh on the CPU in two passes. Render projects the vertices, then walks the
 * triangles one after another and keeps, for each supersampled pixel, the nearest triangle with
 * its interpolation weights. Colour comes afterwards, row by row in parallel: Shade rebuilds the
 * surface from those weights, adds up the lights and the mirrored surroundings from Lighting, and
 * brings the sum into displayable range through Tone. Pixels that no triangle reached take the
 * background. The class holds no state, so the buffers belong to a single call.
 */
using System.Numerics;
using KagemiContent.Blade;
using KagemiContent.Imaging;

namespace KagemiContent.Render;

/// <summary>
/// A small deferred rasteriser for looking at the models without a GPU: depth-tested triangles with
/// perspective-correct attributes, the material's three textures, a GGX highlight from each light and
/// the mirrored room. It draws the contact sheet, the sword pictures and the video's frames.
/// </summary>
internal static class SoftwareRenderer
{
    public static Raster Render(Mesh mesh, BladeMaterial material, ViewPoint view, Lighting lighting, int width, int height,
        Raster? background = null, int supersample = 2, Matrix4x4? model = null)
    {
        // The passes work on this larger grid, and the averaging down at the end smooths the
        // edges; a factor of 2 means four shaded samples per output pixel.
        var w = width * supersample; var h = height * supersample;
        var m = model ?? Matrix4x4.Identity;
        var normalM = m; normalM.Translation = Vector3.Zero;
        var count = mesh.Positions.Count;
        var world = new Vector3[count]; var nrm = new Vector3[count]; var tan = new Vector4[count];
        var sx = new float[count]; var sy = new float[count]; var iz = new float[count];
        var f = view.F; var r = view.R; var u = view.U;
        var ortho = view.FovY <= 0;
        // Pixels per unit of length at depth 1, or at any depth when orthographic. A view 40 units
        // tall on 1600 rows gives 40 pixels per unit. FovY is the full angle in degrees, so PI /
        // 360 yields half of it in radians: 90° gives h / 2.
        var focal = ortho ? h / view.OrthoHeight : h / 2f / MathF.Tan(view.FovY * MathF.PI / 360f);
        for (var i = 0; i < count; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], m);
            world[i] = p;
            nrm[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalM));
            var t = mesh.Tangents[i];
            // A mirroring model matrix has a negative determinant, which flips the handedness in W
            // so that the bitangent built in Shade still matches the texture.
            tan[i] = new Vector4(Vector3.Normalize(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), normalM)), t.W * MathF.Sign(normalM.GetDeterminant()));
            var d = p - view.Eye;
            var z = Vector3.Dot(d, f);
            // The clamp prevents a division by zero for vertices at or behind the eye. Their
            // screen positions are meaningless, but the triangles that use them are dropped by the
            // depth test on zv below.
            var k = ortho ? focal : focal / MathF.Max(z, 0.01f);
            sx[i] = w / 2f + Vector3.Dot(d, r) * k;
            sy[i] = h / 2f - Vector3.Dot(d, u) * k;
            iz[i] = ortho ? 1 : 1 / MathF.Max(z, 0.01f);
            if (ortho) iz[i] = 1; 
        }
        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        var tri = new int[w * h];
        Array.Fill(tri, -1);
        var bary1 = new float[w * h]; var bary2 = new float[w * h];
        var zv = new float[count];
        for (var i = 0; i < count; i++) zv[i] = Vector3.Dot(world[i] - view.Eye, f);

        var idx = mesh.Indices;
        for (var t = 0; t < idx.Count / 3; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            // A triangle with even one corner this close to the eye is left out whole; there is no
            // clipping against a near plane.
            if (zv[a] <= 0.1f || zv[b] <= 0.1f || zv[c] <= 0.1f) continue;
            var area = (sx[b] - sx[a]) * (sy[c] - sy[a]) - (sy[b] - sy[a]) * (sx[c] - sx[a]);
            // The area keeps its sign, and the weights are divided by it, so both windings pass
            // the inside test and both faces are drawn. Slivers seen edge-on would divide by
            // almost zero and are skipped.
            if (MathF.Abs(area) < 1e-9f) continue;
            var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sx[a], MathF.Min(sx[b], sx[c]))));
            var x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(sx[a], MathF.Max(sx[b], sx[c]))));
            var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sy[a], MathF.Min(sy[b], sy[c]))));
            var y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(sy[a], MathF.Max(sy[b], sy[c]))));
            for (var py = y0; py <= y1; py++)
                for (var px = x0; px <= x1; px++)
                {
                    float cx = px + 0.5f, cy = py + 0.5f;
                    var w0 = ((sx[b] - cx) * (sy[c] - cy) - (sy[b] - cy) * (sx[c] - cx)) / area;
                    var w1 = ((sx[c] - cx) * (sy[a] - cy) - (sy[c] - cy) * (sx[a] - cx)) / area;
                    var w2 = 1 - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    var izp = w0 * iz[a] + w1 * iz[b] + w2 * iz[c];
                    // Screen-space weights are corrected by 1/z, because attributes are not linear
                    // on the screen under perspective. Halfway between corners b at depth 1 and c
                    // at depth 3, izp is 0.667, so p1 is 0.75, p2 is 0.25 and the depth is 1.5,
                    // not 2. In an orthographic view iz is 1 and the weights stay as they are.
                    var p1 = w1 * iz[b] / izp; var p2 = w2 * iz[c] / izp;
                    var zp = (1 - p1 - p2) * zv[a] + p1 * zv[b] + p2 * zv[c];
                    var o = py * w + px;
                    // On equal depth the triangle that comes first in the index list stays.
                    if (zp >= depth[o]) continue;
                    var uv = (1 - p1 - p2) * mesh.Uvs[a] + p1 * mesh.Uvs[b] + p2 * mesh.Uvs[c];
                    // The cut-out test has to come before the depth is stored; otherwise a
                    // see-through texel would hide whatever lies behind it.
                    if (material.BaseColor.Sample(uv.X * material.BaseColor.Width, uv.Y * material.BaseColor.Height).A < 0.5f) continue;
                    depth[o] = zp; tri[o] = t; bary1[o] = p1; bary2[o] = p2;
                }
        }

        var image = new Raster(w, h);
        // Rows can run in parallel because each one writes its own pixels and reads finished
        // buffers. The pass above is serial, since triangles compete for the same depth entries.
        Parallel.For(0, h, py =>
        {
            for (var px = 0; px < w; px++)
            {
                var o = py * w + px;
                var t = tri[o];
                if (t < 0)
                {
                    // Maps the centre of the supersampled pixel to output pixels, then to the
                    // background's own size, so a background of another size is stretched to fit.
                    image[px, py] = background != null ? background.Sample((px + 0.5f) / supersample * background.Width / width, (py + 0.5f) / supersample * background.Height / height) : Rgba.Transparent;
                    continue;
                }
                int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
                float p1 = bary1[o], p2 = bary2[o], p0 = 1 - p1 - p2;
                var pos = p0 * world[a] + p1 * world[b] + p2 * world[c];
                var n = Vector3.Normalize(p0 * nrm[a] + p1 * nrm[b] + p2 * nrm[c]);
                var tg4 = p0 * tan[a] + p1 * tan[b] + p2 * tan[c];
                var uv = p0 * mesh.Uvs[a] + p1 * mesh.Uvs[b] + p2 * mesh.Uvs[c];
                var colour = Shade(material, lighting, view, pos, n, tg4, uv);
                image[px, py] = colour;
            }
        });
        return supersample == 1 ? image : image.Resized(width, height);
    }

    private static Rgba Shade(BladeMaterial mat, Lighting lighting, ViewPoint view, Vector3 pos, Vector3 n, Vector4 tg4, Vector2 uv)
    {
        // The base colour's size sets the texel position for all three maps, so they need equal
        // dimensions.
        var tx = uv.X * mat.BaseColor.Width; var ty = uv.Y * mat.BaseColor.Height;
        var baseC = mat.BaseColor.Sample(tx, ty);
        var mr = mat.MetallicRoughness.Sample(tx, ty);
        var nt = mat.Normal.Sample(tx, ty);
        var v = view.FovY <= 0 ? -view.F : Vector3.Normalize(view.Eye - pos);
        // Turns the normal toward the viewer, so that a face seen from behind is lit like a front.
        if (Vector3.Dot(n, v) < 0) n = -n;
        var t = new Vector3(tg4.X, tg4.Y, tg4.Z);
        // Interpolation leaves the tangent slightly off the surface; removing its part along n
        // makes the frame square again. If nothing remains, the normal map is ignored and n is
        // used as it is.
        t = t - n * Vector3.Dot(n, t);
        if (t.LengthSquared() > 1e-8f)
        {
            t = Vector3.Normalize(t);
            var bt = Vector3.Cross(n, t) * (tg4.W >= 0 ? 1 : -1);
            var tn = new Vector3(nt.R * 2 - 1, nt.G * 2 - 1, nt.B * 2 - 1);
            n = Vector3.Normalize(t * tn.X + bt * tn.Y + n * tn.Z);
        }
        // Roughness is read from green and metalness from blue. The lower bound keeps the
        // highlight's width above zero, where its formula would break down.
        var rough = Math.Clamp(mr.G, 0.03f, 1); var metal = Math.Clamp(mr.B, 0, 1);
        var albedo = new Vector3(baseC.R, baseC.G, baseC.B);
        // Non-metals reflect 4% head-on; a metal reflects its own colour and, through the next
        // line, has no diffuse part.
        var f0 = Vector3.Lerp(new Vector3(0.04f), albedo, metal);
        var diffuse = albedo * (1 - metal);
        var nv = MathF.Max(Vector3.Dot(n, v), 1e-3f);
        var colour = Vector3.Zero;
        var alpha = rough * rough;
        foreach (var light in lighting.Lights)
        {
            var ld = light.Position - pos;
            var dist2 = ld.LengthSquared();
            var l = ld / MathF.Sqrt(dist2);
            var nl = Vector3.Dot(n, l);
            if (nl <= 0) continue;
            var hv = Vector3.Normalize(l + v);
            var nh = MathF.Max(Vector3.Dot(n, hv), 0);
            var vh = MathF.Max(Vector3.Dot(v, hv), 0);
            var a2 = alpha * alpha;
            var dd = nh * nh * (a2 - 1) + 1;
            var d = a2 / (MathF.PI * dd * dd);
            var k = (rough + 1) * (rough + 1) / 8;
            var g = nl / (nl * (1 - k) + k) * (nv / (nv * (1 - k) + k));
            var fr = f0 + (Vector3.One - f0) * MathF.Pow(1 - vh, 5);
            // The small term in the divisor keeps grazing angles from dividing by zero.
            var sword = fr * (d * g / (4 * nl * nv + 1e-4f));
            var radiance = new Vector3(light.Colour.R, light.Colour.G, light.Colour.B) * (light.Intensity / dist2);
            colour += (diffuse / MathF.PI + sword) * radiance * nl;
        }
        var rdir = Vector3.Reflect(-v, n);
        // Reflection grows toward grazing angles, but rough surfaces gain less: the limit is 1 -
        // rough, or f0 where that is larger.
        var fe = f0 + (Vector3.Max(new Vector3(1 - rough), f0) - f0) * MathF.Pow(1 - nv, 5);
        colour += lighting.Environment(rdir, rough) * fe;
        colour += diffuse * lighting.Environment(n, 1) * 0.8f;
        colour *= lighting.Exposure;
        // Tone maps 1 to about 0.53 and reaches full white at 4; anything brighter stays at 1.
        return new Rgba(Tone(colour.X), Tone(colour.Y), Tone(colour.Z), 1);
    }

    /// <summary>A soft shoulder so that highlights on steel roll off instead of clipping.</summary>
    private static float Tone(float x) => x <= 0 ? 0 : Math.Min(1, x * (1 + x / 16) / (1 + x));
}
