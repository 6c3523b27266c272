using System.Numerics;
using Raylib_cs;
using Tower.Engine.Layouts;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Desktop.Rendering;

/// <summary>
/// The textures of pictures, each made once: a picture with a PNG file is that file; a picture
/// without one is a generated card in a colour of its own, derived from its name, with a thin lighter
/// border and its Chinese caption written on it (from Img/placeholders*.json).
/// </summary>
public sealed class PictureCache : IDisposable
{
    /// <summary>A picture's texture; a generated one is a render texture, stored upside down.</summary>
    public readonly record struct Picture(Texture2D Texture, bool UpsideDown);

    const int MaxPlaceholderSide = 1024, MinPlaceholderSide = 32;

    readonly PictureCatalogue _catalogue;
    readonly TextDrawer _text;
    readonly Dictionary<string, Picture> _loaded = new(StringComparer.Ordinal);
    readonly List<Texture2D> _files = new();
    readonly List<RenderTexture2D> _generated = new();
    readonly List<Vector2> _scratchA = new(), _scratchB = new();
    /// <summary>Files read and decoded (with their smaller copies) away from the window, waiting to be uploaded.</summary>
    readonly Dictionary<string, Image> _decoded = new(StringComparer.Ordinal);

    public PictureCache(PictureCatalogue catalogue, TextDrawer text)
    {
        this._catalogue = catalogue;
        this._text = text;
    }

    /// <summary>Pictures made so far.</summary>
    public int Count => _loaded.Count;

    /// <summary>The picture has been made already.</summary>
    public bool Has(string name) => _loaded.ContainsKey(name);

    /// <summary>The picture's texture, made on first use. A generated card is sized for the first
    /// rectangle it is drawn in (width x height canvas pixels), so its writing keeps its shape. It is
    /// drawn into a texture of its own; resume then takes the drawing back to where it was (without
    /// it, to the window with the default blending).</summary>
    public Picture Get(string name, float width, float height, Action? resume = null)
    {
        if (_loaded.TryGetValue(name, out var p)) return p;
        if (LoadFile(name) is { } fromFile) p = fromFile;
        else
        {
            // the card stands in for a missing or unreadable file: said once, in the debug log
            var file = _catalogue.FileOf(name);
            _catalogue.Log?.Invoke(file != null ? $"picture file {file} could not be read: \"{name}\" is drawn as a card"
                                               : $"picture \"{name}\" has no file: drawn as a card");
            p = MakePlaceholder(name, width, height, resume);
        }
        _loaded[name] = p;
        return p;
    }

    /// <summary>Reads and decodes a picture's file, with its smaller copies, without the window (on
    /// the thread that makes the first screen ready while the window opens): its first draw only hands
    /// it to the graphics card. Nothing else may use the cache meanwhile.</summary>
    internal void Decode(string name)
    {
        if (_loaded.ContainsKey(name) || _decoded.ContainsKey(name)) return;
        if (ReadImage(name) is { } image) _decoded[name] = image;
    }

