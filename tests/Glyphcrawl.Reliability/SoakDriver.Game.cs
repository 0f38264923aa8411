using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Reliability;

/// <summary>Play in the game scene: walking to things, the pause panel and its options, the trader, deaths and continues, the autopilot's turns.</summary>
public sealed partial class SoakDriver
{
    /// <summary>The run is at a stop: an end-of-run screen, a pause, an ad.</summary>
    private bool AtStop(PlayerScript p) =>
        p.BGWIN is { ActiveSelf: true } || p.BGGAMEOVER is { ActiveSelf: true } || Host!.Clock.TimeScale <= 0f || AdOnScreen;

    /// <summary>Out of the pause panel (and its options) and the shop, back to play. Sets <see cref="Ok"/>.</summary>
    internal IEnumerable EnsurePlaying()
    {
        LetGoOfEverything();
        // A scene just loaded has not started yet: its player has no controller and the time scale is the last scene's.
        yield return Until(() => SceneFrames > 2, 10);
        for (int attempt = 0; attempt < 10; attempt++)
        {
            PlayerScript? p = Player;
            if (p == null || p.BGWIN is { ActiveSelf: true } || p.BGGAMEOVER is { ActiveSelf: true })
            {
                Ok = false;
                yield break;
            }
            if (Shown("Options") || Shown("PausePanel") || Shown("Help") || Shown("KeyBindings"))
            {
                yield return Tap(Key.Escape, 2);
            }
            else if (Host!.Clock.TimeScale > 0f)
            {
                Ok = true;
                yield break;
            }
            else
            {
                yield return null;
            }
        }
        Ok = false;
    }

