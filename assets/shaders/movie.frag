#version 330
// Character cells over the picture: the picture reduced to one texel per cell picks and colours
// the glyphs, and the full picture shows dimly between them. The reduced picture's alpha carries each
// cell's surface class: a class draws from its own stretch of the glyphs, towards its own hue,
// outlined against the classes behind it.
in vec2 fragTexCoord;
uniform sampler2D texture0;     // the full picture
uniform sampler2D u_ScaledTex;  // one texel per cell
uniform sampler2D u_SpriteTex;  // a row of u_TileArraySize square glyphs, darkest first
uniform sampler2D u_SurfaceLook; // per surface class: hue and weight (row 0); ramp stretch, outline, gain / 2 (row 1)
uniform int u_TileArraySize;
uniform int u_TilesX;
uniform int u_TilesY;
uniform float u_LoResAlpha;
uniform float u_HiResAlpha;
uniform float u_CharacterBrightness;
out vec4 finalColor;

// The look table stores a gain g as g * 128 / 255, so that a gain of 1 is exact in eight bits.
const float GAIN_SCALE = 255.0 / 128.0;

int surfaceClass(float a)
{
    return clamp(int(floor((1.0 - a) * 16.0 + 0.5)), 0, 15);
}

vec3 classColour(vec3 c, vec4 hue)
{
    vec3 luma = vec3(0.299, 0.587, 0.114);
    vec3 target = hue.rgb * (dot(c, luma) / max(dot(hue.rgb, luma), 0.05));
    return mix(c, target, hue.a);
}

void main()
{
    vec2 grid = vec2(float(max(u_TilesX, 1)), float(max(u_TilesY, 1)));
    vec2 p = fragTexCoord * grid;
    vec2 cell = clamp(floor(p), vec2(0.0), grid - 1.0);
    vec2 local = clamp(p - cell, vec2(0.0), vec2(0.9999));
    vec4 lo4 = texture(u_ScaledTex, (cell + 0.5) / grid);
    vec3 lo = lo4.rgb;
    vec3 hi = texture(texture0, fragTexCoord).rgb;
    int cls = surfaceClass(lo4.a);
    vec4 hue = texelFetch(u_SurfaceLook, ivec2(cls, 0), 0);
    vec4 ramp = texelFetch(u_SurfaceLook, ivec2(cls, 1), 0);
    float outline = 0.0;
    for (int i = 0; i < 4; i++)
    {
        vec2 dir = i == 0 ? vec2(1.0, 0.0) : i == 1 ? vec2(-1.0, 0.0) : i == 2 ? vec2(0.0, 1.0) : vec2(0.0, -1.0);
        vec2 n = clamp(cell + dir, vec2(0.0), grid - 1.0);
        int other = surfaceClass(texture(u_ScaledTex, (n + 0.5) / grid).a);
        if (other != cls && texelFetch(u_SurfaceLook, ivec2(other, 1), 0).b < ramp.b)
        {
            outline = ramp.b;
        }
    }
    float n = float(max(u_TileArraySize, 1));
    float lum = dot(lo, vec3(0.299, 0.587, 0.114));
    float level = mix(ramp.r, ramp.g, sqrt(clamp(lum, 0.0, 1.0)));
    level = mix(level, ramp.g, outline);
    float index = min(floor(level * n), n - 1.0);
    float g = texture(u_SpriteTex, vec2((index + local.x) / n, local.y)).r;
    float gain = ramp.a * GAIN_SCALE * (1.0 + outline * 0.5);
    vec3 glyph = clamp(classColour(lo, hue) * (1.5 + u_CharacterBrightness) * gain + vec3(0.04), 0.0, 1.0) * u_LoResAlpha;
    vec3 under = classColour(hi, hue) * u_HiResAlpha * 0.5;
    finalColor = vec4(mix(under, glyph, g), 1.0);
}
