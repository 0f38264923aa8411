/*
 * Copies a running scene into flat lists of draws, uniform values and its own GPU resources, then
 * replays them with plain raylib calls. Capture is the way in: it loads the shaders first, because
 * CaptureLights and CapturePass look up uniform locations in them, and fills the fields that Frame
 * later reads. Frame picks a route, and each route goes through DrawMeshes. The result is a
 * snapshot, so objects or lights that move afterwards don't move here. Capture, Frame and Dispose
 * all call into the graphics context, so the window must be open for each of them.
 */
using System.Numerics;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Raylib_cs;
using EColor = Glyphcrawl.Engine.Core.Color;
using EMaterial = Glyphcrawl.Engine.Rendering.Material;
using ETexture = Glyphcrawl.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Benchmarks.Game;

/// <summary>
/// The machine's limit for the game's frame: a bare loop on the window library alone that draws the
/// meshes the game drew, with the same lit shader, lights, camera and picture size, through at most
/// one full-screen pass (the same shader with the same values), into the same window. What it draws
/// is taken from the game scene once (<see cref="Capture"/>); each frame then only draws. Every value
/// a frame needs is set again each frame, as the game does, so the difference is the engine's and the
/// game's own cost.
/// </summary>
public sealed class BareTwin : IDisposable
{
    /// <summary>How the twin gets its picture into the window.</summary>
    public enum Route
    {
        /// <summary>Meshes into the window directly.</summary>
        Straight,

        /// <summary>Meshes into a picture, the picture into the window.</summary>
        Picture,

        /// <summary>Meshes into a picture, one full-screen pass into a second one, that into the window.</summary>
        OnePass,
    }

    private readonly List<Item> _items = new();
    /// <summary>
    /// Keyed by object identity, so a texture shared by many items or by the pass is uploaded once.
    /// Dispose unloads what is held here.
    /// </summary>
    private readonly Dictionary<ETexture, Raylib_cs.Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Unit-sized meshes, one per shape; the model matrix gives each item its size. DrawMeshes
    /// indexes this directly, so each shape that can be drawn needs an entry made in Capture.
    /// </summary>
    private readonly Dictionary<PrimitiveShape, Raylib_cs.Mesh> _meshes = new();
    /// <summary>
    /// Count is in elements of Type, not in floats: 4 Vec3 elements mean Count 4 and 12 floats. Int
    /// values are also carried as floats and cast back in DrawMeshes.
    /// </summary>
    private readonly List<(int Location, float[] Values, ShaderUniformDataType Type, int Count)> _litValues = new();
    private readonly List<(int Location, float[] Values, ShaderUniformDataType Type)> _passValues = new();
    private readonly List<(int Location, int Value)> _passInts = new();
    private readonly List<(int Location, Raylib_cs.Texture2D Texture)> _passTextures = new();
    /// <summary>
    /// Sampler locations with no fixed texture; SetPassValues binds the picture just drawn to them
    /// in each frame.
    /// </summary>
    private readonly List<int> _passSourceLocations = new();
    private Raylib_cs.Shader _lit;
    private Raylib_cs.Shader _pass;
    /// <summary>
    /// Guards both the use and the unloading of _pass, which stays unset when no material was
    /// captured.
    /// </summary>
    private bool _hasPass;
    private Raylib_cs.Material _material;
    private RenderTexture2D _picture;
    private RenderTexture2D _passed;
    /// <summary>
    /// Both matrices are stored transposed: System.Numerics multiplies row vectors, while raylib
    /// expects the column-vector layout.
    /// </summary>
    private Matrix4x4 _projection;
    private Matrix4x4 _modelView;
    private EColor _clear;
    private int _hasTexture;
    private int _tiling;
    private int _emissive;
    private int _classAlpha;
    private int _edges;
    private int _size;

    private BareTwin()
    {
    }

    /// <summary>Meshes drawn.</summary>
    public int MeshCount => _items.Count;

    /// <summary>Point lights lit.</summary>
    public int PointLights { get; private set; }

