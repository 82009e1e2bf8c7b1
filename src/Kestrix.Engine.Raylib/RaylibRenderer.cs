using System.Numerics;
using System.Runtime.InteropServices;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Draws a frame: the window cleared with the scene background, every camera in depth order (opaque meshes,
/// the camera's gradient backdrop behind them, then transparent ones far to near without depth writes), then
/// the canvases. The world stays left-handed:
/// the projection mirrors X and face culling flips to match, so no vertex is ever converted.
/// Begins the frame; the window's Present ends it.
/// </summary>
public sealed partial class RaylibRenderer : IRenderBackend, IDisposable
{
    private readonly struct Transparent
    {
        public readonly MeshRenderer Renderer;
        public readonly float Depth;

        public Transparent(MeshRenderer renderer, float depth)
        {
            Renderer = renderer;
            Depth = depth;
        }
    }

    private static readonly Comparison<Transparent> FarToNear = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly LitShader _shader;
    private readonly Shader _backdrop;
    private readonly bool _backdropValid;
    private readonly GpuMeshes _meshes = new();
    /// <summary>Meshes to have on the GPU by the next frame (<see cref="Prepare"/>).</summary>
    private readonly HashSet<Rendering.Mesh> _prepared = new(ReferenceEqualityComparer.Instance);
    private readonly GpuTextures _textures = new();
    private readonly FontLibrary _font;
    private readonly UiRenderer _ui;
    private readonly List<Transparent> _transparent = new();
    private int _frames;
    private bool _depthClearWarned;
    private int _unflushedTriangles;
    private bool _flushMissing;

    /// <summary>Draw calls of the last frame: one per mesh drawn plus one per UI element.</summary>
    public int DrawCalls { get; private set; }
    public int MeshDrawCalls { get; private set; }
    public int UiDrawCalls => _ui.DrawCalls;
    /// <summary>Meshes sent to the GPU in new buffers since start (a steady scene uploads nothing).</summary>
    public int MeshUploads => _meshes.Uploads;
    /// <summary>Changed meshes written into their existing GPU buffers since start.</summary>
    public int MeshUpdates => _meshes.Updates;
    public FontLibrary Font => _font;

    /// <summary>Needs an open window (GL context). Loads the shader and the UI font from <paramref name="contentRoot"/>.</summary>
    public RaylibRenderer(string contentRoot)
    {
        _shader = new LitShader();
        // raylib's own vertex stage with a fragment stage that samples no texture.
        _backdrop = LoadShaderFromMemory(null, LitShader.PassThroughFragment);
        _backdropValid = IsShaderValid(_backdrop) && _backdrop.Id != Rlgl.GetShaderIdDefault();
        _font = FontLibrary.LoadUi(contentRoot);
        _ui = new UiRenderer(_textures, _font);
        Kestrix.Engine.UI.Layout.TextMetrics.Measurer = _font;
    }

    public void Prepare(Rendering.Mesh mesh) => _prepared.Add(mesh);

    public void RenderFrame()
    {
        if (_prepared.Count > 0)
        {
            foreach (var mesh in _prepared) _meshes.TryGet(mesh, out _);
            _prepared.Clear();
        }
        BeginDrawing();
        _unflushedTriangles = 0;
        ClearBackground(RaylibConvert.ToColor(RenderSettings.Background));
        _shader.SetLight(RenderSettings.LightDirection, RenderSettings.LightColor, RenderSettings.Ambient);
        MeshDrawCalls = 0;
        var cameras = Camera.Active;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.IsActiveAndEnabled) RenderCamera(cam);
        }
        _ui.Draw(GetScreenWidth(), GetScreenHeight());
        DrawCalls = MeshDrawCalls + _ui.DrawCalls;
        if (++_frames % 120 == 0)
        {
            _meshes.Sweep();
            _textures.Sweep();
        }
    }

    private void RenderCamera(Camera cam)
    {
        var target = cam.TargetTexture;
        if (target != null) BeginTextureMode(_textures.Target(target).Target);
        Vector4 r = cam.PixelRect;
        Vector2 full = cam.TargetSize;
        bool partial = r.X > 0.5f || r.Y > 0.5f || r.Z < full.X - 0.5f || r.W < full.Y - 0.5f;
        int vx = (int)r.X, vy = (int)r.Y, vw = Math.Max(1, (int)r.Z), vh = Math.Max(1, (int)r.W);
        switch (cam.ClearFlags)
        {
            case CameraClear.SolidColor:
                // glClear honours the scissor box, so a partial viewport clears only its own rectangle.
                if (partial) BeginScissorMode(vx, (int)full.Y - vy - vh, vw, vh);
                ClearBackground(RaylibConvert.ToColor(cam.BackgroundColor));
                if (partial) EndScissorMode();
                break;
            case CameraClear.DepthOnly:
                ClearDepth();
                break;
        }

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45, CameraProjection.Perspective));
        if (partial) Rlgl.Viewport(vx, vy, vw, vh);
        float aspect = vw / (float)vh;
        Matrix4x4 proj = cam.Orthographic
            ? Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.NearClip, cam.FarClip)
            : Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, cam.NearClip, cam.FarClip);
        // Mirror X in clip space: left-handed numbers then show +X to the right.
        Rlgl.SetMatrixProjection(Raymath.MatrixMultiply(proj, Raymath.MatrixScale(-1, 1, 1)));
        Vector3 eye = cam.Transform.Position;
        Vector3 forward = cam.Transform.Forward;
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + forward, cam.Transform.Up));
        Rlgl.SetCullFace(0); // the mirror flips the winding: cull front faces

        _transparent.Clear();
        var renderers = MeshRenderer.Active;
        int mask = cam.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            var mat = mr.Material;
            if (mr.Mesh == null || mat == null || (mask & (1 << mr.GameObject.Layer)) == 0) continue;
            if (mat.IsTransparent)
            {
                float depth = Vector3.Dot(mr.Transform.Position - eye, forward);
                _transparent.Add(new Transparent(mr, depth));
                continue;
            }
            Draw(mr);
        }
        if (cam.ClearFlags == CameraClear.SolidColor && cam.BackgroundColorBottom is { } bottom)
            DrawBackdrop(RaylibConvert.ToColor(cam.BackgroundColor), RaylibConvert.ToColor(bottom));
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarToNear);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) Draw(_transparent[i].Renderer);
            Rlgl.EnableDepthMask();
            // Left filled, the list would keep the last frame's renderers, and through their parents a whole
            // unloaded scene, alive until the next frame.
            _transparent.Clear();
        }

        EndMode3D();
        Rlgl.SetCullFace(1); // back to back-face culling only after the flush
        if (partial && target == null) Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        if (target != null)
        {
            EndTextureMode();
            RenderTexture.MarkRendered(target);
        }
    }

    /// <summary>
    /// The camera's vertical gradient (top colour to bottom colour) over its whole viewport, on the far plane
    /// and depth-tested without writing depth. Drawn after the opaque meshes, it fills only the pixels they
    /// left, not every pixel once more under them; the transparent meshes then blend over it as before.
    /// </summary>
    private void DrawBackdrop(Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (_backdropValid) BeginShaderMode(_backdrop);
        Rlgl.Begin(7); // quads, in clip space
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1, -1, 1);
        Rlgl.Vertex3f(1, -1, 1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1, 1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (_backdropValid) EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }

    private void Draw(MeshRenderer mr)
    {
        var mesh = mr.Mesh!;
        if (!_meshes.TryGet(mesh, out var gpu)) return;
        var mat = mr.Material!;
        _shader.Prepare(mat.DrawColor, mat.Lit);
        DrawMesh(gpu, _shader.Material, RaylibConvert.ToRaylib(mr.Transform.LocalToWorldMatrix));
        MeshDrawCalls++;
        _unflushedTriangles += mesh.Triangles.Length / 3;
        if (_unflushedTriangles >= FlushTriangles) Flush();
    }

    /// <summary>
    /// Triangles queued before the driver is told to start on them. A software rasteriser only starts its
    /// threads on a flush (else at the swap), so the frame's later meshes are prepared while the earlier ones
    /// are drawn, not after; a GPU driver hardly notices a few flushes a frame.
    /// </summary>
    public const int FlushTriangles = 8192;

    private void Flush()
    {
        _unflushedTriangles = 0;
        if (_flushMissing) return;
        try
        {
            Gl.Flush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _flushMissing = true; // only a little slower: the work starts at the swap
        }
    }

    /// <summary>rlgl clears colour and depth together; a depth-only camera needs the bare GL call.</summary>
    private void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            Gl.Clear(Gl.DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (!_depthClearWarned) Log.Error($"renderer: cannot clear depth only ({e.Message}); depth-only cameras draw over the previous depth");
            _depthClearWarned = true;
        }
    }

    public bool ReadPixels(RenderTexture source, out byte[] rgba)
    {
        rgba = Array.Empty<byte>();
        if (source.Handle is not GpuTextures.RtHandle h || !source.HasContent) return false;
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromTexture(h.Target.Texture);
        try
        {
            if (img.Width != source.Width || img.Height != source.Height) return false;
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            ImageFlipVertical(ref img); // GL rows start at the bottom
            rgba = new byte[img.Width * img.Height * 4];
            unsafe { new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba); }
            return true;
        }
        finally
        {
            UnloadImage(img);
        }
    }

    public bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // batched 2D would be missing otherwise
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            if (!ok) Log.Error($"{full}: cannot write the screenshot");
            else Log.Info($"screenshot: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{path}: cannot write the screenshot: {e.Message}");
            return false;
        }
    }

    public void ReleaseRenderTexture(RenderTexture rt) => _textures.Release(rt);

    public GpuCounts GpuResources()
    {
        _meshes.Sweep();
        _textures.Sweep();
        return new GpuCounts(_meshes.Live, _textures.Live, _meshes.Kept, _textures.Kept);
    }

    public IReadOnlyList<string> GpuResourceNames()
    {
        var names = new List<string>();
        _meshes.AddNames(names);
        _textures.AddNames(names);
        return names;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        Kestrix.Engine.UI.Layout.TextMetrics.Measurer = null;
        _ui.Dispose();
        _font.Dispose();
        _shader.Dispose();
        if (_backdropValid) UnloadShader(_backdrop);
    }
}
