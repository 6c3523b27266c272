namespace Tower.Engine.Nodes;

/// <summary>A picture drawn over the node's rectangle.</summary>
public sealed class ImagePart
{
    /// <summary>Picture name such as "Img/Enemy/1"; empty draws a plain rounded card of the colour.</summary>
    public string Picture { get; set; } = "";
    public Colour Colour { get; set; } = Colour.White;
    public FillMethod Fill { get; set; } = FillMethod.None;
    float _fillAmount = 1f;
    /// <summary>Part of the picture shown, 0 to 1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>Corner roundness for plain cards, 0 to 1.</summary>
    public float Roundness { get; set; } = 0.2f;
    /// <summary>Width of a light border drawn around a plain card; 0 draws none.</summary>
    public float Border { get; set; }
    public Colour BorderColour { get; set; } = new(1, 1, 1, 0.35f);

    public ImagePart Clone() => (ImagePart)MemberwiseClone();
}
