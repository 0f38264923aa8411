using System.Globalization;
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Levelgen;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Tests.Menu;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.Content;

/// <summary>
/// From the menu into a run, as a player starts one: Play by the keyboard, the loading bar, the game
/// scene; then a scripted minute of play (capture the mouse, turn into the entrance room, take the weapon
/// there, walk on through the north door striking what comes), and what the HUD and the settings store
/// say afterwards.
/// </summary>
[Collection(GameRun.Collection)]
public sealed class EndToEndTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Degrees of turn per pixel of mouse movement at the usual sensitivity.</summary>
    private const float DegreesPerPixel = 0.7f;

    [Fact]
    public void Play_from_the_menu_loads_the_game_and_a_scripted_minute_shows_on_the_hud_and_in_the_store()
    {
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        Assert.Equal("Play", m.Focused);
        m.Input.At(m.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Enter));
        m.Step();
        Assert.True(m.Object("Loading/LoadingBG").ActiveSelf, "the loading screen shows at once");
        Assert.False(m.Host.Ads.IsShowingFullScreenAd);
        for (int i = 0; i < 60 && m.Scene.Name == "menu"; i++)
        {
            m.Step();
        }
        Assert.Equal("game", m.Scene.Name);
        m.Step(2);

        Scene scene = m.Scene;
        SceneObject playerObject = scene.Find("Player")!;
        PlayerScript player = playerObject.GetComponent<PlayerScript>()!;
        FirstPersonController fpc = playerObject.GetComponent<FirstPersonController>()!;
        int startLives = player.Lives;
        Assert.InRange(startLives, 3, 6);

        // A click in the view captures the mouse for looking.
        var middle = new Vector2(Width / 2f, Height / 2f);
        m.Input.Held.PointerPosition = middle;
        m.Input.At(m.Host.Clock.FrameCount, r => r.PointerHeld[0] = true);
        m.Step(2);
        Assert.True(m.Host.Input.PointerCaptured);

        // Turn towards the entrance's weapon and walk to it.
        SceneObject spot = scene.AllObjects().First(o => o.Name == LevelPrefabs.RandomSturdyWeapon && o.Parent?.Name == "Objects");
        Vector3 weapon = spot.Children[0].Transform.Position;
        WalkTo(m, fpc, playerObject, weapon, seconds: 4f);
        Assert.True(player.armed, "the weapon at the entrance is taken");

        // On through the north door into the first passage, then holding the ground there for the rest of the
        // minute: facing what comes, striking it once it is in reach and stepping back from it.
        long start = m.Host.Clock.FrameCount;
        long end = start + 60 * 50;
        while (m.Host.Clock.FrameCount < end && GameScene(m) == "playing")
        {
            long f = m.Host.Clock.FrameCount;
            Vector3 eye = player.Camera!.Position;
            SceneObject? foe = scene.FindAllWithTag("Enemy").Concat(scene.FindAllWithTag("BatEnemy"))
                .Where(e => Vector3.Distance(e.Transform.Position, eye) < 9f)
                .OrderBy(e => Vector3.Distance(e.Transform.Position, eye)).FirstOrDefault();
            float wantYaw = 0f, wantPitch = 5f;
            float reach = float.MaxValue;
            if (foe != null)
            {
                Bounds b = foe.GetComponent<Collider>()!.WorldBounds;
                Vector3 d = (b.Min + b.Max) / 2f - eye;
                wantYaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                wantPitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
                reach = new Vector2(d.X, d.Z).Length();
            }
            float turn = Math.Clamp(Signed(wantYaw - fpc.Yaw), -5f, 5f);
            float tilt = Math.Clamp(wantPitch - fpc.Pitch, -5f, 5f);
            bool walking = f - start < 60 * 5 && foe == null;
            bool strike = reach < 2.7f && MathF.Abs(Signed(wantYaw - fpc.Yaw)) < 10f && f % 8 < 2;
            bool back = reach < 1.8f;
            m.Input.At(f, r =>
            {
                r.PointerDelta = new Vector2(turn, tilt) / DegreesPerPixel;
                if (walking)
                {
                    r.KeysHeld.Add(Key.W);
                }
                if (back)
                {
                    r.KeysHeld.Add(Key.S);
                }
                r.PointerHeld[0] = strike;
            });
            m.Step();
        }

        Assert.True(GameScene(m) == "playing", $"{GameScene(m)} at {m.Host.Clock.FrameCount}: {m.Host.SummaryLine(m.Host.Clock.FrameCount)}");

        // The HUD says what the run holds.
        string Text(TextLabel? l) => l?.Text ?? "(none)";
        Assert.Equal(player.Lives.ToString(CultureInfo.InvariantCulture), Text(player.LivesText));
        Assert.Equal(player.Scores.ToString(CultureInfo.InvariantCulture), Text(player.ScoresText));
        Assert.Equal(player.armed ? player.Attack.ToString(CultureInfo.InvariantCulture) : string.Empty, Text(player.WeaponLive));
        Assert.Equal(" 0", Text(player.ScoresTable));
        Assert.Equal(player.WhiteKeyGet, player.KeyWhite!.ActiveSelf);
        Assert.Equal(player.BlueKeyGet, player.KeyBlue!.ActiveSelf);
        Assert.Equal(player.RedKeyGet, player.KeyRed!.ActiveSelf);
        int held = (player.WhiteKeyGet ? 1 : 0) | (player.BlueKeyGet ? 2 : 0) | (player.RedKeyGet ? 4 : 0);
        Assert.Equal(KeyStatus.TextFor(held, russian: false), scene.Find("UI/KeysInfo")!.GetComponent<TextLabel>()!.Text);
        Assert.True(player.Scores > 0, "a minute on the main way gathers coins and kills");

        // The store: the first launch's choices, and nothing banked while the run goes on.
        var store = m.Host.Settings;
        Assert.Equal(0, store.GetInt("Scores", -1));
        Assert.Equal((1, 0), (store.GetInt("ENG", -1), store.GetInt("RUS", -1)));
        Assert.Equal((1, 0, 0), (store.GetInt("Joystick", -1), store.GetInt("Touch", -1), store.GetInt("Mixed", -1)));
        // Nothing adds to the score counter, so its running total stays at nothing.
        Assert.Equal(0, store.GetInt("FullScore", 0));
        Assert.DoesNotContain(store.Values.Keys, k => k.StartsWith("Bind", StringComparison.Ordinal));
    }

    private static string GameScene(MenuRun m) => Glyphcrawl.Game.Content.GameScene.RunState(m.Host, m.Scene.Find("Player")!.GetComponent<PlayerScript>()!);

    private static float Signed(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>Turns to face <paramref name="to"/> and walks there with W, as a player at the keyboard and mouse.</summary>
    private static void WalkTo(MenuRun m, FirstPersonController fpc, SceneObject player, Vector3 to, float seconds)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Vector3 d = to - player.Transform.Position;
            if (new Vector2(d.X, d.Z).Length() < 0.3f)
            {
                break;
            }
            float want = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float turn = Math.Clamp(Signed(want - fpc.Yaw), -6f, 6f);
            bool facing = MathF.Abs(Signed(want - fpc.Yaw)) < 20f;
            m.Input.At(m.Host.Clock.FrameCount, r =>
            {
                r.PointerDelta = new Vector2(turn / DegreesPerPixel, 0);
                if (facing)
                {
                    r.KeysHeld.Add(Key.W);
                }
            });
            m.Step();
        }
        m.Step(5);
    }
}
