#version 330
// Tinted character art: the picture as 5 x 5 pixel glyphs drawn in code, in the tint colour, blended
// over the picture by u_Alpha. The picture's alpha carries each surface's class: the tint is mixed
// with the class's hue, each class draws from its own stretch of the glyphs and is outlined against
// the classes behind it.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D u_SurfaceLook; // per surface class: hue and weight (row 0); ramp stretch, outline, gain / 2 (row 1)
uniform vec4 u_Color;   // the tint
uniform float u_Alpha;  // 1 shows only the art, 0 only the picture
uniform float u_Scale;  // glyph size
out vec4 finalColor;

// The look table stores a gain g as g * 128 / 255, so that a gain of 1 is exact in eight bits.
const float GAIN_SCALE = 255.0 / 128.0;

// Glyph bitmaps, darkest first: bit (row * 5 + column), row 0 at the top.
const int GLYPHS[10] = int[10](0, 4194304, 131200, 14336, 145536, 469440, 22511061, 11512810, 23386406, 31520302);

int surfaceClass(float a)
{
    return clamp(int(floor((1.0 - a) * 16.0 + 0.5)), 0, 15);
}

void main()
{
    vec2 size = vec2(textureSize(texture0, 0));
    // Cells of 6 pixels (a 5-pixel glyph and a gap) at 720 lines, growing with the picture.
    float cellPx = max(2.0, floor(6.0 * max(u_Scale, 0.1) * max(1.0, size.y / 720.0) + 0.5));
    vec2 pixel = fragTexCoord * size;
    vec2 cell = floor(pixel / cellPx);
    vec2 centre = (cell + 0.5) * cellPx / size;
    vec4 c4 = texture(texture0, centre);
    vec3 c = c4.rgb;
    int cls = surfaceClass(c4.a);
    vec4 hue = texelFetch(u_SurfaceLook, ivec2(cls, 0), 0);
    vec4 ramp = texelFetch(u_SurfaceLook, ivec2(cls, 1), 0);
    float outline = 0.0;
    for (int i = 0; i < 4; i++)
    {
        vec2 dir = i == 0 ? vec2(1.0, 0.0) : i == 1 ? vec2(-1.0, 0.0) : i == 2 ? vec2(0.0, 1.0) : vec2(0.0, -1.0);
        int other = surfaceClass(texture(texture0, (cell + dir + 0.5) * cellPx / size).a);
        if (other != cls && texelFetch(u_SurfaceLook, ivec2(other, 1), 0).b < ramp.b)
        {
            outline = ramp.b;
        }
    }
    float lum = dot(c, vec3(0.299, 0.587, 0.114));
    float level = mix(ramp.r, ramp.g, sqrt(clamp(lum, 0.0, 1.0)));
    level = mix(level, ramp.g, outline);
    int index = clamp(int(level * 10.0), 0, 9);
    vec2 inCell = floor((pixel - cell * cellPx) / cellPx * 6.0);
    float lit = 0.0;
    if (inCell.x < 5.0 && inCell.y >= 1.0)
    {
        int col = int(inCell.x);
        int row = 5 - int(inCell.y);
        lit = float((GLYPHS[index] >> (row * 5 + col)) & 1);
    }
    // The tint, drawn towards the class's hue (and, for a class that keeps its own colours, the cell's).
    vec3 own = c / max(max(c.r, max(c.g, c.b)), 0.02);
    vec3 tone = mix(u_Color.rgb * mix(vec3(1.0), own, 0.35), hue.rgb, hue.a);
    float gain = ramp.a * GAIN_SCALE * (1.0 + outline * 0.5);
    vec3 art = tone * lit * clamp((0.3 + 1.3 * sqrt(clamp(lum, 0.0, 1.0))) * gain, 0.0, 1.0);
    vec3 src = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(mix(src, art, clamp(u_Alpha, 0.0, 1.0)), 1.0);
}
