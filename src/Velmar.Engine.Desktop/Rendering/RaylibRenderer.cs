using System.Numerics;
using Raylib_cs;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using EngineBlend = Velmar.Engine.Rendering.BlendMode;
using EngineCamera = Velmar.Engine.Rendering.Camera;
using EngineColor = Velmar.Engine.Mathematics.Color;
using EngineMaterial = Velmar.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Velmar.Engine.Desktop.Rendering;

/// <summary>
/// Draws what a camera sees with raylib: opaque meshes instanced per (mesh, sub-mesh, material) after frustum and
/// layer culling, then world-space UI canvases, then see-through meshes back to front, wide lines as camera-facing ribbons, particles as
/// camera-facing billboards, and world-space text. Every camera draws over the whole window in turn (the last one by
/// depth is what shows), except cameras that target no eye. Must be used on the thread that opened the window, between
/// <c>BeginDrawing</c> and <c>EndDrawing</c>.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly GpuResources _gpu = new();
    private readonly UIRenderer _ui;
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<BatchKey> _batchOrder = [];
    private readonly List<TransparentDraw> _transparent = [];
    private readonly Vector4[] _lightVectors = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColors = new Vector4[Shaders.MaxLights];
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private readonly ShaderVariant?[] _variants = new ShaderVariant?[Shaders.MaxLights + 1];
    private ShaderVariant _shader = null!;
    private Raylib_cs.Material _material;
    private Texture2D _whiteTexture;
    private Texture2D _particleTexture;
    private Scene? _scene;
    private long _frame;

    private readonly record struct BatchKey(uint VertexArray, EngineMaterial Material);

    private sealed class Batch(Raylib_cs.Mesh mesh)
    {
        public Raylib_cs.Mesh Mesh = mesh;
        public readonly List<Matrix4x4> Instances = [];
    }

    // The lit shader compiled for one light count, with its uniform locations.
    private sealed class ShaderVariant
    {
        public ShaderVariant(int lights)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(lights));
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            LightVector = Raylib.GetShaderLocation(Shader, "lightVector");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        }

        public Shader Shader;
        public readonly int Emission;
        public readonly int Unlit;
        public readonly int Ambient;
        public readonly int LightVector;
        public readonly int LightColor;
        public readonly int ViewPos;
    }

    private readonly record struct TransparentDraw(float Distance, Raylib_cs.Mesh Mesh, EngineMaterial Material, Matrix4x4 Matrix);

    /// <summary>Loads the shader and textures; call after the window opened.</summary>
    public RaylibRenderer()
    {
        _ui = new UIRenderer(_gpu);
        _shader = Variant(0);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _whiteTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>Called inside each camera's 3D pass after the scene was drawn, with world-space matrices set (debug shapes).</summary>
    public Action<EngineCamera>? DebugDraw { get; set; }

    /// <summary>Draw calls issued in the current frame (instanced batches count once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers skipped by frustum culling in the current frame.</summary>
    public int Culled { get; private set; }

    /// <summary>Called by the host at the start of each frame: resets the counters.</summary>
    public void BeginFrame(long frame)
    {
        _frame = frame;
        DrawCalls = 0;
        Culled = 0;
    }

    /// <inheritdoc />
    public void Render(Scene scene, EngineCamera camera)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            // A new scene: drop GPU copies of meshes the old one made (primitives re-upload on first use).
            _gpu.EvictUnusedSince(_frame);
            _scene = scene;
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        camera.PixelSize = new Vector2(width, height);
        // A camera that targets no eye only serves as a ray origin: it keeps its callbacks but draws nothing.
        if (camera.StereoTarget == StereoTarget.None)
        {
            return;
        }

        ClearFor(camera, width, height);
        if (camera.CullingMask.Bits == 0)
        {
            return;
        }

        var view = ViewMath.View(camera);
        var projection = ViewMath.Projection(camera);
        var frustum = new Frustum(view * projection);
        var world = RenderWorld.Of(scene);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        try
        {
            SetLights(world, camera.Transform.Position);
            CollectMeshes(world, camera, frustum);
            DrawOpaque();
            _ui.DrawWorld(scene, camera);
            DrawTransparent();
            Rlgl.DisableBackfaceCulling();
            DrawLines(world, camera);
            DrawTexts(world, camera, _ui.Font);
            DrawParticles(world, camera);
            DebugDraw?.Invoke(camera);
            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
            Rlgl.EnableBackfaceCulling();
        }
        finally
        {
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Raylib.EndBlendMode();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
    }

    private ShaderVariant Variant(int lights) => _variants[lights] ??= new ShaderVariant(lights);

    /// <summary>Drops GPU copies of meshes not drawn for a while; the host calls it now and then.</summary>
    public void Trim(long olderThanFrame) => _gpu.EvictUnusedSince(olderThanFrame);

    /// <summary>Draws the scene's overlay canvases in window pixels; the host calls it in its 2D pass, before its own overlays.</summary>
    public void DrawOverlayCanvases(Scene scene) => _ui.DrawOverlay(scene);

    /// <inheritdoc />
    public void Dispose()
    {
        _ui.Dispose();
        _gpu.Dispose();
        Raylib.UnloadTexture(_particleTexture);
        foreach (var v in _variants)
        {
            if (v is not null)
            {
                Raylib.UnloadShader(v.Shader);
            }
        }
    }

    private static void ClearFor(EngineCamera camera, int width, int height)
    {
        switch (camera.Clear)
        {
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRl(camera.Background));
                break;
            case CameraClear.Skybox:
                {
                    var top = new EngineColor(0.32f, 0.45f, 0.66f);
                    var bottom = new EngineColor(0.78f, 0.82f, 0.86f);
                    Raylib.ClearBackground(ToRl(bottom));
                    // The gradient runs from the top of the window to the horizon; below it the clear colour is the
                    // gradient's last colour, so only the sky's rows cost shading. Opaque: drawn without blending.
                    var rows = (int)MathF.Ceiling(HorizonRow(camera) * height);
                    if (rows > 0)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableColorBlend();
                        Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(rows, height), ToRl(top), ToRl(bottom));
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableColorBlend();
                    }

                    break;
                }
        }
    }

    /// <summary>
    /// How far down the window (0 top, 1 bottom) the horizon reaches at its lowest point across the width; 1 when the
    /// horizon is not a line across the view (orthographic cameras, looking straight up or down).
    /// </summary>
    internal static float HorizonRow(EngineCamera camera)
    {
        var t = camera.Transform;
        var up = t.Up;
        if (camera.Orthographic || MathF.Abs(up.Y) < 0.05f)
        {
            return 1f;
        }

        // A view ray through normalised screen point (x, y) in [-1, 1] runs along f + r·x·tan·aspect + u·y·tan; it is
        // level where its world Y is 0.
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        var f = t.Forward.Y;
        var r = t.Right.Y * tan * camera.Aspect;
        var u = up.Y * tan;
        var lowest = MathF.Min(-(f - r) / u, -(f + r) / u);
        return Math.Clamp((1f - lowest) * 0.5f + 0.02f, 0f, 1f);
    }

    private void SetLights(RenderWorld world, Vector3 viewPosition)
    {
        var count = 0;
        var ambient = new Vector3(0.35f, 0.37f, 0.42f);
        var ambientSet = false;
        // Directional lights first: they light everything, point lights only their surroundings.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var light in world.Lights.Items)
            {
                if (count == Shaders.MaxLights || !light.IsActiveAndEnabled || (light.Kind == LightKind.Directional) != (pass == 0))
                {
                    continue;
                }

                if (!ambientSet)
                {
                    ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
                    ambientSet = true;
                }

                var c = light.Color * light.Intensity;
                _lightColors[count] = new Vector4(c.R, c.G, c.B, light.Range);
                _lightVectors[count] = light.Kind == LightKind.Directional
                    ? new Vector4(light.Transform.Forward, 0f)
                    : new Vector4(light.Transform.Position, 1f);
                count++;
            }
        }

        _shader = Variant(count);
        _material.Shader = _shader.Shader;
        Raylib.SetShaderValue(_shader.Shader, _shader.Ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader.Shader, _shader.ViewPos, viewPosition, ShaderUniformDataType.Vec3);
        if (count > 0)
        {
            fixed (Vector4* v = _lightVectors)
            fixed (Vector4* c = _lightColors)
            {
                Raylib.SetShaderValueV(_shader.Shader, _shader.LightVector, v, ShaderUniformDataType.Vec4, count);
                Raylib.SetShaderValueV(_shader.Shader, _shader.LightColor, c, ShaderUniformDataType.Vec4, count);
            }
        }
    }

    private void CollectMeshes(RenderWorld world, EngineCamera camera, Frustum frustum)
    {
        foreach (var batch in _batches.Values)
        {
            batch.Instances.Clear();
        }

        _batchOrder.Clear();
        _transparent.Clear();
        var eye = camera.Transform.Position;
        foreach (var renderer in world.Renderers.Items)
        {
            if (!renderer.IsActiveAndEnabled || !camera.CullingMask.Contains(renderer.SceneObject.Layer) || renderer.MaterialCount == 0)
            {
                continue;
            }

            var mesh = renderer.DrawMesh;
            if (mesh is null || mesh.VertexCount == 0)
            {
                continue;
            }

            var matrix = renderer.DrawMatrix;
            var bounds = Renderer.TransformBounds(mesh.Bounds, matrix);
            if (!frustum.Intersects(bounds))
            {
                Culled++;
                continue;
            }

            var gpu = _gpu.Get(mesh, _frame);
            var transposed = Matrix4x4.Transpose(matrix);
            for (var s = 0; s < gpu.SubMeshes.Length; s++)
            {
                if (gpu.SubMeshes[s] is not { } sub || renderer.MaterialFor(s) is not { } material)
                {
                    continue;
                }

                if (material.IsTransparent)
                {
                    _transparent.Add(new TransparentDraw(Vector3.DistanceSquared(eye, bounds.Center), sub, material, transposed));
                    continue;
                }

                var key = new BatchKey(sub.VaoId, material);
                if (!_batches.TryGetValue(key, out var batch))
                {
                    batch = new Batch(sub);
                    _batches[key] = batch;
                }

                if (batch.Instances.Count == 0)
                {
                    batch.Mesh = sub;
                    _batchOrder.Add(key);
                }

                batch.Instances.Add(transposed);
            }
        }

        // Batches whose material went away stay empty; drop them so the table does not grow without bound.
        if (_batches.Count > 4 * Math.Max(16, _batchOrder.Count))
        {
            foreach (var key in _batches.Where(kv => kv.Value.Instances.Count == 0).Select(kv => kv.Key).ToArray())
            {
                _batches.Remove(key);
            }
        }
    }

    private void DrawOpaque()
    {
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        // Raylib keeps blending on for everything; opaque surfaces need none, and a software rasteriser saves a read of
        // the colour buffer per pixel without it.
        Rlgl.DisableColorBlend();
        foreach (var key in _batchOrder)
        {
            var batch = _batches[key];
            var list = batch.Instances;
            if (_instanceBuffer.Length < list.Count)
            {
                _instanceBuffer = new Matrix4x4[list.Count * 2];
            }

            list.CopyTo(_instanceBuffer);
            Draw(batch.Mesh, key.Material, list.Count);
        }

        Rlgl.EnableColorBlend();
    }

    private void DrawTransparent()
    {
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var d in _transparent)
        {
            Raylib.BeginBlendMode(d.Material.Blend == EngineBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            _instanceBuffer[0] = d.Matrix;
            Draw(d.Mesh, d.Material, 1);
            Raylib.EndBlendMode();
        }

        Rlgl.EnableDepthMask();
    }

    private void Draw(Raylib_cs.Mesh mesh, EngineMaterial material, int count)
    {
        ref var map = ref _material.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = ToRl(material.Color);
        map.Texture = _gpu.Get(material.Texture) ?? _whiteTexture;
        var emission = new Vector3(material.Emission.R, material.Emission.G, material.Emission.B);
        Raylib.SetShaderValue(_shader.Shader, _shader.Emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader.Shader, _shader.Unlit, material.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        fixed (Matrix4x4* m = _instanceBuffer)
        {
            Raylib.DrawMeshInstanced(mesh, _material, m, count);
        }

        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        DrawCalls++;
    }

    private static void DrawLines(RenderWorld world, EngineCamera camera)
    {
        var eye = camera.Transform.Position;
        var mask = camera.CullingMask;
        foreach (var line in world.Lines.Items)
        {
            if (!line.IsActiveAndEnabled || line.PositionCount < 2 || !mask.Contains(line.SceneObject.Layer))
            {
                continue;
            }

            var tint = line.Material?.Color ?? EngineColor.White;
            var additive = line.Material?.Blend == EngineBlend.Additive;
            if (additive)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            }

            var n = line.PositionCount;
            var segments = line.Loop ? n : n - 1;
            for (var i = 0; i < segments; i++)
            {
                var j = (i + 1) % n;
                var a = line.GetWorldPosition(i);
                var b = line.GetWorldPosition(j);
                var ta = (float)i / (n - 1);
                var tb = line.Loop && j == 0 ? 1f : (float)j / (n - 1);
                var ca = line.ColorGradient.Evaluate(ta) * tint;
                var cb = line.ColorGradient.Evaluate(tb) * tint;
                Ribbon(a, b, line.WidthAt(ta), line.WidthAt(tb), ca, cb, eye, camera.Transform.Up);
            }

            if (additive)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndBlendMode();
            }
        }
    }

    private static void Ribbon(Vector3 a, Vector3 b, float wa, float wb, EngineColor ca, EngineColor cb, Vector3 eye, Vector3 fallbackSide)
    {
        var dir = b - a;
        var side = Vector3.Cross(dir, eye - (a + b) * 0.5f);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : fallbackSide;
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(a - sa, ca);
        Vertex(b - sb, cb);
        Vertex(b + sb, cb);
        Vertex(a - sa, ca);
        Vertex(b + sb, cb);
        Vertex(a + sa, ca);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, EngineColor c)
    {
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(RenderWorld world, EngineCamera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var mask = camera.CullingMask;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var ps in world.ParticleSystems.Items)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || !mask.Contains(ps.SceneObject.Layer))
            {
                continue;
            }

            Raylib.BeginBlendMode(ps.Blend == EngineBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            foreach (ref readonly var p in ps.Particles)
            {
                var centre = ps.WorldPosition(p);
                var half = ps.CurrentSize(p) * 0.5f;
                var c = ps.CurrentColor(p);
                var r = right * half;
                var u = up * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(_particleTexture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(centre.X - r.X + u.X, centre.Y - r.Y + u.Y, centre.Z - r.Z + u.Z);
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(centre.X - r.X - u.X, centre.Y - r.Y - u.Y, centre.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(centre.X + r.X - u.X, centre.Y + r.Y - u.Y, centre.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(centre.X + r.X + u.X, centre.Y + r.Y + u.Y, centre.Z + r.Z + u.Z);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }

            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
            Raylib.EndBlendMode();
        }

        Rlgl.EnableDepthMask();
    }

    private static void DrawTexts(RenderWorld world, EngineCamera camera, Font font)
    {
        var mask = camera.CullingMask;
        var eye = camera.Transform.Position;
        SortedTexts.Clear();
        foreach (var text in world.Texts.Items)
        {
            if (text.IsActiveAndEnabled && !string.IsNullOrEmpty(text.Text) && mask.Contains(text.SceneObject.Layer))
            {
                SortedTexts.Add(new DistantText(Vector3.DistanceSquared(eye, text.Transform.Position), text));
            }
        }

        // Glyph quads write depth over their transparent margins, so text drawn first would hide any text behind it:
        // far signs go down before near ones.
        SortedTexts.Sort(FarthestFirst);
        foreach (var entry in SortedTexts)
        {
            var text = entry.Text;
            var t = text.Transform;
            var scale = t.LossyScale;
            Vector3 right;
            Vector3 up;
            if (text.FaceCamera)
            {
                right = camera.Transform.Right * scale.X;
                up = camera.Transform.Up * scale.Y;
            }
            else
            {
                right = t.Right * scale.X;
                up = t.Up * scale.Y;
            }

            if (text.Background.A > 0f)
            {
                var away = Vector3.Normalize(t.Position - eye) * PlateBehindText;
                WorldText.DrawPlate(font, text.Text, text.LineHeight, text.Alignment, t.Position, right, up, away, text.BackgroundPadding, ToRl(text.Background));
            }

            WorldText.Draw(font, text.Text, text.LineHeight, text.Alignment, t.Position, right, up, ToRl(text.Color));
        }
    }

    // How far (m) a text's plate sits behind its glyphs: enough for the depth buffer at a few metres, too little to see.
    private const float PlateBehindText = 0.004f;

    private static readonly List<DistantText> SortedTexts = [];

    private static readonly Comparison<DistantText> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    private readonly record struct DistantText(float DistanceSquared, TextDisplay Text);

    internal static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
