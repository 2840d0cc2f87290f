namespace BlockShelf.Engine.Rendering;

/// <summary>How a material's pixels meet what is behind them.</summary>
public enum MaterialMode
{
    /// <summary>Every pixel is drawn solid; the texture's alpha is ignored.</summary>
    Opaque,
    /// <summary>Pixels whose alpha is below the cut-off are left out; the rest are drawn solid (skin overlays).</summary>
    Cutout,
    /// <summary>Pixels are blended over what is behind by their alpha; they do not hide what is drawn later.</summary>
    Transparent,
}
