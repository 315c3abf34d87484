/*
 * Resolves templates while the layout is still JSON, so the building step sees only plain nodes.
 * Expand loads a node's template, expands it in turn, merges the node over it, then does the same
 * for the resulting children; Merge combines two nodes key by key.
 */
using System.Text.Json.Nodes;

namespace Kagemi.Engine;

public static partial class LayoutLoader
{
    private const int MaxTemplateDepth = 16;

    /// <summary>Replaces every "template" node by the template's node with this node's keys merged over it.</summary>
    private static JsonObject Expand(JsonObject node, string path, int depth)
    {
        // Child levels count towards the depth as well as template steps, so plain nesting is
        // limited too.
        if (depth > MaxTemplateDepth) throw new FormatException($"Templates in '{path}' nest too deep (a template includes itself?).");
        var result = node;
        if (node["template"]?.GetValue<string>() is { } templatePath)
        {
            var baseNode = Expand(Parse(templatePath, Resources.ReadRequired(templatePath, ".json")), templatePath, depth + 1);
            result = Merge((JsonObject)baseNode.DeepClone(), node);
            result.Remove("template");
        }
        if (result["children"] is JsonArray children)
        {
            var expanded = new JsonArray();
            // A JsonNode can have only one parent, so nodes are cloned before being added
            // elsewhere.
            foreach (var c in children.OfType<JsonObject>()) expanded.Add(Expand((JsonObject)c.DeepClone(), path, depth + 1));
            result["children"] = expanded;
        }
        return result;
    }

    private static JsonObject Merge(JsonObject baseNode, JsonObject over)
    {
        foreach (var (key, value) in over)
        {
            // A null at node level keeps the template's value.
            if (key == "template" || value == null) continue;
            switch (key)
            {
                case "rect" when baseNode["rect"] is JsonObject br && value is JsonObject or:
                    // A null inside "rect" does overwrite, and ApplyRect then treats the key as
                    // absent.
                    foreach (var (k, v) in or) br[k] = v?.DeepClone();
                    break;
                case "components" when baseNode["components"] is JsonArray bc && value is JsonArray oc:
                    foreach (var c in oc.OfType<JsonObject>())
                    {
                        var match = bc.OfType<JsonObject>().FirstOrDefault(b => b["type"]?.GetValue<string>() == c["type"]?.GetValue<string>());
                        // Members merge one level deep: overriding only "color" keeps the
                        // template's "sprite", but a nested object is replaced whole.
                        if (match == null) bc.Add(c.DeepClone());
                        else foreach (var (k, v) in c) match[k] = v?.DeepClone();
                    }
                    break;
                case "children" when baseNode["children"] is JsonArray bch && value is JsonArray och:
                    foreach (var c in och.OfType<JsonObject>())
                    {
                        var match = bch.OfType<JsonObject>().FirstOrDefault(b => b["name"]?.GetValue<string>() == c["name"]?.GetValue<string>());
                        // Unmatched children go after the template's own; matched ones keep their
                        // place.
                        if (match == null) bch.Add(c.DeepClone());
                        else
                        {
                            var merged = Merge((JsonObject)match.DeepClone(), c);
                            bch[bch.IndexOf(match)] = merged;
                        }
                    }
                    break;
                default:
                    baseNode[key] = value.DeepClone();
                    break;
            }
        }
        return baseNode;
    }
}
