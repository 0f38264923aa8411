using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Director;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The developer panel of a run started with <c>--dev</c>: F10 shows and hides it (and frees the
/// pointer for its buttons). It holds the operations that would be cheating in play (free score, free
/// lives, a new weapon strength, a new level around the player) and the ad and scene tools a
/// developer tries things with. It is never built in a plain run.
/// </summary>
public sealed class DevPanel : Behaviour
{
    public const Key ToggleKey = Key.F10;

    public SceneObject? Panel;

    /// <summary>Every control of the panel: its caption and what it does.</summary>
    public static IReadOnlyList<(string Name, string Caption, Action<PlayerScript> Act)> Controls { get; } = new (string, string, Action<PlayerScript>)[]
    {
        ("AddScore777", "+777 run score", p => p.AddScore777()),
        ("AddLives", "+1 or 2 lives", p => p.AddLives()),
        ("AddAttack", "New weapon strength (1-19)", p => p.AddAttack()),
        ("RestartLevel", "New level, back to the start", RestartLevel),
        ("RestartScene", "Reload the scene", p => p.Director?.GetComponent<DirectorScript>()?.RestartScene()),
        ("ShowRewardedAd", "Rewarded ad, paid at once", p => Ads(p)?.ShowRewardedAd()),
        ("ShowReward", "Rewarded ad, no reward", p => Ads(p)?.ShowReward()),
        ("RequestAndLoadRewardedAd", "Load a rewarded ad", p => Ads(p)?.RequestAndLoadRewardedAd()),
        ("DestroyBanner", "Remove the banner", p => Ads(p)?.DestroyBanner()),
        ("ExitGame", "Quit", p => p.Director?.GetComponent<DirectorScript>()?.ExitGame()),
    };

    public bool Shown => Panel is { ActiveSelf: true };

    public static void Build(Scene scene, PlayerScript player)
    {
        var panel = new SceneObject("DevPanel");
        panel.SetActive(false);
        const float left = 0.72f;
        const float width = 0.26f;
        float rowHeight = 0.058f;
        float top = 0.16f;
        panel.AddComponent(new ImageWidget { Position = new Vector2(left, top), Size = new Vector2(width, 0.07f + Controls.Count * rowHeight), Color = new Color(0.06f, 0.02f, 0.02f, 0.88f), Order = 50 });
        var title = new SceneObject("Title");
        title.AddComponent(new TextLabel { Text = "DEVELOPER (F10)", Position = new Vector2(left, top + 0.005f), Size = new Vector2(width, 0.05f), FontSize = 0.03f, Color = new Color(1f, 0.5f, 0.4f), Align = TextAlign.Center, Order = 51 });
        panel.AddChild(title);
        for (int i = 0; i < Controls.Count; i++)
        {
            (string name, string caption, Action<PlayerScript> act) = Controls[i];
            var b = new SceneObject(name);
            b.AddComponent(new Button
            {
                Label = caption,
                Position = new Vector2(left + 0.01f, top + 0.06f + i * rowHeight),
                Size = new Vector2(width - 0.02f, rowHeight - 0.008f),
                OnClick = () => act(player),
                Order = 52,
            });
            panel.AddChild(b);
        }
        scene.Add(panel);
        scene.Create("DevTools").AddComponent(new DevPanel { Panel = panel });
    }

    protected override void OnFrame()
    {
        if (Panel == null)
        {
            return;
        }
        if (Input.GetKeyDown(ToggleKey))
        {
            Panel.SetActive(!Panel.ActiveSelf);
        }
        if (Panel.ActiveSelf && Input.PointerCaptured)
        {
            // Its buttons need the pointer.
            Input.PointerCaptured = false;
        }
    }

    private static AdsScript? Ads(PlayerScript p) => p.ADS?.GetComponent<AdsScript>();

    /// <summary>A new level in place of the old one; the player goes back to the entrance, since the new walls may stand where he does.</summary>
    private static void RestartLevel(PlayerScript p)
    {
        if (p.Director?.GetComponent<DirectorScript>() is not DirectorScript director)
        {
            return;
        }
        director.RestartLevel();
        p.Transform.Position = Content.GameScene.PlayerStart;
        if (p.Rigidbody != null)
        {
            p.Rigidbody.Velocity = Vector3.Zero;
        }
    }
}
