namespace Tower.Game.Ui;

/// <summary>Floats as numbers of a <see cref="ShownText{TNumbers}"/>: by their bits, so that 0 and -0
/// (which read "0" and "-0") never pass for each other.</summary>
public static class ShownFloat
{
    public static int Key(float value) => BitConverter.SingleToInt32Bits(value);
    public static float Of(int key) => BitConverter.Int32BitsToSingle(key);
}
