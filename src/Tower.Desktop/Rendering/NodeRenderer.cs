using System.Numerics;
using Raylib_cs;
using Tower.Engine.Layouts;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Desktop.Window;

namespace Tower.Desktop.Rendering;

/// <summary>
/// Draws a screen's node tree onto the canvas: depth first, each node's image, then its label, then
/// its input field, then its children over it. Inactive and destroyed nodes and everything under
/// them are skipped. Draws into the window through a scale transform, or into the 720 x 1280 canvas texture.
/// </summary>
public sealed class NodeRenderer : IDisposable
{
    static readonly Color FieldColour = new(16, 12, 10, 215);
    static readonly Color FieldEdge = new(255, 255, 255, 70);
    static readonly Color FieldEdgeFocused = new(255, 210, 122, 230);
    static readonly Colour PlaceholderText = new(0.6f, 0.58f, 0.55f, 1f);

    readonly TextDrawer _text;
    readonly PictureCache _pictures;
    readonly List<Vector2> _poly = new(64), _clipped = new(64), _inner = new(64), _outer = new(64);

    /// <summary>Draws with the given text drawer, which it disposes with itself.</summary>
    public NodeRenderer(PictureCatalogue pictures, TextDrawer text)
    {
        this._text = text;
        this._pictures = new PictureCache(pictures, text);
        _resumeTarget = ResumeTarget;
    }

    /// <summary>The text drawer the renderer uses, for measuring text elsewhere in the window.</summary>
    public TextDrawer Text => _text;

    /// <summary>How far a held control sinks, in canvas pixels.</summary>
    const float PressDepth = 3;

    enum Look { Plain, Hovered, Pressed }

    Node? _hovered, _pressed;
    Rect? _clip;
    /// <summary>Where the canvas goes in the window this frame; null while drawing into the canvas texture.</summary>
    Letterbox? _window;
    /// <summary>The canvas texture's framebuffer while drawing into it.</summary>
    uint _canvasTarget;
    readonly Action _resumeTarget;

    /// <summary>The canvas's own colour, under everything a screen draws.</summary>
    public static readonly Color CanvasBackground = new(24, 18, 16, 255);

    static readonly Rect CanvasRect = new(0, 0, GameRuntime.CanvasWidth, GameRuntime.CanvasHeight);

    /// <summary>
    /// Draws the screen. The hovered control is drawn a little lighter, the pressed one darker and
    /// sunk; a scrolling list's children are drawn only inside it, moved by its scroll. With a
    /// letterbox the canvas is drawn straight into the window (between BeginDrawing and EndDrawing):
    /// its background first, everything scaled and moved into place by the view transform and kept
    /// inside the canvas's rectangle. Without one it is drawn into the current texture, 720 x 1280.
    /// </summary>
    public void Draw(Node screen, Node? focusedInput, double timeSeconds, Node? hoveredControl = null, Node? pressedControl = null,
        Letterbox? into = null, float cover = 0)
    {
        _hovered = hoveredControl;
        _pressed = pressedControl;
        _window = into;
        _clip = null;
        // text is drawn at the window's own pixel size
        _text.PixelScale = into?.Scale ?? 1;
        _text.PixelOrigin = into is { } box ? new System.Numerics.Vector2(box.OffsetX, box.OffsetY) : default;
        _canvasTarget = into == null ? Rlgl.GetActiveFramebuffer() : 0;
        if (into != null) ApplyView();
        BeginCanvasBlend();
        DrawRecording.Current?.Blend();
        try
        {
            if (into != null)
            {
                SetClip(CanvasRect);
                FillRect(new Rectangle(0, 0, CanvasRect.W, CanvasRect.H), CanvasBackground);
            }
            DrawNode(screen, 0, 0, focusedInput, timeSeconds);
            // a screen just opened comes out of the dark
            if (cover > 0)
                FillRect(new Rectangle(0, 0, CanvasRect.W, CanvasRect.H), CanvasBackground with { A = (byte)(255 * MathF.Min(1, cover)) });
        }
        finally
        {
            if (_clip != null) EndScissor();
            _clip = null;
            Raylib.EndBlendMode();
            DrawRecording.Current?.EndBlend();
            _window = null;
        }
    }

