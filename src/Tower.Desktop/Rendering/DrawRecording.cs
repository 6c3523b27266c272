using System.Numerics;
using Raylib_cs;

namespace Tower.Desktop.Rendering;

/// <summary>
/// What the renderer hands raylib in a frame, kept while <see cref="Current"/> is set: textured quads
/// (glyphs, rims, pictures), the vertices of shapes, scissor boxes, the view transform and the blend
/// mode. <see cref="Replay"/> draws the same again with nothing but plain raylib calls, so a
/// benchmark can set the renderer's cost against the bare cost of drawing what it drew.
/// </summary>
public sealed class DrawRecording
{
    /// <summary>The recording the renderer adds to; null (the game's case) records nothing.</summary>
    public static DrawRecording? Current { get; set; }

    enum Kind { Texture, Shape, Scissor, EndScissor, View, Blend, EndBlend }

    readonly record struct RecordedCall(Kind Kind, uint Texture, int Width, int Height, Rectangle Source, Rectangle Dest, Color Tint, int First, int Count);

    readonly List<RecordedCall> _ops = new();
    readonly List<(Vector2 At, Vector2 Uv, Color Colour)> _vertices = new();

    /// <summary>Textured quads drawn (glyphs, rims and pictures).</summary>
    public int TexturedQuads { get; private set; }
    /// <summary>Of those, the rims under outlined glyphs.</summary>
    public int Rims { get; private set; }
    /// <summary>Quads of shapes (cards, bands, fills).</summary>
    public int ShapeQuads => _vertices.Count / 4;
    /// <summary>Scissor boxes set.</summary>
    public int Scissors { get; private set; }

    public void Clear()
    {
        _ops.Clear();
        _vertices.Clear();
        TexturedQuads = Rims = Scissors = 0;
    }

    internal void Texture(Texture2D texture, Rectangle source, Rectangle dest, Color tint)
    {
        _ops.Add(new RecordedCall(Kind.Texture, texture.Id, texture.Width, texture.Height, source, dest, tint, 0, 0));
        TexturedQuads++;
    }

    internal void Rim(Texture2D texture, Rectangle source, Rectangle dest, Color tint)
    {
        Texture(texture, source, dest, tint);
        Rims++;
    }

    /// <summary>Starts the quads of a shape on a texture; its vertices follow through <see cref="Vertex"/>.</summary>
    internal void BeginShape(uint texture) => _ops.Add(new RecordedCall(Kind.Shape, texture, 0, 0, default, default, default, _vertices.Count, 0));

    internal void Vertex(Vector2 at, Vector2 uv, Color colour)
    {
        _vertices.Add((at, uv, colour));
        var last = _ops[^1];
        _ops[^1] = last with { Count = last.Count + 1 };
    }

    internal void Scissor(int x, int y, int w, int h)
    {
        _ops.Add(new RecordedCall(Kind.Scissor, 0, 0, 0, new Rectangle(x, y, w, h), default, default, 0, 0));
        Scissors++;
    }

    internal void EndScissor() => _ops.Add(new RecordedCall(Kind.EndScissor, 0, 0, 0, default, default, default, 0, 0));
    internal void View(float x, float y, float scale) => _ops.Add(new RecordedCall(Kind.View, 0, 0, 0, new Rectangle(x, y, scale, scale), default, default, 0, 0));
    internal void Blend() => _ops.Add(new RecordedCall(Kind.Blend, 0, 0, 0, default, default, default, 0, 0));
    internal void EndBlend() => _ops.Add(new RecordedCall(Kind.EndBlend, 0, 0, 0, default, default, default, 0, 0));

    /// <summary>Draws what was recorded, in order, with raylib's own calls (between BeginDrawing and EndDrawing).</summary>
    public void Replay()
    {
        foreach (var op in _ops)
            switch (op.Kind)
            {
                case Kind.Texture:
                    var tex = new Texture2D { Id = op.Texture, Width = op.Width, Height = op.Height, Mipmaps = 1 };
                    Raylib.DrawTexturePro(tex, op.Source, op.Dest, Vector2.Zero, 0, op.Tint);
                    break;
                case Kind.Shape:
                    Rlgl.CheckRenderBatchLimit(op.Count);
                    Rlgl.SetTexture(op.Texture);
                    Rlgl.Begin((int)DrawMode.Quads);
                    Rlgl.Normal3f(0, 0, 1);
                    for (int i = op.First; i < op.First + op.Count; i++)
                    {
                        var (at, uv, c) = _vertices[i];
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                        Rlgl.TexCoord2f(uv.X, uv.Y);
                        Rlgl.Vertex2f(at.X, at.Y);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case Kind.Scissor:
                    Raylib.BeginScissorMode((int)op.Source.X, (int)op.Source.Y, (int)op.Source.Width, (int)op.Source.Height);
                    break;
                case Kind.EndScissor:
                    Raylib.EndScissorMode();
                    break;
                case Kind.View:
                    Rlgl.Translatef(op.Source.X, op.Source.Y, 0);
                    Rlgl.Scalef(op.Source.Width, op.Source.Width, 1);
                    break;
                case Kind.Blend:
                    NodeRenderer.BeginCanvasBlend();
                    break;
                case Kind.EndBlend:
                    Raylib.EndBlendMode();
                    break;
            }
    }
}
