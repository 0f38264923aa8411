using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The automap's picture: a framed grid of <see cref="Columns"/> × <see cref="Rows"/> characters, north
/// up, one column a metre across and one row two metres deep (a character cell is twice as tall as it
/// is wide), centred on the player. Walls are '#', floor '.', the player an arrow the way he faces,
/// 'T' the trader and 'E' the exit. It is composed again only when something on it changes.
/// </summary>
public sealed partial class Automap
{
    public const int Columns = 80;
    public const int Rows = 32;
    public const int MapColumns = Columns - 2;
    public const int MapRows = Rows - 3;

    /// <summary>Where the player stands on the picture: the middle of the map.</summary>
    public const int PlayerColumn = 1 + MapColumns / 2;
    public const int PlayerRow = 1 + MapRows / 2;

    public static readonly Color BackgroundColor = new(0.01f, 0.01f, 0.03f, 0.94f);
    public static readonly Color PlayerBackground = new(0.45f, 0.25f, 0f, 1f);
    public static readonly Color FrameColor = new(0.55f, 0.65f, 0.9f);
    public static readonly Color TitleColor = new(1f, 0.9f, 0.45f);
    public static readonly Color WallColor = new(0.72f, 0.75f, 0.88f);
    public static readonly Color FloorColor = new(0.5f, 0.5f, 0.6f);
    public static readonly Color PlayerColor = new(1f, 0.95f, 0.2f);
    public static readonly Color TraderColor = new(0.35f, 1f, 0.45f);
    public static readonly Color ExitColor = new(1f, 0.45f, 1f);
    public static readonly Color LegendColor = new(0.75f, 0.85f, 1f);

    private const string TitleEnglish = " MAP ";
    private const string TitleRussian = " КАРТА ";
    private const string LegendEnglish = "M / Back: close    \u25b2 you    T trader    E exit";
    private const string LegendRussian = "M / Back: закрыть    \u25b2 вы    T торговец    E выход";
    // Solid triangles read at a glance; a console font without them gets its thin arrows, or plain ASCII.
    private static readonly char[] Arrows = { '\u25b2', '\u25ba', '\u25bc', '\u25c4' };
    private static readonly char[] ThinArrows = { '\u2191', '\u2192', '\u2193', '\u2190' };
    private static readonly char[] PlainArrows = { '^', '>', 'v', '<' };

    private readonly char[] _chars = new char[Columns * Rows];
    private readonly Color[] _colors = new Color[Columns * Rows];
    private readonly Color[] _backgrounds = new Color[Columns * Rows];
    private bool _dirty = true;
    private int _drawnX = int.MinValue;
    private int _drawnZ = int.MinValue;
    private int _drawnFacing = -1;
    private bool _drawnRussian;
    private ASCII? _drawnConsole;
    private HashSet<char>? _consoleGlyphs;
    private ASCII? _glyphsOf;
    private int _gridWidth;
    private int _gridHeight;

    /// <summary>The character at (x, y) of the picture last composed (tests and tools).</summary>
    public char CharAt(int x, int y) => x < 0 || y < 0 || x >= Columns || y >= Rows ? ' ' : _chars[y * Columns + x];

    public Color ColorAt(int x, int y) => _colors[Math.Clamp(y, 0, Rows - 1) * Columns + Math.Clamp(x, 0, Columns - 1)];

    /// <summary>Where a world point falls on the picture, or null when it falls outside the map.</summary>
    public (int X, int Y)? PictureCellOf(Vector3 world)
    {
        if (Layout == null || Player == null)
        {
            return null;
        }
        (int px, int pz) = Layout.CellOf(Player.Transform.Position);
        (int x, int z) = Layout.CellOf(world);
        int column = PlayerColumn + (x - px);
        int row = PlayerRow - FloorDiv(z - pz, 2);
        return column > 0 && column <= MapColumns && row > 0 && row <= MapRows ? (column, row) : null;
    }

    /// <summary>The console of the ASCII pass on the player's camera while that pass is on.</summary>
    private ASCII? ActiveConsole()
    {
        ASCII? console = Player?.Camera?.SceneObject.GetComponent<ASCII>();
        return console is { Enabled: true, mat: not null } && console.overlay.Length >= Rows && console.columns >= Columns ? console : null;
    }

