using System.Numerics;
using System.Runtime.InteropServices;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = BlockShelf.Engine.Rendering.Texture2D;

namespace BlockShelf.Engine.Raylib;

/// <summary>
/// Draws the UI's commands with Raylib in framebuffer pixels (HiDPI-correct): triangles through rlgl with one
/// texture at a time, clip rectangles as a single scissor (intersected in our code), textures uploaded when their
/// version changes and freed when they are destroyed.
/// </summary>
public sealed class RaylibBackend : IRenderBackend, IDisposable
{
    private const int GlTriangles = 0x0004;
    private const int GlQuads = 0x0007;
    private readonly Logger _log;
    private readonly ClipStack _clips = new();
    private readonly List<Vertex2D> _scratch = new(256);
    private readonly List<GpuTexture> _freeQueue = [];
    private readonly Lock _freeLock = new();
    private readonly HashSet<string> _warned = [];
    private readonly List<GpuTexture> _live = [];
    private int _height;
    private int _width;
    private uint _defaultTexture;
    // Outside the managed heap: a page's 2 MB there is a large object whose first allocation sets off a full
    // collection in the middle of the first frame.
    private unsafe ushort* _greyAlpha;
    private int _greyAlphaTexels;

    // The glyph page drawn last and the texture coordinate of its covered corner: plain shapes are drawn from
    // it, so texts and the cards around them share a batch instead of switching to rlgl's white texture.
    private uint _solidPage;
    private float _solidUv;

    public RaylibBackend(Logger log)
    {
        _log = log;
        Texture2D.Destroyed += OnTextureDestroyed;
        Texture2D.GpuCopyReleased += OnTextureDestroyed;
    }

    /// <summary>
    /// Gives rounded shapes a one-pixel feathered rim (for windows without multisampling, where their edges
    /// would otherwise show every step of the pixel grid).
    /// </summary>
    public bool SmoothEdges { get; set; }

    /// <summary>Draw calls (texture switches and scissor changes) in the last frame.</summary>
    public int Batches { get; private set; }

    /// <summary>Vertices submitted in the last frame.</summary>
    public int Vertices { get; private set; }

    /// <summary>Textures sent to the GPU in the last frame (new ones and changed ones).</summary>
    public int Uploads { get; private set; }

    public void BeginFrame(int width, int height, Color clear)
    {
        _width = width;
        _height = height;
        _defaultTexture = Rlgl.GetTextureIdDefault();
        _solidPage = 0;
        FreeDestroyed();
        _clips.Clear();
        Batches = 0;
        Vertices = 0;
        Uploads = 0;
        Cleared = 0;
        _drawnThisFrame = false;
        Raylib_cs.Raylib.ClearBackground(ToRl(clear));
        Scene3D?.BeginScreenFrame();
        RestoreState();
    }

