#version 330
// Character cells over the picture: the picture reduced to one texel per cell picks and colours
// the glyphs, and the full picture shows dimly between them.
in vec2 fragTexCoord;
uniform sampler2D texture0;     // the full picture
uniform sampler2D u_ScaledTex;  // one texel per cell
uniform sampler2D u_SpriteTex;  // a row of u_TileArraySize square glyphs, darkest first
uniform int u_TileArraySize;
uniform int u_TilesX;
uniform int u_TilesY;
uniform float u_LoResAlpha;
uniform float u_HiResAlpha;
uniform float u_CharacterBrightness;
out vec4 finalColor;

void main()
{
    vec2 grid = vec2(float(max(u_TilesX, 1)), float(max(u_TilesY, 1)));
    vec2 p = fragTexCoord * grid;
    vec2 cell = clamp(floor(p), vec2(0.0), grid - 1.0);
    vec2 local = clamp(p - cell, vec2(0.0), vec2(0.9999));
    vec3 lo = texture(u_ScaledTex, (cell + 0.5) / grid).rgb;
    vec3 hi = texture(texture0, fragTexCoord).rgb;
    float n = float(max(u_TileArraySize, 1));
    float lum = dot(lo, vec3(0.299, 0.587, 0.114));
    float index = min(floor(sqrt(clamp(lum, 0.0, 1.0)) * n), n - 1.0);
    float g = texture(u_SpriteTex, vec2((index + local.x) / n, local.y)).r;
    vec3 glyph = clamp(lo * (1.5 + u_CharacterBrightness) + vec3(0.04), 0.0, 1.0) * u_LoResAlpha;
    vec3 under = hi * u_HiResAlpha * 0.5;
    finalColor = vec4(mix(under, glyph, g), 1.0);
}
