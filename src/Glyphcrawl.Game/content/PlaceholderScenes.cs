/*
 * Fills a scene in code with a camera, a light, a floor, a crate and a title. BuildMenu gets all
 * of that from BuildRoom, then adds a hint object carrying both the prompt text and the behaviour
 * that polls input each frame and loads the game scene.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>Simple scenes used until the real menu and game scenes are built.</summary>
public static class PlaceholderScenes
{
    public static void BuildMenu(Scene scene)
    {
        BuildRoom(scene, "GLYPHCRAWL");
        SceneObject hint = scene.Create("Hint");
        hint.AddComponent(new TextLabel { Text = "Press Enter to descend", Position = new Vector2(0.3f, 0.6f), Size = new Vector2(0.4f, 0.06f), FontSize = 0.04f, Align = TextAlign.Center });
        // Added here and not in BuildRoom, so a room built on its own shows its title but doesn't
        // react to Enter.
        hint.AddComponent(new StartOnEnter());
    }

    public static void BuildRoom(Scene scene, string title)
    {
        SceneObject cam = scene.Create(ObjectNames.MainCamera, GameTags.MainCamera);
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, -4);
        cam.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 60 });

        SceneObject sun = scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 0.6f });

        SceneObject floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(10, 0.2f, 10);
        floor.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Color = new Color(0.35f, 0.3f, 0.25f) });

        SceneObject crate = scene.Create("Crate");
        // With a unit box centred on its origin, the floor's top is at 0.2 / 2 = 0.1 and the crate
        // spans 0.1 to 1.1, so it rests on the floor; change either height and the other must
        // follow.
        crate.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        crate.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Color = new Color(0.6f, 0.4f, 0.2f) });

        SceneObject label = scene.Create("Title");
        label.AddComponent(new TextLabel { Text = title, Position = new Vector2(0.25f, 0.1f), Size = new Vector2(0.5f, 0.1f), FontSize = 0.08f, Align = TextAlign.Center, Color = new Color(1f, 0.85f, 0.3f) });
    }

    /// <summary>Starts the game scene when Enter is pressed.</summary>
    private sealed class StartOnEnter : Behaviour
    {
        protected override void OnFrame()
        {
            // Key and button share one condition, so both going down in the same frame still
            // request a single load.
            if (Input.GetKeyDown(Key.Enter) || Input.GetButtonDown("Submit"))
            {
                Scenes.LoadScene(GameSetup.GameIndex);
            }
        }
    }
}