    /// <summary>Sets the 2D state the UI draws with (after a 3D pass changed it).</summary>
    public void RestoreState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _width, _height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _width, _height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        ApplyScissor();
    }

    public void FillRect(Rect rect, Color color, CornerRadii radii)
    {
        // An opaque rectangle over the whole window with nothing drawn under it yet in this frame (a screen's
        // background) leaves the same pixels as a clear to its colour, which costs the renderer far less than a
        // blended fill of every pixel (most of all a software renderer).
        if (!_drawnThisFrame && radii.IsZero && CoversWindow(rect) && color.ToColor32() is { A: 255 } c)
        {
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
            Cleared++;
            return;
        }
        DrawQuad(null, Rendering.Quad.FromRect(rect), new Rect(0, 0, 1, 1), color, radii);
    }

    // Whether the rectangle, and the clip it is drawn in, take in every pixel of the window.
    private bool CoversWindow(Rect rect)
    {
        static bool Covers(Rect r, int w, int h) => r.XMin <= 0 && r.YMin <= 0 && r.XMax >= w && r.YMax >= h;
        return Covers(rect, _width, _height) && (_clips.Current is not { } clip || Covers(clip, _width, _height));
    }

    /// <summary>Fills of the whole window drawn as clears in the last frame.</summary>
    public int Cleared { get; private set; }

    // Set by the first drawing of a frame: from then on a fill of the whole window is drawn as a fill.
    private bool _drawnThisFrame;

    public void DrawQuad(Texture2D? texture, Quad quad, Rect uv, Color color, CornerRadii radii)
    {
        if (texture == null && (quad.Bounds.IsEmpty || color.A <= 0)) return;
        uint id = texture == null ? 0 : Upload(texture);
        if (texture != null && id == 0) return;
        if (radii.IsZero)
        {
            Quad(id, quad, uv, color);
            return;
        }
        _scratch.Clear();
        Tessellator.RoundedQuad(_scratch, quad, uv, color, radii, SmoothEdges ? 1f : 0f);
        Triangles(id, _scratch);
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices)
    {
        uint id = texture == null ? 0 : Upload(texture);
        if (texture != null && id == 0) return;
        _scratch.Clear();
        _scratch.AddRange(vertices);
        Triangles(id, _scratch);
    }

    public void DrawGlyphs(Texture2D atlas, ReadOnlySpan<GlyphQuad> glyphs)
    {
        uint id = Upload(atlas);
        if (id == 0) return;
        float iw = 1f / atlas.Width, ih = 1f / atlas.Height;
        _solidPage = id;
        _solidUv = GlyphAtlas.SolidTexels / 2f * iw;
        int i = 0;
        Color last = default;
        bool colourSet = false;
        while (i < glyphs.Length)
        {
            int n = Math.Min(glyphs.Length - i, 512);
            Rlgl.CheckRenderBatchLimit(n * 4);
            Begin(id, GlQuads);
            colourSet = false;
            for (int k = 0; k < n; k++, i++)
            {
                ref readonly var g = ref glyphs[i];
                var s = g.Screen;
                var src = g.Source;
                if (!colourSet || g.Color != last)
                {
                    var c = g.Color.ToColor32();
                    RlVertices.Color4ub(c.R, c.G, c.B, c.A);
                    last = g.Color;
                    colourSet = true;
                }
                float u0 = src.XMin * iw, u1 = src.XMax * iw, v0 = src.YMin * ih, v1 = src.YMax * ih;
                // Counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right (y runs down in GL here).
                Vertex(s.XMin, s.YMax, u0, v1);
                Vertex(s.XMin, s.YMin, u0, v0);
                Vertex(s.XMax, s.YMin, u1, v0);
                Vertex(s.XMax, s.YMax, u1, v1);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Batches++;
    }

    public void PushClip(Rect rect)
    {
        var before = Scissor(_clips.Current);
        _clips.Push(rect);
        ChangeScissor(before);
    }

    public void PopClip()
    {
        var before = Scissor(_clips.Current);
        _clips.Pop();
        ChangeScissor(before);
    }

    // The batch is drawn and the scissor set only when the pixel box actually changes: a list whose cells
    // clip to the same viewport keeps one batch.
    private void ChangeScissor((int X, int Y, int W, int H)? before)
    {
        if (Scissor(_clips.Current) == before) return;
        Rlgl.DrawRenderBatchActive();
        ApplyScissor();
        Batches++;
    }

    private static (int X, int Y, int W, int H)? Scissor(Rect? clip)
    {
        if (clip is not { } r) return null;
        int x0 = (int)MathF.Floor(r.XMin), y0 = (int)MathF.Floor(r.YMin);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void UploadTexture(Texture2D texture) => Upload(texture);

    /// <summary>Draws the 3D views of the UI (set by the window host; without it they are left out).</summary>
    public RaylibScene3D? Scene3D { get; set; }

    public bool DrawsScenes => Scene3D != null;

    public void DrawScene(SceneDrawList scene)
    {
        if (Scene3D == null) return;
        _drawnThisFrame = true;
        Rlgl.DrawRenderBatchActive();
        Scene3D.DrawOnScreen(scene, _clips.Current);
        RestoreState();
    }

    /// <summary>The GL id of a texture, uploading it first when needed; 0 when it cannot be shown.</summary>
    public uint TextureId(Texture2D texture) => Upload(texture);

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private void ApplyScissor()
    {
        // GL scissor boxes count from the bottom-left corner, as our coordinates do.
        if (Scissor(_clips.Current) is not { } box)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, box.Y, box.W, box.H);
    }

    /// <summary>
    /// Starts triangles (or quads) with a texture. rlgl resets the texture when the draw mode changes in
    /// rlBegin, so the texture is set again after it (a no-op when the mode did not change).
    /// </summary>
    private void Begin(uint texture, int mode = GlTriangles)
    {
        _drawnThisFrame = true;
        uint id = texture == 0 ? _defaultTexture : texture;
        Rlgl.SetTexture(id);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(id);
    }

    private void Vertex(float x, float y, float u, float v)
    {
        Vertices++;
        RlVertices.TexCoord2f(u, v);
        RlVertices.Vertex2f(x, _height - y);
    }

    private void Quad(uint texture, Quad q, Rect uv, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        if (texture == 0 && _solidPage != 0)
        {
            texture = _solidPage;
            uv = new Rect(_solidUv, _solidUv, 0, 0);
        }
        Begin(texture, GlQuads);
        var c = color.ToColor32();
        RlVertices.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(q.TopLeft.X, q.TopLeft.Y, uv.XMin, uv.YMax);
        Vertex(q.BottomLeft.X, q.BottomLeft.Y, uv.XMin, uv.YMin);
        Vertex(q.BottomRight.X, q.BottomRight.Y, uv.XMax, uv.YMin);
        Vertex(q.TopRight.X, q.TopRight.Y, uv.XMax, uv.YMax);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Triangles(uint texture, List<Vertex2D> list)
    {
        var vertices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        if (vertices.Length < 3) return;
        int i = 0;
        while (i + 2 < vertices.Length)
        {
            int n = Math.Min((vertices.Length - i) / 3, 600) * 3;
            Rlgl.CheckRenderBatchLimit(n);
            bool solid = texture == 0 && _solidPage != 0;
            Begin(solid ? _solidPage : texture);
            Color last = default;
            bool colourSet = false;
            for (int k = 0; k < n; k++, i++)
            {
                ref readonly var v = ref vertices[i];
                if (!colourSet || v.Color != last)
                {
                    var c = v.Color.ToColor32();
                    RlVertices.Color4ub(c.R, c.G, c.B, c.A);
                    last = v.Color;
                    colourSet = true;
                }
                if (solid) Vertex(v.Position.X, v.Position.Y, _solidUv, _solidUv);
                else Vertex(v.Position.X, v.Position.Y, v.Uv.X, v.Uv.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    // ---- textures ----

    private uint Upload(Texture2D texture)
    {
        if (texture.IsDestroyed) return 0;
        var gpu = texture.HostHandle as GpuTexture;
        // An upload of an earlier window died with its context; this window uploads the texture afresh.
        if (gpu != null && gpu.Owner != this) gpu = null;
        if (gpu != null && gpu.Version == texture.Version && gpu.Width == texture.Width && gpu.Height == texture.Height)
        {
            if (gpu.Filter != texture.FilterMode) SetFilter(gpu, texture.FilterMode);
            return gpu.Texture.Id;
        }
        Uploads++;
        Rlgl.DrawRenderBatchActive();
        // Block data goes to the GPU as it is where the driver takes it; otherwise it is decoded here.
        if (texture.IsCompressed && Etc2Upload.IsSupported() &&
            Etc2Upload.TryUpload(texture.RawData, texture.Width, texture.Height, Texture2D.ToEtc2(texture.Format)) is { } up)
        {
            if (gpu != null) Unload(gpu);
            gpu = new GpuTexture { Texture = up, Version = texture.Version, Width = texture.Width, Height = texture.Height, Compressed = true };
            Finish(texture, gpu);
            return gpu.Texture.Id;
        }
        if (texture.Format == TextureFormat.Alpha8) return UploadCoverage(texture, gpu);
        if (!texture.IsCompressed) return UploadPixels(texture, gpu, texture.RawData, PixelFormat.UncompressedR8G8B8A8);
        byte[] rgba;
        try
        {
            rgba = texture.GetRgbaBytes();
        }
        catch (NotSupportedException ex)
        {
            if (_warned.Add(texture.Name)) _log.Warning($"Texture '{texture.Name}' cannot be shown: {ex.Message}");
            return 0;
        }
        return UploadPixels(texture, gpu, rgba, PixelFormat.UncompressedR8G8B8A8);
    }

    /// <summary>A coverage page: only the rows changed since its last upload when the page is already up.</summary>
    private unsafe uint UploadCoverage(Texture2D texture, GpuTexture? gpu)
    {
        const PixelFormat format = PixelFormat.UncompressedGrayAlpha;
        bool up = gpu != null && !gpu.Compressed && gpu.Texture.Format == format && gpu.Width == texture.Width && gpu.Height == texture.Height;
        var (from, to) = up ? texture.ChangedRowsSince(gpu!.Version) : (0, texture.Height);
        if (!up || (from == 0 && to == texture.Height))
        {
            uint id = UploadPixels(texture, gpu, GreyAlpha(texture.RawData), format);
            if (id != 0) texture.RowsSent();
            return id;
        }
        if (to > from)
        {
            int w = texture.Width;
            fixed (byte* p = GreyAlpha(texture.RawData.Slice(from * w, (to - from) * w)))
                Rlgl.UpdateTexture(gpu!.Texture.Id, 0, from, w, to - from, format, p);
        }
        gpu!.Version = texture.Version;
        texture.RowsSent();
        if (gpu.Filter != texture.FilterMode) SetFilter(gpu, texture.FilterMode);
        return gpu.Texture.Id;
    }

    // Coverage pages go up as grey-alpha (white, coverage), which samples as white with the coverage's alpha.
    private unsafe ReadOnlySpan<byte> GreyAlpha(ReadOnlySpan<byte> coverage)
    {
        if (_greyAlphaTexels < coverage.Length)
        {
            NativeMemory.Free(_greyAlpha);
            _greyAlpha = (ushort*)NativeMemory.Alloc((nuint)coverage.Length, sizeof(ushort));
            _greyAlphaTexels = coverage.Length;
        }
        // Grey first, then alpha, in memory: one 16-bit word a texel.
        var texels = new Span<ushort>(_greyAlpha, coverage.Length);
        if (BitConverter.IsLittleEndian)
            for (int i = 0; i < texels.Length; i++) texels[i] = (ushort)(0xFF | (coverage[i] << 8));
        else
            for (int i = 0; i < texels.Length; i++) texels[i] = (ushort)(0xFF00 | coverage[i]);
        return MemoryMarshal.AsBytes(texels);
    }

    /// <summary>Sends uncompressed pixels up, into the texture's earlier upload when it has the same size and format.</summary>
    private unsafe uint UploadPixels(Texture2D texture, GpuTexture? gpu, ReadOnlySpan<byte> pixels, PixelFormat format)
    {
        fixed (byte* p = pixels)
        {
            if (gpu != null && !gpu.Compressed && gpu.Texture.Format == format && gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                Rlgl.UpdateTexture(gpu.Texture.Id, 0, 0, texture.Width, texture.Height, format, p);
                gpu.Version = texture.Version;
                return gpu.Texture.Id;
            }
            if (gpu != null) Unload(gpu);
            uint id = Rlgl.LoadTexture(p, texture.Width, texture.Height, format, 1);
            if (id == 0)
            {
                if (_warned.Add(texture.Name)) _log.Warning($"Texture '{texture.Name}' ({texture.Width} x {texture.Height}) could not be uploaded.");
                return 0;
            }
            gpu = new GpuTexture
            {
                Texture = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format },
                Version = texture.Version,
                Width = texture.Width,
                Height = texture.Height,
            };
        }
        Finish(texture, gpu);
        return gpu.Texture.Id;
    }

    private void Finish(Texture2D texture, GpuTexture gpu)
    {
        Raylib_cs.Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
        SetFilter(gpu, texture.FilterMode);
        gpu.Owner = this;
        texture.HostHandle = gpu;
        lock (_freeLock) _live.Add(gpu);
    }

    private static void SetFilter(GpuTexture gpu, Rendering.FilterMode mode)
    {
        gpu.Filter = mode;
        Raylib_cs.Raylib.SetTextureFilter(gpu.Texture, mode == Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    private void OnTextureDestroyed(Texture2D texture)
    {
        if (texture.HostHandle is GpuTexture gpu && gpu.Owner == this)
            lock (_freeLock) _freeQueue.Add(gpu);
    }

    private void FreeDestroyed()
    {
        GpuTexture[] batch;
        lock (_freeLock)
        {
            if (_freeQueue.Count == 0) return;
            batch = [.. _freeQueue];
            _freeQueue.Clear();
        }
        foreach (var gpu in batch) Unload(gpu);
    }

    private void Unload(GpuTexture gpu)
    {
        if (gpu.Texture.Id == _solidPage) _solidPage = 0;
        if (gpu.Texture.Id != 0) Rlgl.UnloadTexture(gpu.Texture.Id);
        gpu.Texture.Id = 0;
        lock (_freeLock) _live.Remove(gpu);
    }

    private static Raylib_cs.Color ToRl(Color c)
    {
        var c32 = c.ToColor32();
        return new Raylib_cs.Color(c32.R, c32.G, c32.B, c32.A);
    }

    public void Dispose()
    {
        Texture2D.Destroyed -= OnTextureDestroyed;
        Texture2D.GpuCopyReleased -= OnTextureDestroyed;
        GpuTexture[] all;
        lock (_freeLock) all = [.. _live];
        foreach (var g in all) Unload(g);
        unsafe
        {
            NativeMemory.Free(_greyAlpha);
            _greyAlpha = null;
            _greyAlphaTexels = 0;
        }
    }
}
