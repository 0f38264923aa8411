#version 330
// Character cells from a ten-glyph ramp, with a text console on top.
// Each cell takes one colour (the picture at the cell centre); its brightness picks the glyph. The
// picture's alpha carries each surface's class: a class draws from its own stretch of the ramp, towards
// its own hue, and is outlined against the classes behind it, so walls, floors, doors and the things
// the player meets land on different glyphs and colours.
in vec2 fragTexCoord;
uniform sampler2D texture0;      // the (possibly pixelated) picture
uniform sampler2D u_BitmapFont;  // ten glyphs side by side, darkest first
uniform sampler2D u_Overlay;     // the console image
uniform sampler2D u_MainTexFull; // the picture under the console in overlay-only mode
uniform sampler2D u_SurfaceLook; // per surface class: hue and weight (row 0); ramp stretch, outline, gain / 2 (row 1)
uniform int u_colorMode;         // 0 original colours, 1 decimated colours, 2 one bit
uniform int u_columns;
uniform int u_rows;
uniform vec4 u_background;
uniform vec4 u_foreground;
uniform float u_mix;             // console transparency
uniform int u_overlayOnly;
out vec4 finalColor;

// The look table stores a gain g as g * 128 / 255, so that a gain of 1 is exact in eight bits.
const float GAIN_SCALE = 255.0 / 128.0;

// Glyphs cover only part of their cell, so their ink is brighter than the picture to keep its level.
const float INK_GAIN = 1.8;
const float PAPER = 0.2;

// Brightness that picks the glyph: the square root of Rec. 601 luma spreads a dim dungeon over
// the whole ramp. The C# reference of the cell choice uses the same formula.
float cellBrightness(vec3 c)
{
    return sqrt(clamp(dot(c, vec3(0.299, 0.587, 0.114)), 0.0, 1.0));
}

int surfaceClass(float a)
{
    return clamp(int(floor((1.0 - a) * 16.0 + 0.5)), 0, 15);
}

vec4 lookHue(int c)
{
    return texelFetch(u_SurfaceLook, ivec2(c, 0), 0);
}

vec4 lookRamp(int c)
{
    return texelFetch(u_SurfaceLook, ivec2(c, 1), 0);
}

// The class's colour at the cell's own luma: the cell's colour drawn towards the class's hue.
vec3 classColour(vec3 c, vec4 hue)
{
    vec3 luma = vec3(0.299, 0.587, 0.114);
    vec3 target = hue.rgb * (dot(c, luma) / max(dot(hue.rgb, luma), 0.05));
    return mix(c, target, hue.a);
}

void main()
{
    vec2 grid = vec2(float(max(u_columns, 1)), float(max(u_rows, 1)));
    vec2 p = fragTexCoord * grid;
    vec2 cell = clamp(floor(p), vec2(0.0), grid - 1.0);
    vec2 local = clamp(p - cell, vec2(0.0), vec2(0.9999));
    vec4 centre = texture(texture0, (cell + 0.5) / grid);
    vec3 cellColor = centre.rgb;

    int cls = surfaceClass(centre.a);
    vec4 hue = lookHue(cls);
    vec4 ramp = lookRamp(cls);
    float gain = ramp.a * GAIN_SCALE;
    // A cell on the border of a class drawn behind it (less outline) is its outline.
    float outline = 0.0;
    for (int i = 0; i < 4; i++)
    {
        vec2 dir = i == 0 ? vec2(1.0, 0.0) : i == 1 ? vec2(-1.0, 0.0) : i == 2 ? vec2(0.0, 1.0) : vec2(0.0, -1.0);
        vec2 n = clamp(cell + dir, vec2(0.0), grid - 1.0);
        int other = surfaceClass(texture(texture0, (n + 0.5) / grid).a);
        if (other != cls && lookRamp(other).b < ramp.b)
        {
            outline = ramp.b;
        }
    }
    float level = mix(ramp.r, ramp.g, cellBrightness(cellColor));
    level = mix(level, ramp.g, outline);
    int index = clamp(int(level * 10.0), 0, 9);
    bool lit = texture(u_BitmapFont, vec2((float(index) + local.x) / 10.0, local.y)).r > 0.5;

    vec3 ink;
    // A faint wash of the picture behind the glyph keeps dark shapes readable: one colour per cell when
    // the picture is pixelated, the picture's own detail when it is not.
    vec3 here = texture(texture0, fragTexCoord).rgb;
    vec3 paper = classColour(here, hue) * PAPER;
    float lift = gain * (1.0 + outline * 0.6);
    if (u_colorMode == 2)
    {
        ink = u_foreground.rgb;
        paper = u_background.rgb;
    }
    else if (u_colorMode == 1)
    {
        // Four levels per channel: 64 colours.
        ink = floor(clamp(classColour(here, hue) * INK_GAIN * lift, 0.0, 1.0) * 3.0 + 0.5) / 3.0;
    }
    else
    {
        ink = clamp(classColour(here, hue) * INK_GAIN * lift, 0.0, 1.0);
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