    /// <summary>The view transform from canvas pixels to window pixels. rlgl applies the model-view
    /// matrix to a whole batch when it is drawn, so it is set once per frame, after BeginDrawing (and
    /// again after a texture of its own was drawn into), never changed with vertices waiting.</summary>
    void ApplyView(bool record = true)
    {
        if (_window is not { } b) return;
        Rlgl.Translatef(b.OffsetX, b.OffsetY, 0);
        Rlgl.Scalef(b.Scale, b.Scale, 1);
        if (record) DrawRecording.Current?.View(b.OffsetX, b.OffsetY, b.Scale);
    }

    static void EndScissor()
    {
        Raylib.EndScissorMode();
        DrawRecording.Current?.EndScissor();
    }

    /// <summary>A plain rectangle, as raylib draws one.</summary>
    static void FillRect(Rectangle r, Color c)
    {
        Raylib.DrawRectangleRec(r, c);
        if (DrawRecording.Current is not { } rec) return;
        rec.BeginShape(Rlgl.GetTextureIdDefault());
        var uv = new Vector2(0.5f, 0.5f);
        rec.Vertex(new Vector2(r.X, r.Y), uv, c);
        rec.Vertex(new Vector2(r.X, r.Y + r.Height), uv, c);
        rec.Vertex(new Vector2(r.X + r.Width, r.Y + r.Height), uv, c);
        rec.Vertex(new Vector2(r.X + r.Width, r.Y), uv, c);
    }

    /// <summary>Back to drawing the frame after a picture was made in a texture of its own.</summary>
    void ResumeTarget()
    {
        if (_window != null) ApplyView(record: false);
        else if (_canvasTarget != 0)
            Raylib.BeginTextureMode(new RenderTexture2D
            {
                Id = _canvasTarget,
                Texture = new Texture2D { Width = (int)GameRuntime.CanvasWidth, Height = (int)GameRuntime.CanvasHeight },
            });
        BeginCanvasBlend();
    }

    /// <summary>
    /// Makes the screen's texts ready to draw (glyphs, rims and line breaks, the captions of the cards
    /// about to be generated included), reads and decodes its pictures' files and runs the shape arithmetic once, so the first frame neither
    /// rasterises nor compiles much. Needs no window: it is meant to run on another thread while the
    /// window opens, and nothing else may use the renderer meanwhile.
    /// </summary>
    public void Prepare(Node screen)
    {
        _text.Prepare(TextsOf(screen));
        DecodePictures(screen);
        var card = new Rect(10, 10, 200, 80);
        Outline(card, 20, -0.5f, _inner);
        Outline(card, 20, 0.5f, _outer);
        CardGeometry.FillShape(FillMethod.Horizontal, 0.5f, card, _inner, _clipped);
        CardGeometry.FillShape(FillMethod.Radial, 0.4f, card, _inner, _poly);
        GC.KeepAlive(CardGeometry.ScrollBar(card, 10, 100));
        _inner.Clear();
        _outer.Clear();
        _clipped.Clear();
        _poly.Clear();
    }

