using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>What the player needs to know on screen: the key line under the key icons, with faint slots for the keys still missing, and the automap.</summary>
public static partial class GameScene
{
    private static void BuildGuidance(Scene scene, PlayerScript refs)
    {
        if (refs.UI is not SceneObject ui)
        {
            return;
        }
        // A faint slot under each key icon, so that a missing key shows as a gap in its colour.
        KeySlot(ui, "KeyWhiteSlot", 0, Color.White);
        KeySlot(ui, "KeyBlueSlot", 1, new Color(0.2f, 0.4f, 1f));
        KeySlot(ui, "KeyRedSlot", 2, new Color(1f, 0.15f, 0.15f));

        Image(ui, "KeysInfoBackground", new(0.28f, 0.08f), new(0.44f, 0.04f), new Color(0f, 0f, 0f, 0.7f), order: 5);
        TextLabel english = Label(ui, "KeysInfo", string.Empty, new(0.28f, 0.082f), new(0.44f, 0.036f), 0.026f, KeyStatus.Missing, TextAlign.Center).GetComponent<TextLabel>()!;
        TextLabel russian = Label(ui, "KeysInfo" + ObjectNames.RussianSuffix, string.Empty, new(0.28f, 0.082f), new(0.44f, 0.036f), 0.026f, KeyStatus.Missing, TextAlign.Center).GetComponent<TextLabel>()!;
        russian.SceneObject.SetActive(false);
        ui.AddComponent(new KeyStatus { Player = refs, English = english, Russian = russian });

        SceneObject map = Root(scene, "Automap");
        var grid = new CharGrid(Automap.Columns, Automap.Rows) { Enabled = false, Order = 33 };
        map.AddComponent(grid);
        map.AddComponent(new Automap { Player = refs, Grid = grid });
    }

    private static void KeySlot(SceneObject ui, string name, int slot, Color color)
    {
        Vector2 at = new(0.44f + slot * 0.045f, 0.02f);
        Image(ui, name, at - new Vector2(0.003f, 0.004f), new(0.036f, 0.058f), color with { A = 0.22f }, order: 9);
    }
}
