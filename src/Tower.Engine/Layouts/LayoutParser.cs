using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tower.Engine.Layouts;

/// <summary>Reads layout files (JSON) into <see cref="LayoutNode"/> trees.</summary>
public static class LayoutParser
{
    static readonly HashSet<string> Known = new()
    {
        "name", "rect", "stretch", "active", "block", "passTaps", "scroll", "submit", "cancel", "image", "label", "input", "components", "children", "template", "override", "comment",
    };

    public static LayoutNode Parse(string text, string file)
    {
        var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            as JsonObject ?? throw new LayoutException($"{file}: a layout must be a JSON object");
        return ParseNode(node, file, Path.GetFileNameWithoutExtension(file));
    }

    static LayoutNode ParseNode(JsonObject o, string where, string defaultName)
    {
        foreach (var (k, _) in o)
            if (!Known.Contains(k)) throw new LayoutException($"{where}: unknown member \"{k}\"");
        string? template = o["template"]?.GetValue<string>();
        // a node made from a template keeps the template's own name unless it names itself
        string name = o["name"]?.GetValue<string>() ?? (template != null ? "" : defaultName);
        string here = where.Contains('#') ? where + "/" + name : where + "#" + name;
        float[]? rect = null;
        if (o["rect"] is JsonArray ra)
        {
            if (ra.Count != 4) throw new LayoutException($"{here}: rect needs [x, y, w, h]");
            rect = ra.Select(v => (float)v!.GetValue<double>()).ToArray();
        }
        var n = new LayoutNode
        {
            Name = name,
            Where = here,
            Rect = rect,
            Active = o["active"]?.GetValue<bool>(),
            Stretch = o["stretch"] switch { null => null, JsonValue v when v.TryGetValue<bool>(out var b) => b ? 0 : null, JsonValue v => (float)v.GetValue<double>(), _ => null },
            Block = o["block"]?.GetValue<bool>(),
            PassTaps = o["passTaps"]?.GetValue<bool>(),
            Scroll = o["scroll"]?.GetValue<bool>(),
            Submit = References(o["submit"], here, "submit"),
            Cancel = References(o["cancel"], here, "cancel"),
            Image = o["image"] as JsonObject,
            Label = o["label"] as JsonObject,
            Input = o["input"] as JsonObject,
            Template = template,
        };
        if (o["components"] is JsonArray comps)
            foreach (var c in comps)
            {
                if (c is not JsonObject co || co["class"] is null) throw new LayoutException($"{here}: a component needs a \"class\"");
                n.Components.Add(new LayoutComponent { Class = co["class"]!.GetValue<string>(), Fields = co["fields"] as JsonObject ?? new JsonObject() });
            }
        if (o["children"] is JsonArray kids)
            foreach (var k in kids)
            {
                if (k is not JsonObject ko) throw new LayoutException($"{here}: a child must be an object");
                n.Children.Add(ParseNode(ko, here, "Node"));
            }
        if (o["override"] is JsonObject ov)
        {
            if (n.Template == null) throw new LayoutException($"{here}: \"override\" needs a \"template\"");
            foreach (var (path, v) in ov)
            {
                if (v is not JsonObject vo) throw new LayoutException($"{here}: override \"{path}\" must be an object");
                n.Overrides[path] = ParseNode(vo, here + "/" + path, path.Split('/')[^1]);
            }
        }
        return n;
    }

    /// <summary>One node reference or a list of them, tried in order.</summary>
    static List<string>? References(JsonNode? v, string where, string member) => v switch
    {
        null => null,
        JsonValue one when one.TryGetValue<string>(out var s) => [s],
        JsonArray list when list.All(e => e is JsonValue ev && ev.TryGetValue<string>(out _)) => list.Select(e => e!.GetValue<string>()).ToList(),
        _ => throw new LayoutException($"{where}: \"{member}\" is a control's path (\"@./path\" or \"@/path\") or a list of them"),
    };
}

public sealed class LayoutException(string message) : Exception(message);