    Image? ReadImage(string name)
    {
        var file = _catalogue.FileOf(name);
        if (file == null) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (IOException) { return null; }
        Image image = Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib.IsImageValid(image)) return null;
        // a picture drawn smaller than its file (the art is made at twice its largest size, and a
        // small window shrinks everything) is drawn from the copy nearest its size, not thinned out
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    Picture? LoadFile(string name)
    {
        Image image;
        if (_decoded.Remove(name, out var ready)) image = ready;
        else if (ReadImage(name) is { } read) image = read;
        else return null;
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(tex)) return null;
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _files.Add(tex);
        return new Picture(tex, false);
    }

    /// <summary>A card colour of medium saturation and lightness, the same for a name on every run.</summary>
    public static Colour ColourOf(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name) { h ^= ch; h *= 16777619; }
        h ^= h >> 15; h *= 0x2C1B3C6D; h ^= h >> 12;
        float hue = h % 360;
        float sat = 0.40f + (h >> 9) % 16 / 100f;
        float light = 0.46f + (h >> 14) % 10 / 100f;
        return FromHsl(hue, sat, light);
    }

    static Colour FromHsl(float hue, float s, float l)
    {
        float c = (1 - MathF.Abs(2 * l - 1)) * s;
        float hp = hue / 60f;
        float x = c * (1 - MathF.Abs(hp % 2 - 1));
        (float r, float g, float b) = hp switch
        {
            < 1 => (c, x, 0f), < 2 => (x, c, 0f), < 3 => (0f, c, x), < 4 => (0f, x, c), < 5 => (x, 0f, c), _ => (c, 0f, x),
        };
        float m = l - c / 2;
        return new Colour(r + m, g + m, b + m, 1f);
    }

    /// <summary>The size of a generated card first drawn width x height: the drawn shape, within
    /// sensible limits either way.</summary>
    static (int W, int H) CardSize(float width, float height)
    {
        float w = MathF.Max(width, 1), h = MathF.Max(height, 1);
        float scale = MathF.Min(1f, MaxPlaceholderSide / MathF.Max(w, h));
        if (MathF.Min(w, h) * scale < MinPlaceholderSide) scale = MathF.Min(MinPlaceholderSide / MathF.Min(w, h), MaxPlaceholderSide / MathF.Max(w, h));
        return (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
    }

    /// <summary>The caption a card about to be made for the picture will write, at the size it will
    /// write it; nothing for a picture with a file, one made already or one without a caption.</summary>
    internal TextDrawer.TextUse? CaptionOf(string name, float width, float height)
    {
        if (_loaded.ContainsKey(name) || _catalogue.FileOf(name) != null) return null;
        var (tw, th) = CardSize(width, height);
        string caption = _catalogue.CaptionOf(name);
        if (caption.Length == 0) return null;
        var (_, size) = CaptionPlace(caption, new Rect(0, 0, tw, th));
        return new TextDrawer.TextUse(caption, size, float.PositiveInfinity, size >= 16);
    }

    Picture MakePlaceholder(string name, float width, float height, Action? resume)
    {
        var (tw, th) = CardSize(width, height);

        // this may be called in the middle of a frame: finish what is drawn so far (making a render
        // texture unbinds the target), draw the card, then go back
        Rlgl.DrawRenderBatchActive();
        var target = Raylib.LoadRenderTexture(tw, th);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        _generated.Add(target);

        Raylib.BeginTextureMode(target);
        // cleared to the card's own colour, transparent, so that its soft edge keeps that colour
        var clear = TextDrawer.ToColor(ColourOf(name));
        Raylib.ClearBackground(clear with { A = 0 });
        NodeRenderer.BeginCanvasBlend();
        DrawCard(name, new Rect(0, 0, tw, th));
        Raylib.EndTextureMode();
        if (resume != null) resume();
        else Raylib.EndBlendMode();
        return new Picture(target.Texture, true);
    }

    void DrawCard(string name, Rect r)
    {
        var colour = ColourOf(name);
        float shorter = MathF.Min(r.W, r.H);
        float radius = MathF.Min(shorter * 0.14f, 40f);
        NodeRenderer.FillCard(r, radius, TextDrawer.ToColor(colour), _scratchA, _scratchB);
        var edge = Lighter(colour, 0.5f);
        NodeRenderer.StrokeCard(r, radius, MathF.Max(2f, shorter * 0.02f), TextDrawer.ToColor(edge with { A = 0.9f }), _scratchA, _scratchB);

        // only the caption, in the player's language; the file's name stays out of the picture
        string caption = _catalogue.CaptionOf(name);
        if (caption.Length == 0) return;
        var (box, size) = CaptionPlace(caption, r);
        var ink = new Colour(1f, 0.98f, 0.94f, 0.95f);
        // the card is a texture of its own, drawn one to one: its text at the card's pixel size
        var (scale, origin) = (_text.PixelScale, _text.PixelOrigin);
        (_text.PixelScale, _text.PixelOrigin) = (1, default);
        try { _text.Draw(caption, box, size, ink, TextAlign.Center, 0.5f, false, size >= 16); }
        finally { (_text.PixelScale, _text.PixelOrigin) = (scale, origin); }
    }

    /// <summary>Where a card's caption goes and how large: as large as fits its width.</summary>
    (Rect Box, float Size) CaptionPlace(string caption, Rect r)
    {
        float shorter = MathF.Min(r.W, r.H);
        float inset = MathF.Max(6f, shorter * 0.08f);
        var box = new Rect(r.X + inset, r.Y + inset, r.W - 2 * inset, r.H - 2 * inset);
        float size = MathF.Min(r.H * 0.34f, 96f);
        float wide = _text.LineWidth(caption, size);
        if (wide > box.W) size *= box.W / wide;
        return (box, MathF.Max(size, 10f));
    }

    static Colour Lighter(Colour c, float t) => new(c.R + (1 - c.R) * t, c.G + (1 - c.G) * t, c.B + (1 - c.B) * t, c.A);

    public void Dispose()
    {
        foreach (var t in _files) Raylib.UnloadTexture(t);
        foreach (var image in _decoded.Values) Raylib.UnloadImage(image);
        _decoded.Clear();
        foreach (var rt in _generated) Raylib.UnloadRenderTexture(rt);
        _files.Clear();
        _generated.Clear();
        _loaded.Clear();
    }
}