    /// <summary>
    /// Takes what the game's renderer drew for <paramref name="camera"/> in its last frame
    /// (<paramref name="drawn"/>, in its order), the lights it lit them with and, when
    /// <paramref name="pass"/> is given, the shader and values of that pass's material.
    /// </summary>
    public static BareTwin Capture(EngineHost host, Camera camera, IReadOnlyList<MeshRenderer> drawn, EMaterial? pass)
    {
        var twin = new BareTwin();
        QualityPreset preset = QualityPreset.For(host.QualityLevel);
        (int pw, int ph) = preset.PictureSize(host.ScreenWidth, host.ScreenHeight);
        // The mesh picture has the preset's size, which may differ from the window; the pass
        // target has the window's size at capture time.
        twin._picture = RL.LoadRenderTexture(pw, ph);
        twin._passed = RL.LoadRenderTexture(host.ScreenWidth, host.ScreenHeight);
        twin._clear = camera.BackgroundColor with { A = 1f };
        twin._meshes[PrimitiveShape.Box] = RL.GenMeshCube(1f, 1f, 1f);
        twin._meshes[PrimitiveShape.Plane] = RL.GenMeshPlane(1f, 1f, 1, 1);
        twin._meshes[PrimitiveShape.Cylinder] = RL.GenMeshCylinder(0.5f, 1f, 20);
        twin._meshes[PrimitiveShape.Sphere] = RL.GenMeshSphere(0.5f, 16, 20);

        // The source is compiled again into a program of this object's own, so locations and
        // values set here belong to that program alone.
        Engine.Rendering.Shader lit = host.Shaders.Find(ShaderNames.Lit) ?? throw new InvalidOperationException("no lit shader");
        twin._lit = RL.LoadShaderFromMemory(lit.VertexSource, lit.FragmentSource);
        twin._material = RL.LoadMaterialDefault();
        twin._material.Shader = twin._lit;
        twin._hasTexture = RL.GetShaderLocation(twin._lit, "u_hasTexture");
        twin._tiling = RL.GetShaderLocation(twin._lit, "u_tiling");
        twin._emissive = RL.GetShaderLocation(twin._lit, "u_emissive");
        twin._classAlpha = RL.GetShaderLocation(twin._lit, "u_classAlpha");
        twin._edges = RL.GetShaderLocation(twin._lit, "u_edges");
        twin._size = RL.GetShaderLocation(twin._lit, "u_size");

        Engine.Core.Transform t = camera.Transform;
        Vector3 eye = t.Position;
        // The view matrix is the inverse of the camera's placement in the world, which is rotation
        // first and then translation.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(eye), out Matrix4x4 view);
        // The nearer of the camera's and the preset's limit wins: a clip of 500 with a draw
        // distance of 80 gives 80. The fog distances are worked out from the same value.
        float far = MathF.Min(camera.FarClip, preset.DrawDistance);
        twin._projection = Matrix4x4.Transpose(RaylibRenderer.Perspective(camera.FieldOfView, pw / (float)ph, camera.NearClip, far));
        // OpenGL looks along negative z in view space, so z is flipped last: a point at z = 5 in
        // front of the camera lands at z = -5.
        twin._modelView = Matrix4x4.Transpose(view * Matrix4x4.CreateScale(1f, 1f, -1f));

        Scene scene = host.Scene!;
        foreach (MeshRenderer mr in drawn)
        {
            Matrix4x4 model = mr.Transform.LocalToWorld;
            if (mr.Mesh.Shape == PrimitiveShape.Cylinder)
            {
                // raylib's cylinder stands on its base, from y = 0 to 1. Shifting it by -0.5
                // before the model matrix applies centres it on the object's origin, at -0.5 to
                // 0.5.
                model = Matrix4x4.CreateTranslation(0, -0.5f, 0) * model;
            }
            // An object without a texture gets raylib's built-in 1x1 one, so that the texture of
            // the item drawn before it doesn't stay bound; HasTexture is then 0.
            Raylib_cs.Texture2D texture = mr.Texture != null ? twin.Upload(mr.Texture) : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            twin._items.Add(new Item(mr.Mesh.Shape, Matrix4x4.Transpose(model), ToRl(mr.Color), texture, mr.Texture != null ? 1 : 0, mr.TextureTiling, mr.Emissive ? 1 : 0,
                SurfaceClassCoding.ToAlpha(mr.SurfaceClass), mr.Mesh.Shape == PrimitiveShape.Box ? 1 : 0, mr.Transform.LossyScale));
        }
        twin.CaptureLights(scene, camera, eye, preset, far);
        if (pass != null)
        {
            twin.CapturePass(pass);
        }
        return twin;
    }

