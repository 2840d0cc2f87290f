namespace BlockShelf.Engine.Rendering;

/// <summary>
/// The only door from the UI to the GPU. Coordinates are screen pixels with y up from the bottom edge;
/// texture coordinates run 0..1 with y up (row 0 of a texture is its bottom row). The window host draws;
/// headless runs record or ignore.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame(int width, int height, Color clear);

    /// <summary>A filled rectangle, rounded per corner (radii in pixels).</summary>
    void FillRect(Rect rect, Color color, CornerRadii radii);

    /// <summary>A textured (or, with no texture, filled) quad of any orientation, tinted by the colour.</summary>
    void DrawQuad(Texture2D? texture, Quad quad, Rect uv, Color color, CornerRadii radii);

    /// <summary>A triangle list (three vertices per triangle) with one texture or none.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices);

    /// <summary>
    /// A run of glyphs that all come from one atlas page. Pages are fully covered at their bottom-left 2 x 2
    /// texels, so a backend may draw later untextured shapes from the same page without a texture switch.
    /// </summary>
    void DrawGlyphs(Texture2D atlas, ReadOnlySpan<GlyphQuad> glyphs);

    /// <summary>Limits drawing to the rectangle, within any clip already pushed.</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>Makes sure the texture's current pixels are on the GPU (creates or updates it).</summary>
    void UploadTexture(Texture2D texture);

    void EndFrame();

    /// <summary>
    /// Draws a camera's 3D scene into its viewport (pixels, y up) within the current clip, over what is drawn so
    /// far and under what follows. Backends without 3D leave it out.
    /// </summary>
    void DrawScene(SceneDrawList scene) { }

    /// <summary>Whether <see cref="DrawScene"/> puts 3D scenes on screen (or, recording, keeps them); false leaves them out.</summary>
    bool DrawsScenes => false;
}
