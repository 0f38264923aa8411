#version 330
// Character cells from a ten-glyph ramp, with a text console on top.
// Each cell takes one colour (the picture at the cell centre); its brightness picks the glyph.
in vec2 fragTexCoord;
uniform sampler2D texture0;      // the (possibly pixelated) picture
uniform sampler2D u_BitmapFont;  // ten glyphs side by side, darkest first
uniform sampler2D u_Overlay;     // the console image
uniform sampler2D u_MainTexFull; // the picture under the console in overlay-only mode
uniform int u_colorMode;         // 0 original colours, 1 decimated colours, 2 one bit
uniform int u_columns;
uniform int u_rows;
uniform vec4 u_background;
uniform vec4 u_foreground;
uniform float u_mix;             // console transparency
uniform int u_overlayOnly;
out vec4 finalColor;

// Glyphs cover only part of their cell, so their ink is brighter than the picture to keep its level.
const float INK_GAIN = 1.8;
const float PAPER = 0.2;

// Brightness that picks the glyph: the square root of Rec. 601 luma spreads a dim dungeon over
// the whole ramp. The C# reference of the cell choice uses the same formula.
float cellBrightness(vec3 c)
{
    return sqrt(clamp(dot(c, vec3(0.299, 0.587, 0.114)), 0.0, 1.0));
}

void main()
{
    vec2 grid = vec2(float(max(u_columns, 1)), float(max(u_rows, 1)));
    vec2 p = fragTexCoord * grid;
    vec2 cell = clamp(floor(p), vec2(0.0), grid - 1.0);
    vec2 local = clamp(p - cell, vec2(0.0), vec2(0.9999));
    vec3 cellColor = texture(texture0, (cell + 0.5) / grid).rgb;
    int index = min(int(cellBrightness(cellColor) * 10.0), 9);
    bool lit = texture(u_BitmapFont, vec2((float(index) + local.x) / 10.0, local.y)).r > 0.5;

    vec3 ink;
    // A faint wash of the cell's colour behind the glyph keeps dark shapes readable.
    vec3 paper = cellColor * PAPER;
    if (u_colorMode == 2)
    {
        ink = u_foreground.rgb;
        paper = u_background.rgb;
    }
    else if (u_colorMode == 1)
    {
        // Four levels per channel: 64 colours.
        ink = floor(clamp(texture(texture0, fragTexCoord).rgb * INK_GAIN, 0.0, 1.0) * 3.0 + 0.5) / 3.0;
    }
    else
    {
        ink = clamp(texture(texture0, fragTexCoord).rgb * INK_GAIN, 0.0, 1.0);
    }
    vec3 base = lit ? ink : paper;
    if (u_overlayOnly == 1)
    {
        base = texture(u_MainTexFull, fragTexCoord).rgb;
    }
    vec4 console = texture(u_Overlay, fragTexCoord);
    float a = clamp(console.a * (1.0 - u_mix), 0.0, 1.0);
    finalColor = vec4(mix(base, console.rgb, a), 1.0);
}
