/*
 * Exercises the key table from the player's side, through the menu's options or the pause panel's
 * help, and then proves in play that the chosen keys act. The helpers form a path:
 * OpenKeysFromPause reaches the table, Rebind answers its prompt, BackToPlay closes the screens
 * again, and WalkedForward and Rise measure what a key does to the player. Choices are kept in the
 * host's settings under "Bind" plus the button's name, such as BindJump1, so a test can also plant
 * values there before a run starts. Captions, messages and log lines are checked next to the
 * behaviour.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Menu;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.Tests.World;
using Glyphcrawl.Game.UI;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Tests.UI;

/// <summary>
/// The key table of the options: choosing a key for an action, what happens to a key another action
/// holds, the keys that cannot be taken, the stored keys in the next session, the way back to the usual
/// keys, and the help that shows them.
/// </summary>
[Collection(GameRun.Collection)]
public sealed class KeyRebindingTests
{
    private static SceneObject Root(Scene scene, string name) => scene.Roots.First(r => r.Name == name);

    private static KeysScreenScript Keys(Scene scene) => Root(scene, "KeyBindings").GetComponent<KeysScreenScript>()!;

    /// <summary>
    /// Reads what a key button shows. The button may have several labels as children, so the first
    /// active one is taken.
    /// </summary>
    private static string Caption(Scene scene, string button) =>
        Root(scene, "KeyBindings").FindChild(button)!.Children.Select(c => c.GetComponent<TextLabel>()).First(l => l != null && l.SceneObject.ActiveSelf)!.Text;

    private static string Message(Scene scene) => Keys(scene).Message!.Text;

    /// <summary>
    /// The key is down for one frame and up in the next, so tapping the same key again counts as a
    /// new press.
    /// </summary>
    private static void Tap(GameRun run, Key key)
    {
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(key));
        run.Step(2);
    }

    /// <summary>From play: Escape, the pause panel's "How to play", then "Change keys".</summary>
    private static void OpenKeysFromPause(GameRun run)
    {
        Tap(run, Key.Escape);
        Root(run.Scene, "PausePanel").FindChild("HelpButton")!.GetComponent<Button>()!.Click();
        run.Step();
        Root(run.Scene, "Help").FindChild("ChangeKeys")!.GetComponent<Button>()!.Click();
        run.Step();
        // Escape opened the pause and two clicks led on from it, so three screens now lie over the
        // game. BackToPlay relies on that number.
        Assert.True(Root(run.Scene, "KeyBindings").ActiveSelf);
    }

    /// <summary>Clicks an action's key button and answers the prompt with <paramref name="key"/>.</summary>
    private static void Rebind(GameRun run, string button, Key key)
    {
        Root(run.Scene, "KeyBindings").FindChild(button)!.GetComponent<Button>()!.Click();
        run.Step();
        // The prompt must be up before the key is tapped, or the key would go to the table itself.
        // A refused key leaves the prompt open when this method returns, and the caller has to
        // deal with that.
        Assert.True(Root(run.Scene, "KeyBindings").FindChild("Prompt")!.ActiveSelf);
        Tap(run, key);
    }

    /// <summary>Back from the key table to play: Escape closes the table, then the help, then the pause.</summary>
    private static void BackToPlay(GameRun run)
    {
        // Each tap closes one screen. A prompt still open would use up the first one, and the time
        // scale check at the end would then fail.
        Tap(run, Key.Escape);
        Tap(run, Key.Escape);
        Tap(run, Key.Escape);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }

    /// <summary>
    /// Returns the metres covered along the direction faced at the start; sideways movement does
    /// not count and backward movement is negative. Facing (0, 0, 1), a move of (0.5, 0, 2) gives
    /// 2. The key goes into Held so that it stays down for all the frames, and it is taken out
    /// again before ten more frames let the player come to rest.
    /// </summary>
    private static float WalkedForward(GameRun run, Key key, int frames = 30)
    {
        Vector3 start = run.PlayerObject.Transform.Position;
        Vector3 forward = run.Forward;
        run.Input.Held.KeysHeld.Add(key);
        run.Step(frames);
        run.Input.Held.KeysHeld.Remove(key);
        run.Step(10);
        return Vector3.Dot(run.PlayerObject.Transform.Position - start, forward);
    }

    /// <summary>
    /// Returns the highest point reached in 30 frames above the starting height, so a jump is seen
    /// even if the player has landed again: from 1.0 up to 1.6 and back gives 0.6. A key that does
    /// nothing gives about 0.
    /// </summary>
    private static float Rise(GameRun run, Key key)
    {
        float y = run.PlayerObject.Transform.Position.Y;
        float top = y;
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(key));
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            top = MathF.Max(top, run.PlayerObject.Transform.Position.Y);
        }
        // Time to land, so that the next measurement starts from the floor.
        run.Step(60);
        return top - y;
    }

    [Fact]
    public void A_key_chosen_in_the_menus_key_table_walks_and_is_stored_and_the_old_one_no_longer_does()
    {
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        m.Button("MainMenu/OptionsButton").Click();
        m.Step();
        m.Button("Options/KeysButton").Click();
        m.Step();
        // Forward's first key has the focus: Enter asks, J answers.
        Assert.Equal("Forward1", m.Focused);
        m.Tap(Key.Enter);
        Assert.True(m.Object("KeyBindings/Prompt").ActiveSelf);
        m.Tap(Key.J);
        Assert.False(m.Object("KeyBindings/Prompt").ActiveSelf);
        Assert.Equal("J", Caption(m.Scene, "Forward1"));
        // The key is stored as its number. The default of -1 tells a missing entry apart from 0,
        // which stands for an emptied slot.
        Assert.Equal((int)Key.J, m.Host.Settings.GetInt("BindForward1", -1));

        // Copies the menu's settings and feeds them to a new game, the way a later session would
        // find them.
        var stored = new Dictionary<string, int>(m.Host.Settings.Values);
        using var run = new GameRun(s =>
        {
            foreach ((string k, int v) in stored)
            {
                s.SetInt(k, v);
            }
        });
        run.TurnAround();
        Assert.True(WalkedForward(run, Key.J) > 1f);
        // The absolute value makes walking backwards a failure too.
        Assert.True(MathF.Abs(WalkedForward(run, Key.W)) < 0.05f, "W no longer walks");
        // The second key of the action is left as it was.
        Assert.True(WalkedForward(run, Key.Up) > 1f);
    }

    [Fact]
    public void A_key_another_action_holds_changes_places_with_the_old_key_and_the_line_says_so()
    {
        using var run = new GameRun();
        run.TurnAround();
        OpenKeysFromPause(run);
        Rebind(run, "Forward1", Key.Space);
        Assert.Equal("Space", Caption(run.Scene, "Forward1"));
        // Forward1 held W and Jump1 held Space, so the two trade keys and neither action is left
        // without one.
        Assert.Equal("W", Caption(run.Scene, "Jump1"));
        Assert.Contains("Jump now has W", Message(run.Scene), StringComparison.Ordinal);
        BackToPlay(run);

        Assert.True(WalkedForward(run, Key.Space) > 1f, "Space walks");
        Assert.True(Rise(run, Key.W) > 0.3f, "W jumps");
        Assert.True(Rise(run, Key.Space) < 0.05f, "Space no longer jumps");
    }

    /// <summary>
    /// Each case is a key that already has a fixed job. The prompt names that job, keeps waiting,
    /// and leaves Jump with Space.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, "the menu buttons")]
    [InlineData(Key.Tab, "the menu buttons")]
    [InlineData(Key.F11, "fullscreen")]
    [InlineData(Key.Alpha1, "the Console picture's keys")]
    [InlineData(Key.P, "the Console picture's keys")]
    public void A_key_with_a_fixed_use_is_refused_and_the_prompt_keeps_asking(Key key, string use)
    {
        using var run = new GameRun();
        OpenKeysFromPause(run);
        Rebind(run, "Jump1", key);
        Assert.True(Root(run.Scene, "KeyBindings").FindChild("Prompt")!.ActiveSelf);
        Assert.Contains(use, Message(run.Scene), StringComparison.Ordinal);
        // Slots count from 0 here and from 1 in the button and setting names, so slot 0 of Jump is
        // "Jump1".
        Assert.Equal(Key.Space, ControlBindings.For(run.Host).KeyOf(ControlAction.Jump, 0));
        Assert.False(run.Host.Settings.HasKey("BindJump1"));
        // It still takes the next key.
        Tap(run, Key.K);
        Assert.Equal("K", Caption(run.Scene, "Jump1"));
    }

    [Fact]
    public void Escape_cancels_the_prompt_and_backspace_empties_the_slot()
    {
        using var run = new GameRun();
        OpenKeysFromPause(run);
        Rebind(run, "Map1", Key.Escape);
        Assert.False(Root(run.Scene, "KeyBindings").FindChild("Prompt")!.ActiveSelf);
        Assert.True(Root(run.Scene, "KeyBindings").ActiveSelf, "Escape took only the prompt away");
        Assert.Equal("M", Caption(run.Scene, "Map1"));

        Rebind(run, "Map1", Key.Backspace);
        Assert.Equal("—", Caption(run.Scene, "Map1"));
        // An emptied slot is stored as 0 and not removed, since without an entry the usual key M
        // would come back.
        Assert.Equal(0, run.Host.Settings.GetInt("BindMap1", -1));
        BackToPlay(run);
        Tap(run, Key.M);
        Assert.False(run.Scene.FindComponent<Automap>()!.Shown);
    }

    [Fact]
    public void Stored_keys_work_in_the_next_session_and_broken_ones_keep_the_usual_key()
    {
        using var run = new GameRun(s =>
        {
            // One good entry and three bad ones: 999 is not a key, Escape cannot be taken, and J
            // is already in use by Jump.
            s.SetInt("BindJump1", (int)Key.J);
            s.SetInt("BindMap1", 999);
            s.SetInt("BindThrow1", (int)Key.Escape);
            s.SetInt("BindCarry1", (int)Key.J);
        });
        ControlBindings b = ControlBindings.For(run.Host);
        Assert.Equal(Key.J, b.KeyOf(ControlAction.Jump, 0));
        Assert.Equal(Key.M, b.KeyOf(ControlAction.Map, 0));
        Assert.Equal(Key.G, b.KeyOf(ControlAction.Throw, 0));
        // A repeated key is handled differently from an unusable one: Map and Throw fall back to
        // their usual keys, while Carry is left empty and Jump keeps J.
        Assert.Equal(Key.None, b.KeyOf(ControlAction.Carry, 0));
        Assert.Contains(run.Logged, l => l.Contains("\"BindMap1\" holds 999", StringComparison.Ordinal));
        Assert.Contains(run.Logged, l => l.Contains("\"BindThrow1\"", StringComparison.Ordinal));
        Assert.Contains(run.Logged, l => l.Contains("\"BindCarry1\" gives J a second action", StringComparison.Ordinal));
        Assert.True(Rise(run, Key.J) > 0.3f);
        Tap(run, Key.M);
        Assert.True(run.Scene.FindComponent<Automap>()!.Shown);
    }

    [Fact]
    public void Reset_to_defaults_gives_every_action_its_usual_keys_and_removes_the_stored_ones()
    {
        // One slot holds another key and one is emptied, so the reset has to undo both kinds of
        // change.
        using var run = new GameRun(s =>
        {
            s.SetInt("BindJump1", (int)Key.J);
            s.SetInt("BindForward2", 0);
        });
        OpenKeysFromPause(run);
        Assert.Equal("J", Caption(run.Scene, "Jump1"));
        Root(run.Scene, "KeyBindings").FindChild("Reset")!.GetComponent<Button>()!.Click();
        run.Step();
        Assert.Equal("Space", Caption(run.Scene, "Jump1"));
        Assert.Equal("Up arrow", Caption(run.Scene, "Forward2"));
        // The entries themselves must be gone; storing the usual keys in their place would not
        // pass.
        Assert.DoesNotContain(run.Host.Settings.Values.Keys, k => k.StartsWith("Bind", StringComparison.Ordinal));
    }

    [Fact]
    public void The_help_shows_the_current_keys_in_the_players_language()
    {
        using var run = new GameRun(s =>
        {
            s.SetInt("ENG", 0);
            s.SetInt("RUS", 1);
            s.SetInt("BindJump1", (int)Key.J);
        });
        Tap(run, Key.Escape);
        Root(run.Scene, "PausePanel").FindChild("HelpButton")!.GetComponent<Button>()!.Click();
        run.Step();
        SceneObject help = Root(run.Scene, "Help");
        Assert.True(help.FindChild("Keys3RUS")!.ActiveSelf);
        Assert.Equal("J", help.FindChild("Keys3RUS")!.GetComponent<TextLabel>()!.Text);
        // The two keys of one action are joined by a slash and the actions by commas, so the line
        // covers forward, back, left and right.
        Assert.Equal("W / Стрелка вверх, S / Стрелка вниз, A, D", help.FindChild("Keys1RUS")!.GetComponent<TextLabel>()!.Text);

        help.FindChild("ChangeKeys")!.GetComponent<Button>()!.Click();
        run.Step();
        // Changes the key while the help waits underneath, so the help has to refresh its text
        // when it is shown again.
        Rebind(run, "Jump1", Key.Space);
        Tap(run, Key.Escape);
        Assert.True(help.ActiveSelf, "the key table goes back to the help that opened it");
        Assert.Equal("Пробел", help.FindChild("Keys3RUS")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_strike_key_strikes_the_enemy_at_the_crosshair()
    {
        using var run = new GameRun(s => s.SetInt("BindStrike1", (int)Key.E));
        run.TurnAround();
        run.Touch("WeaponSword");
        // Plenty of durability, so that the sword cannot wear out before the strike that counts.
        run.Player.Attack = 1_000;
        SceneObject template = GamePrefabs.EnemyTemplate();
        // Set on the template before the enemy is placed. Without gravity, and with MoveSpeed at 0
        // further down, it stays 2 m ahead at the crosshair.
        template.GetComponent<Engine.Physics.Rigidbody>()!.UseGravity = false;
        SceneObject enemy = run.PlaceAhead(template, 2f);
        run.Step();
        Enemy e = enemy.GetComponent<Enemy>()!;
        e.MoveSpeed = 0;
        int lives = e.Lives;
        // The pointer stays free (the keyboard-turning scheme): only the key strikes.
        Tap(run, Key.LeftControl);
        // Left Control does not strike in this run, and the unchanged count also shows that
        // nothing else is costing the enemy lives before E is tried.
        Assert.Equal(lives, e.Lives);
        Tap(run, Key.E);
        Assert.True(e.Lives < lives, "E strikes");
    }
}
