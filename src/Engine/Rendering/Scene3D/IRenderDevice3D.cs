namespace BlockShelf.Engine.Rendering;

/// <summary>A GPU that renders cameras into their render textures and reads the pictures back.</summary>
public interface IRenderDevice3D
{
    /// <summary>Renders the list into the texture; the CPU copy is read back only when asked for.</summary>
    void Render(SceneDrawList scene, RenderTexture target);

    /// <summary>Copies the texture's last picture into the pixels (row 0 at the bottom).</summary>
    void ReadBack(RenderTexture target, Color32[] pixels);
}
