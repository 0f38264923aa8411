/*
 * Draws the 3D part of a frame: one camera's view of the scene's meshes, lit, into an off-screen
 * picture. EnsureInitialised must run first, since it makes the meshes, the shared material and
 * the lit shader used afterwards. DrawScene sets the matrices, has SetLights load the uniforms of
 * the view, culls the meshes and hands the rest to DrawMesh, which sets the uniforms of each mesh.
 * While _litValid is false the uniforms are skipped and the default material draws. Matrices are
 * built in row-vector form and transposed where they are handed to raylib.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Raylib_cs;
using EColor = Glyphcrawl.Engine.Core.Color;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Turns the camera's +Z forward into the −Z forward that Perspective expects. It is multiplied
    /// in after the view matrix, because row vectors meet the leftmost matrix first.
    /// </summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    /// <summary>
    /// Used only when no active ambient light is found; an ambient light of zero intensity counts
    /// as found and gives black.
    /// </summary>
    private static readonly EColor DefaultAmbient = new(0.1f, 0.1f, 0.12f, 1f);
    private static readonly Comparison<(float Distance, Light Light)> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    // Kept from frame to frame, so that lighting allocates nothing.
    private readonly List<(float Distance, Light Light)> _points = new();
    /// <summary>
    /// Packed x, y, z per light: light i starts at i * 3.
    /// </summary>
    private readonly float[] _pointPos = new float[MaxPointLights * 3];
    private readonly float[] _pointColor = new float[MaxPointLights * 3];
    private readonly float[] _pointRange = new float[MaxPointLights];

    private unsafe void EnsureInitialised(EngineHost host)
    {
        if (_initialised)
        {
            return;
        }
        // Set whatever the outcome below, so a missing shader or font is logged once and not
        // looked for again on each frame.
        _initialised = true;
        _log = host.Log;
        if (host.Profiler.Enabled && GpuSync.Available)
        {
            host.Profiler.Sync = GpuSync.Finish;
        }
        _backend.Log = host.Log;
        // The primitives are one unit across (cylinder and sphere by a radius of 0.5); the culling
        // bounds in DrawScene rely on that.
        _meshes[PrimitiveShape.Box] = RL.GenMeshCube(1f, 1f, 1f);
        _meshes[PrimitiveShape.Plane] = RL.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[PrimitiveShape.Cylinder] = RL.GenMeshCylinder(0.5f, 1f, 20);
        _meshes[PrimitiveShape.Sphere] = RL.GenMeshSphere(0.5f, 16, 20);
        _material = RL.LoadMaterialDefault();
        Engine.Rendering.Shader? lit = host.Graphics.FindShader(ShaderNames.Lit);
        if (lit != null && _backend.ProgramOf(lit) is Raylib_cs.Shader s)
        {
            _lit = s;
            _litValid = true;
            _material.Shader = s;
        }
        else
        {
            host.Log.Error($"Shader \"{ShaderNames.Lit}\" is missing or did not compile: meshes are drawn unlit");
        }
        LoadFont(host.Log);
    }

    private void DrawScene(Scene scene, Camera cam, QualityPreset preset, RenderImage picture, float eyeOffset, float aspect)
    {
        if (picture.Native is not RenderTexture2D rt)
        {
            return;
        }
        // The offset follows the camera's own right axis, so it turns with the camera; outside
        // stereo it is 0.
        Vector3 eye = cam.Transform.Position + cam.Transform.Right * eyeOffset;
        // Rotation and translation only, without the transform's scale, so the matrix can be
        // inverted and the returned flag is not checked.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(eye), out Matrix4x4 view);
        // The nearer of the two limits serves as projection depth, culling distance and end of the
        // fog alike, so meshes vanish where the fog is full.
        float far = MathF.Min(cam.FarClip, preset.DrawDistance);
        Matrix4x4 proj = Perspective(cam.FieldOfView, aspect, cam.NearClip, far);
        // Meshes wholly outside the view are not drawn: they would show nothing and cost a draw each.
        Frustum frustum = Frustum.FromViewProjection(view * MirrorZ * proj);
        // Cleared for each view, so after several cameras or eyes the list holds the meshes of the
        // last one.
        DrawnMeshes?.Clear();

        RL.BeginTextureMode(rt);
        RL.ClearBackground(ToRl(cam.BackgroundColor with { A = 1f }));
        // Called for the 3D state it switches on, such as the depth test; the matrices it derives
        // from this placeholder camera are replaced right after.
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view * MirrorZ));
        // MirrorZ reverses the winding of the triangles, so culling would drop the faces turned
        // towards the camera.
        Rlgl.DisableBackfaceCulling();
        // Every mesh is opaque; the alpha channel carries the surface classes for the passes, unblended.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (_litValid)
        {
            SetLights(scene, cam, eye, preset, far);
        }
        foreach (MeshRenderer mr in scene.Registered<MeshRenderer>())
        {
            if (!mr.Enabled || !mr.SceneObject.ActiveInHierarchy || mr.SceneObject.IsDestroyed || !cam.Draws(mr))
            {
                continue;
            }
            Vector3 p = mr.Transform.Position;
            Vector3 s = mr.Transform.LossyScale;
            // A generous bound: half a unit cube's diagonal is about 0.87, so the largest scale
            // axis covers the mesh. With far at 100, a mesh scaled (4, 1, 1) and 103 away gives 99
            // and is kept.
            float radius = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (Vector3.Distance(p, eye) - radius > far)
            {
                continue;
            }
            // The primitives fit in a unit cube, and the model matrix is scale, rotation, translation:
            // half the scale's length bounds the mesh.
            if (!frustum.Intersects(p, 0.5f * s.Length()))
            {
                continue;
            }
            DrawnMeshes?.Add(mr);
            DrawMesh(mr);
        }
        // Flushed while blending is still off, then the state is put back for the 2D drawing that
        // follows.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        RL.EndTextureMode();
    }

    /// <summary>
    /// One material serves all meshes, so colour and texture are set on each call; otherwise the
    /// previous mesh's would carry over.
    /// </summary>
    private unsafe void DrawMesh(MeshRenderer mr)
    {
        Matrix4x4 model = mr.Transform.LocalToWorld;
        // The shift is multiplied on the left so that it happens before the scale: a cylinder
        // scaled to a height of 4 moves down by 2.
        if (mr.Mesh.Shape == PrimitiveShape.Cylinder)
        {
            // The generated cylinder stands on y = 0; the game's is centred.
            model = Matrix4x4.CreateTranslation(0, -0.5f, 0) * model;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mr.Color);
        if (mr.Texture != null)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _backend.Upload(mr.Texture);
        }
        else
        {
            // The library's built-in 1x1 white texture lets the colour show unchanged.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (_litValid)
        {
            SetInt("u_hasTexture", mr.Texture != null ? 1 : 0);
            SetFloat("u_tiling", mr.TextureTiling);
            SetInt("u_emissive", mr.Emissive ? 1 : 0);
            SetFloat("u_classAlpha", SurfaceClassCoding.ToAlpha(mr.SurfaceClass));
            // Boxes darken towards their edges, so corners, door jambs and steps read as lines.
            SetInt("u_edges", mr.Mesh.Shape == PrimitiveShape.Box ? 1 : 0);
            // The meshes being one unit across, the scale is also the mesh's size along its own
            // axes.
            SetVec3("u_size", mr.Transform.LossyScale);
        }
        RL.DrawMesh(_meshes[mr.Mesh.Shape], _material, Matrix4x4.Transpose(model));
    }

    /// <summary>
    /// Reduces the active lights to one ambient sum, one sun and the nearest point lights, then
    /// uploads them with the camera and fog values. The choice depends on the eye, so it is made
    /// again for each view.
    /// </summary>
    private void SetLights(Scene scene, Camera cam, Vector3 eye, QualityPreset preset, float far)
    {
        Vector3 ambient = Vector3.Zero;
        bool anyAmbient = false;
        Light? sun = null;
        List<(float Distance, Light Light)> points = _points;
        points.Clear();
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
                    // Only the strongest directional light is kept; on a tie, the one met first.
                    if (sun == null || l.Intensity > sun.Intensity)
                    {
                        sun = l;
                    }
                    break;
                default:
                    // Distance to the edge of the light's reach, negative when the eye is inside
                    // it. A light 12 away with range 10 gives 2 and comes before one 5 away with
                    // range 1, which gives 4.
                    float d = Vector3.Distance(l.Transform.Position, eye) - l.Range;
                    points.Add((d, l));
                    break;
            }
        }
        if (!anyAmbient)
        {
            ambient = new Vector3(DefaultAmbient.R, DefaultAmbient.G, DefaultAmbient.B);
        }
        points.Sort(NearestFirst);
        // The arrays hold MaxPointLights entries, so a preset can lower the count but not raise
        // it: 12 lights under a preset of 4 give 4.
        int n = Math.Min(points.Count, Math.Min(MaxPointLights, preset.MaxPointLights));
        float[] pos = _pointPos;
        float[] col = _pointColor;
        float[] range = _pointRange;
        // The arrays are uploaded whole, so the slots past n must not keep lights of an earlier
        // view.
        Array.Clear(pos);
        Array.Clear(col);
        Array.Clear(range);
        for (int i = 0; i < n; i++)
        {
            Light l = points[i].Light;
            Vector3 p = l.Transform.Position;
            pos[i * 3] = p.X;
            pos[i * 3 + 1] = p.Y;
            pos[i * 3 + 2] = p.Z;
            col[i * 3] = l.Color.R * l.Intensity;
            col[i * 3 + 1] = l.Color.G * l.Intensity;
            col[i * 3 + 2] = l.Color.B * l.Intensity;
            range[i] = l.Range;
        }
        SetVec3("u_ambient", ambient);
        // With no sun, a downward direction gives Normalize a non-zero vector, and the black
        // colour adds no light.
        Vector3 sunDir = sun?.Transform.Forward ?? -Vector3.UnitY;
        Vector3 sunCol = sun == null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        SetVec3("u_sunDir", Vector3.Normalize(sunDir));
        SetVec3("u_sunColor", sunCol);
        SetInt("u_pointCount", n);
        SetArray("u_pointPos", pos, ShaderUniformDataType.Vec3, MaxPointLights);
        SetArray("u_pointColor", col, ShaderUniformDataType.Vec3, MaxPointLights);
        SetArray("u_pointRange", range, ShaderUniformDataType.Float, MaxPointLights);
        // Emptied so that the kept list does not hold on to lights the scene has dropped.
        points.Clear();
        SetVec3("u_cameraPos", eye);
        SetVec3("u_fogColor", new Vector3(cam.BackgroundColor.R, cam.BackgroundColor.G, cam.BackgroundColor.B));
        // With far at 100 and FogStart at 0.6 the fog runs from 60 to 100. Without fog the range
        // is moved a million units out, with its start still below its end.
        SetFloat("u_fogStart", cam.Fog ? far * cam.FogStart : 1e6f);
        SetFloat("u_fogEnd", cam.Fog ? far : 2e6f);
    }

    /// <summary>A GL perspective projection in row-vector form (looks down −Z, clip depth −1 to 1).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        // The cotangent of half the vertical angle: 90 degrees gives 1, 60 gives about 1.73. The
        // aspect must not be zero and near must differ from far, or the entries are no longer
        // finite.
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// A location of −1, for a uniform the shader does not have, is cached too: the name is looked
    /// up once and the setters then skip it.
    /// </summary>
    private int LitLocation(string name)
    {
        if (!_litLocations.TryGetValue(name, out int loc))
        {
            loc = RL.GetShaderLocation(_lit, name);
            _litLocations[name] = loc;
        }
        return loc;
    }

    private void SetInt(string name, int v)
    {
        int loc = LitLocation(name);
        if (loc >= 0)
        {
            RL.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Int);
        }
    }

    private void SetFloat(string name, float v)
    {
        int loc = LitLocation(name);
        if (loc >= 0)
        {
            RL.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Float);
        }
    }

    private void SetVec3(string name, Vector3 v)
    {
        int loc = LitLocation(name);
        if (loc >= 0)
        {
            RL.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// The count is in elements of the given type, not floats: 8 of Vec3 read 24 floats.
    /// </summary>
    private void SetArray(string name, float[] values, ShaderUniformDataType type, int count)
    {
        int loc = LitLocation(name);
        if (loc >= 0)
        {
            RL.SetShaderValueV(_lit, loc, values, type, count);
        }
    }
}