    /// <summary>
    /// Walks the player towards a point: turns with the right stick, walks with W (or the left stick) while
    /// facing it, jumps when stuck. Ends within <paramref name="near"/> metres on the ground, when
    /// <paramref name="done"/> holds, or at a stop. Sets <see cref="Ok"/>.
    /// </summary>
    internal IEnumerable WalkTo(Func<Vector3?> target, float near, int frames, Func<bool>? done = null)
    {
        Ok = false;
        Vector3 stuckFrom = Player?.Transform.Position ?? Vector3.Zero;
        bool stick = Rng.Next(2) == 0;
        for (int i = 0; i < frames; i++)
        {
            PlayerScript? p = Player;
            if (done?.Invoke() == true)
            {
                Ok = true;
                break;
            }
            if (p?.fpc == null || AtStop(p) || target() is not Vector3 t)
            {
                break;
            }
            Vector3 to = t - p.Transform.Position;
            to.Y = 0f;
            if (to.Length() < near)
            {
                Ok = true;
                break;
            }
            float wanted = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            float error = ((wanted - p.fpc.Yaw) % 360f + 540f) % 360f - 180f;
            float turn = Math.Clamp(error / Math.Max(0.1f, p.fpc.LookSensitivityX), -1f, 1f);
            float level = Math.Clamp(p.fpc.Pitch / Math.Max(0.1f, p.fpc.LookSensitivityY), -1f, 1f);
            bool facing = MathF.Abs(error) < 35f;
            Stick(stick && facing ? new Vector2(0f, 1f) : Vector2.Zero, new Vector2(turn, level));
            if (!stick && facing)
            {
                Hold(Key.W);
            }
            else
            {
                Release(Key.W);
            }
            if (i % 60 == 0)
            {
                Trace?.WriteLine($"{Frame} [{Doing}] walking at {p.Transform.Position} to {t}, heading off by {error:0} degrees");
            }
            if (i % 90 == 89)
            {
                if (Vector3.Distance(stuckFrom, p.Transform.Position) < 0.3f && facing)
                {
                    _tapped.Add(Key.Space);
                }
                stuckFrom = p.Transform.Position;
            }
            yield return null;
        }
        Release(Key.W);
        Stick(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>
    /// Play from the start of a run: the soak's walks go in straight lines from the entrance, so a player
    /// who has wandered off starts a new run (the options' "New run", as a player can). Sets <see cref="Ok"/>.
    /// </summary>
    internal IEnumerable FreshRun()
    {
        yield return EnsurePlaying();
        if (Ok && Player is PlayerScript p && Vector3.Distance(p.Transform.Position, GameScene.PlayerStart) > 2.5f)
        {
            yield return NewRunFromHere();
            yield return Frames(2);
            yield return EnsurePlaying();
        }
    }

    /// <summary>Picks up the three keys and walks into the exit. Tries a new run after a death. Sets <see cref="Ok"/>.</summary>
    internal IEnumerable WinRun()
    {
        Doing = "win";
        for (int attempt = 0; attempt < 3; attempt++)
        {
            yield return FreshRun();
            if (Player is not PlayerScript p)
            {
                break;
            }
            foreach (string key in new[] { GameTags.KeyWhite, GameTags.KeyBlue, GameTags.KeyRed })
            {
                yield return WalkTo(() => Scene.FindWithTag(key)?.Transform.Position, 0.2f, 1500, () => HasKey(p, key));
            }
            yield return WalkTo(() => Scene.FindWithTag(GameTags.GameEnd)?.Transform.Position, 0.05f, 1500, () => p.BGWIN is { ActiveSelf: true });
            if (p.BGWIN is { ActiveSelf: true })
            {
                Ok = true;
                yield break;
            }
            yield return NewRunFromHere();
        }
        Ok = false;
    }

    private static bool HasKey(PlayerScript p, string key) => key switch
    {
        GameTags.KeyWhite => p.WhiteKeyGet,
        GameTags.KeyBlue => p.BlueKeyGet,
        _ => p.RedKeyGet,
    };

    /// <summary>A new run from an end-of-run screen, the pause panel's options or play.</summary>
    private IEnumerable NewRunFromHere()
    {
        PlayerScript? p = Player;
        int loads = Host!.Scenes.LoadCount;
        if (p?.BGGAMEOVER is { ActiveSelf: true })
        {
            yield return Press(ButtonAt("BGGAMEOVER/Restart"));
        }
        else if (p?.BGWIN is { ActiveSelf: true })
        {
            yield return ShowWinPanel();
            yield return Press(ButtonAt("BGWIN/Restart"));
        }
        else
        {
            yield return EnsurePlaying();
            yield return Tap(Key.Escape, 2);
            yield return Press(ButtonAt("PausePanel/NewRun"));
        }
        yield return Until(() => Host.Scenes.LoadCount != loads, 30);
    }

    /// <summary>The trader: walk into him, buy what the spendable score allows (each purchase checked on his balance), walk away.</summary>
    internal IEnumerable ShopVisit(int purchases)
    {
        Doing = "shop";
        yield return FreshRun();
        if (Player is not PlayerScript p || p.TraderGO == null)
        {
            yield break;
        }
        SceneObject trader = p.TraderGO;
        yield return WalkTo(() => trader.Transform.Position, 0.3f, 900, () => Shown("Shop"));
        if (!Shown("Shop"))
        {
            if (!AtStop(p))
            {
                Tally.Fail(Frame, "walking into the trader did not open his shop");
            }
            yield break;
        }
        // Leaning on the trader keeps the shop open.
        Hold(Key.W);
        var wares = new (string Button, int Price)[]
        {
            ("BuyApple", PlayerScript.ApplePrice), ("BuySpeed", PlayerScript.SpeedPrice), ("BuyGravity", PlayerScript.GravityPrice),
            ("BuyImmortal", PlayerScript.ImmortalPrice), ("BuyChest", PlayerScript.ChestPrice),
        };
        for (int i = 0; i < purchases && Shown("Shop"); i++)
        {
            var affordable = wares.Where(w => w.Price <= p.ScoresWin).ToList();
            if (affordable.Count == 0)
            {
                Tally.Event("shop with too little gold");
                break;
            }
            (string name, int price) = Pick(affordable);
            int before = p.ScoresWin;
            Doing = "purchase";
            yield return Press(ButtonAt($"Shop/{name}"));
            yield return Frames(2);
            Doing = "shop";
            if (!Ok || !Shown("Shop"))
            {
                continue;
            }
            // The account follows the bank as the driver sees it (Watch); here the price is checked.
            if (p.ScoresWin == before - price)
            {
                Tally.Event("purchase");
            }
            else
            {
                Tally.Fail(Frame, $"buying {name} for {price} took the spendable score from {before} to {p.ScoresWin}");
            }
        }
        Release(Key.W);
        Hold(Key.S);
        yield return Frames(45);
        Release(Key.S);
    }

    /// <summary>Walks into the spike trap; on the game-over screen, continues after a rewarded ad (or not), then plays on or starts again.</summary>
    internal IEnumerable DeathRun()
    {
        Doing = "death";
        yield return FreshRun();
        if (Player is not PlayerScript p || Scene.FindWithTag(GameTags.GameEnd) is not SceneObject exit)
        {
            yield break;
        }
        // The trap in the soak level's long room (the side rooms have traps of their own): the room runs
        // 4 m either side of the exit's line and 17.3 m back from it. First along the line, then to the trap.
        Vector3 e = exit.Transform.Position;
        SceneObject? trap = Scene.Registered<Collider>().Select(c => c.SceneObject)
            .FirstOrDefault(o => o.Name == "Spikes" && o.ActiveInHierarchy && MathF.Abs(o.Transform.Position.X - e.X) < 4f && o.Transform.Position.Z < e.Z && o.Transform.Position.Z > e.Z - 17.3f);
        if (trap == null)
        {
            Tally.Fail(Frame, "the level has no spike trap");
            yield break;
        }
        Vector3 line = new(exit.Transform.Position.X, trap.Transform.Position.Y, trap.Transform.Position.Z);
        yield return WalkTo(() => line, 0.5f, 900, () => p.BGGAMEOVER is { ActiveSelf: true });
        yield return WalkTo(() => trap.Transform.Position, 0.05f, 600, () => p.BGGAMEOVER is { ActiveSelf: true });
        // Over the trap in the air (a jump, the trader's feather): it ends the run once the feet come down.
        yield return Until(() => p.BGGAMEOVER is { ActiveSelf: true } || AtStop(p), 600);
        if (p.BGGAMEOVER is not { ActiveSelf: true })
        {
            if (!AtStop(p))
            {
                Tally.Fail(Frame, "walking into the spike trap did not end the run");
            }
            yield break;
        }
        yield return Until(() => !AdOnScreen, 60);
        yield return Frames(Rng.Next(20, 120));
        if (ButtonAt("BGGAMEOVER/Continue") is Button continueButton && Rng.Next(4) > 0)
        {
            yield return Press(continueButton);
            // The ad comes up and is dealt with; a continue stops on the pause panel.
            yield return Frames(5);
            yield return Until(() => !AdOnScreen, 1200);
            if (p.BGGAMEOVER is { ActiveSelf: false } && Shown("PausePanel"))
            {
                yield return Frames(Rng.Next(10, 90));
                yield return EnsurePlaying();
                yield return Frames(Rng.Next(60, 300));
                yield break;
            }
        }
        if (p.BGGAMEOVER is { ActiveSelf: true })
        {
            yield return Rng.Next(3) == 0 ? ToMenu() : NewRunFromHere();
        }
    }

    /// <summary>The pause panel: sometimes its options (sometimes the headset view for a while), then play again.</summary>
    internal IEnumerable PauseVisit()
    {
        Doing = "pause";
        yield return EnsurePlaying();
        if (!Ok)
        {
            yield break;
        }
        yield return Rng.Next(2) == 0 ? Tap(Key.Escape, 2) : TapPad(PadButton.Start);
        yield return Until(() => Shown("PausePanel"), 10);
        if (!Ok)
        {
            Tally.Fail(Frame, "Escape did not pause the game");
            yield break;
        }
        yield return Frames(Rng.Next(20, 120));
        if (Rng.Next(3) > 0)
        {
            yield return Press(ButtonAt("PausePanel/OptionsButton"));
            yield return Until(() => Shown("Options"), 10);
            if (!Ok)
            {
                Tally.Fail(Frame, "the pause panel's options button did not open the options");
                yield break;
            }
            yield return ChangeOptions(Rng.Next(1, 4));
            if (Rng.Next(3) == 0)
            {
                yield return KeysVisit();
            }
            bool headset = Rng.Next(3) == 0;
            if (headset)
            {
                yield return Press(ButtonAt("Options/Display2"));
                yield return Until(() => Host!.Stereo.Enabled, 10);
            }
            yield return LeaveOptions();
            if (headset && Host!.Stereo.Enabled)
            {
                // Play on in the headset view for a while, the autopilot at the controls.
                yield return EnsurePlaying();
                yield return AutopilotTurn(Rng.Next(300, 900));
                yield return ToFlat();
                yield return EnsurePlaying();
                yield break;
            }
        }
        else if (Rng.Next(2) == 0)
        {
            yield return Press(ButtonAt("PausePanel/HelpButton"));
            yield return Until(() => Shown("Help"), 10);
            if (!Ok)
            {
                Tally.Fail(Frame, "the pause panel's help button did not open the help");
                yield break;
            }
            yield return Frames(Rng.Next(30, 200));
            yield return Tap(Key.Escape, 2);
            yield return Until(() => Shown("PausePanel"), 10);
            if (!Ok)
            {
                Tally.Fail(Frame, "Escape on the help did not go back to the pause panel");
                yield break;
            }
        }
        if (Rng.Next(2) == 0)
        {
            yield return Press(ButtonAt("PausePanel/Resume"));
        }
        else
        {
            yield return Tap(Key.Escape, 2);
        }
        yield return Until(() => !Shown("PausePanel") && Host!.Clock.TimeScale > 0f, 10);
        if (!Ok)
        {
            Tally.Fail(Frame, "the game did not resume from the pause panel");
        }
    }

    /// <summary>The automap: shown with M or the gamepad's Back, walked about with for a while, put away again.</summary>
    internal IEnumerable MapVisit()
    {
        Doing = "map";
        yield return EnsurePlaying();
        if (Scene.FindComponent<Automap>() is not Automap map)
        {
            yield break;
        }
        if (map.Shown)
        {
            // Left up by the monkey.
            yield return Tap(Key.M);
        }
        yield return Rng.Next(2) == 0 ? Tap(Key.M) : TapPad(PadButton.Select);
        yield return Until(() => map.Shown, 10);
        if (!Ok)
        {
            Tally.Fail(Frame, "M did not show the map");
            yield break;
        }
        Hold(Key.W);
        Stick(Vector2.Zero, new Vector2(0.3f, 0f));
        yield return Frames(Rng.Next(60, 240));
        LetGoOfEverything();
        yield return Rng.Next(2) == 0 ? Tap(Key.M) : TapPad(PadButton.Select);
        yield return Until(() => !map.Shown, 10);
        if (!Ok && !AtStop(Player!))
        {
            Tally.Fail(Frame, "M did not put the map away");
        }
    }

    /// <summary>The autopilot plays for a while (until the run stops); then the driver takes the controls back.</summary>
    internal IEnumerable AutopilotTurn(int frames)
    {
        Doing = "autopilot";
        if (Player == null || Scene.FindComponent<Autopilot>() is not Autopilot pilot)
        {
            yield break;
        }
        LetGoOfEverything();
        Tally.Event("autopilot turn");
        if (AutopilotControls != null)
        {
            AutopilotControls.Host = Host;
        }
        pilot.Enabled = true;
        for (int i = 0; i < frames && Player is PlayerScript p && !AtStop(p) && !Shown("Shop"); i++)
        {
            yield return null;
        }
        if (pilot.Host != null && !pilot.SceneObject.IsDestroyed)
        {
            pilot.Enabled = false;
        }
        HandsOff();
    }
}