    private void Present()
    {
        bool visible = Shown && Layout != null && Player?.UI is { ActiveInHierarchy: true } && !RunEnded;
        ASCII? console = visible ? ActiveConsole() : null;
        if (_drawnConsole != null && (!ReferenceEquals(_drawnConsole, console) || !visible))
        {
            ClearConsole(_drawnConsole);
        }
        if (!visible)
        {
            if (Grid != null)
            {
                Grid.Enabled = false;
            }
            return;
        }
        (int px, int pz) = Layout!.CellOf(Player!.Transform.Position);
        int facing = Facing();
        bool russian = CaptionLanguage.RussianOnly(Settings);
        if (_dirty || px != _drawnX || pz != _drawnZ || facing != _drawnFacing || russian != _drawnRussian)
        {
            Compose(px, pz, facing, russian);
            _dirty = false;
            _drawnX = px;
            _drawnZ = pz;
            _drawnFacing = facing;
            _drawnRussian = russian;
            _drawnConsole = null;
            _gridWidth = 0;
        }
        if (console != null)
        {
            if (Grid != null)
            {
                Grid.Enabled = false;
            }
            // The console may have been cleared under the map (the pass set up again): its corner tells.
            if (_drawnConsole == null || console.overlay[ConsoleTop(console)][ConsoleLeft(console)].c != ConsoleChar(_chars[0]))
            {
                DrawOnConsole(console);
            }
        }
        else if (Grid != null)
        {
            Grid.Enabled = true;
            if (_gridWidth == 0 || _gridWidth != Host!.ScreenWidth || _gridHeight != Host.ScreenHeight)
            {
                DrawOnGrid(Grid);
            }
        }
    }

    /// <summary>The quarter the player faces: 0 north (+z), 1 east, 2 south, 3 west.</summary>
    private int Facing()
    {
        Vector3 f = Player?.Camera?.Forward ?? Vector3.UnitZ;
        float angle = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        return ((int)MathF.Round(angle / 90f) % 4 + 4) % 4;
    }

    private void Compose(int px, int pz, int facing, bool russian)
    {
        Array.Fill(_chars, ' ');
        Array.Fill(_colors, LegendColor);
        Array.Fill(_backgrounds, BackgroundColor);
        AutomapLayout layout = Layout!;
        for (int r = 0; r < MapRows; r++)
        {
            // Row r covers two rows of metre cells; the player's own cell is the upper of his row's pair.
            int z0 = pz + 2 * (PlayerRow - 1 - r);
            for (int c = 0; c < MapColumns; c++)
            {
                int x = px + c - (PlayerColumn - 1);
                byte kind = Math.Max(SeenKind(layout, x, z0), SeenKind(layout, x, z0 - 1));
                if (kind == AutomapLayout.Wall)
                {
                    Set(c + 1, r + 1, '#', WallColor);
                }
                else if (kind == AutomapLayout.Floor)
                {
                    Set(c + 1, r + 1, '.', FloorColor);
                }
            }
        }
        Mark(_exits, _exitSeen, 'E', ExitColor);
        Mark(_traders, _traderSeen, 'T', TraderColor);
        Set(PlayerColumn, PlayerRow, Arrows[facing], PlayerColor);
        _backgrounds[PlayerRow * Columns + PlayerColumn] = PlayerBackground;
        Frame(russian ? TitleRussian : TitleEnglish);
        string legend = russian ? LegendRussian : LegendEnglish;
        Text(legend, (Columns - legend.Length) / 2, Rows - 1, LegendColor);
    }

    private byte SeenKind(AutomapLayout layout, int x, int z)
    {
        byte kind = layout.KindAt(x, z);
        return kind != AutomapLayout.Empty && IsSeen(layout.SectionAt(x, z)) ? kind : AutomapLayout.Empty;
    }

