/*
 * Checks Letterbox.For, which fits a canvas of 720 by 1280 into a window at one scale and centres
 * it, and the box's ToWindow and ToCanvas, which must undo each other.
 */
using Tower.Desktop.Window;

namespace Tower.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of the two ratios and an offset is half of what is left over: for
    /// 1920 by 1080 it is 1080 / 1280 = 0.84375, and (1920 - 720 × 0.84375) / 2 = 656.25.
    /// </summary>
    [Theory]
    // the canvas's own shape fills the window
    [InlineData(720, 1280, 1f, 0, 0)]
    [InlineData(540, 960, 0.75f, 0, 0)]
    // wider than the canvas: bars left and right
    [InlineData(1920, 1080, 0.84375f, 656.25f, 0)]
    // taller: bars above and below
    [InlineData(720, 1500, 1f, 0, 110)]
    public void The_canvas_is_scaled_to_fit_and_centred(float w, float h, float scale, float ox, float oy)
    {
        var box = Letterbox.For(w, h, 720, 1280);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 2);
        Assert.Equal(oy, box.OffsetY, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(333, 999)]
    public void Canvas_and_window_points_map_back_and_forth(float w, float h)
    {
        var box = Letterbox.For(w, h, 720, 1280);
        foreach (var (x, y) in new[] { (0f, 0f), (720f, 1280f), (360f, 640f), (12.5f, 1000f) })
        {
            var (wx, wy) = box.ToWindow(x, y);
            // Both bars are equally wide, so the point must land between them; 1e-3 allows for
            // float rounding.
            Assert.InRange(wx, box.OffsetX - 1e-3, w - box.OffsetX + 1e-3);
            var (cx, cy) = box.ToCanvas(wx, wy);
            Assert.Equal(x, cx, 3);
            Assert.Equal(y, cy, 3);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 900)]
    [InlineData(-5, 100)]
    public void A_window_with_no_room_still_has_a_usable_scale(float w, float h)
    {
        var box = Letterbox.For(w, h, 720, 1280);
        // Mapping back to the canvas has to undo the scale, and a scale of zero could not be
        // undone.
        Assert.True(box.Scale > 0 && float.IsFinite(box.Scale));
        var (cx, cy) = box.ToCanvas(0, 0);
        Assert.True(float.IsFinite(cx) && float.IsFinite(cy));
    }
}
