namespace BlockShelf.Engine.Rendering;

/// <summary>
/// How a renderer's surface looks: a main texture (sampled as its own filter mode says), a colour multiplied
/// over it, a mode (opaque, cut-out, transparent) and whether the scene's light shades it.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with the same settings and texture (the texture itself is shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        MainTexture = source.MainTexture;
        Color = source.Color;
        Mode = source.Mode;
        AlphaCutoff = source.AlphaCutoff;
        Lit = source.Lit;
        DoubleSided = source.DoubleSided;
    }

    public string Name { get; set; }

    public Texture2D? MainTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    public MaterialMode Mode { get; set; } = MaterialMode.Opaque;

    /// <summary>Cut-out mode leaves out pixels whose alpha is below this.</summary>
    public float AlphaCutoff { get; set; } = 0.5f;

    /// <summary>Shaded by the scene's light by the way each face turns; false shows the texture's colours as they are.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Faces are drawn from both sides (an overlay seen from inside through its gaps).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>True when nothing of the surface would show (a transparent colour).</summary>
    public bool IsInvisible => Mode == MaterialMode.Transparent && Color.A <= 0.001f;

    public override string ToString() => $"Material({Name}, {Mode})";
}
