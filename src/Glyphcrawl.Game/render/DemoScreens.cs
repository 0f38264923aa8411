/*
 * Paints two fixed pictures into the grid of `ASCII.Instance`, one per behaviour, drawing nothing
 * when there is no instance. Later calls overwrite the cells of earlier ones, so their order
 * shapes the picture.
 */
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Render;

/// <summary>Fills the console once, when it first runs, with a test of colours, clearing and boxes.</summary>
public sealed class OverlayTest : Behaviour
{
    public const string Text = "Hello World! 123";

    protected override void OnStart()
    {
        ASCII? c = ASCII.Instance;
        if (c == null)
        {
            return;
        }
        Color[] colours = { Color.White, Color.Red, Color.Green, Color.Blue, new(0, 1, 1, 1), new(1, 0, 1, 1), new(0.5f, 0.5f, 0.5f, 1) };
        for (int i = 0; i < colours.Length; i++)
        {
            c.PutString(Text, colours[i], 0, i);
        }
        c.PutString(Text, Color.Black, new Color(1, 1, 1, 1), 0, 7);
        c.PutString(Text, Color.Red, new Color(0, 0, 0, 0), 0, 8);
        c.PutString(Text, new Color(1, 235f / 255f, 4f / 255f, 1), 0, 9);
        // Blanks columns 2 to 6 of rows 1 and 2, cutting "llo W" out of the red and green lines
        // already there.
        c.ClearArea(2, 1, 5, 2);
        // Covers columns 10 to 49 and rows 22 to 26; a grid under 50 × 27 makes this throw.
        c.DrawBox('#', Color.Red, Color.Blue, 10, 22, 40, 5);
        c.PutString("W,A,D - Move,  1,2,3,4,P - Effect", Color.Red, Color.Blue, 12, 24);
    }
}

/// <summary>Fills the console once, when it first runs, with a mock launch terminal.</summary>
public sealed class TextScreen : Behaviour
{
    protected override void OnStart()
    {
        ASCII? c = ASCII.Instance;
        if (c == null)
        {
            return;
        }
        c.DrawBox(' ', Color.Black, Color.Green, 0, 0, 60, 30);
        // Leaves a green frame, five columns wide and two rows high, around the text area.
        c.ClearArea(5, 2, 50, 26);
        c.PutString("> System loading... (Done.)", Color.Green, 10, 7);
        c.PutString("> Connecting to silo... (Established.)", Color.Green, 10, 8);
        c.PutString("> 5 rockets are operational", Color.Green, 10, 9);
        c.PutString("> Enter launch key: ****", Color.Green, 10, 11);
        c.DrawBox('+', Color.Red, Color.Black, 15, 18, 30, 7);
        // Without a background argument, these cells take the pass's own `background`, not the
        // box's black.
        c.PutString("ERROR! INVALID LAUNCH KEY!", Color.Red, 17, 21);
    }
}
