using System.Numerics;
using System.Runtime.InteropServices;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Texture2D = BlockShelf.Engine.Rendering.Texture2D;

namespace BlockShelf.Engine.Raylib;

/// <summary>
/// Draws prepared 3D scenes with the GPU: on screen into a camera's viewport (for the UI's 3D views) and into
/// render textures, which are read back only when their pixels are asked for. One small shader adds the
/// cut-out and the opaque alpha that the default one lacks; depth is tested and cleared per viewport.
/// </summary>
public sealed class RaylibScene3D : IRenderDevice3D, IDisposable
{
    private const int GlTriangles = 0x0004;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Mode 0 opaque, 1 cut-out, 2 transparent: as the software rasteriser draws them.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float cutoff;
        uniform int mode;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (mode == 1 && c.a < cutoff) discard;
            if (mode != 2) c.a = 1.0;
            finalColor = c;
        }
        """;

    private readonly Func<Texture2D, uint> _upload;
    private readonly Logger? _log;
    private readonly List<RenderTexture2D> _freeQueue = [];
    private readonly Lock _freeLock = new();
    private readonly List<Rect> _screenAreas = [];
    private Shader _shader;
    private bool _shaderTried;
    private int _cutoffLoc = -1, _modeLoc = -1;

    /// <param name="upload">Uploads a texture (or finds it on the GPU) and gives its GL id, 0 when it cannot be shown.</param>
    public RaylibScene3D(Func<Texture2D, uint> upload, Logger? log = null)
    {
        _upload = upload;
        _log = log;
        RenderTexture.Destroyed += OnDestroyed;
    }

    /// <summary>Draws a scene on screen (framebuffer pixels, y up), limited to the clip when there is one.</summary>
    public void DrawOnScreen(SceneDrawList scene, Rect? clip)
    {
        FreeDestroyed();
        var ids = UploadTextures(scene);
        Rlgl.DrawRenderBatchActive();
        Draw(scene, ids, clip, onScreen: true);
    }

    public void Render(SceneDrawList scene, RenderTexture target)
    {
        FreeDestroyed();
        var ids = UploadTextures(scene);
        var rt = TargetFor(target);
        if (rt.Id == 0) return;
        Rl.BeginTextureMode(rt);
        Draw(scene, ids, new Rect(0, 0, target.Width, target.Height), onScreen: false);
        Rl.EndTextureMode();
    }

    public unsafe void ReadBack(RenderTexture target, Color32[] pixels)
    {
        if (target.HostHandle is not RenderTexture2D rt || rt.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        // GL keeps the bottom row first, as our pictures do.
        void* data = Rlgl.ReadTexturePixels(rt.Texture.Id, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null)
        {
            _log?.Error($"The picture of render texture '{target.Name}' could not be read back.");
            return;
        }
        try
        {
            new ReadOnlySpan<Color32>(data, target.Width * target.Height).CopyTo(pixels);
        }
        finally
        {
            Rl.MemFree(data);
        }
    }

    private uint[] UploadTextures(SceneDrawList scene)
    {
        var ids = new uint[scene.Items.Count];
        for (int i = 0; i < ids.Length; i++)
            ids[i] = scene.Items[i].Texture is { } t ? _upload(t) : 0;
        return ids;
    }

    private RenderTexture2D TargetFor(RenderTexture target)
    {
        if (target.HostHandle is RenderTexture2D existing && existing.Id != 0) return existing;
        var rt = Rl.LoadRenderTexture(target.Width, target.Height);
        if (rt.Id == 0) _log?.Error($"A {target.Width} x {target.Height} render texture could not be made.");
        else Rl.SetTextureFilter(rt.Texture, TextureFilter.Point);
        target.HostHandle = rt;
        return rt;
    }

    private void EnsureShader()
    {
        if (_shaderTried) return;
        _shaderTried = true;
        _shader = Rl.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            _log?.Warning("The 3D shader could not be built; overlays are drawn without their cut-out.");
            return;
        }
        _cutoffLoc = Rl.GetShaderLocation(_shader, "cutoff");
        _modeLoc = Rl.GetShaderLocation(_shader, "mode");
    }

    /// <summary>Starts a frame on screen: the window's depth was cleared with its colour.</summary>
    public void BeginScreenFrame() => _screenAreas.Clear();

    /// <summary>
    /// Clears depth but not colour. On screen the frame's own clear has done it wherever no 3D view drew yet this
    /// frame, which is the usual case; only an overlap (and a render texture) needs the masked clear.
    /// </summary>
    private void ClearDepthOnly(Rect area, bool onScreen)
    {
        bool clean = onScreen && !_screenAreas.Any(a => a.Overlaps(area));
        if (onScreen) _screenAreas.Add(area);
        if (clean) return;
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void Draw(SceneDrawList scene, uint[] ids, Rect? clip, bool onScreen)
    {
        EnsureShader();
        var vp = scene.Viewport;
        var area = clip is { } c ? vp.Intersect(c) : vp;
        if (area.IsEmpty) return;
        int vx = (int)MathF.Round(vp.X), vy = (int)MathF.Round(vp.Y);
        int vw = (int)MathF.Round(vp.XMax) - vx, vh = (int)MathF.Round(vp.YMax) - vy;
        int sx = (int)MathF.Round(area.X), sy = (int)MathF.Round(area.Y);
        int sw = (int)MathF.Round(area.XMax) - sx, sh = (int)MathF.Round(area.YMax) - sy;
        if (vw <= 0 || vh <= 0 || sw <= 0 || sh <= 0) return;

        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sx, sy, sw, sh);
        Rlgl.EnableDepthMask();
        if (scene.ClearFlags == CameraClearFlags.SolidColor)
        {
            var bg = scene.Background.ToColor32();
            Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            ClearDepthOnly(area, onScreen);
        }

        // The caller sets its own matrices again afterwards (the UI's, or the window's after a render texture).
        // rlgl multiplies column vectors; our matrices take row vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(scene.ViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        bool custom = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (custom) Rl.BeginShaderMode(_shader);
        try
        {
            for (int i = 0; i < scene.Items.Count; i++)
            {
                var item = scene.Items[i];
                if (item.Texture != null && ids[i] == 0) continue;
                var mode = item.Material.Mode;
                if (custom)
                {
                    Rl.SetShaderValue(_shader, _cutoffLoc, item.Material.AlphaCutoff, ShaderUniformDataType.Float);
                    Rl.SetShaderValue(_shader, _modeLoc, (int)mode, ShaderUniformDataType.Int);
                }
                if (mode == MaterialMode.Transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
                Submit(item, ids[i] == 0 ? Rlgl.GetTextureIdDefault() : ids[i]);
                Rlgl.DrawRenderBatchActive();
            }
        }
        finally
        {
            if (custom) Rl.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableScissorTest();
        }
    }

    private static void Submit(SceneDrawItem item, uint texture)
    {
        var tris = item.Triangles;
        int i = 0;
        while (i < tris.Count)
        {
            int n = Math.Min(tris.Count - i, 300);
            Rlgl.CheckRenderBatchLimit(n * 3);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(GlTriangles);
            Rlgl.SetTexture(texture);
            for (int k = 0; k < n; k++, i++)
            {
                var t = tris[i];
                Rlgl.Color4ub(t.Color.R, t.Color.G, t.Color.B, t.Color.A);
                Rlgl.TexCoord2f(t.UvA.X, t.UvA.Y); Rlgl.Vertex3f(t.A.X, t.A.Y, t.A.Z);
                Rlgl.TexCoord2f(t.UvB.X, t.UvB.Y); Rlgl.Vertex3f(t.B.X, t.B.Y, t.B.Z);
                Rlgl.TexCoord2f(t.UvC.X, t.UvC.Y); Rlgl.Vertex3f(t.C.X, t.C.Y, t.C.Z);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private void OnDestroyed(RenderTexture target)
    {
        if (target.HostHandle is RenderTexture2D rt && rt.Id != 0)
            lock (_freeLock) _freeQueue.Add(rt);
    }

    private void FreeDestroyed()
    {
        RenderTexture2D[] batch;
        lock (_freeLock)
        {
            if (_freeQueue.Count == 0) return;
            batch = [.. _freeQueue];
            _freeQueue.Clear();
        }
        foreach (var rt in batch) Rl.UnloadRenderTexture(rt);
    }

    public void Dispose()
    {
        RenderTexture.Destroyed -= OnDestroyed;
        FreeDestroyed();
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Rl.UnloadShader(_shader);
        _shader = default;
    }
}
