using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Animation;
using Glyphcrawl.Game.Movement;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Replay;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The game scene's replay: the replay player with its recorders, the free viewing camera, the
/// viewer's bar on the win screen, and the animators of the objects the replay shows.
/// </summary>
public static partial class GameScene
{
    /// <summary>Frames of history: the last 20 seconds of play at 60 frames a second.</summary>
    public const int ReplayFrames = 1200;

    private static readonly Color BarBack = new(0.02f, 0.02f, 0.06f, 0.78f);

    private static void BuildReplay(Scene scene, GameConfig config, PlayerScript refs, SceneObject player)
    {
        // The viewer's controls act before the replay player steps the records, so a key or a drag shows in the same frame.
        var viewer = new ReplayViewer();
        scene.Create("ReplayControls").AddComponent(viewer);
        SceneObject record = scene.Create("Record");
        var replay = new ReplayPlayer { max_lenght = ReplayFrames };
        record.AddComponent(replay);
        refs.Record = record;

        Camera playerCamera = refs.Camera!.SceneObject.GetComponent<Camera>()!;
        (SceneObject freeBase, cameraMove freeFly, Camera freeCamera) = BuildFreeCamera(scene, config, playerCamera);
        replay.kameralar = new List<Camera> { playerCamera, freeCamera };

        scene.Create("Animations").AddComponent(new GameAnimations());
        PlayerScript.AnimateHeldWeapons(refs);
        record.AddComponent(new ReplayRecorders
        {
            oynatici = replay,
            Recorded = new List<SceneObject?> { player, refs.Axe, refs.Knife, refs.Wood, refs.Sword, refs.Mace, refs.Pitchfork, refs.PoleAxe, refs.PickAxe, refs.Bone },
            RecordedUnheld = new List<SceneObject?> { playerCamera.SceneObject },
            MovingNames = WorldPrefabs.MovingNames.ToList(),
        });

        BuildViewer(scene, refs, replay, viewer, playerCamera, freeBase, freeFly, freeCamera);
    }

    /// <summary>The free camera: a base placed at the player's view when first used, the flying rig, and the view that the keys turn and zoom.</summary>
    private static (SceneObject Base, cameraMove Fly, Camera Camera) BuildFreeCamera(Scene scene, GameConfig config, Camera like)
    {
        SceneObject freeBase = scene.Create("FreeCameraBase");
        var rig = new SceneObject("FreeCamera");
        var fly = new cameraMove { mSpeed = 6f, realTime = true, Enabled = false };
        rig.AddComponent(fly);
        freeBase.AddChild(rig);
        var view = new SceneObject("FreeView");
        var camera = new Camera { FieldOfView = like.FieldOfView, NearClip = like.NearClip, FarClip = like.FarClip, BackgroundColor = like.BackgroundColor, Enabled = false };
        view.AddComponent(camera);
        rig.AddChild(view);
        CharacterPasses.Attach(view, config, scene.Host);
        return (freeBase, fly, camera);
    }

    private static void BuildViewer(Scene scene, PlayerScript refs, ReplayPlayer replay, ReplayViewer viewer, Camera playerCamera, SceneObject freeBase, cameraMove freeFly, Camera freeCamera)
    {
        const float top = 0.845f;
        SceneObject bar = Root(scene, "ReplayViewer", active: false);
        bar.AddComponent(new ImageWidget { Position = new(0f, top), Size = new(1f, 1f - top), Color = BarBack, Order = 50 });
        Label(bar, "Title", "REPLAY", new(0.02f, top + 0.008f), new(0.1f, 0.03f), 0.024f, Caption, order: 51);

        viewer.Player = replay;
        viewer.Bar = bar;
        viewer.Win = refs.BGWIN;
        viewer.PlayerCamera = playerCamera;
        viewer.FreeCamera = freeCamera;
        viewer.FreeBase = freeBase;
        viewer.FreeFly = freeFly;
        viewer.CameraNames = new() { "player", "free" };
        viewer.CameraNamesRUS = new() { "игрок", "свободный" };
        const float row = top + 0.04f;
        const float h = 0.05f;
        ButtonObject(bar, "Restart", "Replay", new(0.02f, row), new(0.09f, h), replay.Replay, order: 52);
        ButtonObject(bar, "Pause", "Pause", new(0.12f, row), new(0.08f, h), replay.Pause, order: 52);
        ButtonObject(bar, "Play", "Play", new(0.21f, row), new(0.08f, h), viewer.PlayOrRestart, order: 52);
        ButtonObject(bar, "Leave", "Leave replay", new(0.30f, row), new(0.11f, h), replay.Exit, order: 52);

        var slider = new Slider { Position = new(0.43f, row + 0.012f), Size = new(0.41f, 0.026f), MinValue = 0f, MaxValue = 1f, Color = new Color(0.35f, 0.8f, 0.5f), Order = 52 };
        bar.AddChild(new SceneObject("Position")).AddComponent(slider);
        replay.slider = slider;
        viewer.Slider = slider;
        viewer.TimeLabel = Label(bar, "Time", string.Empty, new(0.85f, row), new(0.14f, h), 0.026f, Number, order: 52).GetComponent<TextLabel>();

        const float row2 = row + 0.058f;
        viewer.CameraButton = ButtonObject(bar, "Camera", "View: player (V)", new(0.02f, row2), new(0.17f, 0.042f), replay.Camera_Change, order: 52).GetComponent<Button>();
        viewer.PanelButton = ButtonObject(bar, "Panel", "Hide panel", new(0.2f, row2), new(0.11f, 0.042f), viewer.TogglePanel, order: 52).GetComponent<Button>();
        const string hint = "K/Space pause · J/L step, hold to scrub (Shift: 1 s) · Backspace restart · V camera · Z/X zoom · Q/E/R/T turn · WASD fly the free camera · pad: A, LB/RB, Back, Y";
        const float hintWidth = 0.66f;
        const float hintSize = 0.018f;
        Label(bar, "Keys", TextWrap.Wrap(hint, TextWrap.Columns(hintWidth, hintSize)), new(0.325f, row2 - 0.004f), new(hintWidth, 0.05f), hintSize, new Color(0.75f, 0.8f, 0.9f), order: 52);
        // The headset view has no mouse: the bar's buttons are pressed by looking at them, like the win screen's.
        Gaze(bar, "Restart", "Pause", "Play", "Leave", "Camera", "Panel");
    }
}
