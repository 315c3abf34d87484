using System.Numerics;
using Kagemi.Engine;

namespace KagemiBench;

/// <summary>
/// One built sword, one camera and one light for both viewers: the light is a studio sky all round
/// (a bright panel overhead, a bright band a little above the horizon, a dark floor) that both take
/// as their environment and background, so neither needs a light of its own kind. The sky depends on
/// height only, so the two viewers' conventions for where a panorama starts cannot tell apart.
/// The camera orbits the target at <see cref="Distance"/>, <see cref="PhiDegrees"/> down from straight
/// overhead, from the tang's side (<see cref="ThetaDegrees"/> 180), so the tip points up the screen.
/// </summary>
internal sealed record ReferenceView(string ModelFile, byte[] SkyPng, Vector3 Target, float ThetaDegrees, float PhiDegrees, float Distance, float FieldOfView)
{
    public const int Asset = 1001;

    /// <summary>The built model of <see cref="Asset"/>, seen from above at a slant, the whole blade in view.</summary>
    public static ReferenceView Sword()
    {
        var file = ModelOf(Asset);
        var bounds = GltfBinary.Read(File.ReadAllBytes(file)).Bounds;
        // The reader has already mirrored the model into our scene's frame.
        return new ReferenceView(file, Sky(), bounds.Center, 180, 35, bounds.Size.Z * 1.35f, 40);
    }

    /// <summary>The orbit that puts the camera at <paramref name="eye"/> looking at <paramref name="target"/> (our scene's frame).</summary>
    public static ReferenceView FromCamera(int asset, Vector3 eye, Vector3 target, float fieldOfView)
    {
        var offset = eye - target;
        var r = offset.Length();
        var phi = MathF.Acos(Math.Clamp(offset.Y / r, -1, 1)) * 180 / MathF.PI;
        // Straight overhead the orbit has no side; a hair off it keeps the viewer's up along the blade.
        var theta = MathF.Atan2(-offset.X, offset.Z) * 180 / MathF.PI;
        if (phi < 0.01f) (phi, theta) = (0.01f, 180);
        return new ReferenceView(ModelOf(asset), Sky(), target, theta, phi, r, fieldOfView);
    }

    public static string ModelOf(int asset) =>
        Directory.EnumerateFiles(System.IO.Path.Combine(RepoRoot.Path, "artifacts", "content", ".cache", $"sword-{asset}"), "000.bin").SingleOrDefault()
            ?? throw new InvalidOperationException($"The model of sword {asset} is not built; run bash scripts/setup.sh.");

    /// <summary>Where the camera stands in our scene.</summary>
    public Vector3 CameraPosition
    {
        get
        {
            float phi = PhiDegrees * MathF.PI / 180, theta = ThetaDegrees * MathF.PI / 180;
            return Target + Distance * new Vector3(-MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
        }
    }

    /// <summary>Turns the camera's forward axis toward the target, world up staying up on the screen.</summary>
    public Quaternion CameraRotation
    {
        get
        {
            var f = Vector3.Normalize(Target - CameraPosition);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
            var up = Vector3.Cross(f, right);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1)));
        }
    }

    /// <summary>An equirectangular studio sky, sRGB, 1024 × 512.</summary>
    public static byte[] Sky()
    {
        const int w = 1024, h = 512;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var elevation = 90f - 180f * (y + 0.5f) / h;
            float v = elevation switch
            {
                > 62 => 0.95f,
                > 16 and < 26 => 0.8f,
                >= 0 => 0.06f + 0.1f * elevation / 90f,
                _ => 0.025f,
            };
            var b = (byte)MathF.Round(v * 255);
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (b, b, b, 255);
            }
        }
        using var t = new Texture(w, h, pixels);
        return t.EncodePng();
    }
}
