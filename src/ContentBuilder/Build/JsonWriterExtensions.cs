/*
 * Adds writer methods for vectors, colours and single numbers, each passing its values through
 * JsonText.Round so that they share one precision. They write a named property, so the writer must
 * be inside an object when they are called.
 */
using System.Numerics;
using System.Text.Json;

namespace KagemiContent.Build;

/// <summary>The shapes the viewer's files use: vectors as {"x","y","z"}, colours as {"r","g","b","a"}.</summary>
internal static class JsonWriterExtensions
{
    public static void Vector(this Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", JsonText.Round(v.X));
        w.WriteNumber("y", JsonText.Round(v.Y));
        w.WriteNumber("z", JsonText.Round(v.Z));
        w.WriteEndObject();
    }

    /// <summary>
    /// Alpha is written even when the caller leaves it out, as 1.
    /// </summary>
    public static void Colour(this Utf8JsonWriter w, string name, float r, float g, float b, float a = 1)
    {
        w.WriteStartObject(name);
        w.WriteNumber("r", JsonText.Round(r));
        w.WriteNumber("g", JsonText.Round(g));
        w.WriteNumber("b", JsonText.Round(b));
        w.WriteNumber("a", JsonText.Round(a));
        w.WriteEndObject();
    }

    public static void Number(this Utf8JsonWriter w, string name, float v) => w.WriteNumber(name, JsonText.Round(v));

    /// <summary>
    /// Writes the vector as a bare array in x, y, z order, where Vector names the parts; a reader
    /// must rely on position.
    /// </summary>
    public static void List3(this Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(JsonText.Round(v.X)); w.WriteNumberValue(JsonText.Round(v.Y)); w.WriteNumberValue(JsonText.Round(v.Z));
        w.WriteEndArray();
    }
}