    /// <summary>
    /// Sorts the scene's lights into one ambient sum, one sun and the nearest point lights, then
    /// stores them as uniform values. It needs _lit to be loaded, since Lit looks up locations in
    /// it.
    /// </summary>
    private void CaptureLights(Scene scene, Camera cam, Vector3 eye, QualityPreset preset, float far)
    {
        Vector3 ambient = Vector3.Zero;
        bool anyAmbient = false;
        Light? sun = null;
        var points = new List<(float Distance, Light Light)>();
        foreach (Light l in scene.Registered<Light>())
        {
            if (!l.Enabled || !l.SceneObject.ActiveInHierarchy || l.SceneObject.IsDestroyed)
            {
                continue;
            }
            switch (l.Type)
            {
                case LightType.Ambient:
                    ambient += new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
                    anyAmbient = true;
                    break;
                case LightType.Directional:
                    // The strongest directional light becomes the sun, and the first one found
                    // wins a tie: intensities 0.8, 1.2, 1.2 choose the second light.
                    if (sun == null || l.Intensity > sun.Intensity)
                    {
                        sun = l;
                    }
                    break;
                default:
                    // Ranks by the distance to the edge of a light's reach, which is negative when
                    // the eye is inside it. A light 10 away with range 8 scores 2 and goes before
                    // one 5 away with range 1, which scores 4.
                    points.Add((Vector3.Distance(l.Transform.Position, eye) - l.Range, l));
                    break;
            }
        }
        if (!anyAmbient)
        {
            // Used only when no active ambient light exists; a black one still counts as ambient
            // and keeps the sum at zero.
            ambient = new Vector3(0.1f, 0.1f, 0.12f);
        }
        points.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        int max = RaylibRenderer.MaxPointLights;
        int n = Math.Min(points.Count, Math.Min(max, preset.MaxPointLights));
        // Sized for the shader's full arrays, not for n; the slots after n stay zero. Light i
        // fills floats i * 3 to i * 3 + 2, so light 2 takes 6, 7 and 8.
        var pos = new float[max * 3];
        var col = new float[max * 3];
        var range = new float[max];
        for (int i = 0; i < n; i++)
        {
            Light l = points[i].Light;
            Vector3 p = l.Transform.Position;
            (pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]) = (p.X, p.Y, p.Z);
            (col[i * 3], col[i * 3 + 1], col[i * 3 + 2]) = (l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity);
            range[i] = l.Range;
        }
        PointLights = n;
        // Without a sun the direction points straight down, which gives Normalize a vector of
        // non-zero length, and the black colour cancels its light.
        Vector3 sunDir = Vector3.Normalize(sun?.Transform.Forward ?? -Vector3.UnitY);
        Vector3 sunCol = sun == null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        Lit("u_ambient", ambient);
        Lit("u_sunDir", sunDir);
        Lit("u_sunColor", sunCol);
        Lit("u_pointCount", new[] { (float)n }, ShaderUniformDataType.Int, 1);
        Lit("u_pointPos", pos, ShaderUniformDataType.Vec3, max);
        Lit("u_pointColor", col, ShaderUniformDataType.Vec3, max);
        Lit("u_pointRange", range, ShaderUniformDataType.Float, max);
        Lit("u_cameraPos", eye);
        Lit("u_fogColor", new Vector3(cam.BackgroundColor.R, cam.BackgroundColor.G, cam.BackgroundColor.B));
        // With fog, a far limit of 80 and FogStart 0.5 give fog from 40 to 80. Without it, both
        // ends move far out and stay apart, so the span between them isn't zero.
        Lit("u_fogStart", new[] { cam.Fog ? far * cam.FogStart : 1e6f }, ShaderUniformDataType.Float, 1);
        Lit("u_fogEnd", new[] { cam.Fog ? far : 2e6f }, ShaderUniformDataType.Float, 1);
    }

    private void Lit(string name, Vector3 v) => Lit(name, new[] { v.X, v.Y, v.Z }, ShaderUniformDataType.Vec3, 1);

    private void Lit(string name, float[] values, ShaderUniformDataType type, int count)
    {
        int loc = RL.GetShaderLocation(_lit, name);
        // A negative location means the linked shader has no active uniform of that name. Dropping
        // the value here spares a check in each frame.
        if (loc >= 0)
        {
            _litValues.Add((loc, values, type, count));
        }
    }

    /// <summary>
    /// Names pass through ShaderLibrary.UniformName before the lookup, unlike the lit shader's
    /// names, which are given to Lit as they stand in the shader.
    /// </summary>
    private void CapturePass(EMaterial material)
    {
        string? vertex = material.Shader.VertexSource;
        _pass = RL.LoadShaderFromMemory(vertex, material.Shader.FragmentSource);
        _hasPass = true;
        foreach ((string name, float v) in material.Floats)
        {
            AddPass(name, new[] { v }, ShaderUniformDataType.Float);
        }
        foreach ((string name, int v) in material.Ints)
        {
            int loc = RL.GetShaderLocation(_pass, ShaderLibrary.UniformName(name));
            if (loc >= 0)
            {
                _passInts.Add((loc, v));
            }
        }
        foreach ((string name, EColor c) in material.Colors)
        {
            AddPass(name, new[] { c.R, c.G, c.B, c.A }, ShaderUniformDataType.Vec4);
        }
        foreach ((string name, object t) in material.Textures)
        {
            int loc = RL.GetShaderLocation(_pass, ShaderLibrary.UniformName(name));
            if (loc < 0)
            {
                continue;
            }
            if (t is ETexture cpu)
            {
                _passTextures.Add((loc, Upload(cpu)));
            }
            else
            {
                // A picture of the frame (the reduced or full source): the twin gives its own picture.
                _passSourceLocations.Add(loc);
            }
        }
    }

    private void AddPass(string name, float[] values, ShaderUniformDataType type)
    {
        int loc = RL.GetShaderLocation(_pass, ShaderLibrary.UniformName(name));
        if (loc >= 0)
        {
            _passValues.Add((loc, values, type));
        }
    }

    private unsafe Raylib_cs.Texture2D Upload(ETexture texture)
    {
        if (_textures.TryGetValue(texture, out Raylib_cs.Texture2D done))
        {
            return done;
        }
        // The blank image makes a texture of the right size in 8-bit RGBA, the layout that
        // UpdateTexture then needs for the converted bytes.
        Image img = RL.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Black);
        Raylib_cs.Texture2D t = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        byte[] bytes = RaylibGraphicsBackend.ToRgba8(texture);
        fixed (byte* p = bytes)
        {
            RL.UpdateTexture(t, p);
        }
        RL.SetTextureFilter(t, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        // One wrap mode is set for both axes, so repeating on either axis makes both repeat.
        RL.SetTextureWrap(t, texture.WrapU == WrapMode.Repeat || texture.WrapV == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = t;
        return t;
    }

    /// <summary>One frame along <paramref name="route"/> (a pass only when one was captured).</summary>
    public void Frame(Route route)
    {
        int sw = RL.GetScreenWidth();
        int sh = RL.GetScreenHeight();
        if (route == Route.Straight)
        {
            RL.BeginDrawing();
            RL.ClearBackground(ToRl(_clear));
            DrawMeshes();
            RL.EndDrawing();
            return;
        }
        RL.BeginTextureMode(_picture);
        RL.ClearBackground(ToRl(_clear));
        DrawMeshes();
        RL.EndTextureMode();
        Raylib_cs.Texture2D shown = _picture.Texture;
        // Without a captured pass, this route gives the same result as Picture.
        if (route == Route.OnePass && _hasPass)
        {
            RL.BeginTextureMode(_passed);
            // With blending off, the pass output replaces the target's pixels, whatever alpha the
            // shader writes.
            Rlgl.DisableColorBlend();
            RL.BeginShaderMode(_pass);
            // Must come after BeginShaderMode and before the draw, because raylib keeps extra
            // texture bindings only until the next batch is drawn.
            SetPassValues(_picture.Texture);
            RaylibGraphicsBackend.DrawFlipped(_picture.Texture, _passed.Texture.Width, _passed.Texture.Height);
            RL.EndShaderMode();
            // raylib queues quads, so anything still waiting has to be drawn before blending comes
            // back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            RL.EndTextureMode();
            shown = _passed.Texture;
        }
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        // Render textures are stored bottom row first; the negative source height turns the
        // picture upright while it is stretched to the window.
        RL.DrawTexturePro(shown, new Rectangle(0, 0, shown.Width, -shown.Height), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndDrawing();
    }

    private void DrawMeshes()
    {
        // This camera only serves to enter 3D mode with depth testing. The two calls after it
        // replace its matrices, so they must stay behind it.
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_modelView);
        // The z flip in _modelView mirrors the triangles and reverses their winding, so culling by
        // winding could remove the faces that should be seen.
        Rlgl.DisableBackfaceCulling();
        foreach ((int loc, float[] values, ShaderUniformDataType type, int count) in _litValues)
        {
            if (type == ShaderUniformDataType.Int)
            {
                RL.SetShaderValue(_lit, loc, (int)values[0], type);
            }
            else
            {
                RL.SetShaderValueV(_lit, loc, values, type, count);
            }
        }
        foreach (Item it in _items)
        {
            unsafe
            {
                // Maps points to native memory, hence the unsafe block; the change reaches
                // DrawMesh although _material is passed by value.
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = it.Color;
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = it.Texture;
            }
            // DrawMesh draws at once with the uniforms as they stand, so all six must be set
            // before it, or an item would take over values from the one before.
            RL.SetShaderValue(_lit, _hasTexture, it.HasTexture, ShaderUniformDataType.Int);
            RL.SetShaderValue(_lit, _tiling, it.Tiling, ShaderUniformDataType.Float);
            RL.SetShaderValue(_lit, _emissive, it.Emissive, ShaderUniformDataType.Int);
            RL.SetShaderValue(_lit, _classAlpha, it.ClassAlpha, ShaderUniformDataType.Float);
            RL.SetShaderValue(_lit, _edges, it.Edges, ShaderUniformDataType.Int);
            RL.SetShaderValue(_lit, _size, it.Size, ShaderUniformDataType.Vec3);
            RL.DrawMesh(_meshes[it.Shape], _material, it.Model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    private void SetPassValues(Raylib_cs.Texture2D source)
    {
        foreach ((int loc, float[] values, ShaderUniformDataType type) in _passValues)
        {
            RL.SetShaderValueV(_pass, loc, values, type, 1);
        }
        foreach ((int loc, int v) in _passInts)
        {
            RL.SetShaderValue(_pass, loc, v, ShaderUniformDataType.Int);
        }
        foreach ((int loc, Raylib_cs.Texture2D t) in _passTextures)
        {
            RL.SetShaderValueTexture(_pass, loc, t);
        }
        // The source differs from the textures above in being handed in by the caller.
        foreach (int loc in _passSourceLocations)
        {
            RL.SetShaderValueTexture(_pass, loc, source);
        }
    }

    /// <summary>
    /// Call once, while the window is still open. The engine's own textures aren't touched, only
    /// the copies uploaded here.
    /// </summary>
    public void Dispose()
    {
        foreach (Raylib_cs.Mesh m in _meshes.Values)
        {
            RL.UnloadMesh(m);
        }
        foreach (Raylib_cs.Texture2D t in _textures.Values)
        {
            RL.UnloadTexture(t);
        }
        RL.UnloadRenderTexture(_picture);
        RL.UnloadRenderTexture(_passed);
        RL.UnloadShader(_lit);
        if (_hasPass)
        {
            RL.UnloadShader(_pass);
        }
    }

    private static Raylib_cs.Color ToRl(EColor c) =>
        new(RaylibGraphicsBackend.ToByte(c.R), RaylibGraphicsBackend.ToByte(c.G), RaylibGraphicsBackend.ToByte(c.B), RaylibGraphicsBackend.ToByte(c.A));

    /// <summary>
    /// Model is already transposed for raylib. The flags are ints because they are sent as Int
    /// uniforms.
    /// </summary>
    private readonly record struct Item(PrimitiveShape Shape, Matrix4x4 Model, Raylib_cs.Color Color, Raylib_cs.Texture2D Texture, int HasTexture, float Tiling, int Emissive, float ClassAlpha, int Edges, Vector3 Size);
}
