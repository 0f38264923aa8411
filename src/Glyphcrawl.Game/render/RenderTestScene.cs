/*
 * Fills a scene with a fixed room that serves as a repeatable subject for rendering. Build places
 * the camera, an ambient and a directional light, the textured shell through Box, the
 * plain-coloured props through Shape and the two torches through Torch, then returns the camera
 * object for the caller to work on. BuildWithPasses runs Build first because the passes attach to
 * that camera. AddCaption is independent and only adds a text object. The class keeps no state, so
 * a second Build on the same scene adds a second set of objects.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// A small lit dungeon room for looking at the renderer and the character passes: stone floor and
/// walls, pillars, a crate, a barrel, a glowing orb, two torches and a dim sun through the roof.
/// Used by the window tests, the screenshots and the benchmarks.
/// </summary>
public static class RenderTestScene
{
    /// <summary>Builds the room into <paramref name="scene"/>; returns the camera object (tagged "MainCamera").</summary>
    public static SceneObject Build(Scene scene, bool withTorchBehaviours = true)
    {
        SceneObject cam = scene.Create(ObjectNames.MainCamera, GameTags.MainCamera);
        cam.Transform.LocalPosition = new Vector3(0, 1.7f, -5.2f);
        cam.Transform.LocalEulerAngles = new Vector3(12, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 65, BackgroundColor = new Color(0.03f, 0.03f, 0.05f, 1) });

        SceneObject ambient = scene.Create("Ambient");
        ambient.AddComponent(new Light { Type = LightType.Ambient, Color = new Color(0.55f, 0.6f, 0.8f), Intensity = 0.22f });
        SceneObject sun = scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55, 30, 0);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.95f, 0.85f), Intensity = 0.45f });

        // The four boxes of the shell share this one texture. The constant seed gives the same
        // shades and noise on each run, so pictures of the room stay comparable.
        Texture2D stone = StoneTexture(64, 0x5eed);
        // Positions are box centres and sizes go into the scale. With a unit box the floor's top
        // is at -0.1 + 0.2 / 2 = 0, the height the props stand on, and it runs from z -5 to 9. The
        // camera's end, at z -5.2, gets no wall, which keeps the view in open.
        Box(scene, "Floor", new Vector3(0, -0.1f, 2), new Vector3(10, 0.2f, 14), new Color(0.62f, 0.58f, 0.52f), stone, 0.5f);
        Box(scene, "Back Wall", new Vector3(0, 2, 8), new Vector3(10, 4, 0.4f), new Color(0.55f, 0.55f, 0.6f), stone, 0.5f);
        Box(scene, "Left Wall", new Vector3(-5, 2, 2), new Vector3(0.4f, 4, 14), new Color(0.5f, 0.52f, 0.58f), stone, 0.5f);
        Box(scene, "Right Wall", new Vector3(5, 2, 2), new Vector3(0.4f, 4, 14), new Color(0.5f, 0.52f, 0.58f), stone, 0.5f);

        Shape(scene, "Pillar L", Mesh.Cylinder, new Vector3(-2.6f, 1.5f, 4.5f), new Vector3(0.7f, 3, 0.7f), new Color(0.75f, 0.72f, 0.66f));
        Shape(scene, "Pillar R", Mesh.Cylinder, new Vector3(2.6f, 1.5f, 4.5f), new Vector3(0.7f, 3, 0.7f), new Color(0.75f, 0.72f, 0.66f));
        SceneObject crate = Shape(scene, "Crate", Mesh.Box, new Vector3(-1.3f, 0.5f, 1.8f), Vector3.One, new Color(0.7f, 0.45f, 0.2f));
        crate.Transform.LocalEulerAngles = new Vector3(0, 25, 0);
        // Rests on the crate: its centre at 1.3 less half its size, 0.3, gives 1.0, the crate's
        // top. Resizing the crate means working this height out again.
        Shape(scene, "Small Crate", Mesh.Box, new Vector3(-1.1f, 1.3f, 1.9f), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.8f, 0.55f, 0.25f));
        Shape(scene, "Barrel", Mesh.Cylinder, new Vector3(1.5f, 0.55f, 2.2f), new Vector3(0.8f, 1.1f, 0.8f), new Color(0.45f, 0.28f, 0.15f));
        Shape(scene, "Orb", Mesh.Sphere, new Vector3(0.2f, 0.5f, 5.5f), new Vector3(1, 1, 1), new Color(0.2f, 0.55f, 1f));
        // The lookup cannot come back empty, because Shape has just added the MeshRenderer.
        Shape(scene, "Gem", Mesh.Sphere, new Vector3(0.2f, 1.2f, 5.5f), new Vector3(0.3f, 0.3f, 0.3f), new Color(0.4f, 1f, 0.5f)).GetComponent<MeshRenderer>()!.Emissive = true;
        // Lifted 0.01 above the floor's top, since two faces at one height would compete for the
        // same depth and flicker.
        Shape(scene, "Rug", Mesh.Plane, new Vector3(0, 0.01f, 0.5f), new Vector3(2, 1, 3), new Color(0.6f, 0.1f, 0.12f));

        Torch(scene, "Torch L", new Vector3(-4.6f, 2.2f, 3.5f), withTorchBehaviours, 2.2f, 3.0f, 7f);
        Torch(scene, "Torch R", new Vector3(4.6f, 2.2f, 6.0f), withTorchBehaviours, 1.8f, 2.8f, 5.5f);
        return cam;
    }

    /// <summary>A label in the corner, for checking widget text (English and Russian).</summary>
    public static void AddCaption(Scene scene, string text)
    {
        SceneObject label = scene.Create("Caption");
        // Position and size add up to 0.98 on both axes (0.02 + 0.96 and 0.9 + 0.08), so a longer
        // or larger caption has little room left.
        label.AddComponent(new TextLabel { Text = text, Position = new Vector2(0.02f, 0.9f), Size = new Vector2(0.96f, 0.08f), FontSize = 0.045f, Color = new Color(1f, 0.85f, 0.35f) });
    }

    /// <summary>The room with the four character passes (all off) on its camera, as the game sets them up.</summary>
    public static SceneObject BuildWithPasses(Scene scene, GameConfig config)
    {
        SceneObject cam = Build(scene);
        CharacterPasses.Attach(cam, config, scene.Host);
        return cam;
    }

    private static SceneObject Box(Scene scene, string name, Vector3 pos, Vector3 size, Color color, Texture2D? tex, float tiling)
    {
        SceneObject o = scene.Create(name);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Color = color, Texture = tex, TextureTiling = tiling });
        return o;
    }

    private static SceneObject Shape(Scene scene, string name, Mesh mesh, Vector3 pos, Vector3 size, Color color)
    {
        SceneObject o = scene.Create(name);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color });
        return o;
    }

    private static void Torch(Scene scene, string name, Vector3 pos, bool animated, float min, float max, float speed)
    {
        SceneObject o = scene.Create(name);
        o.Transform.LocalPosition = pos;
        // The midpoint is the steady brightness when no flicker behaviour is added: (2.2 + 3.0) /
        // 2 = 2.6 for the left torch and 2.3 for the right.
        var light = new Light { Type = LightType.Point, Color = new Color(1f, 0.62f, 0.28f), Intensity = (min + max) / 2, Range = 9f };
        o.AddComponent(light);
        if (animated)
        {
            // After "new" the name means the Torch behaviour type, not this method.
            o.AddComponent(new Torch { minIntensity = min, maxIntensity = max, flickerSpeed = speed });
        }
        SceneObject flame = scene.Create(name + " Flame");
        flame.SetParent(o, false);
        // Scales are set on the flame and the stick, not on their parent, so neither distorts the
        // other.
        flame.Transform.LocalScale = new Vector3(0.25f, 0.4f, 0.25f);
        flame.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Color = new Color(1f, 0.75f, 0.3f), Emissive = true });
        SceneObject stick = scene.Create(name + " Stick");
        stick.SetParent(o, false);
        // Relative to the torch: for one at height 2.2 the stick's centre is at 1.75.
        stick.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        stick.Transform.LocalScale = new Vector3(0.12f, 0.6f, 0.12f);
        stick.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder, Color = new Color(0.35f, 0.22f, 0.1f) });
    }

    /// <summary>A grey stone-block texture made in code (mortar lines and per-block shade), tiling seamlessly.</summary>
    public static Texture2D StoneTexture(int size, int seed)
    {
        // The size must be at least 4: below that the block height comes out as 0 and the row
        // division fails. Repeat wrapping lets the pattern run on past the texture's edge.
        var tex = new Texture2D(size, size, FilterMode.Bilinear, WrapMode.Repeat) { Name = "stone" };
        var rng = new System.Random(seed);
        int rowsOfBlocks = 4;
        int bh = size / rowsOfBlocks;
        // Two blocks fit across each row, so the table holds 4 × 2 = 8 shades, indexed as row * 2
        // + column.
        var shade = new float[rowsOfBlocks * 2];
        for (int i = 0; i < shade.Length; i++)
        {
            shade[i] = 0.78f + (float)rng.NextDouble() * 0.22f;
        }
        for (int y = 0; y < size; y++)
        {
            int row = y / bh;
            // Odd rows shift by a quarter of the width, which is half a block, for a brick bond.
            // The remainder taken below wraps the shifted blocks round the edge, and that keeps
            // the left and right sides matching.
            int offset = row % 2 == 0 ? 0 : size / 4;
            for (int x = 0; x < size; x++)
            {
                int xx = (x + offset) % size;
                int col = xx / (size / 2);
                // Two pixels of mortar lie at the start of each block in both directions. At size
                // 64 a block is 32 × 16, so x 0 and 1 and y 0 and 1 are mortar in the first one.
                bool mortar = y % bh < 2 || xx % (size / 2) < 2;
                // Drawn for mortar pixels too, although they ignore it; skipping it there would
                // shift the random sequence and change the later pixels.
                float noise = 0.92f + (float)rng.NextDouble() * 0.08f;
                // Stone lies between about 0.72 (0.78 * 0.92) and 1, well above the mortar's 0.35.
                // The row remainder keeps the index in range when the size is not a multiple of 4:
                // at size 66, y 64 gives row 4, which reuses row 0's shades.
                float v = mortar ? 0.35f : shade[row % rowsOfBlocks * 2 + col] * noise;
                tex.SetPixel(x, y, new Color(v, v, v * 0.97f, 1));
            }
        }
        tex.Apply();
        return tex;
    }
}
