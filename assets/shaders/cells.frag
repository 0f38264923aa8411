#version 330
// Character cells from a glyph strip: bold glyphs in the cell's colour over a dim wash of it,
// or green phosphor when monochromatic.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D u_CharTex;     // u_charCount glyphs of u_tilesW x u_tilesH, darkest first
uniform float u_tilesX;
uniform float u_tilesY;
uniform float u_tilesW;
uniform float u_tilesH;
uniform float u_charCount;
uniform float u_brightness;
uniform float u_monochromatic;
out vec4 finalColor;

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
    float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
    float count = max(u_charCount, 1.0);
    // A dungeon is mostly dark: a steep curve spreads dim cells over the ramp.
    float level = clamp(pow(lum, 0.45) * (0.7 + u_brightness * 0.75), 0.0, 0.9999);
    float index = floor(level * count);
    vec2 size = vec2(textureSize(u_CharTex, 0));
    vec2 texel = vec2((index + local.x) * max(u_tilesW, 1.0), local.y * max(u_tilesH, 1.0));
    float g = texture(u_CharTex, texel / size).r;
    vec3 ink;
    vec3 wash;
    if (u_monochromatic > 0.5)
    {
        ink = vec3(0.3, 1.0, 0.45) * clamp(0.35 + lum * 1.4, 0.0, 1.0);
        wash = vec3(0.0, 0.05, 0.02);
    }
    else
    {
        // Glyphs keep the cell's hue but never sink below a readable brightness.
        vec3 hue = c / max(max(c.r, max(c.g, c.b)), 0.02);
        ink = clamp(hue * (0.3 + sqrt(lum) * (0.9 + u_brightness * 0.6)), 0.0, 1.0);
        wash = c * 0.3;
    }
    finalColor = vec4(mix(wash, ink, g), 1.0);
}
