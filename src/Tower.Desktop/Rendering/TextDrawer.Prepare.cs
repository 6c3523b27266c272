namespace Tower.Desktop.Rendering;

/// <summary>Texts made ready before they are drawn, away from the window's thread.</summary>
public sealed partial class TextDrawer
{
    /// <summary>A text a screen is about to draw: its size, the width it wraps at (infinity for a
    /// text that does not wrap) and whether it is outlined.</summary>
    public readonly record struct TextUse(string Text, float Size, float WrapWidth, bool Outline);

    bool _preparing;

    /// <summary>
    /// Rasterises the glyphs and rims of texts about to be drawn, places them in the atlas and breaks
    /// the texts into lines, on the calling thread: everything but putting the pixels into the pages,
    /// which needs the window and is left to the first draw. The texts are read while preparing, so a lazy sequence may
    /// measure text as it goes. Nothing else may use this drawer meanwhile.
    /// </summary>
    public void Prepare(IEnumerable<TextUse> texts)
    {
        _preparing = true;
        try
        {
            foreach (var t in texts)
            {
                if (string.IsNullOrEmpty(t.Text) || t.Size <= 0) continue;
                var lines = WrapCached(t.Text, t.Size, t.WrapWidth);
                // (found again as the first draw will find it: the look-up's own code compiled here)
                WrapCached(t.Text, t.Size, t.WrapWidth);
                // the glyphs as they will be drawn, at the present scale
                var look = LookTier(t.Size);
                foreach (var line in lines) Ensure(line, look);
                if (!t.Outline) continue;
                foreach (var line in lines)
                    foreach (var r in line.EnumerateRunes())
                        if (look.Glyphs.TryGetValue(r.Value, out var g) && g.Page >= 0)
                            OutlineOf(look, r.Value, g, OutlineStyle(t.Size, g.Source.Width / g.W));
            }
        }
        finally { _preparing = false; }
    }
}