    private void Mark(List<SceneObject> objects, bool[] seen, char mark, Color color)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (seen[i] && !objects[i].IsDestroyed && PictureCellOf(objects[i].Transform.Position) is (int x, int y))
            {
                Set(x, y, mark, color);
            }
        }
    }

    private void Frame(string title)
    {
        for (int c = 1; c < Columns - 1; c++)
        {
            Set(c, 0, '\u2500', FrameColor);
            Set(c, Rows - 2, '\u2500', FrameColor);
        }
        for (int r = 1; r < Rows - 2; r++)
        {
            Set(0, r, '\u2502', FrameColor);
            Set(Columns - 1, r, '\u2502', FrameColor);
        }
        Set(0, 0, '\u250c', FrameColor);
        Set(Columns - 1, 0, '\u2510', FrameColor);
        Set(0, Rows - 2, '\u2514', FrameColor);
        Set(Columns - 1, Rows - 2, '\u2518', FrameColor);
        Text(title, (Columns - title.Length) / 2, 0, TitleColor);
    }

    private void Text(string text, int x, int y, Color color)
    {
        for (int i = 0; i < text.Length; i++)
        {
            Set(x + i, y, text[i], color);
        }
    }

    private void Set(int x, int y, char c, Color color)
    {
        if (x >= 0 && y >= 0 && x < Columns && y < Rows)
        {
            _chars[y * Columns + x] = c;
            _colors[y * Columns + x] = color;
        }
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    private static int ConsoleLeft(ASCII console) => ((int)console.columns - Columns) / 2;

    private static int ConsoleTop(ASCII console) => Math.Max(0, (console.overlay.Length - Rows) / 2);

    private void DrawOnConsole(ASCII console)
    {
        if (!ReferenceEquals(_glyphsOf, console))
        {
            _consoleGlyphs = new HashSet<char>();
            foreach (char[] row in console.mappedChars)
            {
                _consoleGlyphs.UnionWith(row);
            }
            _glyphsOf = console;
        }
        int left = ConsoleLeft(console);
        int top = ConsoleTop(console);
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                int i = r * Columns + c;
                console.PutChar(ConsoleChar(_chars[i]), _colors[i], _backgrounds[i], left + c, top + r);
            }
        }
        _drawnConsole = console;
    }

    /// <summary>The character itself when the console's font has it, else a plain stand-in.</summary>
    private char ConsoleChar(char c)
    {
        if (_consoleGlyphs == null || _consoleGlyphs.Contains(c))
        {
            return c;
        }
        int arrow = Array.IndexOf(Arrows, c);
        if (arrow >= 0 && _consoleGlyphs.Contains(ThinArrows[arrow]))
        {
            return ThinArrows[arrow];
        }
        char plain = arrow >= 0 ? PlainArrows[arrow] : c switch
        {
            '\u2500' => '-',
            '\u2502' => '|',
            '\u250c' or '\u2510' or '\u2514' or '\u2518' => '+',
            _ => '?',
        };
        return _consoleGlyphs.Contains(plain) ? plain : ' ';
    }

    private void ClearConsole(ASCII console)
    {
        console.ClearArea(ConsoleLeft(console), ConsoleTop(console), Columns, Rows);
        _drawnConsole = null;
    }

    /// <summary>Copies the picture into the grid widget, sized so that its cells are twice as tall as wide on this screen.</summary>
    private void DrawOnGrid(Engine.UI.CharGrid grid)
    {
        Array.Copy(_chars, grid.Chars, _chars.Length);
        Array.Copy(_colors, grid.Colors, _colors.Length);
        for (int i = 0; i < _backgrounds.Length; i++)
        {
            // The grid fills its background itself; a cell keeps only a background of its own.
            grid.Backgrounds[i] = _backgrounds[i] == BackgroundColor ? default : _backgrounds[i];
        }
        _gridWidth = Host!.ScreenWidth;
        _gridHeight = Host.ScreenHeight;
        float aspect = _gridHeight > 0 ? _gridWidth / (float)_gridHeight : 16f / 9f;
        // Below the HUD's top rows (lives, keys, the key line, the purse), so that they stay in sight.
        const float top = 0.19f;
        float height = 0.78f;
        float width = 0.5f * (height / Rows) * Columns / aspect;
        if (width > 0.96f)
        {
            height *= 0.96f / width;
            width = 0.96f;
        }
        grid.Position = new Vector2((1f - width) / 2f, top);
        grid.Size = new Vector2(width, height);
        grid.Background = BackgroundColor;
    }
}
