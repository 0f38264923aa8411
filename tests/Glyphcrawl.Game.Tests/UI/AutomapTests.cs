/*
 * Checks the automap in a running game: how it opens and hides, what it reveals, where it is drawn
 * and how it follows a new level. A test starts a GameRun, opens the map by a press or by Toggle,
 * steps the run and reads single cells or the whole picture. The steps matter, because seen
 * sections and visibility are brought up to date by frames. The map has two outputs, its own grid
 * and the overlay of the ASCII console, and which one carries it depends on the shader pass in
 * use.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.UI;

[Collection(GameRun.Collection)]
public sealed class AutomapTests
{
    private static Automap Map(GameRun run) => run.Scene.FindComponent<Automap>()!;

    private static CharGrid Grid(GameRun run) => Map(run).Grid!;

    private static void Press(GameRun run, Action<RawInput> press)
    {
        // The press is registered under the current frame count, so this must come before the
        // step. The second step lets a frame pass before the caller looks or presses again; the
        // same button can then be pressed twice in a row.
        run.Input.At(run.Host.Clock.FrameCount, press);
        run.Step(2);
    }

    private static string Picture(Automap map)
    {
        // Rows go from top to bottom, joined by line feeds, so splitting the result gives the
        // title row first and the legend row last.
        var rows = new List<string>();
        for (int y = 0; y < Automap.Rows; y++)
        {
            rows.Add(new string(Enumerable.Range(0, Automap.Columns).Select(x => map.CharAt(x, y)).ToArray()));
        }
        return string.Join('\n', rows);
    }

    /// <summary>The map inside the frame, without the title and the legend.</summary>
    private static string MapArea(Automap map) =>
        string.Concat(Enumerable.Range(1, Automap.MapRows).SelectMany(y => Enumerable.Range(1, Automap.MapColumns).Select(x => map.CharAt(x, y))));

    [Fact]
    public void M_and_the_gamepads_Back_show_and_hide_the_map_over_the_view()
    {
        using var run = new GameRun();
        Assert.False(Grid(run).Visible);
        // M and Back drive one state: M opens the map, Back closes what M opened, and Back opens
        // it again.
        Press(run, r => r.KeysHeld.Add(Key.M));
        Assert.True(Map(run).Shown);
        Assert.True(Grid(run).Visible);
        Assert.Equal('┌', Grid(run).CharAt(0, 0));
        Press(run, r => r.PadHeld.Add(PadButton.Select));
        Assert.False(Map(run).Shown);
        Assert.False(Grid(run).Visible);
        Press(run, r => r.PadHeld.Add(PadButton.Select));
        Assert.True(Grid(run).Visible);
    }

    [Fact]
    public void The_map_shows_the_player_as_an_arrow_the_way_he_faces()
    {
        using var run = new GameRun();
        Map(run).Toggle();
        run.Step();
        // He starts facing the entrance's gate, to the south.
        Assert.Equal('▼', Map(run).CharAt(Automap.PlayerColumn, Automap.PlayerRow));
        run.TurnAround();
        Assert.Equal('▲', Map(run).CharAt(Automap.PlayerColumn, Automap.PlayerRow));
        Assert.Equal(Automap.PlayerColor, Map(run).ColorAt(Automap.PlayerColumn, Automap.PlayerRow));
    }

    [Fact]
    public void Only_the_sections_the_player_has_seen_are_drawn()
    {
        using var run = new GameRun();
        Automap map = Map(run);
        map.Toggle();
        run.Step(3);
        AutomapLayout layout = map.Layout!;
        Assert.True(layout.Sections.Count > 5);
        (int px, int pz) = layout.CellOf(run.PlayerObject.Transform.Position);
        int start = layout.SectionAt(px, pz);
        Assert.True(map.IsSeen(start));
        // Integer division makes the bound strict: with 11 sections the half is 5, so at most 4
        // may be seen. It also guarantees that an unseen section is left for the search below.
        Assert.True(map.SeenCount < layout.Sections.Count / 2, $"{map.SeenCount} of {layout.Sections.Count} seen at the start");
        string picture = Picture(map);
        Assert.Contains('#', picture);
        Assert.Contains('.', picture);

        // Somewhere not yet seen: nothing of it is on the map, until he goes there.
        int far = Enumerable.Range(0, layout.Sections.Count).Last(i => !map.IsSeen(i));
        Vector3 spot = FloorOf(layout, far);
        run.PlayerObject.Transform.Position = spot + new Vector3(0, 1.1f, 0);
        // Moving the player reveals nothing by itself; the section is marked once a frame has run.
        Assert.False(map.IsSeen(far));
        run.Step(2);
        Assert.True(map.IsSeen(far));
        (int x, int y) = map.PictureCellOf(spot)!.Value;
        // If the cell at the spot is blank, the one in the row below decides. The arrows are
        // accepted because the player himself stands there.
        Assert.Contains(map.CharAt(x, y) == ' ' ? map.CharAt(x, y + 1) : map.CharAt(x, y), new[] { '.', '#', '▲', '►', '▼', '◄' });
    }

    [Fact]
    public void A_glance_into_a_room_marks_it_seen_without_walking_in()
    {
        using var run = new GameRun();
        Automap map = Map(run);
        // The map is not opened in this test: sections are marked while it is hidden too.
        run.Step(2);
        int before = map.SeenCount;
        // Facing into the entrance room and beyond it, not at the gate.
        run.TurnAround();
        run.Step(20);
        Assert.True(map.SeenCount > before, $"seen {map.SeenCount}, before {before}");
    }

    [Fact]
    public void The_trader_and_the_exit_appear_only_once_seen()
    {
        using var run = new GameRun();
        Automap map = Map(run);
        map.Toggle();
        run.Step(10);
        // The entrance's trader stands behind the player, who faces the gate.
        Assert.False(map.TraderSeen);
        // MapArea leaves out the title and the legend, whose letters could otherwise be taken for
        // the trader's mark.
        Assert.DoesNotContain('T', MapArea(map));
        run.TurnAround();
        run.Step(10);
        Assert.True(map.TraderSeen);
        Assert.Contains('T', MapArea(map));

        Assert.False(map.ExitSeen);
        Assert.DoesNotContain('E', MapArea(map));
        SceneObject exit = run.Scene.FindWithTag(GameTags.GameEnd)!;
        StandBefore(run, map, exit);
        run.Step(10);
        Assert.True(map.ExitSeen);
        Assert.Equal('E', map.CharAt(map.PictureCellOf(exit.Transform.Position)!.Value.X, map.PictureCellOf(exit.Transform.Position)!.Value.Y));
    }

    [Fact]
    public void With_the_ASCII_pass_on_the_map_is_drawn_on_its_console_and_cleared_when_closed()
    {
        using var run = new GameRun();
        run.Player.OldShaderEnable();
        run.Step();
        ASCII console = run.Player.Camera!.SceneObject.GetComponent<ASCII>()!;
        Assert.True(console.Enabled);
        Automap map = Map(run);
        map.Toggle();
        run.Step(2);
        // The map is open, yet its grid is off: with this pass on, it is drawn into the console's
        // overlay instead.
        Assert.False(Grid(run).Visible);
        // The map is centred on the console. Integer division drops the odd cell, so 5 spare
        // columns leave 2 on the left and 3 on the right. The overlay is indexed by row first,
        // then by column.
        int left = ((int)console.columns - Automap.Columns) / 2;
        int top = (console.overlay.Length - Automap.Rows) / 2;
        Assert.Equal('┌', console.overlay[top][left].c);
        // The console's font has thin arrows, not the grid's solid ones.
        Assert.Equal('↓', console.overlay[top + Automap.PlayerRow][left + Automap.PlayerColumn].c);
        Assert.Equal(Automap.BackgroundColor, console.overlay[top + 5][left + 5].background);

        map.Toggle();
        run.Step();
        Assert.All(console.overlay.SelectMany(row => row), cell => Assert.Equal(' ', cell.c));

        // Switching to another pass while the map is up moves it onto the grid.
        map.Toggle();
        run.Step();
        run.Player.NEWshaderEnable();
        run.Step();
        // Both outputs are checked, since a map left in the overlay would be drawn a second time
        // beside the grid's.
        Assert.True(Grid(run).Visible);
        Assert.All(console.overlay.SelectMany(row => row), cell => Assert.Equal(' ', cell.c));
    }

    [Fact]
    public void The_map_speaks_the_players_language_and_goes_away_with_the_HUD()
    {
        // The language is chosen in the settings handed to the run, so it is in place before the
        // map draws its title and legend.
        using var run = new GameRun(s =>
        {
            s.SetInt("ENG", 0);
            s.SetInt("RUS", 1);
        });
        Automap map = Map(run);
        map.Toggle();
        run.Step();
        Assert.Contains("КАРТА", Picture(map).Split('\n')[0]);
        Assert.Contains("закрыть", Picture(map).Split('\n')[^1]);
        // Nothing toggles the map here; NoLives alone must take its grid off the screen.
        run.Player.NoLives();
        run.Step();
        Assert.False(Grid(run).Visible);
    }

    [Fact]
    public void On_the_win_screen_Back_is_the_replays_and_the_map_stays_away()
    {
        using var run = new GameRun();
        Automap map = Map(run);
        // Opened first, so that Shown is true before the press at the end. A press taken as a
        // toggle would turn it false, while the hidden grid alone could not tell the two cases
        // apart.
        map.Toggle();
        run.Step();
        run.Player.WhiteKeyGet = run.Player.BlueKeyGet = run.Player.RedKeyGet = true;
        run.Player.GameEnd();
        run.Step();
        Assert.True(run.Player.BGWIN!.ActiveSelf);
        Assert.False(Grid(run).Visible);
        Press(run, r => r.PadHeld.Add(PadButton.Select));
        Assert.True(map.Shown, "the press was not taken as a toggle");
        Assert.False(Grid(run).Visible);
    }

    [Fact]
    public void A_rebuilt_level_is_mapped_afresh()
    {
        using var run = new GameRun();
        Automap map = Map(run);
        // Turning round and waiting gathers seen sections, so the low count after the restart
        // shows that they were dropped.
        run.TurnAround();
        run.Step(10);
        AutomapLayout first = map.Layout!;
        // The director follows the level every frame; in this run it stands still, so it is told.
        run.Director.LevelClone = first.Level;
        run.Director.RestartLevel();
        run.Step(3);
        // The references are compared, so a new layout is required even if the rebuilt level has
        // the same shape. The count may reach 3 because the frames after the restart already mark
        // what the player sees.
        Assert.NotSame(first, map.Layout);
        Assert.True(map.SeenCount <= 3);
    }

    /// <summary>A floor point of a section: the middle of one of its floor cells.</summary>
    private static Vector3 FloorOf(AutomapLayout layout, int section)
    {
        // Scans row by row and takes the first cell whose four neighbours are floor as well, which
        // keeps the point away from walls. Only the cell itself must belong to the section; the
        // neighbours are tested for floor alone.
        for (int z = 0; z < layout.Height; z++)
        {
            for (int x = 0; x < layout.Width; x++)
            {
                if (layout.SectionAt(x, z) == section && layout.KindAt(x, z) == AutomapLayout.Floor &&
                    layout.KindAt(x + 1, z) == AutomapLayout.Floor && layout.KindAt(x, z + 1) == AutomapLayout.Floor &&
                    layout.KindAt(x - 1, z) == AutomapLayout.Floor && layout.KindAt(x, z - 1) == AutomapLayout.Floor)
                {
                    // Cells are one unit wide and counted from MinX and MinZ, and 0.5 moves the
                    // point to the middle. With MinX = -10 and x = 3 it lies at -6.5.
                    return new Vector3(layout.MinX + x + 0.5f, GameScene.FloorY, layout.MinZ + z + 0.5f);
                }
            }
        }
        throw new InvalidOperationException($"section {section} has no open floor");
    }

    /// <summary>Puts the player on open floor a few metres from <paramref name="target"/>, facing it.</summary>
    private static void StandBefore(GameRun run, Automap map, SceneObject target)
    {
        AutomapLayout layout = map.Layout!;
        Vector3 at = target.Transform.Position;
        (int tx, int tz) = layout.CellOf(at);
        // The offsets are in cells and tried in order: four cells away on each side, then three.
        // The first one on floor is used, so the nearer spots serve only where all the farther
        // ones are blocked.
        foreach ((int dx, int dz) in new[] { (0, -4), (0, 4), (4, 0), (-4, 0), (0, -3), (0, 3), (3, 0), (-3, 0) })
        {
            if (layout.KindAt(tx + dx, tz + dz) != AutomapLayout.Floor)
            {
                continue;
            }
            var spot = new Vector3(layout.MinX + tx + dx + 0.5f, GameScene.FloorY + 1.1f, layout.MinZ + tz + dz + 0.5f);
            run.PlayerObject.Transform.Position = spot;
            // Atan2 gets x before z, so yaw 0 looks along +z. From offset (0, -4) the target lies
            // at about 0 degrees, from (4, 0) at about -90.
            float yaw = MathF.Atan2(at.X - spot.X, at.Z - spot.Z) * MathUtil.Rad2Deg;
            run.PlayerObject.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
            run.Step();
            return;
        }
        // Reached when none of the eight cells is floor; the test then stops with this cause
        // instead of failing later on an exit that was not seen.
        throw new InvalidOperationException("no open floor before the target");
    }
}
