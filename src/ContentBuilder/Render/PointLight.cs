using System.Numerics;
using KagemiContent.Imaging;

namespace KagemiContent.Render;

/// <summary>A small light; intensity falls with the square of the distance, in centimetres.</summary>
internal sealed record PointLight(Vector3 Position, Rgba Colour, float Intensity);
