using System.Text.Json.Nodes;
using Tower.Engine.Nodes;

namespace Tower.Engine.Layouts;

/// <summary>Applies the image, label and input members of a layout node; only members present change.</summary>
static class PartReader
{
    public static void Image(ImagePart p, JsonObject o, string where)
    {
        foreach (var (k, v) in o)
            switch (k)
            {
                case "picture": p.Picture = v!.GetValue<string>(); break;
                case "colour": p.Colour = Colour(v, where); break;
                case "fill": p.Fill = Enum.Parse<FillMethod>(v!.GetValue<string>(), true); break;
                case "fillAmount": p.FillAmount = (float)v!.GetValue<double>(); break;
                case "roundness": p.Roundness = (float)v!.GetValue<double>(); break;
                case "border": p.Border = (float)v!.GetValue<double>(); break;
                case "borderColour": p.BorderColour = Colour(v, where); break;
                default: throw new LayoutException($"{where}: unknown image member \"{k}\"");
            }
    }

    public static void Label(LabelPart p, JsonObject o, string where)
    {
        foreach (var (k, v) in o)
            switch (k)
            {
                case "text": p.Text = v!.GetValue<string>(); break;
                case "colour": p.Colour = Colour(v, where); break;
                case "size": p.Size = (float)v!.GetValue<double>(); break;
                case "align": p.Align = Enum.Parse<TextAlign>(v!.GetValue<string>(), true); break;
                case "valign": p.VAlign = (float)v!.GetValue<double>(); break;
                case "wrap": p.Wrap = v!.GetValue<bool>(); break;
                case "outline": p.Outline = v!.GetValue<bool>(); break;
                default: throw new LayoutException($"{where}: unknown label member \"{k}\"");
            }
    }

    public static void Input(InputPart p, JsonObject o, string where)
    {
        foreach (var (k, v) in o)
            switch (k)
            {
                case "text": p.Text = v!.GetValue<string>(); break;
                case "placeholder": p.Placeholder = v!.GetValue<string>(); break;
                case "password": p.Password = v!.GetValue<bool>(); break;
                case "maxLength": p.MaxLength = v!.GetValue<int>(); break;
                case "colour": p.Colour = Colour(v, where); break;
                case "size": p.Size = (float)v!.GetValue<double>(); break;
                default: throw new LayoutException($"{where}: unknown input member \"{k}\"");
            }
    }

    /// <summary>[r, g, b] or [r, g, b, a], from 0 to 1; or "#rrggbb" / "#rrggbbaa".</summary>
    public static Colour Colour(JsonNode? v, string where)
    {
        if (v is JsonArray a && (a.Count == 3 || a.Count == 4))
            return new Colour((float)a[0]!.GetValue<double>(), (float)a[1]!.GetValue<double>(), (float)a[2]!.GetValue<double>(),
                a.Count == 4 ? (float)a[3]!.GetValue<double>() : 1f);
        if (v is JsonValue s && s.TryGetValue<string>(out var hex) && hex.StartsWith('#') && (hex.Length == 7 || hex.Length == 9))
        {
            int Byte(int i) => Convert.ToInt32(hex.Substring(i, 2), 16);
            return Nodes.Colour.FromBytes(Byte(1), Byte(3), Byte(5), hex.Length == 9 ? Byte(7) : 255);
        }
        throw new LayoutException($"{where}: a colour is [r, g, b, a] from 0 to 1, or \"#rrggbb\"");
    }
}