    /// <summary>The shown pictures' files, read and decoded now, so the first frame only uploads them.</summary>
    void DecodePictures(Node node)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        if (node.Image is { Picture.Length: > 0 } image) _pictures.Decode(image.Picture);
        foreach (var child in node.Children) DecodePictures(child);
    }

    /// <summary>The texts drawing the screen would draw: its shown labels and fields, and the
    /// captions of its pictures that are generated cards not made yet.</summary>
    IEnumerable<TextDrawer.TextUse> TextsOf(Node node)
    {
        if (node.IsDestroyed || !node.ActiveSelf) yield break;
        var r = node.Rect;
        if (node.Image is { Picture.Length: > 0 } image && _pictures.CaptionOf(image.Picture, r.W, r.H) is { } caption)
            yield return caption;
        if (node.Label is { } label && label.Text.Length > 0 && label.Colour.A > 0)
            yield return new TextDrawer.TextUse(label.Text, label.Size, label.Wrap ? r.W : float.PositiveInfinity, label.Outline);
        if (node.Input is { } input && input.Shown.Length > 0)
            yield return new TextDrawer.TextUse(input.Shown, input.Size, float.PositiveInfinity, false);
        foreach (var child in node.Children)
            foreach (var t in TextsOf(child))
                yield return t;
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Ordinary alpha blending for colour, but alpha that adds up rather than multiplies: with the
    /// default, anything translucent drawn on the canvas would leave it translucent there (a light
    /// halo round outlined text in a screenshot, a dark one in the window), and a generated picture
    /// would get dark, thin edges. Stays on until EndBlendMode.
    /// </summary>
    internal static void BeginCanvasBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // the drawing transform of the node being drawn (canvas = laid out x _scale + shift) and its opacity
    float _scale = 1, _shiftX, _shiftY, _alpha = 1;

    void DrawNode(Node node, float ox, float oy, Node? focused, double time)
    {
        if (node.IsDestroyed || (!node.ActiveSelf && node.Lingering <= 0)) return;
        var local = node.Rect;
        var look = node == _pressed ? Look.Pressed : node == _hovered ? Look.Hovered : Look.Plain;
        var laid = new Rect(ox + local.X, oy + local.Y + (look == Look.Pressed ? PressDepth : 0), local.W, local.H);
        float keepScale = _scale, keepX = _shiftX, keepY = _shiftY, keepAlpha = _alpha;
        if (!node.DrawnPlain || !node.ActiveSelf)
        {
            // about the node's centre: p -> c + (p - c) k + offset, then the transform of its parents
            float k = node.Scale, cx = laid.X + laid.W / 2, cy = laid.Y + laid.H / 2;
            _shiftX = keepScale * (cx - cx * k + node.OffsetX) + keepX;
            _shiftY = keepScale * (cy - cy * k + node.OffsetY) + keepY;
            _scale = keepScale * k;
            _alpha = keepAlpha * Math.Clamp(node.Alpha, 0, 1) * (node.ActiveSelf ? 1 : node.Lingering);
        }
        if (_alpha > 0 && _scale > 0) DrawNodeAt(node, laid, look, focused, time);
        (_scale, _shiftX, _shiftY, _alpha) = (keepScale, keepX, keepY, keepAlpha);
    }

    void DrawNodeAt(Node node, Rect laid, Look look, Node? focused, double time)
    {
        var r = _scale == 1 && _shiftX == 0 && _shiftY == 0 ? laid
            : new Rect(laid.X * _scale + _shiftX, laid.Y * _scale + _shiftY, laid.W * _scale, laid.H * _scale);
        if (node.Image is { } image) DrawImage(image, r, look, node.Rotation);
        else if (look != Look.Plain) FillCard(r, Radius(r, 0.3f), Faded(LookOverlay(look)));
        if (node.Label is { } label && label.Text.Length > 0)
            _text.Draw(label.Text, r, label.Size, Faded(label.Colour), label.Align, label.VAlign, label.Wrap, label.Outline, _scale);
        if (node.Input is { } input) DrawInput(input, r, node == focused, time);
        var children = node.Children;
        if (!node.Scrolls)
        {
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], laid.X, laid.Y, focused, time);
            return;
        }
        var outer = _clip;
        var view = outer is { } o ? o.Intersect(r) : r;
        SetClip(view);
        float top = laid.Y - node.ScrollY;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], laid.X, top, focused, time);
        SetClip(outer);
        DrawScrollBar(node, r);
    }

    Colour Faded(Colour c) => _alpha >= 1 ? c : c with { A = c.A * _alpha };

    Color Faded(Color c) => _alpha >= 1 ? c : c with { A = (byte)(c.A * _alpha) };

    static readonly Color ScrollBarColour = new(255, 228, 190, 110);

    /// <summary>A thin bar just right of a list that has more than it shows (<see cref="CardGeometry.ScrollBar"/>).</summary>
    void DrawScrollBar(Node list, Rect view)
    {
        if (CardGeometry.ScrollBar(view, list.ScrollY, list.MaxScroll) is { } bar)
            FillCard(bar, CardGeometry.ScrollBarWidth / 2, ScrollBarColour);
    }

    /// <summary>Limits drawing to a canvas rectangle, or lifts the limit (null).</summary>
    void SetClip(Rect? to)
    {
        // scissor changes flush what is batched, so only what was drawn inside is kept
        if (to is { } v)
        {
            // the scissor box is in the pixels of the target: the window's, through the letterbox
            float x0 = v.X, y0 = v.Y, x1 = v.Right, y1 = v.Bottom;
            if (_window is { } b)
            {
                x0 = b.OffsetX + x0 * b.Scale; x1 = b.OffsetX + x1 * b.Scale;
                y0 = b.OffsetY + y0 * b.Scale; y1 = b.OffsetY + y1 * b.Scale;
            }
            int x = (int)MathF.Floor(x0), y = (int)MathF.Floor(y0);
            int w = Math.Max(0, (int)MathF.Ceiling(x1) - x), h = Math.Max(0, (int)MathF.Ceiling(y1) - y);
            Raylib.BeginScissorMode(x, y, w, h);
            DrawRecording.Current?.Scissor(x, y, w, h);
        }
        else if (_clip != null) EndScissor();
        _clip = to;
    }

    static Color LookOverlay(Look look) => look == Look.Pressed ? new Color(0, 0, 0, 60) : new Color(255, 255, 255, 30);

    /// <summary>A control's colour under the pointer: lighter, or a little darker when it is light
    /// already; held down, clearly darker.</summary>
    static Colour WithLook(Colour c, Look look)
    {
        if (look == Look.Plain) return c;
        if (look == Look.Pressed) return new Colour(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, c.A);
        float light = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        if (light > 0.78f) return new Colour(c.R * 0.88f, c.G * 0.88f, c.B * 0.88f, c.A);
        const float t = 0.2f;
        return new Colour(c.R + (1 - c.R) * t, c.G + (1 - c.G) * t, c.B + (1 - c.B) * t, MathF.Min(1, c.A + 0.1f));
    }

    void DrawImage(ImagePart image, Rect r, Look look, float rotation)
    {
        if (image.Colour.A * _alpha <= 0 || r.W <= 0 || r.H <= 0) return;
        bool partial = image.Fill != FillMethod.None && image.FillAmount < 1f;
        if (partial && image.FillAmount <= 0f) return;

        if (image.Picture.Length == 0)
        {
            var tint = TextDrawer.ToColor(Faded(WithLook(image.Colour, look)));
            float radius = Radius(r, image.Roundness);
            if (!partial) FillCard(r, radius, tint);
            else
            {
                Outline(r, radius, 0, _poly);
                DrawFill(image.Fill, image.FillAmount, r, Rlgl.GetTextureIdDefault(), false, true, tint);
            }
            if (image.Border > 0)
                StrokeCard(r, radius, image.Border, TextDrawer.ToColor(Faded(look == Look.Hovered ? WithLook(image.BorderColour, look) : image.BorderColour)));
            return;
        }

        var picture = Picture(image.Picture, r);
        var plainTint = TextDrawer.ToColor(Faded(image.Colour));
        if (!partial)
        {
            var tex = picture.Texture;
            var src = picture.UpsideDown ? new Rectangle(0, 0, tex.Width, -tex.Height) : new Rectangle(0, 0, tex.Width, tex.Height);
            if (rotation != 0)
            {
                // turned about its centre
                var turned = new Rectangle(r.X + r.W / 2, r.Y + r.H / 2, r.W, r.H);
                Raylib.DrawTexturePro(tex, src, turned, new Vector2(r.W / 2, r.H / 2), rotation, plainTint);
                // the bare replay draws it unturned: the same texture and size, the same work
                DrawRecording.Current?.Texture(tex, src, new Rectangle(r.X, r.Y, r.W, r.H), plainTint);
            }
            else
            {
                var dst = new Rectangle(r.X, r.Y, r.W, r.H);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, plainTint);
                DrawRecording.Current?.Texture(tex, src, dst, plainTint);
            }
        }
        else
        {
            Outline(r, 0, 0, _poly);
            DrawFill(image.Fill, image.FillAmount, r, picture.Texture.Id, picture.UpsideDown, false, plainTint);
        }
        // a picture cannot be tinted lighter: a veil over it shows the look instead
        if (look != Look.Plain) FillCard(r, Radius(r, image.Roundness), Faded(LookOverlay(look)));
    }

    /// <summary>The picture's texture; a placeholder made for the first time is drawn with the
    /// list's clipping lifted, as it goes into a texture of its own.</summary>
    PictureCache.Picture Picture(string name, Rect r)
    {
        if (_pictures.Has(name)) return _pictures.Get(name, r.W, r.H, _resumeTarget);
        if (_clip is not { } limit) return _pictures.Get(name, r.W, r.H, _resumeTarget);
        EndScissor();
        _clip = null;
        var made = _pictures.Get(name, r.W, r.H, _resumeTarget);
        SetClip(limit);
        return made;
    }

    /// <summary>Draws the shown part of the outline in poly (<see cref="CardGeometry.FillShape"/>).
    /// Texture coordinates follow the position in the rectangle.</summary>
    void DrawFill(FillMethod fill, float amount, Rect r, uint texture, bool upsideDown, bool plain, Color tint)
    {
        var (pivot, closed) = CardGeometry.FillShape(fill, amount, r, _poly, _clipped);
        if (_clipped.Count < 2) return;
        Fan(pivot, _clipped, closed, r, texture, upsideDown, plain, tint);
    }

    void DrawInput(InputPart input, Rect r, bool focused, double time)
    {
        float radius = MathF.Min(MathF.Min(r.W, r.H) * 0.22f, 18f);
        FillCard(r, radius, FieldColour);
        StrokeCard(r, radius, 2f, focused ? FieldEdgeFocused : FieldEdge);

        float pad = MathF.Max(12f, MathF.Min(r.H * 0.3f, 24f));
        var box = new Rect(r.X + pad, r.Y, MathF.Max(0, r.W - 2 * pad), r.H);
        bool empty = input.Text.Length == 0;
        string shown = input.Shown;
        if (!empty)
        {
            // a long entry shows its end, where the caret is
            while (shown.Length > 1 && _text.LineWidth(shown, input.Size) > box.W)
                shown = shown[(char.IsHighSurrogate(shown[0]) && shown.Length > 2 ? 2 : 1)..];
        }
        if (shown.Length > 0)
            _text.Draw(shown, box, input.Size, empty ? PlaceholderText : input.Colour, TextAlign.Left, 0.5f, false, false);

        if (focused && time % 1.0 < 0.55)
        {
            float x = box.X + (empty ? 0 : _text.LineWidth(shown, input.Size)) + 1;
            float lineTop = box.Y + (box.H - TextDrawer.LineHeight * input.Size) / 2;
            var caret = new Rectangle(MathF.Round(x), lineTop + 0.1f * input.Size, MathF.Max(2f, MathF.Round(input.Size * 0.08f)), 1.05f * input.Size);
            FillRect(caret, TextDrawer.ToColor(input.Colour));
        }
    }

    public void Dispose()
    {
        _pictures.Dispose();
        _text.Dispose();
    }

    // ---- shapes: rounded cards with a one-pixel soft edge, fills and sectors, drawn ----

    // (the outlines, fills and sectors themselves are worked out in CardGeometry)
    static float Radius(Rect r, float roundness) => CardGeometry.Radius(r, roundness);

    static void Outline(Rect r, float radius, float offset, List<Vector2> into) => CardGeometry.Outline(r, radius, offset, into);

    /// <summary>A filled card with a soft one-pixel edge.</summary>
    internal void FillCard(Rect r, float radius, Color c) => FillCard(r, radius, c, _inner, _outer);

    internal static void FillCard(Rect r, float radius, Color c, List<Vector2> inner, List<Vector2> outer)
    {
        if (r.W <= 0 || r.H <= 0 || c.A == 0) return;
        Outline(r, radius, -0.5f, inner);
        Outline(r, radius, 0.5f, outer);
        var centre = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        uint white = Rlgl.GetTextureIdDefault();
        Fan(centre, inner, true, r, white, false, true, c);
        Band(inner, outer, c, c with { A = 0 });
    }

    /// <summary>A line of the given width just inside the card's edge, soft on both sides.</summary>
    internal void StrokeCard(Rect r, float radius, float width, Color c) => StrokeCard(r, radius, width, c, _inner, _outer);

    internal static void StrokeCard(Rect r, float radius, float width, Color c, List<Vector2> a, List<Vector2> b)
    {
        if (r.W <= 0 || r.H <= 0 || c.A == 0 || width <= 0) return;
        // thinner than a pixel: a one-pixel line, fainter
        if (width < 1f) { c.A = (byte)(c.A * width); width = 1f; }
        width = MathF.Min(width, MathF.Min(r.W, r.H) / 2);
        var clear = c with { A = 0 };
        Outline(r, radius, -width - 0.5f, a);
        Outline(r, radius, -width + 0.5f, b);
        Band(a, b, clear, c);
        Outline(r, radius, -0.5f, a);
        if (width > 1f) Band(b, a, c, c);
        Outline(r, radius, 0.5f, b);
        Band(a, b, c, clear);
    }

    /// <summary>Joins two outlines of the same card into a band, from colour ci on the first to co on
    /// the second.</summary>
    static void Band(List<Vector2> first, List<Vector2> second, Color ci, Color co)
    {
        int n = first.Count;
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        DrawRecording.Current?.BeginShape(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            var a1 = first[i];
            var b1 = first[(i + 1) % n];
            var a2 = second[i];
            var b2 = second[(i + 1) % n];
            // corners in the order raylib treats as the front face on the canvas
            Vertex(a1, ci);
            Vertex(b1, ci);
            Vertex(b2, co);
            Vertex(a2, co);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
        DrawRecording.Current?.Vertex(p, new Vector2(0.5f, 0.5f), c);
    }

    /// <summary>
    /// Triangles from pivot to each edge of the polygon (closed when closed is set), as quads with a
    /// repeated corner: rlgl keeps a texture bound only across quads. Texture coordinates map the
    /// rectangle onto the whole texture; plain shapes use the white texture.
    /// </summary>
    static void Fan(Vector2 pivot, List<Vector2> pts, bool closed, Rect r, uint texture, bool upsideDown, bool plain, Color c)
    {
        int n = pts.Count;
        int edges = closed ? n : n - 1;
        if (edges <= 0) return;
        Rlgl.CheckRenderBatchLimit(4 * edges);
        Rlgl.SetTexture(texture);
        DrawRecording.Current?.BeginShape(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < edges; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            TexVertex(pivot, r, upsideDown, plain, c);
            TexVertex(b, r, upsideDown, plain, c);
            TexVertex(a, r, upsideDown, plain, c);
            TexVertex(a, r, upsideDown, plain, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void TexVertex(Vector2 p, Rect r, bool upsideDown, bool plain, Color c)
    {
        var uv = new Vector2(0.5f, 0.5f);
        if (!plain)
        {
            float u = (p.X - r.X) / r.W, v = (p.Y - r.Y) / r.H;
            uv = new Vector2(u, upsideDown ? 1 - v : v);
        }
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
        DrawRecording.Current?.Vertex(p, uv, c);
    }
}
