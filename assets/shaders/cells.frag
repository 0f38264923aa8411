#version 330
// Character cells from a glyph strip: bold glyphs in the cell's colour over a dim wash of it,
// or green phosphor when monochromatic. The picture's alpha carries each surface's class: a class
// draws from its own stretch of the strip, towards its own hue, outlined against the classes behind it.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D u_CharTex;     // u_charCount glyphs of u_tilesW x u_tilesH, darkest first
uniform sampler2D u_SurfaceLook; // per surface class: hue and weight (row 0); ramp stretch, outline, gain / 2 (row 1)
uniform float u_tilesX;
uniform float u_tilesY;
uniform float u_tilesW;
uniform float u_tilesH;
uniform float u_charCount;
uniform float u_brightness;
uniform float u_monochromatic;
out vec4 finalColor;

// The look table stores a gain g as g * 128 / 255, so that a gain of 1 is exact in eight bits.
const float GAIN_SCALE = 255.0 / 128.0;

int surfaceClass(float a)
{
    return clamp(int(floor((1.0 - a) * 16.0 + 0.5)), 0, 15);
}

vec3 classColour(vec3 c, vec4 hue)
{
    vec3 luma = vec3(0.2126, 0.7152, 0.0722);
    vec3 target = hue.rgb * (dot(c, luma) / max(dot(hue.rgb, luma), 0.05));
    return mix(c, target, hue.a);
}

void main()
{
    vec2 grid = vec2(max(u_tilesX, 1.0), max(u_tilesY, 1.0));
    vec2 p = fragTexCoord * grid;
    vec2 cell = clamp(floor(p), vec2(0.0), grid - 1.0);
    vec2 local = clamp(p - cell, vec2(0.0), vec2(0.9999));
    // Four samples per cell give a steadier colour than one.
    vec3 c = 0.25 * (texture(texture0, (cell + vec2(0.25, 0.25)) / grid).rgb +
                     texture(texture0, (cell + vec2(0.75, 0.25)) / grid).rgb +
                     texture(texture0, (cell + vec2(0.25, 0.75)) / grid).rgb +
                     texture(texture0, (cell + vec2(0.75, 0.75)) / grid).rgb);
    int cls = surfaceClass(texture(texture0, (cell + 0.5) / grid).a);
    vec4 hue = texelFetch(u_SurfaceLook, ivec2(cls, 0), 0);
    vec4 ramp = texelFetch(u_SurfaceLook, ivec2(cls, 1), 0);
    float outline = 0.0;
    for (int i = 0; i < 4; i++)
    {
        vec2 dir = i == 0 ? vec2(1.0, 0.0) : i == 1 ? vec2(-1.0, 0.0) : i == 2 ? vec2(0.0, 1.0) : vec2(0.0, -1.0);
        vec2 n = clamp(cell + dir, vec2(0.0), grid - 1.0);
        int other = surfaceClass(texture(texture0, (n + 0.5) / grid).a);
        if (other != cls && texelFetch(u_SurfaceLook, ivec2(other, 1), 0).b < ramp.b)
        {
            outline = ramp.b;
        }
    }
    float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
    float count = max(u_charCount, 1.0);
    // A dungeon is mostly dark: a steep curve spreads dim cells over the ramp.
    float level = clamp(pow(lum, 0.45) * (0.7 + u_brightness * 0.75), 0.0, 1.0);
    level = mix(ramp.r, ramp.g, level);
    level = clamp(mix(level, ramp.g, outline), 0.0, 0.9999);
    float index = floor(level * count);
    vec2 size = vec2(textureSize(u_CharTex, 0));
    vec2 texel = vec2((index + local.x) * max(u_tilesW, 1.0), local.y * max(u_tilesH, 1.0));
    float g = texture(u_CharTex, texel / size).r;
    float gain = ramp.a * GAIN_SCALE * (1.0 + outline * 0.5);
    vec3 ink;
    vec3 wash;
    if (u_monochromatic > 0.5)
    {
        ink = vec3(0.3, 1.0, 0.45) * clamp((0.35 + lum * 1.4) * gain, 0.0, 1.0);
        wash = vec3(0.0, 0.05, 0.02);
    }
    else
    {
        // Glyphs keep the cell's (class-drawn) hue but never sink below a readable brightness.
        vec3 cc = classColour(c, hue);
        vec3 tone = cc / max(max(cc.r, max(cc.g, cc.b)), 0.02);
        ink = clamp(tone * (0.3 + sqrt(lum) * (0.9 + u_brightness * 0.6)) * gain, 0.0, 1.0);
        wash = cc * 0.3;
    }
    finalColor = vec4(mix(wash, ink, g), 1.0);
}
